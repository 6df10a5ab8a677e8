namespace Caveworks.Game;

/// <summary>Standing at the trader while its delivery zone takes the stack item by item.</summary>
public sealed class WorkerSpentItem : VellStateBehaviour<WorkerStateKey, Worker>
{
    public override WorkerStateKey KEY => WorkerStateKey.SpentItem;

    protected override void OnEnable()
    {
        Owner.Movement.StopMovingToDestinal();
        Owner.Animation.PlayLocomotion();
    }
}
