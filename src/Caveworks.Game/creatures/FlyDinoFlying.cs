using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// The ride: the joystick steers the dinosaur at flight height inside the map bound, and the flight time runs from
/// the moment the rider is seated. Once it is up the rider is asked, every frame until it has landed, to jump off.
/// Sits on the node that carries the model, so the dip on take-over moves the dinosaur and its rider but not the
/// rider's feet on the ground.
/// </summary>
public sealed class FlyDinoFlying : VellStateBehaviour<FlyDinoState, FlyDino>
{
    /// <summary>Raised as the flight ends, after <see cref="OnExitEvent"/>.</summary>
    public static event Action? OnEnd
    {
        add => World.CurrentState<ClassEvents>().onEnd += value;
        remove => World.CurrentState<ClassEvents>().onEnd -= value;
    }

    /// <summary>Raised as the flight starts (the fly-time gauge grows in).</summary>
    public static event Action? OnEnterEvent
    {
        add => World.CurrentState<ClassEvents>().onEnter += value;
        remove => World.CurrentState<ClassEvents>().onEnter -= value;
    }

    /// <summary>Raised as the flight ends (the fly-time gauge shrinks away).</summary>
    public static event Action? OnExitEvent
    {
        add => World.CurrentState<ClassEvents>().onExit += value;
        remove => World.CurrentState<ClassEvents>().onExit -= value;
    }

    /// <summary>Raised every frame of the flight with the seconds flown so far.</summary>
    public static event Action<float>? OnUpdateEvent
    {
        add => World.CurrentState<ClassEvents>().onUpdate += value;
        remove => World.CurrentState<ClassEvents>().onUpdate -= value;
    }

    // Per-world home of the class-wide events.
    private sealed class ClassEvents
    {
        public Action? onEnd, onEnter, onExit;
        public Action<float>? onUpdate;
    }

    /// <summary>How deep the dinosaur dips when the rider takes over, and how long the way down takes.</summary>
    public float dipDepth = 1f;
    public float dipDuration = 0.5f;

    /// <summary>Seconds the ground marker takes to grow in.</summary>
    public float decalGrowDuration = 1f;

    /// <summary>The level's centre; the map bound is what limits the flight.</summary>
    public Transform? mapCenter;

    /// <summary>Seconds flown in this flight.</summary>
    public float time;

    private Vector3 decalScale = Vector3.One;

    public override FlyDinoState KEY => FlyDinoState.Fly;

    public override void Init(FlyDino owner)
    {
        base.Init(owner);
        if (owner.decal != null) decalScale = owner.decal.Transform.LocalScale;
    }

    protected override void OnEnable()
    {
        time = 0f;
        World.State<ClassEvents>().onEnter?.Invoke();
        Transform.KillTweens();
        Transform.LocalPosition = Vector3.Zero;
        Transform.LocalMoveTo(new Vector3(0f, -dipDepth, 0f), dipDuration)
            .SetLoops(2, LoopType.Yoyo)
            .SetEase(Ease.InOutBounce);
        var decal = Owner.decal;
        if (decal != null)
        {
            decal.SetActive(true);
            if (Player.Instance is { } player) decal.Transform.Position = player.Transform.Position;
            decal.Transform.KillTweens();
            decal.Transform.LocalScale = Vector3.Zero;
            decal.Transform.ScaleTo(decalScale, decalGrowDuration);
        }
    }

    protected override void Update()
    {
        var player = Player.Instance;
        var direction = GameUtils.GetTopDownDirection(player?.joystick);
        var bound = MapCircleBound.Instance;
        if (bound != null) direction = bound.ClampDirection(Transform, direction);
        Owner.Move(direction);
        time += Time.DeltaTime;
        World.State<ClassEvents>().onUpdate?.Invoke(time);
        if (time > GameSetting.Instance.FlyDuration)
        {
            player?.Worker.JumpOutFlyDino();
            Owner.FlyComplete?.Invoke();
        }
    }

    protected override void OnDisable()
    {
        if (Owner.decal != null && Owner.decal.Exists)
        {
            Owner.decal.Transform.KillTweens();
            Owner.decal.SetActive(false);
        }
        var events = World.State<ClassEvents>();
        events.onExit?.Invoke();
        events.onEnd?.Invoke();
        // A rider who jumped off early still ends the ride for whoever started it.
        if (time <= GameSetting.Instance.FlyDuration) Owner.FlyComplete?.Invoke();
    }
}
