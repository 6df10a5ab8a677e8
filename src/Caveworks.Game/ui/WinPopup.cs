using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>Shown when the level's ending has played: the button goes on to the next level.</summary>
public sealed class WinPopup : Popup
{
    public Button? nextButton;

    private bool clicked;
    private Action? done;

    public override void Init()
    {
        if (nextButton != null) nextButton.Click += OnNextButtonClicked;
    }

    /// <summary>
    /// Goes on to the next level (the win has already raised the saved level). An interstitial may come first;
    /// the reload runs once whatever it does. A second tap while the load starts is ignored.
    /// </summary>
    public void OnNextButtonClicked()
    {
        if (clicked) return;
        clicked = true;
        Ads.Instance.ShowInterstitial(done ??= OnInterstitialDone);
    }

    private void OnInterstitialDone()
    {
        var ui = GameplayUI.Instance;
        if (ui != null) ui.Reset();
        else Loader.Instance.LoadSceneAsyn(PrepaidScenes.GameplayScene);
    }
}
