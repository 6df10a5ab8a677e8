using Caveworks.Engine;

namespace Caveworks.Game.Tests.services;

/// <summary>
/// An analytics service that records what it is sent, with the frame, and reports ready when told: its check
/// completes on the thread that sets it, synchronously.
/// </summary>
internal sealed class RecordingAnalytics : IAnalyticsService
{
    private readonly Func<int> frame;
    public readonly TaskCompletionSource<AnalyticsStatus> Check = new();
    public readonly List<(string Name, int Frame, AnalyticsParameter[]? Parameters)> Sent = new();

    public RecordingAnalytics(Func<int> frame) => this.frame = frame;

    public Task<AnalyticsStatus> CheckDependenciesAsync() => Check.Task;
    public void LogEvent(string name) => Sent.Add((name, frame(), null));
    public void LogEvent(string name, AnalyticsParameter[] parameters) => Sent.Add((name, frame(), parameters));
    public string[] Names => Sent.Select(s => s.Name).ToArray();
}

/// <summary>
/// The desktop remote configuration of a folder, answering synchronously: each call has finished, on the
/// caller's thread, when it returns. Counts the fetches.
/// </summary>
internal sealed class SyncRemoteConfig : IRemoteConfigService
{
    private readonly RemoteConfigFile file;
    public int Fetches { get; private set; }

    public SyncRemoteConfig(string? folder, Log log) => file = new RemoteConfigFile(folder, log);

    public Task FetchLatestAsync(TimeSpan maxCacheAge)
    {
        Fetches++;
        return Finished(file.FetchLatestAsync(maxCacheAge));
    }

    public Task ActivateFetchedAsync() => Finished(file.ActivateFetchedAsync());

    public RemoteConfigValue Read(string key) => file.Read(key);

    private static Task Finished(Task task)
    {
        try { task.GetAwaiter().GetResult(); }
        catch (Exception e) { return Task.FromException(e); }
        return Task.CompletedTask;
    }
}

/// <summary>
/// A world with the ads and analytics services on a temporary data folder: the house network answers
/// loads after a tenth of a second, analytics is recorded, and the log is captured.
/// </summary>
internal sealed class AdsTestWorld : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly MemoryLogSink LogLines = new();
    public readonly string Folder;
    public readonly RecordingAnalytics Analytics;
    public readonly SyncRemoteConfig RemoteConfig;
    public readonly HouseAdNetwork Network;

    public World World => Host.World;
    public Ads Ads => Ads.Instance;
    public Analytic Analytic => Analytic.Instance;

    public AdsTestWorld(bool analyticsReady = true, int level = 1, Action<HouseAdSettings>? configure = null, Action<AdsTestWorld>? beforeStart = null)
    {
        Folder = Path.Combine(Path.GetTempPath(), "caveworks-ads-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        Host = new HeadlessHost(log: new Log(LogLines));
        World.ThrowOnHookException = true;
        World.Store = new MemoryKeyValueStore();
        Profile.Instance.Level = level;

        var settings = new HouseAdSettings { LoadLatency = 0.1f, InterstitialSeconds = 5f, RewardedSeconds = 10f };
        configure?.Invoke(settings);
        Network = new HouseAdNetwork(World, settings);
        Analytics = new RecordingAnalytics(() => World.Time.FrameCount);
        var analytic = Analytic.Instance;
        analytic.dataDirectory = Folder;
        analytic.Service = Analytics;
        RemoteConfig = new SyncRemoteConfig(Folder, World.Log);
        analytic.RemoteConfig = RemoteConfig;
        var ads = Ads.Instance;
        ads.dataDirectory = Folder;
        ads.Mediation = Network;
        beforeStart?.Invoke(this);
        if (analyticsReady) Analytics.Check.SetResult(AnalyticsStatus.Available);
        Host.Step();
        if (analyticsReady) Assert.True(WaitFor(() => Analytic.Ready && Analytic.RemoteConfigApplied), "analytics never became ready");
    }

    /// <summary>Steps frames until <paramref name="condition"/> holds, at most <paramref name="frames"/> of them.</summary>
    public bool WaitFor(Func<bool> condition, int frames = 30)
    {
        for (int i = 0; i < frames && !condition(); i++) Host.Step();
        return condition();
    }

    /// <summary>Waits for both full-screen ads to be loaded.</summary>
    public void WaitForLoadedAds() =>
        Assert.True(Host.StepUntil(() => Network.HasInterstitial() && Network.HasRewardedVideo(), 5), "the ads never loaded");

    /// <summary>Watches the open ad to its end and presses its close button.</summary>
    public void WatchAndClose()
    {
        Assert.True(Host.StepUntil(() => Network.CanClose, 60), "the countdown never ended");
        Network.Overlay!.CloseButton.InvokeClick();
        Host.Step(2);
    }

    /// <summary>Every analytics event queued or sent so far, in order.</summary>
    public string[] AnalyticsSent() => Analytics.Names;

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
    }
}
