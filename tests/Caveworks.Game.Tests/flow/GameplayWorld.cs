using Caveworks.Engine;
using Caveworks.Game.Tests.services;

namespace Caveworks.Game.Tests.flow;

/// <summary>A headless world with a saved profile, ready to build the gameplay scene or parts of it.</summary>
internal sealed class GameplayWorld : IDisposable
{
    public HeadlessHost Host { get; }
    public MemoryLogSink LogLines { get; } = new();
    public MemoryKeyValueStore Store { get; } = new();
    public World World => Host.World;
    public string Folder { get; } = Path.Combine(Path.GetTempPath(), "caveworks-gameplay-" + Guid.NewGuid().ToString("N"));
    public RecordingAnalytics Analytics { get; }

    public GameplayWorld(UserData? saved = null)
    {
        ResetStatics();
        Host = new HeadlessHost(log: new Log(LogLines));
        World.ThrowOnHookException = true;
        if (saved != null) Store.SetString(Profile.SaveKey, saved.ToJson());
        World.Store = Store;
        GameSetting.Instance = GameSetting.FromJson(File.ReadAllText(Path.Combine(GameSetting.AssetsDirectory, GameSetting.FileName)));
        // The services keep their files in a folder of the test's own.
        Directory.CreateDirectory(Folder);
        Analytics = new RecordingAnalytics(() => World.Time.FrameCount);
        Analytic.Instance.dataDirectory = Folder;
        Analytic.Instance.Service = Analytics;
        Ads.Instance.dataDirectory = Folder;
    }

    /// <summary>The whole gameplay scene, built as its scene load would, after the first frame.</summary>
    public GameplaySceneParts BuildScene()
    {
        var parts = GameplayScene.Build(World);
        Host.Step();
        return parts;
    }

    public UserData Saved => UserData.FromJson(Store.GetString(Profile.SaveKey, ""));

    public bool Logged(string line) => LogLines.Lines.Exists(l => l.Message == line);

    /// <summary>Lets the analytics service report ready (its check answers on a worker thread) and waits for it.</summary>
    public void AnalyticsReady()
    {
        Analytics.Check.TrySetResult(AnalyticsStatus.Available);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!Analytic.Instance.Ready && clock.Elapsed.TotalSeconds < 5)
        {
            Host.Step();
            Thread.Sleep(1);
        }
        Assert.True(Analytic.Instance.Ready, "analytics never became ready");
    }

    public void Keys(bool down, params Key[] keys)
    {
        foreach (var k in keys) Host.Input.SetKey(k, down);
    }

    /// <summary>Clears every game class's class-wide state (registered instances, event subscribers, flags).</summary>
    public static void ResetStatics()
    {
        foreach (var reset in StaticResets) reset.Invoke(null, null);
    }

    // Every game type that keeps class-wide state has an internal static ResetStatics; finding them all
    // means a new one can never be forgotten here.
    private static readonly System.Reflection.MethodInfo[] StaticResets = typeof(Profile).Assembly.GetTypes()
        .Select(t => t.GetMethod("ResetStatics", System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public, Type.EmptyTypes))
        .Where(m => m != null && !m.DeclaringType!.ContainsGenericParameters)
        .Select(m => m!)
        .ToArray();

    public void Dispose()
    {
        Host.Dispose();
        ResetStatics();
        GameSetting.Instance = null!;
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
    }
}
