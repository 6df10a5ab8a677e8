using System.Collections;
using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// Ride the flying dinosaur: the quest camera shows it on its perch; walking up to it brings out the flying
/// skill's button, and the quest is done once the caveman sits in the saddle.
/// </summary>
public sealed class StepTutorialFlyDino : StepTutorial
{
    public float revealWait = 1.5f;
    public float buttonGrowDuration = 0.5f;

    private Action? interacted, jumpDone;

    public override StepTutorialType Type => StepTutorialType.step_flydino;

    public override bool IsCompleted
    {
        get => Data.IsTutorial_FlyDinoComplete;
        set => Data.IsTutorial_FlyDinoComplete = value;
    }

    /// <summary>The screen's flying skill button.</summary>
    public static Skill? Button => GameplayUI.Instance?.flyDinoSkill;

    public override void OnStart()
    {
        FlyDino.OnPlayerInteracted += interacted ??= OnPlayerInteracted;
        WorkerJumpInFlyDino.OnJumpDone += jumpDone ??= OnJumpDone;
        base.OnStart();
    }

    public override IEnumerator IE_ResearchQuestPoint()
    {
        var dino = FlyDino.Instance;
        if (dino != null && dino.Exists && !dino.GameObject.ActiveSelf)
        {
            dino.GameObject.SetActive(true);
            // Its perch now stands in the way.
            BakeNameshMap.Instance?.RequestBake();
        }
        yield return new WaitForSeconds(revealWait);
    }

    private void OnPlayerInteracted()
    {
        if (state != StepState.Runing) return;
        GrowIn(Button, buttonGrowDuration);
        HideMarker();
    }

    private void OnJumpDone()
    {
        if (state != StepState.Runing) return;
        // Seated by the button already: the tap changes nothing then.
        Button?.OnUseButtonClicked();
        ProgreessAmount = 1;
        RedrawProgress();
        Complete();
    }

    /// <summary>Brings a hidden skill button out, growing from nothing; one already out stays as it is.</summary>
    internal static void GrowIn(Skill? skill, float duration)
    {
        if (skill == null || !skill.Exists || skill.GameObject.ActiveSelf) return;
        skill.GameObject.SetActive(true);
        var t = skill.Transform;
        t.KillTweens();
        t.LocalScale = Vector3.Zero;
        t.ScaleTo(1f, duration).SetEase(Ease.OutBack);
    }

    public override void OnEnd()
    {
        base.OnEnd();
        if (interacted != null) FlyDino.OnPlayerInteracted -= interacted;
        if (jumpDone != null) WorkerJumpInFlyDino.OnJumpDone -= jumpDone;
    }
}
