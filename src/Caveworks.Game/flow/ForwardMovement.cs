using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// Drives the opening scene's boat and flying dinosaur straight ahead until they meet. Both report the meeting
/// from their own trigger, so the class-wide flag lets only the first report through.
/// </summary>
public sealed class ForwardMovement : Behaviour
{
    /// <summary>Forward speed in units per second.</summary>
    public float speed = 10f;

    /// <summary>The meeting has happened (once per run of the current world).</summary>
    public static bool collisioned
    {
        get => World.CurrentState<ClassState>().collisioned;
        set => World.CurrentState<ClassState>().collisioned = value;
    }

    /// <summary>Raised once, at the meeting.</summary>
    public static event Action? OnCollisioned
    {
        add => World.CurrentState<ClassState>().onCollisioned += value;
        remove => World.CurrentState<ClassState>().onCollisioned -= value;
    }

    // Per-world home of the class-wide flag and event.
    private sealed class ClassState
    {
        public bool collisioned;
        public Action? onCollisioned;
    }

    public Rigidbody? Rib { get; private set; }

    /// <summary>
    /// The movement's on/off switch. It is a flag rather than the component's enabled state because contact
    /// callbacks reach enabled components only, and a body that has been told to fall must still hear the ground.
    /// </summary>
    public bool Moving { get; set; } = true;

    protected override void Awake() => Rib = GetComponent<Rigidbody>();

    protected override void Update()
    {
        if (Moving) Transform.Position += Transform.Forward * (speed * Time.DeltaTime);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        // Landing on the ground or the sea stops a falling body where it lands.
        if (other.GameObject.Tag == Tags.GROUND_INTRO && Rib != null) Rib.IsKinematic = true;
        var state = World.State<ClassState>();
        if (state.collisioned || other.Owner.GetComponent<ForwardMovement>() == null) return;
        state.collisioned = true;
        state.onCollisioned?.Invoke();
    }

    /// <summary>Stops driving and hands the body to gravity.</summary>
    public void Fall()
    {
        Moving = false;
        if (Rib == null) return;
        Rib.IsKinematic = false;
        Rib.UseGravity = true;
    }
}
