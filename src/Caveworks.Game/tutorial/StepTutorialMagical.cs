using System.Collections;
using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// Call the meteor strike: once the hall is a fifth built, the quest camera shows the magic ally; walking up to it
/// brings out the meteor skill's button, and the quest is done when a strike ends.
/// </summary>
public sealed class StepTutorialMagical : StepTutorial
{
    /// <summary>The hall must be built past this fraction before the quest comes up.</summary>
    public float startFraction = 0.2f;
    public float revealWait = 1.5f;
    public float buttonGrowDuration = 0.5f;

    private Action? interacted, strikeEnded;

    public override StepTutorialType Type => StepTutorialType.step_meoteor;

    public override bool IsCompleted
    {
        get => Data.IsTutorial_MagicalComplete;
        set => Data.IsTutorial_MagicalComplete = value;
    }

    public override bool ConditionalToStart =>
        BaseManager.Instance?.MainBuilding is { } hall && hall.Exists && hall.GetUpgratePercent() > startFraction;

    /// <summary>The screen's meteor skill button.</summary>
    public static Skill? Button => GameplayUI.Instance?.meoteorSkill;

    public override void OnStart()
    {
        Magical.OnPlayerInteracted += interacted ??= OnPlayerInteracted;
        MagicalAttack.OnEnd += strikeEnded ??= OnStrikeEnded;
        base.OnStart();
    }

    public override IEnumerator IE_ResearchQuestPoint()
    {
        // Its own activation asks for the ground under it to be baked again.
        var ally = Magical.Instance;
        if (ally != null && !ally.GameObject.ActiveSelf) ally.GameObject.SetActive(true);
        yield return new WaitForSeconds(revealWait);
    }

    private void OnPlayerInteracted()
    {
        if (state != StepState.Runing) return;
        StepTutorialFlyDino.GrowIn(Button, buttonGrowDuration);
    }

    private void OnStrikeEnded()
    {
        if (state != StepState.Runing) return;
        ProgreessAmount = 1;
        Complete();
    }

    public override void OnEnd()
    {
        base.OnEnd();
        if (interacted != null) Magical.OnPlayerInteracted -= interacted;
        if (strikeEnded != null) MagicalAttack.OnEnd -= strikeEnded;
    }
}
