/*
 * Seeds its counter with the logs carried at the start, then adds one for each log landing on the
 * stack, which it watches from OnStart to OnEnd.
 */
namespace Caveworks.Game;

/// <summary>Gather <see cref="woodNumber"/> more logs for the factory: every log picked up counts.</summary>
public sealed class StepTutorialGetTreeForFactory : StepTutorial
{
    public int woodNumber = 10;

    public override StepTutorialType Type => StepTutorialType.step_getmorewoods;

    public override bool IsCompleted
    {
        get => Data.IsTutorial_Chop10WoodForFactoryComplete;
        set => Data.IsTutorial_Chop10WoodForFactoryComplete = value;
    }

    public override int ProgressTotal => woodNumber;

    public override void OnStart()
    {
        ProgreessAmount = Carried(ItemType.Wood);
        WatchStack();
        // Sets the running state, without which CheckDone below would return at once.
        base.OnStart();
        // Carrying enough already is enough.
        CheckDone();
    }

    public override void CameraComplete()
    {
        if (state == StepState.Runing) ShowHint();
    }

    protected override void OnStackItemAdded(Item item)
    {
        if (state != StepState.Runing || item.Type != ItemType.Wood) return;
        // Adds up arrivals instead of recounting the stack, so logs leaving it don't lower
        // progress: starting with 4 of 10, six pickups finish.
        ProgreessAmount++;
        CheckDone();
        RedrawProgress();
    }

    private void CheckDone()
    {
        if (state != StepState.Runing || ProgreessAmount < ProgressTotal) return;
        // Caps a surplus: 13 logs carried at the start count as 10.
        ProgreessAmount = ProgressTotal;
        HideHint();
        Complete();
    }

    public override void OnEnd()
    {
        base.OnEnd();
        UnwatchStack();
    }
}
