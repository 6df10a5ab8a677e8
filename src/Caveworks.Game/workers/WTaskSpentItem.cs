namespace Caveworks.Game;

/// <summary>Selling what the worker carries at the trader; ends when the stack is empty.</summary>
public sealed class WTaskSpentItem : WorkerTask
{
    public override WorkerTaskType Type => WorkerTaskType.SpentItem;

    public override void StartTask()
    {
        base.StartTask();
        Worker.ChangeState(WorkerStateKey.MoveToBussinessMan);
    }

    protected override void Update()
    {
        if (IsComplete || !HasWorker) return;
        // Sold out; or the walk was called off (no trader to reach), which would otherwise hold the worker for ever.
        if (Worker.ItemStack.IsEmpty || Worker.CurrentState == WorkerStateKey.Idle) CompleteTask();
    }
}
