namespace Caveworks.Game;

/// <summary>Holds the "ad break" notice shown before timed interstitials; a scene without one gets the standard notice.</summary>
public sealed class AdsDelayHelper : VellSingleton<AdsDelayHelper>
{
    public PopupDelayInterstitial? PopupDelayInterstitial;

    protected override void Awake()
    {
        if (!RegisterInstance()) return;
        if (PopupDelayInterstitial != null && PopupDelayInterstitial.Exists) PopupDelayInterstitial.GameObject.SetActive(false);
    }

    /// <summary>The notice to show now: the scene's, or the standard one when the scene's is gone with its scene.</summary>
    public PopupDelayInterstitial Shield
    {
        get
        {
            if (PopupDelayInterstitial == null || !PopupDelayInterstitial.Exists)
                PopupDelayInterstitial = Game.PopupDelayInterstitial.Build(World);
            return PopupDelayInterstitial;
        }
    }
}
