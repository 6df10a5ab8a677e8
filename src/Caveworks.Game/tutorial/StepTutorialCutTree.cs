namespace Caveworks.Game;

/// <summary>Chop wood until the caveman carries exactly <see cref="woodNumber"/> logs.</summary>
public sealed class StepTutorialCutTree : StepTutorial
{
    public int woodNumber = 10;

    public override StepTutorialType Type => StepTutorialType.step_get10woods;

    public override bool IsCompleted
    {
        get => Data.IsTutorial_Chop10WoodComplete;
        set => Data.IsTutorial_Chop10WoodComplete = value;
    }

    public override int ProgressTotal => woodNumber;

    public override void OnStart()
    {
        ProgreessAmount = Carried(ItemType.Wood);
        WatchStack();
        base.OnStart();
    }

    public override void CameraComplete()
    {
        if (state == StepState.Runing) ShowHint();
    }

    protected override void OnStackItemAdded(Item item)
    {
        if (state != StepState.Runing || item.Type != ItemType.Wood) return;
        HideMarker();
        ProgreessAmount = Carried(ItemType.Wood);
        RedrawProgress();
        // Only the count reaching the goal on a log's arrival counts: starting above it, it must pass through again.
        if (ProgreessAmount == ProgressTotal)
        {
            HideHint();
            Complete();
        }
    }

    public override void OnEnd()
    {
        base.OnEnd();
        UnwatchStack();
    }
}
