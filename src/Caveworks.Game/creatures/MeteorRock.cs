using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>One rock of the meteor shower: bursts into dust and embers where it first strikes the ground.</summary>
public sealed class MeteorRock : Behaviour
{
    /// <summary>Seconds the burst is shown.</summary>
    public float burstSeconds = 2f;
    private bool landed;
    private int wakeSteps;
    private Rigidbody? body;

    protected override void Awake() => body = GetComponent<Rigidbody>();

    protected override void OnEnable()
    {
        landed = false;
        wakeSteps = 5;
    }

    // A body switched on again can come back asleep from where it lay last time; it must fall all the same.
    // Its body re-enters the simulation at one of the next steps, so it is woken over a few of them.
    protected override void FixedUpdate()
    {
        if (wakeSteps <= 0 || body == null) return;
        wakeSteps--;
        if (body.IsSleeping) body.WakeUp();
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (landed || collision.GameObject is not { Layer: Layers.GROUND }) return;
        landed = true;
        FxManager.SpawnFx(MagicalModel.FxMeteorImpact, collision.Point, burstSeconds);
    }
}
