/*
 * Adds up the gold of trader sales until the requested sum is reached. OnStart subscribes to the
 * trade event, OnTradeSuccess totals each sale while the step runs, and OnEnd unsubscribes. The
 * quest camera's routine brings out the trader and the marker.
 */
using System.Collections;
using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>Earn <see cref="requestGold"/> gold by selling at the trader: only sales count, not the coin balance.</summary>
public sealed class StepTutorialTrade : StepTutorial
{
    public int requestGold = 100;
    public float revealDuration = 0.5f;

    private Action<int>? sold;

    public override StepTutorialType Type => StepTutorialType.step_get_100gold_shop;

    public override bool IsCompleted
    {
        get => Data.IsTutorial_TradeComplete;
        set => Data.IsTutorial_TradeComplete = value;
    }

    public override int ProgressTotal => requestGold;

    public override void OnStart()
    {
        Businessman.OnTradeSuccess += sold ??= OnTradeSuccess;
        base.OnStart();
    }

    public override IEnumerator IE_ResearchQuestPoint()
    {
        var trader = BaseManager.Instance?.Businessman;
        if (trader != null) yield return StepTutorialBuyAWorker.Reveal(trader.GameObject, revealDuration);
        ViewPoint?.GameObject.SetActive(true);
        // Requested only after the trader and the marker have been switched on, so the bake is
        // asked for with both in the scene.
        BakeNameshMap.Instance?.RequestBake();
        yield return new WaitForSeconds(0.5f);
    }

    private void OnTradeSuccess(int gold)
    {
        if (state != StepState.Runing) return;
        ProgreessAmount += gold;
        // A sale may overshoot: 90 plus a sale of 25 makes 115, set back to 100 before the bar is
        // redrawn.
        if (ProgreessAmount >= requestGold)
        {
            ProgreessAmount = requestGold;
            HideMarker();
            Complete();
        }
        RedrawProgress();
    }

    public override void OnEnd()
    {
        base.OnEnd();
        if (sold != null) Businessman.OnTradeSuccess -= sold;
    }
}
