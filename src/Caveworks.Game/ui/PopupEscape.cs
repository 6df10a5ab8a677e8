using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// Escape on the gameplay screen: closes the open popup that may be closed (the settings), or opens the
/// settings (the game's menu) when no popup is open. A popup that waits for a choice (the win popup, the
/// knocked-out popup, an ad's notice) stays: closing it would leave the game with no way on.
/// </summary>
public sealed class PopupEscape : Behaviour
{
    private readonly List<Popup> open = new();

    protected override void Update()
    {
        if (!Input.GetKeyDown(Key.Escape)) return;
        // While a full-screen ad is up, Escape is the ad's own key (skip or close); the popups under it stay.
        var ads = World.Registered<Ads>();
        if (ads != null && ads.Exists && ads.IsFullScreenAdOpen) return;
        var ui = GetComponent<GameplayUI>();
        if (ui == null) return;
        open.Clear();
        foreach (var popup in World.FindObjectsOfType<Popup>())
            if (popup.IsShowing) open.Add(popup);
        if (open.Count == 0)
        {
            ui.OnSettingButtonClicked();
            return;
        }
        foreach (var popup in open)
            if (popup.ClosesWithEscape) popup.Hide();
        open.Clear();
    }
}
