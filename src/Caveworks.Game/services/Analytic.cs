using System.Globalization;
using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// The game's gateway to analytics and remote configuration. Game code calls one named method per
/// occurrence; the event is queued (only on level <see cref="StopEventLevel"/> or lower) and sent one per
/// frame once the analytics service has reported ready. After that report the remote configuration is
/// fetched once and its "AdsTime" becomes the interstitial gap.
/// </summary>
public sealed class Analytic : LazySingleton<Analytic>
{
    /// <summary>One queued event.</summary>
    public readonly record struct EventData(string EventName, AnalyticsParameter[]? Parameters);

    public const int StopEventLevel = 30;
    public const string KEY_AdsTime = "AdsTime";

    // Written by the service completions, which reach the game through the world's posted work.
    private bool ready;
    private bool remoteConfigApplied;
    private readonly Queue<EventData> eventDatas = new();
    private IAnalyticsService? service;
    private IRemoteConfigService? remoteConfig;
    private bool started;

    /// <summary>Folder the desktop services write to and read from; null means the player's data folder.</summary>
    public string? dataDirectory;

    /// <summary>True once the analytics service reported its dependencies available.</summary>
    public bool Ready => ready;

    /// <summary>True once the remote configuration of this run has been fetched, activated and read (whatever it held).</summary>
    public bool RemoteConfigApplied => remoteConfigApplied;

    /// <summary>Events queued and not sent yet.</summary>
    public int PendingCount => eventDatas.Count;

    /// <summary>The analytics service; set it before the first frame to use another one.</summary>
    public IAnalyticsService Service
    {
        get => service ??= new AnalyticsFileService(AnalyticsDataFolder.Resolve(World, dataDirectory), Log, answerAtOnce: World.ReproducibleServices);
        set
        {
            if (started) throw new InvalidOperationException("The analytics service is chosen before the first frame.");
            service = value ?? throw new ArgumentNullException(nameof(value));
        }
    }

    /// <summary>The remote-configuration service; set it before the first frame to use another one.</summary>
    public IRemoteConfigService RemoteConfig
    {
        get => remoteConfig ??= new RemoteConfigFile(AnalyticsDataFolder.Resolve(World, dataDirectory), Log, answerAtOnce: World.ReproducibleServices);
        set
        {
            if (started) throw new InvalidOperationException("The remote-configuration service is chosen before the first frame.");
            remoteConfig = value ?? throw new ArgumentNullException(nameof(value));
        }
    }

    protected override void Start()
    {
        started = true;
        _ = RemoteConfig;
        var check = Service.CheckDependenciesAsync();
        // The check may end on a service thread; its outcome is applied on the world's thread.
        World.PostWhenDone(check, () => OnDependenciesChecked(check));
    }

    private void OnDependenciesChecked(Task<AnalyticsStatus> check)
    {
        var status = check.IsCompletedSuccessfully ? check.Result : AnalyticsStatus.Failed;
        if (status != AnalyticsStatus.Available)
        {
            var why = check.Exception?.GetBaseException().Message;
            Log.Error($"Could not resolve all analytics dependencies: {status}{(why != null ? " (" + why + ")" : "")}");
            return;
        }
        Log.Info("Analytics ready");
        FetchRemoteConfig();
        ready = true;
    }

    private void FetchRemoteConfig()
    {
        var remote = RemoteConfig;
        Task fetch;
        try { fetch = remote.FetchLatestAsync(TimeSpan.Zero); }
        catch (Exception e) { fetch = Task.FromException(e); }
        World.PostWhenDone(fetch, () =>
        {
            if (fetch.IsCanceled || fetch.IsFaulted)
            {
                Log.Warning("Log::: Fetch Remote Config: Failed........");
                if (fetch.Exception != null) Log.Warning("Remote config fetch: " + fetch.Exception.GetBaseException().Message);
            }
            else
                Log.Info("Log::: Fetch Remote Config: Completed........");
            // Read only after activation has finished, or the read could see the values from before it.
            Task activate;
            try { activate = remote.ActivateFetchedAsync(); }
            catch (Exception e) { activate = Task.FromException(e); }
            World.PostWhenDone(activate, () => RefrectProperties(remote));
        });
    }

    private void RefrectProperties(IRemoteConfigService remote)
    {
        try { ReadAdsTime(Log, remote); }
        catch (Exception e) { Log.Error($"Remote config could not be read: {e.Message}"); }
        finally { remoteConfigApplied = true; }
    }

    private static void ReadAdsTime(Log log, IRemoteConfigService remote)
    {
        var value = remote.Read(KEY_AdsTime);
        // No value: the game's own gap stays.
        if (!value.HasValue) return;
        if (!value.TryGetDouble(out var seconds) || !double.IsFinite(seconds) || seconds < 0 || seconds > float.MaxValue)
        {
            log.Error($"{value.Origin}: field '{KEY_AdsTime}' must be a number of seconds, 0 or more, got '{value}'; the interstitial gap stays {Ads.BetweenAllowTimeForInterstitial.ToString(CultureInfo.InvariantCulture)} s");
            return;
        }
        Ads.BetweenAllowTimeForInterstitial = (float)seconds;
    }

    protected override void Update()
    {
        if (!ready || eventDatas.Count == 0) return;
        var data = eventDatas.Dequeue();
        if (data.Parameters is { Length: > 0 } parameters) Service.LogEvent(data.EventName, parameters);
        else Service.LogEvent(data.EventName);
        Log.Debug($"Analytic Event: {data.EventName}");
    }

    /// <summary>Queues an event without parameters, unless the player is above level 30.</summary>
    public void LogEvent(string eventName) => LogEventWithParameters(eventName, null);

    /// <summary>Queues an event with parameters, unless the player is above level 30.</summary>
    public void LogEventWithParameters(string eventName, AnalyticsParameter[]? parameters)
    {
        ArgumentNullException.ThrowIfNull(eventName);
        if (Profile.Instance.Level > StopEventLevel) return;
        eventDatas.Enqueue(new EventData(eventName, parameters));
    }

    public void StartLevel(int level) => LogEvent("start_level" + level.ToString(CultureInfo.InvariantCulture));
    public void CompleteLevel(int level) => LogEvent("win_level" + level.ToString(CultureInfo.InvariantCulture));

    /// <summary>A tutorial step started; <paramref name="stepId"/> is its analytics identifier (type name, plus the factory for an upgrade step).</summary>
    public void StartTutorial(int stepIndex, string stepId) => LogEvent(TutorialEventName(stepIndex, "_start_", stepId));
    public void CompletTutorial(int stepIndex, string stepId) => LogEvent(TutorialEventName(stepIndex, "_complete_", stepId));

    /// <summary>The plain reward of a step was claimed; <paramref name="stepTypeName"/> is the plain type name, without a factory.</summary>
    public void ClaimRewardTutorialX1(int stepIndex, string stepTypeName) => LogEvent(TutorialEventName(stepIndex, "_rewardx1_", stepTypeName));
    public void ClaimRewardTutorialX2(int stepIndex, string stepTypeName) => LogEvent(TutorialEventName(stepIndex, "_rewardx2_", stepTypeName));

    /// <summary>"tutorial" + the step index in at least two digits + what happened + the step's name.</summary>
    public static string TutorialEventName(int stepIndex, string what, string stepName) =>
        "tutorial" + stepIndex.ToString("00", CultureInfo.InvariantCulture) + what + stepName;

    public void OnPlayerDead() => LogEvent("player_dead");
    public void OnPlayerClickRevie() => LogEvent("player_dead_revie");
    public void OnPlayerDeadClickNothanks() => LogEvent("player_dead_nothanks");
    public void OnUpgradePopupShow() => LogEvent("upgrade_popup_show");
    public void RewardClickInUpgradePopup(string upgradeName) => LogEvent("click_button_video_" + upgradeName);
    public void ClickUpgradeSpeed() => LogEvent("buy_speed");
    public void ClickUpgradeStack() => LogEvent("buy_stack");
    public void ClickUpgradeBuyWorker() => LogEvent("buy_worker");
    public void VideoRewardSkillFlyDinoShowk() => LogEvent("show_button_video_flydino");
    public void VideoRewardSkillMeoteorShow() => LogEvent("show_button_video_meoteor");
    public void VideoRewardSkillFlyDinoClick() => LogEvent("click_button_video_flydino");
    public void VideoRewardSkillMeoteorClick() => LogEvent("click_button_video_meoteor");
    public void CheckShowInterstitial() => LogEvent("check_show_interstitial");
    public void ShowedInterstitial() => LogEvent("ads_show_interstitial");
    public void ShowInterstitialFail() => LogEvent("ads_fail_interstitial");
    public void ShowReward() => LogEvent("ads_show_rewardvideo");
    public void ShowRewardFail() => LogEvent("ads_fail_rewardvideo");
}
