using Caveworks.Engine;

namespace Caveworks.Bench;

/// <summary>Blends the demo walker's idle and walk clips by how hard the stick is pushed.</summary>
public sealed class DemoWalkerAnimation : Behaviour
{
    public AnimationPlayer? Player;
    private DemoMover? mover;

    protected override void Awake() => mover = GetComponent<DemoMover>();

    protected override void Update()
    {
        if (Player == null || mover == null) return;
        // 0.5 is the walk clip on the idle → walk → run blend.
        float target = mover.Direction.Length() * 0.5f;
        Player.LocomotionValue = Mathx.MoveTowards(Player.LocomotionValue, target, Time.DeltaTime * 3f);
    }
}
