using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>Offered after the player falls: get back up where you are, or start over at the start point.</summary>
public sealed class PlayerDeadPopup : Popup
{
    public Button? reiviceButton;
    public Button? nothankButton;

    public override void Init()
    {
        if (reiviceButton != null) reiviceButton.Click += OnReviceButtonClick;
        if (nothankButton != null) nothankButton.Click += OnNoThankButtonClick;
    }

    /// <summary>A rewarded video first; the player revives only when it was watched to the end.</summary>
    public void OnReviceButtonClick()
    {
        Ads.Instance.ShowVideoReward(OnReviveRewarded);
        Analytic.Instance.OnPlayerClickRevie();
    }

    public void OnNoThankButtonClick()
    {
        Hide();
        // The interstitial's completion always runs (closed, failed or skipped by the gap), so the reset never depends on it.
        Ads.Instance.ShowInterstitial(OnGiveUpDone);
        Analytic.Instance.OnPlayerDeadClickNothanks();
    }

    private void OnReviveRewarded()
    {
        Hide();
        Player.Instance?.Revie();
    }

    private static void OnGiveUpDone() => Player.Instance?.Reset();
}
