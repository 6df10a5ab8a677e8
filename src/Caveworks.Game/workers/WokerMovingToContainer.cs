namespace Caveworks.Game;

/// <summary>An AI worker walking to its container; touching the container's trigger starts the taking (see <see cref="Worker"/>).</summary>
public sealed class WokerMovingToContainer : VellStateBehaviour<WorkerStateKey, Worker>
{
    public override WorkerStateKey KEY => WorkerStateKey.MovingToItemContainer;

    protected override void OnEnable()
    {
        Owner.Animation.PlayLocomotion();
        var container = Owner.ItemContainer;
        if (container == null || container.IsDestroyed)
        {
            Owner.ChangeState(WorkerStateKey.Idle);
            return;
        }
        Owner.Movement.MoveToPosition(container.Transform.Position);
    }
}
