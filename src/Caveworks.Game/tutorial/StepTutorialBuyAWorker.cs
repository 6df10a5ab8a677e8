using System.Collections;
using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// Hire a worker at the upgrade shop; the quest's camera tour raises the shop. With every worker already hired
/// there is none left to buy: the goal counts as met and the quest completes a moment after it starts.
/// </summary>
public sealed class StepTutorialBuyAWorker : StepTutorial
{
    public float revealDuration = 0.5f;

    private Action<Worker>? hired;
    private int ownedAtStart;

    public override StepTutorialType Type => StepTutorialType.step_buy_1worker;

    public override bool IsCompleted
    {
        get => Data.IsTutorial_BuyAWorkerComplete;
        set => Data.IsTutorial_BuyAWorkerComplete = value;
    }

    /// <summary>True when the shop has no worker left to sell.</summary>
    public static bool AllHired => Data.WorkerLevel >= GameSetting.Instance.MaxWorkerLevel;

    public override void OnStart()
    {
        WorkerManager.OnWokerAdded += hired ??= OnWokerAdded;
        ownedAtStart = Data.WorkerLevel;
        if (AllHired)
        {
            ProgreessAmount = 1;
            CompleteSoon();
        }
        base.OnStart();
    }

    public override IEnumerator IE_ResearchQuestPoint()
    {
        var shop = BaseManager.Instance?.UpgradeBuilding;
        if (shop != null) yield return Reveal(shop.GameObject, revealDuration);
        BakeNameshMap.Instance?.RequestBake();
    }

    /// <summary>Shows <paramref name="target"/> growing out of the ground and waits for it.</summary>
    internal static IEnumerator Reveal(GameObject target, float duration)
    {
        target.SetActive(true);
        var t = target.Transform;
        t.KillTweens();
        t.LocalScale = Vector3.Zero;
        yield return t.ScaleTo(1f, duration).SetEase(Ease.OutBounce).WaitForCompletion();
    }

    private void OnWokerAdded(Worker worker)
    {
        // Workers owned before the quest still walk in one by one at the level's start: only a purchase counts.
        if (state != StepState.Runing || Data.WorkerLevel <= ownedAtStart) return;
        ProgreessAmount = 1;
        RedrawProgress();
        Complete();
        var popup = GameplayUI.Instance?.upgradePopup;
        if (popup != null && popup.GameObject.ActiveSelf) popup.Hide();
    }

    public override void OnEnd()
    {
        base.OnEnd();
        if (hired != null) WorkerManager.OnWokerAdded -= hired;
    }
}
