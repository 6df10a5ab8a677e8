namespace Caveworks.Game;

/// <summary>Carve <see cref="meatNumber"/> pieces of meat: every piece picked up while the quest runs counts.</summary>
public sealed class StepTutorialTakeMeat : StepTutorial
{
    public int meatNumber = 10;
    /// <summary>The dinosaur the quest points at; the nearest one to the quest's place when not set.</summary>
    public Animal? dino;
    public float markerHeight = 2f;

    public override StepTutorialType Type => StepTutorialType.step_take_10meats;

    public override bool IsCompleted
    {
        get => Data.IsTutorial_TakeMeatComplete;
        set => Data.IsTutorial_TakeMeatComplete = value;
    }

    public override int ProgressTotal => meatNumber;

    public override void OnStart()
    {
        ProgreessAmount = Math.Clamp(Carried(ItemType.Meat), 0, meatNumber);
        if (ProgreessAmount >= meatNumber) CompleteSoon();
        if (dino == null || !dino.Exists) dino = DinoSteps.Nearest(ViewPoint?.Position ?? Transform.Position);
        DinoSteps.PlaceMarker(this, dino, markerHeight);
        WatchStack();
        base.OnStart();
    }

    protected override void OnStackItemAdded(Item item)
    {
        if (state != StepState.Runing || item.Type != ItemType.Meat || ProgreessAmount >= meatNumber) return;
        ProgreessAmount++;
        if (ProgreessAmount >= meatNumber)
        {
            HideMarker();
            ProgreessAmount = meatNumber;
            Complete();
        }
        RedrawProgress();
    }

    public override void OnEnd()
    {
        base.OnEnd();
        UnwatchStack();
    }
}
