/*
 * Plays the start of the game, from loading scene to optional intro to gameplay, in a headless
 * world. LoadingWorld fills a memory store, registers three small scenes and notes when each one
 * joins; it loads nothing itself, so a test must load "Loading" before stepping. The tests then
 * step the host and read the scene list, the log and the saved play number, with
 * PrepaidScenes.allowActiveGameplay as the switch that lets gameplay take over from the intro.
 */
using Caveworks.Engine;

namespace Caveworks.Game.Tests.flow;

/// <summary>A world whose first scene is the loading scene, with an intro and a gameplay scene to bring in.</summary>
internal sealed class LoadingWorld : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly MemoryKeyValueStore Store = new();
    public readonly MemoryLogSink Log = new();
    /// <summary>Each scene built, with the game time it joined the game at.</summary>
    public readonly List<(string Name, float Time)> Loaded = new();

    public World World => Host.World;

    public LoadingWorld(int? savedPlayNumber, float simulatedLoadSeconds = 0.3f)
    {
        Host = new HeadlessHost(log: new Log(Log));
        World.ThrowOnHookException = true;
        // Null leaves the store without a save at all, which is a different case from a save
        // holding play number 0. The save has to be in place before a test loads the first scene.
        if (savedPlayNumber is { } n) Store.SetString(Profile.SaveKey, new UserData { PlayNumber = n }.ToJson());
        World.Store = Store;
        World.Scenes.SimulatedLoadSeconds = simulatedLoadSeconds;
        World.Scenes.Register("Loading", _ => PrepaidScenes.Create(World));
        World.Scenes.Register(PrepaidScenes.IntroScene, _ => World.CreateObject("IntroRoot"));
        World.Scenes.Register(PrepaidScenes.GameplayScene, _ => World.CreateObject("GameplayRoot"));
        World.Scenes.SceneLoaded += (scene, _) => Loaded.Add((scene.Name, World.Time.Time));
    }

    public bool IsLoaded(string name) => World.Scenes.GetSceneByName(name) is { IsLoaded: true };

    /// <summary>
    /// Parsed afresh from the store at each read, so it shows what was really saved and not a
    /// profile held in memory.
    /// </summary>
    public int SavedPlayNumber => UserData.FromJson(Store.GetString(Profile.SaveKey, "")).PlayNumber;

    public void Dispose()
    {
        Host.Dispose();
    }
}

public class SceneLoadingTests
{
    [Theory]
    [InlineData(null, true)]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(7, false)]
    public void Start_ShowsTheIntroOnlyOnTheFirstStart_AndCountsTheStart(int? savedPlayNumber, bool introExpected)
    {
        using var w = new LoadingWorld(savedPlayNumber);
        w.World.Scenes.LoadScene("Loading");
        PrepaidScenes.allowActiveGameplay = true;

        Assert.True(w.Host.StepUntil(() => w.IsLoaded(PrepaidScenes.GameplayScene), 10));
        // The result is ignored on purpose. Without an intro the condition holds at once; with
        // one, the intro may still be unloading when gameplay joins, and the assertion below
        // decides.
        w.Host.StepUntil(() => !w.IsLoaded(PrepaidScenes.IntroScene), 2);

        Assert.Equal(introExpected, w.Loaded.Exists(l => l.Name == PrepaidScenes.IntroScene));
        // The start itself is counted: no save or 0 gives 1, and 7 gives 8.
        Assert.Equal((savedPlayNumber ?? 0) + 1, w.SavedPlayNumber);
        Assert.False(w.IsLoaded(PrepaidScenes.IntroScene));
        Assert.Equal(PrepaidScenes.GameplayScene, w.World.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void FirstStart_HoldsGameplayBackUntilTheIntroAllowsIt_ThenUnloadsTheIntro()
    {
        using var w = new LoadingWorld(savedPlayNumber: 0);
        w.World.Scenes.LoadScene("Loading");
        var director = w.World.FindFirstObjectOfType<PrepaidScenes>()!;

        Assert.True(w.Host.StepUntil(() => w.IsLoaded(PrepaidScenes.IntroScene), 10));
        Assert.False(director.loadingGroup!.GameObject.ActiveSelf);
        Assert.Equal(PrepaidScenes.IntroScene, w.World.Scenes.ActiveScene.Name);
        // Three seconds with the flag still unset show that gameplay waits for permission and not
        // merely for its load to finish.
        w.Host.StepSeconds(3);
        Assert.False(w.IsLoaded(PrepaidScenes.GameplayScene));
        Assert.False(w.Log.Contains("Start Unload Intro done!"));

        PrepaidScenes.allowActiveGameplay = true;
        Assert.True(w.Host.StepUntil(() => !w.IsLoaded(PrepaidScenes.IntroScene), 5));
        // One more frame after the scene has left the list, before the root object and the closing
        // log line are checked.
        w.Host.Step();

        Assert.True(w.IsLoaded(PrepaidScenes.GameplayScene));
        Assert.Null(w.World.FindObjectsOfType<GameObject>().FirstOrDefault(g => g.Name == "IntroRoot"));
        var lines = w.Log.Lines.Select(l => l.Message).ToList();
        Assert.Contains(lines, l => l.StartsWith("asysn1: ", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("asysn2: ", StringComparison.Ordinal));
        // IndexOf gives -1 for a missing line, so start >= 0 together with done > start proves
        // both lines exist and are in order.
        int start = lines.IndexOf("Start Unload Intro done!"), done = lines.IndexOf("Unload Intro done!");
        Assert.True(start >= 0 && done > start, "the unload is announced before it is reported done");
        // The slice runs from the announcement up to just before the closing line, so a progress
        // line outside the unload would not count.
        Assert.Contains(lines.Skip(start).Take(done - start), l => l.StartsWith("Unload progess: ", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void Bar_NeverFillsFasterThanItsMultiplier_EvenWhenTheLoadsFinishAtOnce(int savedPlayNumber)
    {
        using var w = new LoadingWorld(savedPlayNumber, simulatedLoadSeconds: 0f);
        PrepaidScenes.allowActiveGameplay = true;
        w.World.Scenes.LoadScene("Loading");
        var director = w.World.FindFirstObjectOfType<PrepaidScenes>()!;
        // One frame may raise the bar by the multiplier times the frame's length; 1e-5 absorbs
        // float rounding.
        float maxStep = director.progressAnimationMultiplier * w.Host.FrameDelta + 1e-5f, last = 0f;
        bool fast = false;

        // The condition doubles as a probe: at each check it compares the fill with the previous
        // one. The |= keeps a single jump on record even if later frames are slow enough.
        bool loaded = w.Host.StepUntil(() =>
        {
            float shown = director.fillImage!.FillAmount;
            fast |= shown - last > maxStep;
            last = shown;
            return w.IsLoaded(PrepaidScenes.GameplayScene);
        }, 10);

        Assert.True(loaded);
        Assert.False(fast, "the bar rose by more than its multiplier allows in one frame");
        var gameplayAt = w.Loaded.Single(l => l.Name == PrepaidScenes.GameplayScene).Time;
        // The same window holds for a first start with the intro and for a later one without it.
        // As the simulated loads take no time, the wait comes from the bar.
        Assert.InRange(gameplayAt, 4f, 4.2f);
    }
}
