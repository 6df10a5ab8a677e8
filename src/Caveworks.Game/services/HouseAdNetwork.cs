using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// The desktop ads network: it fills every request with an ad for the game itself. Interstitials and
/// rewarded videos are full-screen overlays (<see cref="HouseAdOverlay"/>) whose close button appears
/// when their countdown ends; a rewarded video counts as watched only then, and Escape before that skips
/// it without a reward. Loads answer after <see cref="HouseAdSettings.LoadLatency"/> real seconds and
/// fail at the fill rate or when a failure is injected. Time runs on the real clock, since the game's is
/// stopped while an ad is open. Notifications are raised during the Update phase, never inside a call.
/// </summary>
public sealed class HouseAdNetwork : IAdsMediation, IFrameSystem
{
    public const string NetworkName = "house";
    public const string InterstitialUnitName = "interstitial";
    public const string RewardedUnitName = "rewarded_video";
    public const string RewardedPlacement = "default";

    private enum LoadState : byte { None, Loading, Ready }

    private readonly World world;
    private readonly GameRandom random;
    private readonly Queue<Action> pending = new();
    private HouseAdOverlay? overlay;
    private HouseAdBanner? banner;

    private LoadState interstitial, rewarded, bannerState;
    private float interstitialWait, rewardedWait, bannerWait;
    private int failInterstitialLoads, failRewardedLoads, failBannerLoads;
    private bool failInterstitialShow, failRewardedShow;

    private AdsUnit? showing;
    private float showElapsed, showDuration;
    private bool countdownDone;

    public HouseAdNetwork(World world, HouseAdSettings? settings = null)
    {
        this.world = world ?? throw new ArgumentNullException(nameof(world));
        Settings = settings ?? new HouseAdSettings();
        random = new GameRandom(Settings.Seed);
        world.AddSystem(FramePhase.Update, this);
    }

    public HouseAdSettings Settings { get; }

    public bool Initialized { get; private set; }
    public string AppKey { get; private set; } = "";

    /// <summary>The full-screen overlay, built on the first show.</summary>
    public HouseAdOverlay? Overlay => overlay;

    /// <summary>The bottom banner, built when the first banner loads.</summary>
    public HouseAdBanner? Banner => banner;

    /// <summary>The kind of ad open on screen, if any.</summary>
    public AdsUnit? Showing => showing;

    /// <summary>True once the open ad's countdown has ended (its close button is up).</summary>
    public bool CanClose => showing != null && countdownDone;

    public event Action? InterstitialReady;
    public event Action<AdsError>? InterstitialLoadFailed;
    public event Action? InterstitialShown;
    public event Action<AdsError>? InterstitialShowFailed;
    public event Action? InterstitialClicked;
    public event Action? InterstitialOpened;
    public event Action? InterstitialClosed;
    public event Action? RewardedVideoOpened;
    public event Action? RewardedVideoClosed;
    public event Action<bool>? RewardedVideoAvailabilityChanged;
    public event Action? RewardedVideoCompleted;
    public event Action<AdsError>? RewardedVideoShowFailed;
    public event Action<AdsImpression>? ImpressionRecorded;
    public event Action? BannerLoaded;
    public event Action<AdsError>? BannerLoadFailed;

    /// <summary>Makes the next <paramref name="count"/> loads of <paramref name="unit"/> fail.</summary>
    public void FailNextLoads(AdsUnit unit, int count = 1)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        switch (unit)
        {
            case AdsUnit.Interstitial: failInterstitialLoads += count; break;
            case AdsUnit.RewardedVideo: failRewardedLoads += count; break;
            case AdsUnit.Banner: failBannerLoads += count; break;
            default: throw new ArgumentOutOfRangeException(nameof(unit), unit, "The house network serves no such unit.");
        }
    }

    /// <summary>Makes the next show of <paramref name="unit"/> fail; the loaded ad is used up.</summary>
    public void FailNextShow(AdsUnit unit)
    {
        if (unit == AdsUnit.Interstitial) failInterstitialShow = true;
        else if (unit == AdsUnit.RewardedVideo) failRewardedShow = true;
        else throw new ArgumentOutOfRangeException(nameof(unit), unit, "Only full-screen ads can fail to show.");
    }

    public void Start(string appKey, IReadOnlyList<AdsUnit> adUnits)
    {
        ArgumentNullException.ThrowIfNull(adUnits);
        // The house network needs no key; one is kept only so a caller can see what it passed.
        AppKey = appKey ?? "";
        Initialized = true;
    }

    public void LoadBottomBanner()
    {
        if (bannerState != LoadState.None) return;
        bannerState = LoadState.Loading;
        bannerWait = Settings.LoadLatency;
    }

    public void ShowBanner()
    {
        if (bannerState == LoadState.Ready) banner?.Show();
    }

    public void HideBanner() => banner?.Hide();

    public void LoadInterstitial()
    {
        if (interstitial != LoadState.None) return;
        interstitial = LoadState.Loading;
        interstitialWait = Settings.LoadLatency;
    }

    public bool HasInterstitial() => interstitial == LoadState.Ready;

    public void ShowInterstitial(string placement)
    {
        if (showing != null) { Raise(() => InterstitialShowFailed?.Invoke(new AdsError(AdsError.AlreadyShowing, "an ad is already on screen"))); return; }
        if (interstitial != LoadState.Ready) { Raise(() => InterstitialShowFailed?.Invoke(new AdsError(AdsError.NotReady, "no interstitial loaded"))); return; }
        interstitial = LoadState.None;
        if (failInterstitialShow)
        {
            failInterstitialShow = false;
            Raise(() => InterstitialShowFailed?.Invoke(new AdsError(AdsError.Injected, "show failed")));
            return;
        }
        Open(AdsUnit.Interstitial, Settings.InterstitialSeconds);
        var impression = new AdsImpression(NetworkName, InterstitialUnitName, placement, Settings.ImpressionRevenue);
        Raise(() =>
        {
            InterstitialOpened?.Invoke();
            InterstitialShown?.Invoke();
            ImpressionRecorded?.Invoke(impression);
        });
    }

    public void LoadRewardedVideo()
    {
        if (rewarded != LoadState.None) return;
        rewarded = LoadState.Loading;
        rewardedWait = Settings.LoadLatency;
    }

    public bool HasRewardedVideo() => rewarded == LoadState.Ready;

    public void ShowRewardedVideo()
    {
        if (showing != null) { Raise(() => RewardedVideoShowFailed?.Invoke(new AdsError(AdsError.AlreadyShowing, "an ad is already on screen"))); return; }
        if (rewarded != LoadState.Ready) { Raise(() => RewardedVideoShowFailed?.Invoke(new AdsError(AdsError.NotReady, "no rewarded video loaded"))); return; }
        rewarded = LoadState.None;
        if (failRewardedShow)
        {
            failRewardedShow = false;
            Raise(() =>
            {
                RewardedVideoAvailabilityChanged?.Invoke(false);
                RewardedVideoShowFailed?.Invoke(new AdsError(AdsError.Injected, "show failed"));
            });
            return;
        }
        Open(AdsUnit.RewardedVideo, Settings.RewardedSeconds);
        var impression = new AdsImpression(NetworkName, RewardedUnitName, RewardedPlacement, Settings.ImpressionRevenue);
        Raise(() =>
        {
            RewardedVideoOpened?.Invoke();
            RewardedVideoAvailabilityChanged?.Invoke(false);
            ImpressionRecorded?.Invoke(impression);
        });
    }

    public void SetPaused(bool paused)
    {
        // Nothing to hold: countdowns run on frames, and a paused application steps none.
    }

    /// <summary>The close button: closes the open ad once its countdown has ended. False when nothing could close.</summary>
    public bool Close()
    {
        if (showing == null || !countdownDone) return false;
        Finish();
        return true;
    }

    /// <summary>Gives up the open rewarded video before its end: it closes with no reward. False when none is open.</summary>
    public bool Skip()
    {
        if (showing != AdsUnit.RewardedVideo) return false;
        Finish();
        return true;
    }

    private void Open(AdsUnit unit, float seconds)
    {
        overlay ??= BuildOverlay();
        showing = unit;
        showElapsed = 0f;
        showDuration = Math.Max(0f, seconds);
        countdownDone = false;
        overlay.Open(unit == AdsUnit.RewardedVideo, showDuration);
    }

    private HouseAdOverlay BuildOverlay()
    {
        var built = HouseAdOverlay.Build(world);
        built.CloseClicked += () => Close();
        built.CardClicked += () => { if (showing == AdsUnit.Interstitial) InterstitialClicked?.Invoke(); };
        return built;
    }

    private void Finish()
    {
        var unit = showing;
        showing = null;
        overlay?.Close();
        if (unit == AdsUnit.Interstitial) Raise(() => InterstitialClosed?.Invoke());
        else Raise(() => RewardedVideoClosed?.Invoke());
    }

    private void Raise(Action notification) => pending.Enqueue(notification);

    void IFrameSystem.Step(World w, float deltaTime)
    {
        float dt = w.Time.UnscaledDeltaTime;
        StepLoads(dt);
        if (showing != null) StepShowing(dt);
        // Handlers may call back in and queue more; those wait for the next frame.
        for (int n = pending.Count; n > 0; n--) pending.Dequeue().Invoke();
    }

    private void StepLoads(float dt)
    {
        if (interstitial == LoadState.Loading && (interstitialWait -= dt) <= 0f)
        {
            if (Fills(ref failInterstitialLoads, out var error))
            {
                interstitial = LoadState.Ready;
                Raise(() => InterstitialReady?.Invoke());
            }
            else
            {
                interstitial = LoadState.None;
                Raise(() => InterstitialLoadFailed?.Invoke(error!));
            }
        }
        if (rewarded == LoadState.Loading && (rewardedWait -= dt) <= 0f)
        {
            bool filled = Fills(ref failRewardedLoads, out _);
            rewarded = filled ? LoadState.Ready : LoadState.None;
            Raise(() => RewardedVideoAvailabilityChanged?.Invoke(filled));
        }
        if (bannerState == LoadState.Loading && (bannerWait -= dt) <= 0f)
        {
            if (Fills(ref failBannerLoads, out var error))
            {
                bannerState = LoadState.Ready;
                banner ??= HouseAdBanner.Build(world);
                banner.Show();
                Raise(() => BannerLoaded?.Invoke());
            }
            else
            {
                bannerState = LoadState.None;
                Raise(() => BannerLoadFailed?.Invoke(error!));
            }
        }
    }

    private bool Fills(ref int injectedFailures, out AdsError? error)
    {
        if (!Initialized) { error = new AdsError(AdsError.NotReady, "network not started"); return false; }
        if (injectedFailures > 0) { injectedFailures--; error = new AdsError(AdsError.Injected, "load failed"); return false; }
        if (random.Value >= Settings.FillRate) { error = new AdsError(AdsError.NoFill, "no fill"); return false; }
        error = null;
        return true;
    }

    private void StepShowing(float dt)
    {
        showElapsed += dt;
        if (!countdownDone)
        {
            overlay!.SetRemaining(showDuration - showElapsed, showDuration);
            if (showElapsed + 1e-5f >= showDuration)
            {
                countdownDone = true;
                overlay.ShowClose();
                if (showing == AdsUnit.RewardedVideo) Raise(() => RewardedVideoCompleted?.Invoke());
            }
        }
        if (world.Input.GetKeyDown(Key.Escape))
        {
            if (countdownDone) Close();
            else if (showing == AdsUnit.RewardedVideo) Skip();
        }
    }
}
