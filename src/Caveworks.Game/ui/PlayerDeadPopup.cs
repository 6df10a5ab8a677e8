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

    public void OnReviceButtonClick()
    {
        // Granted at once until the rewarded video exists.
        OnReviveRewarded();
    }

    public void OnNoThankButtonClick()
    {
        Hide();
        // An interstitial may come first; its completion always runs, so the reset never depends on it.
        OnGiveUpDone();
    }

    private void OnReviveRewarded()
    {
        Hide();
        Player.Instance?.Revie();
    }

    private static void OnGiveUpDone() => Player.Instance?.Reset();
}
