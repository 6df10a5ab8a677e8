using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// Sneaking out to a factory, drawn at random from those with products waiting, until the thief touches its
/// output point. With nothing to steal anywhere it goes straight back to rest.
/// </summary>
public sealed class ThiefSeeking : VellStateBehaviour<ThiefState, Thief>
{
    /// <summary>The live factories with products, rebuilt at each entry.</summary>
    public List<Factory> avariableFactories = new();

    public override ThiefState KEY => ThiefState.Seeking;

    protected override void OnEnable()
    {
        avariableFactories.Clear();
        var manager = FactoryManager.Instance;
        if (manager != null)
        {
            var live = manager.LiveFactories;
            for (int i = 0; i < live.Count; i++)
                if (live[i].outputItemCount > 0) avariableFactories.Add(live[i]);
        }
        if (avariableFactories.Count == 0)
        {
            Owner.ChangeState(ThiefState.Idle);
            return;
        }
        var movement = Owner.Movement;
        movement.Speed = Owner.SeekingSpeed;
        var target = avariableFactories[World.Random.Range(0, avariableFactories.Count)];
        Owner.TargetFactory = target;
        movement.MoveToPosition(target.OutputPatternPoint.Position);
        Owner.Play(Owner.walkClip);
    }

    // Only reached while this state is current: trigger hooks skip disabled behaviours.
    protected override void OnTriggerEnter(Collider other)
    {
        var factory = Owner.TargetFactory;
        if (factory == null || factory.IsDestroyed) return;
        if (ReferenceEquals(other.Transform, factory.OutputPatternPoint)) Owner.ChangeState(ThiefState.Taking);
    }
}
