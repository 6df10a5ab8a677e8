namespace Caveworks.Game;

/// <summary>Hunt a dinosaur: the death of any dinosaur completes it.</summary>
public sealed class StepTutorialHuntDinor : StepTutorial
{
    /// <summary>The dinosaur the quest points at; the nearest one to the quest's place when not set.</summary>
    public Animal? dino;
    /// <summary>The marker floats this high over the dinosaur's hips.</summary>
    public float markerHeight = 3f;

    private Action<Animal>? died;

    public override StepTutorialType Type => StepTutorialType.step_huntdino;

    public override bool IsCompleted
    {
        get => Data.IsTutorial_HuntDinorComplete;
        set => Data.IsTutorial_HuntDinorComplete = value;
    }

    public override void OnStart()
    {
        if (dino == null || !dino.Exists || dino.IsDead) dino = DinoSteps.Nearest(ViewPoint?.Position ?? Transform.Position);
        dino?.GameObject.SetActive(true);
        DinoSteps.PlaceMarker(this, dino, markerHeight);
        Animal.OnDead += died ??= OnDead;
        base.OnStart();
    }

    public override void OnUpdate()
    {
        base.OnUpdate();
        // The marker rides along over the walking dinosaur.
        DinoSteps.PlaceMarker(this, dino, markerHeight);
    }

    private void OnDead(Animal animal)
    {
        if (state != StepState.Runing) return;
        ProgreessAmount = 1;
        RedrawProgress();
        Complete();
        HideMarker();
    }

    public override void OnEnd()
    {
        base.OnEnd();
        if (died != null) Animal.OnDead -= died;
    }
}
