namespace Caveworks.Game;

/// <summary>Wood for the first factory: chop trees and pick up the logs, then deliver.</summary>
public sealed class WTaskFactory1 : WTaskFactory
{
    public override WorkerTaskType Type => WorkerTaskType.WorkForFactory1;
    public override FactoryType FactoryType => FactoryType.Factory1;
    public override ItemType InputItemType => ItemType.Wood;

    public override void DOGetItem() => Worker.ChangeState(WorkerStateKey.FindTree);

    // Trees never run dry; the stack filling up ends the fetching.
    public override bool isItemContainerEmpty() => false;
}
