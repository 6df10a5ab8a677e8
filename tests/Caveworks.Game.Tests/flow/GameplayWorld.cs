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
        Analytic.Instance.RemoteConfig = new SyncRemoteConfig(Folder, World.Log);
        Ads.Instance.dataDirectory = Folder;
    }

    /// <summary>The whole gameplay scene, built as its scene load would, after the first frame.</summary>
    public GameplaySceneParts BuildScene()
    {
        var parts = GameplayScene.Build(World);
        Host.Step();
        return parts;
    }

    /// <summary>
    /// Saves every factory slot of level <paramref name="level"/>'s template as built to its top level with a full
    /// input store, so all factories work from the first second; returns the template.
    /// </summary>
    public LevelTemplate BuildEveryFactoryFull(int level)
    {
        var template = GameplayLevel.LoadTemplate(World, Gameplay.TemplatePath(level));
        foreach (var slot in template.FactorySlots)
        {
            Store.SetInt(FactoryController.LevelKeyPrefix + slot.Data.ID, slot.Data.Upgrades.Count);
            Store.SetInt(slot.Data.Type + Factory.InputKeySuffix, slot.Data.Levels[^1].InputMax);
        }
        return template;
    }

    /// <summary><paramref name="data"/> of a player who has played every quest: no quest tour holds his caveman up.</summary>
    public static UserData QuestsDone(UserData data)
    {
        foreach (var f in typeof(UserData).GetFields())
            if (f.FieldType == typeof(bool) && f.Name.StartsWith("IsTutorial_", StringComparison.Ordinal)) f.SetValue(data, true);
        return data;
    }

    public UserData Saved => UserData.FromJson(Store.GetString(Profile.SaveKey, ""));

    public bool Logged(string line) => LogLines.Lines.Exists(l => l.Message == line);

    /// <summary>Lets the analytics service report ready and steps the frames its answer takes to arrive.</summary>
    public void AnalyticsReady()
    {
        Analytics.Check.TrySetResult(AnalyticsStatus.Available);
        Assert.True(Host.StepUntil(() => Analytic.Instance.Ready, 1), "analytics never became ready");
    }

    public void Keys(bool down, params Key[] keys)
    {
        foreach (var k in keys) Host.Input.SetKey(k, down);
    }

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
    }
}
