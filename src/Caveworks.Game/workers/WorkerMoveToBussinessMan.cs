using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// An AI worker with goods to sell walking to the trader. Arriving does nothing by itself: the trader's delivery
/// zone switches the worker to selling when it sees it.
/// </summary>
public sealed class WorkerMoveToBussinessMan : VellStateBehaviour<WorkerStateKey, Worker>
{
    /// <summary>The trader walked to; the level's trader is looked up on entry when not set.</summary>
    public Businessman? businessman;

    public override WorkerStateKey KEY => WorkerStateKey.MoveToBussinessMan;

    protected override void OnEnable()
    {
        Owner.Animation.PlayLocomotion();
        var trader = businessman != null && businessman.Exists ? businessman
            : BaseManager.Instance?.Businessman ?? World.FindFirstObjectOfType<Businessman>();
        // No trader standing (not yet revealed, or gone): there is nowhere to sell, so wait for the next task.
        if (trader == null || !trader.IsActiveAndEnabled)
        {
            Log.Warning($"Worker '{Owner.Name}': no trader to sell to; back to idle.");
            Owner.ChangeState(WorkerStateKey.Idle);
            return;
        }
        Owner.Movement.MoveToPosition(trader.SpentItemPosition);
    }
}
