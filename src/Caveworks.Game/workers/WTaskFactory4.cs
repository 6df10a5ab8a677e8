namespace Caveworks.Game;

/// <summary>Input for the fourth factory: work the nearest deposit of what it takes, then deliver.</summary>
public sealed class WTaskFactory4 : WTaskFactory
{
    public override WorkerTaskType Type => WorkerTaskType.WorkForFactory4;
    public override FactoryType FactoryType => FactoryType.Factory4;

    // The factory's own input when it stands: fetching anything else would leave the worker waiting at it for ever.
    public override ItemType InputItemType => TargetFactory?.InputItemType ?? ItemType.Gem;

    public override void DOGetItem() => GoToContainer();
}
