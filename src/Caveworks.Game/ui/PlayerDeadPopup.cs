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
        Hide();
    }

    public void OnNoThankButtonClick()
    {
        Hide();
    }
}
