namespace Caveworks.Game;

/// <summary>Meat for the second factory: carve a carcass (any meat container), then deliver.</summary>
public sealed class WTaskFactory2 : WTaskFactory
{
    /// <summary>The container carved.</summary>
    public ItemContainer? container;

    public override WorkerTaskType Type => WorkerTaskType.WorkForFactory2;
    public override FactoryType FactoryType => FactoryType.Factory2;
    public override ItemType InputItemType => TargetFactory?.InputItemType ?? ItemType.Meat;

    public override void DOGetItem() => container = GoToContainer();

    // A carcass that is gone (its creature rose again) ends the job, loaded or not.
    protected override void CheckSource()
    {
        if (container == null || !container.Exists || !container.GameObject.ActiveInHierarchy) CompleteTask();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        container = null;
    }
}
