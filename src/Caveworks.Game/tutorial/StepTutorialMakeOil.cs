/*
 * Tracks how many products Factory1 has made towards a target. OnStart looks the factory up, takes
 * a first count and subscribes to the output event; each event from that factory recounts, and
 * reaching the target completes the step. OnEnd drops the subscription.
 */
namespace Caveworks.Game;

/// <summary>
/// Let the first factory make <see cref="oilNumber"/> products: those waiting at its output and those the caveman
/// carries count.
/// </summary>
public sealed class StepTutorialMakeOil : StepTutorial
{
    public int oilNumber = 10;
    /// <summary>The first factory, found at start.</summary>
    public Factory? factory;

    private Action<Factory>? madeOne;

    public override StepTutorialType Type => StepTutorialType.step_make10oil;

    public override bool IsCompleted
    {
        get => Data.IsTutorial_MakeOilComplete;
        set => Data.IsTutorial_MakeOilComplete = value;
    }

    public override int ProgressTotal => oilNumber;

    public override void OnStart()
    {
        factory = BaseManager.Instance?.GetFactory(FactoryType.Factory1);
        ProgreessAmount = Count();
        if (ProgreessAmount >= oilNumber) CompleteSoon();
        RedrawProgress();
        Factory.OnFactoryoutItem += madeOne ??= OnFactoryoutItem;
        base.OnStart();
    }

    public override void CameraComplete()
    {
        if (state == StepState.Runing) ShowHint();
    }

    private int Count()
    {
        if (factory == null) return 0;
        // Counted afresh instead of added up, so moving a product from the output to the caveman's
        // hands changes nothing: 4 waiting and 3 carried give 7, while 8 and 5 are held at 10.
        return Math.Clamp(factory.outputItemCount + Carried(factory.outputItem), 0, oilNumber);
    }

    private void OnFactoryoutItem(Factory made)
    {
        // The amount check keeps Complete from being called again once the target is reached.
        if (state != StepState.Runing || ProgreessAmount >= oilNumber || made != factory) return;
        ProgreessAmount = Count();
        RedrawProgress();
        if (ProgreessAmount >= oilNumber)
        {
            HideHint();
            Complete();
        }
    }

    public override void OnEnd()
    {
        base.OnEnd();
        if (madeOne != null) Factory.OnFactoryoutItem -= madeOne;
    }
}
