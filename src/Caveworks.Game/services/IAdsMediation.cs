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
    void Start(string appKey, IReadOnlyList<AdsUnit> adUnits);

    /// <summary>Loads a banner of the standard size at the bottom of the screen; shown once loaded.</summary>
    void LoadBottomBanner();

    void ShowBanner();
    void HideBanner();

    void LoadInterstitial();
    bool HasInterstitial();
    void ShowInterstitial(string placement);

    void LoadRewardedVideo();
    bool HasRewardedVideo();
    void ShowRewardedVideo();

    /// <summary>The application was paused (true) or resumed (false).</summary>
    void SetPaused(bool paused);

    event Action? InterstitialReady;
    event Action<AdsError>? InterstitialLoadFailed;
    event Action? InterstitialShown;
    event Action<AdsError>? InterstitialShowFailed;
    event Action? InterstitialClicked;
    event Action? InterstitialOpened;
    event Action? InterstitialClosed;

    event Action? RewardedVideoOpened;
    event Action? RewardedVideoClosed;
    event Action<bool>? RewardedVideoAvailabilityChanged;

    /// <summary>The open rewarded video was watched to its end; raised before it closes.</summary>
    event Action? RewardedVideoCompleted;

    /// <summary>A rewarded video could not be shown; no opened or closed notice follows.</summary>
    event Action<AdsError>? RewardedVideoShowFailed;

    event Action<AdsImpression>? ImpressionRecorded;
    event Action? BannerLoaded;
    event Action<AdsError>? BannerLoadFailed;
}
