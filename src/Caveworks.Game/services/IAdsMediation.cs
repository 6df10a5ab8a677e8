namespace Caveworks.Game;

/// <summary>The kinds of ad a mediation network is started for, in the order the game hands them over.</summary>
public enum AdsUnit
{
    RewardedVideo,
    Interstitial,
    Offerwall,
    Banner,
}

/// <summary>
/// The ads mediation network the game talks to through <see cref="Ads"/> only. Every notification is raised
/// on the main thread, during a frame, never inside the call that caused it unless stated.
/// </summary>
public interface IAdsMediation
{
    /// <summary>Starts the network with the game's application key for the given ad units.</summary>
    void Init(string appKey, IReadOnlyList<AdsUnit> adUnits);

    /// <summary>Loads a banner of the standard size at the bottom of the screen; shown once loaded.</summary>
    void LoadBanner();

    void DisplayBanner();
    void HideBanner();

    void LoadInterstitial();
    bool IsInterstitialReady();
    void ShowInterstitial(string placement);

    void LoadRewardedVideo();
    bool IsRewardedVideoAvailable();
    void ShowRewardedVideo();

    /// <summary>The application was paused (true) or resumed (false).</summary>
    void OnApplicationPause(bool paused);

    event Action? InterstitialAdReadyEvent;
    event Action<AdsError>? InterstitialAdLoadFailedEvent;
    event Action? InterstitialAdShowSucceededEvent;
    event Action<AdsError>? InterstitialAdShowFailedEvent;
    event Action? InterstitialAdClickedEvent;
    event Action? InterstitialAdOpenedEvent;
    event Action? InterstitialAdClosedEvent;

    event Action? RewardedVideoAdOpenedEvent;
    event Action? RewardedVideoAdClosedEvent;
    event Action<bool>? RewardedVideoAvailabilityChangedEvent;

    /// <summary>The open rewarded video was watched to its end; raised before it closes.</summary>
    event Action? RewardedVideoAdRewardedEvent;

    /// <summary>A rewarded video could not be shown; no opened or closed notice follows.</summary>
    event Action<AdsError>? RewardedVideoAdShowFailedEvent;

    event Action<AdsImpression>? ImpressionDataReadyEvent;
    event Action? BannerAdLoadedEvent;
    event Action<AdsError>? BannerAdLoadFailedEvent;
}
