namespace Caveworks.Game;

/// <summary>Stone for the third factory: mine the nearest stone deposit, then deliver.</summary>
public sealed class WTaskFactory3 : WTaskFactory
{
    public override WorkerTaskType Type => WorkerTaskType.WorkForFactory3;
    public override FactoryType FactoryType => FactoryType.Factory3;

    // The factory's own input when it stands: fetching anything else would leave the worker waiting at it for ever.
    public override ItemType InputItemType => TargetFactory?.InputItemType ?? ItemType.Stone;

    public override void DOGetItem() => GoToContainer();
}
