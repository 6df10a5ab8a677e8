using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>One rock of the meteor shower: bursts into dust and embers where it first strikes the ground.</summary>
public sealed class MeteorRock : Behaviour
{
    /// <summary>Seconds the burst is shown.</summary>
    public float burstSeconds = 2f;
    private bool landed;

    protected override void OnEnable() => landed = false;

    protected override void OnCollisionEnter(Collision collision)
    {
        if (landed || collision.GameObject is not { Layer: Layers.GROUND }) return;
        landed = true;
        FxManager.SpawnFx(MagicalModel.FxMeteorImpact, collision.Point, burstSeconds);
    }
}
