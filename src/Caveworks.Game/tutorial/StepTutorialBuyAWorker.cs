using System.Collections;
using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>Hire a worker at the upgrade shop; the quest's camera tour raises the shop.</summary>
public sealed class StepTutorialBuyAWorker : StepTutorial
{
    public float revealDuration = 0.5f;

    private Action<Worker>? hired;

    public override StepTutorialType Type => StepTutorialType.step_buy_1worker;

    public override bool IsCompleted
    {
        get => Data.IsTutorial_BuyAWorkerComplete;
        set => Data.IsTutorial_BuyAWorkerComplete = value;
    }

    public override void OnStart()
    {
        WorkerManager.OnWokerAdded += hired ??= OnWokerAdded;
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
        if (state != StepState.Runing) return;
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
