using System.Collections;
using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// The game's only gateway to the ads network. It keeps one interstitial and one rewarded video loaded,
/// shows interstitials on request (no closer together than <see cref="BetweenAllowTimeForInterstitial"/>
/// seconds of game time) and on a real-time timer, shows rewarded videos whose completion is the reward,
/// freezes the game clock while a full-screen ad is open, and reports each impression's revenue to the
/// attribution service. Every show attempt is also reported to <see cref="Analytic"/>.
/// </summary>
public sealed class Ads : LazySingleton<Ads>
{
    public const float DefaultBetweenAllowTimeForInterstitial = 30f;
    /// <summary>The placement every interstitial is shown for.</summary>
    public const string INTERSTITIAL_PLACEMENT = "win";
    public const string REVENUE_CURRENCY = "USD";

    private static readonly AdsUnit[] AdUnits = [AdsUnit.RewardedVideo, AdsUnit.Interstitial, AdsUnit.Offerwall, AdsUnit.Banner];
    private static readonly Action DoNothing = static () => { };

    /// <summary>Least game-time seconds between two interstitials in the current world; set once per run from the remote "AdsTime", on the world's thread.</summary>
    public static float BetweenAllowTimeForInterstitial
    {
        get => World.CurrentState<ClassState>().betweenAllowTimeForInterstitial;
        set => World.CurrentState<ClassState>().betweenAllowTimeForInterstitial = value;
    }

    // Per-world home of the class-wide gap and the once-per-run mark of the automatic interstitials.
    private sealed class ClassState
    {
        public float betweenAllowTimeForInterstitial = DefaultBetweenAllowTimeForInterstitial;
        public bool activeAutoAds;
    }

    /// <summary>The application key handed to the network; set on the scene object, never written in code.</summary>
    public string APP_KEY = "";

    /// <summary>Real seconds between automatic interstitials.</summary>
    public float bettwenTimeAutoAds = 90f;

    /// <summary>The attribution service's name for the network in use.</summary>
    public string revenueSource = AttributionAdRevenue.SourceHouseAdNetwork;

    /// <summary>Folder the desktop attribution service writes to; null means the player's data folder.</summary>
    public string? dataDirectory;

    private Action? interstitialCompleteCallback;
    private Action? rewardCompleteCallback;
    private Action? rewardFailedCallback;
    private bool rewarded;
    // The first interstitial of a run needs no wait.
    private float showFullCountTime = World.Current?.State<ClassState>().betweenAllowTimeForInterstitial ?? DefaultBetweenAllowTimeForInterstitial;
    private int failLoadCount;
    private float lastTimeShowAutoAds;

    private bool interstitialShowing, rewardedShowing;
    private bool timeFrozen;
    private float timeScaleBeforeAd = 1f;

    private readonly Action shieldClosed;
    private PopupDelayInterstitial? shieldUp;
    private IAdsMediation? mediation;
    private IAttributionService? attribution;
    private bool subscribed, started;

    public Ads() => shieldClosed = ShieldClosed;

    /// <summary>The ads network; the desktop house network unless another is set before the first frame.</summary>
    public IAdsMediation Mediation
    {
        get
        {
            if (mediation == null)
            {
                mediation = new HouseAdNetwork(World);
                if (IsActiveAndEnabled) Subscribe();
            }
            return mediation;
        }
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (started) throw new InvalidOperationException("The ads network is chosen before the first frame.");
            bool wasSubscribed = subscribed;
            if (wasSubscribed) Unsubscribe();
            mediation = value;
            if (wasSubscribed || IsActiveAndEnabled) Subscribe();
        }
    }

    /// <summary>Where ad revenue is reported; the data folder's JSON-lines file unless set.</summary>
    public IAttributionService Attribution
    {
        get => attribution ??= new AttributionFileService(AnalyticsDataFolder.Resolve(World, dataDirectory), Log);
        set => attribution = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>True while an interstitial or a rewarded video has been asked for and not yet closed.</summary>
    public bool IsFullScreenAdOpen => interstitialShowing || rewardedShowing;

    /// <summary>The network's last word on whether a rewarded video could be shown now.</summary>
    public bool RewardedVideoAvailable { get; private set; }

    /// <summary>Game-time seconds since the last interstitial was shown.</summary>
    public float ShowFullCountTime => showFullCountTime;

    /// <summary>Failed interstitial loads in a row.</summary>
    public int FailLoadCount => failLoadCount;

    protected override void OnEnable()
    {
        if (mediation != null) Subscribe();
    }

    protected override void OnDisable()
    {
        Unsubscribe();
        // No close notice can arrive now; the game must not stay frozen.
        Unfreeze();
    }

    protected override void Start()
    {
        started = true;
        var network = Mediation;
        network.Start(APP_KEY, AdUnits);
        network.LoadBottomBanner();
        network.LoadInterstitial();
        network.LoadRewardedVideo();
    }

    protected override void Update()
    {
        // The reward waits until its video has closed, so it lands in a running game.
        if (rewarded && !rewardedShowing)
        {
            rewarded = false;
            var reward = rewardCompleteCallback;
            rewardCompleteCallback = null;
            rewardFailedCallback = null;
            reward?.Invoke();
        }
        showFullCountTime += Time.DeltaTime;
    }

    protected override void OnApplicationPause(bool paused) => Mediation.SetPaused(paused);

    /// <summary>
    /// Shows an interstitial if the gap since the last one allows and one is loaded. <paramref name="complete"/>
    /// always runs exactly once: at once when none is shown, else when the ad closes or fails to show.
    /// </summary>
    public void ShowInterstitial(Action? complete = null)
    {
        Analytic.Instance.CheckShowInterstitial();
        // An ad already open keeps its own caller's completion.
        if (showFullCountTime < BetweenAllowTimeForInterstitial || IsFullScreenAdOpen)
        {
            complete?.Invoke();
            return;
        }
        var network = Mediation;
        if (network.HasInterstitial())
        {
            interstitialCompleteCallback = complete;
            ShowLoadedInterstitial(network);
        }
        else
        {
            network.LoadInterstitial();
            complete?.Invoke();
            Analytic.Instance.ShowInterstitialFail();
        }
    }

    /// <summary>The timed interstitial: the shield popup first, then the ad if one is still loaded. Nothing runs after it.</summary>
    public void ShowIntersititialWithShield()
    {
        Analytic.Instance.CheckShowInterstitial();
        if (IsFullScreenAdOpen) return;
        interstitialCompleteCallback = DoNothing;
        // A notice that went with its scene before closing no longer counts as up.
        if (shieldUp is { Exists: true, IsShowing: true }) return;
        shieldUp = null;
        if (showFullCountTime < BetweenAllowTimeForInterstitial || !Mediation.HasInterstitial()) return;
        shieldUp = AdsDelayHelper.Instance.Shield;
        shieldUp.ShowWithCloseCallBack(shieldClosed);
    }

    private void ShieldClosed()
    {
        shieldUp = null;
        var network = Mediation;
        if (!IsFullScreenAdOpen && network.HasInterstitial()) ShowLoadedInterstitial(network);
        else Analytic.Instance.ShowInterstitialFail();
    }

    private void ShowLoadedInterstitial(IAdsMediation network)
    {
        interstitialShowing = true;
        network.ShowInterstitial(INTERSTITIAL_PLACEMENT);
        showFullCountTime = 0f;
        Analytic.Instance.ShowedInterstitial();
    }

    /// <summary>Starts the automatic interstitials, once per run.</summary>
    public void ActiveAutoAds()
    {
        var state = World.State<ClassState>();
        if (state.activeAutoAds) return;
        state.activeAutoAds = true;
        StartRoutine(IE_DelayShowAds());
    }

    private IEnumerator IE_DelayShowAds()
    {
        lastTimeShowAutoAds = Time.RealtimeSinceStartup;
        while (true)
        {
            yield return null;
            float now = Time.RealtimeSinceStartup;
            if (now - lastTimeShowAutoAds < bettwenTimeAutoAds) continue;
            lastTimeShowAutoAds = now;
            // Never over the win sequence or the win popup: the attempt waits a whole interval instead.
            if (Time.TimeScale != 0f && !LevelWon()) ShowIntersititialWithShield();
        }
    }

    private static bool LevelWon() => Gameplay.Instance is { } gameplay && gameplay.Exists && gameplay.CurrentState == GameStateKey.Win;

    /// <summary>
    /// Shows a rewarded video. <paramref name="complete"/> is the reward: it runs once, on the first frame
    /// after a video watched to its end has closed. <paramref name="failed"/> runs instead when no video
    /// could be shown or it was closed early. A new request replaces one still waiting.
    /// </summary>
    public void ShowVideoReward(Action? complete, Action? failed = null)
    {
        if (IsFullScreenAdOpen)
        {
            Analytic.Instance.ShowRewardFail();
            failed?.Invoke();
            return;
        }
        rewarded = false;
        var network = Mediation;
        if (!network.HasRewardedVideo())
        {
            rewardCompleteCallback = null;
            rewardFailedCallback = null;
            Analytic.Instance.ShowRewardFail();
            network.LoadRewardedVideo();
            failed?.Invoke();
            return;
        }
        rewardCompleteCallback = complete;
        rewardFailedCallback = failed;
        rewardedShowing = true;
        network.ShowRewardedVideo();
        Analytic.Instance.ShowReward();
    }

    public void ShowBanner() => Mediation.ShowBanner();
    public void HideBanner() => Mediation.HideBanner();

    private void Freeze()
    {
        if (!timeFrozen)
        {
            timeScaleBeforeAd = Time.TimeScale;
            timeFrozen = true;
        }
        Time.TimeScale = 0f;
    }

    private void Unfreeze()
    {
        if (!timeFrozen) return;
        timeFrozen = false;
        Time.TimeScale = timeScaleBeforeAd;
    }

    private void RunInterstitialCompletion()
    {
        var complete = interstitialCompleteCallback;
        interstitialCompleteCallback = null;
        complete?.Invoke();
    }

    private void RunRewardFailed()
    {
        var failed = rewardFailedCallback;
        rewardCompleteCallback = null;
        rewardFailedCallback = null;
        failed?.Invoke();
    }

    private void InterstitialAdReadyEvent() => failLoadCount = 0;

    private void InterstitialAdLoadFailedEvent(AdsError error)
    {
        if (failLoadCount > 2) return;
        failLoadCount++;
        Mediation.LoadInterstitial();
    }

    private void InterstitialAdShowSucceededEvent() { }

    private void InterstitialAdShowFailedEvent(AdsError error)
    {
        interstitialShowing = false;
        Unfreeze();
        RunInterstitialCompletion();
    }

    private void InterstitialAdClickedEvent() { }

    private void InterstitialAdOpenedEvent()
    {
        Freeze();
        failLoadCount = 0;
    }

    private void InterstitialAdClosedEvent()
    {
        interstitialShowing = false;
        Unfreeze();
        RunInterstitialCompletion();
        Mediation.LoadInterstitial();
        lastTimeShowAutoAds = Time.RealtimeSinceStartup;
    }

    private void RewardedVideoAdOpenedEvent() => Freeze();

    private void RewardedVideoAdClosedEvent()
    {
        rewardedShowing = false;
        Unfreeze();
        Mediation.LoadRewardedVideo();
        if (!rewarded) RunRewardFailed();
    }

    private void RewardedVideoAvailabilityChangedEvent(bool available) => RewardedVideoAvailable = available;

    private void RewardedVideoAdRewardedEvent()
    {
        if (rewardedShowing) rewarded = true;
    }

    private void RewardedVideoAdShowFailedEvent(AdsError error)
    {
        rewardedShowing = false;
        rewarded = false;
        Unfreeze();
        Analytic.Instance.ShowRewardFail();
        Mediation.LoadRewardedVideo();
        RunRewardFailed();
    }

    private void ImpressionDataReadyEvent(AdsImpression impression)
    {
        if (impression?.Revenue is not { } revenue) return;
        var record = new AttributionAdRevenue(revenueSource);
        record.SetRevenue((float)revenue, REVENUE_CURRENCY);
        record.Network = impression.AdNetwork;
        record.Unit = impression.AdUnit;
        record.Placement = impression.Placement;
        Attribution.Track(record);
    }

    private void BannerAdLoadedEvent() => Log.Info("BANNER LOADED");
    private void BannerAdLoadFailedEvent(AdsError error) => Log.Info("BANNER FAIL");

    private void Subscribe()
    {
        if (subscribed || mediation == null) return;
        subscribed = true;
        var m = mediation;
        m.InterstitialReady += InterstitialAdReadyEvent;
        m.InterstitialLoadFailed += InterstitialAdLoadFailedEvent;
        m.InterstitialShown += InterstitialAdShowSucceededEvent;
        m.InterstitialShowFailed += InterstitialAdShowFailedEvent;
        m.InterstitialClicked += InterstitialAdClickedEvent;
        m.InterstitialOpened += InterstitialAdOpenedEvent;
        m.InterstitialClosed += InterstitialAdClosedEvent;
        m.RewardedVideoClosed += RewardedVideoAdClosedEvent;
        m.RewardedVideoOpened += RewardedVideoAdOpenedEvent;
        m.RewardedVideoAvailabilityChanged += RewardedVideoAvailabilityChangedEvent;
        m.RewardedVideoCompleted += RewardedVideoAdRewardedEvent;
        m.RewardedVideoShowFailed += RewardedVideoAdShowFailedEvent;
        m.ImpressionRecorded += ImpressionDataReadyEvent;
        m.BannerLoaded += BannerAdLoadedEvent;
        m.BannerLoadFailed += BannerAdLoadFailedEvent;
    }

    private void Unsubscribe()
    {
        if (!subscribed || mediation == null) return;
        subscribed = false;
        var m = mediation;
        m.InterstitialReady -= InterstitialAdReadyEvent;
        m.InterstitialLoadFailed -= InterstitialAdLoadFailedEvent;
        m.InterstitialShown -= InterstitialAdShowSucceededEvent;
        m.InterstitialShowFailed -= InterstitialAdShowFailedEvent;
        m.InterstitialClicked -= InterstitialAdClickedEvent;
        m.InterstitialOpened -= InterstitialAdOpenedEvent;
        m.InterstitialClosed -= InterstitialAdClosedEvent;
        m.RewardedVideoClosed -= RewardedVideoAdClosedEvent;
        m.RewardedVideoOpened -= RewardedVideoAdOpenedEvent;
        m.RewardedVideoAvailabilityChanged -= RewardedVideoAvailabilityChangedEvent;
        m.RewardedVideoCompleted -= RewardedVideoAdRewardedEvent;
        m.RewardedVideoShowFailed -= RewardedVideoAdShowFailedEvent;
        m.ImpressionRecorded -= ImpressionDataReadyEvent;
        m.BannerLoaded -= BannerAdLoadedEvent;
        m.BannerLoadFailed -= BannerAdLoadFailedEvent;
    }
}
