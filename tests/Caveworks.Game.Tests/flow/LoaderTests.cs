/*
 * Drives Loader through whole scene changes in a headless world, one host step at a time.
 * LoaderInGameplay puts a Loader in place of the usual loading scene, moves on to gameplay and
 * hands back the world with an empty load record, so each test sees just the loads it asks for.
 * The tests then call LoadSceneAsyn, step the host and watch isLoading, the loading group and the
 * caption.
 */
namespace Caveworks.Game.Tests.flow;

public class LoaderTests
{
    private static (LoadingWorld World, Loader Loader) LoaderInGameplay(float simulatedLoadSeconds = 0.3f)
    {
        var w = new LoadingWorld(savedPlayNumber: 2, simulatedLoadSeconds);
        Loader loader = null!;
        // Registering "Loading" again replaces the scene LoadingWorld set up, so this world gets a
        // Loader and the lambda captures it. The local stays null until LoadScene runs the
        // builder.
        w.World.Scenes.Register("Loading", _ => loader = Loader.Create(w.World));
        w.World.Scenes.LoadScene("Loading");
        w.World.Scenes.LoadScene(PrepaidScenes.GameplayScene);
        w.Host.Step();
        w.Loaded.Clear();
        return (w, loader);
    }

    [Fact]
    public void LoadSceneAsyn_ReplacesEveryScene_BehindItsScreen_NoEarlierThanOneSecond()
    {
        var (w, loader) = LoaderInGameplay(simulatedLoadSeconds: 0f);
        using var _ = w;
        var oldRoot = w.World.Scenes.GetSceneByName(PrepaidScenes.GameplayScene)!.RootObjects[0];
        Assert.False(loader.loadingGroup!.GameObject.ActiveSelf);
        float askedAt = w.World.Time.Time;

        loader.LoadSceneAsyn(PrepaidScenes.GameplayScene);
        // The second request arrives while the first is still running; it must be dropped with a
        // warning, which is why a single entry is expected in Loaded below.
        loader.LoadSceneAsyn(PrepaidScenes.GameplayScene);
        w.Host.Step();
        Assert.True(loader.loadingGroup.GameObject.ActiveSelf);
        Assert.True(w.Host.StepUntil(() => w.Loaded.Count > 0, 5));
        w.Host.StepSeconds(1);

        var (name, at) = Assert.Single(w.Loaded);
        Assert.Equal(PrepaidScenes.GameplayScene, name);
        // With a simulated load of 0 s the one-second minimum is all that delays the scene; the
        // extra 0.1 s leaves room for whole frames.
        Assert.InRange(at - askedAt, 1f, 1.1f);
        Assert.True(oldRoot.IsDestroyed);
        Assert.Equal(new[] { PrepaidScenes.GameplayScene }, w.World.Scenes.LoadedScenes.Select(s => s.Name));
        Assert.True(loader.Exists);
        Assert.False(loader.isLoading);
        Assert.False(loader.loadingGroup.GameObject.ActiveSelf);
        Assert.Contains(w.Log.Warnings, l => l.Contains("ignored", StringComparison.Ordinal));
    }

    [Fact]
    public void LoadingText_CyclesFromNoDotToThreeDots_ChangingEveryTwelveFrames()
    {
        var (w, loader) = LoaderInGameplay();
        using var _ = w;
        // At 0.4 per second the bar needs 1 / 0.4 = 2.5 s, long enough for the caption to go round
        // more than twice.
        loader.progressAnimationMultiplier = 0.4f;
        var runs = new List<(string Text, int Frames)>();

        loader.LoadSceneAsyn(PrepaidScenes.GameplayScene);
        w.Host.Step();
        while (loader.isLoading)
        {
            var text = loader.loadingText!.Content;
            // Equal captions in neighbouring frames are folded into one run with its frame count,
            // so a change of text starts a new run.
            if (runs.Count > 0 && runs[^1].Text == text) runs[^1] = (text, runs[^1].Frames + 1);
            else runs.Add((text, 1));
            w.Host.Step();
        }

        string[] cycle = { "Loading", "Loading.", "Loading..", "Loading..." };
        Assert.True(runs.Count >= 9, $"only {runs.Count} captions in a 2.5 s load");
        // Sampling may begin anywhere in the cycle. If the first run is "Loading.", first is 1 and
        // run 3 must be cycle[(1 + 3) % 4], "Loading".
        int first = Array.IndexOf(cycle, runs[0].Text);
        Assert.True(first >= 0, runs[0].Text);
        for (int i = 0; i < runs.Count; i++)
        {
            Assert.Equal(cycle[(first + i) % cycle.Length], runs[i].Text);
            // The first and last runs may be cut short by the start and end of the load, so their
            // lengths are not checked.
            if (i > 0 && i < runs.Count - 1) Assert.Equal(Loader.DotFrames, runs[i].Frames);
        }
    }

    [Fact]
    public void LoadSceneAsyn_OfAnUnknownScene_Throws_AndLeavesTheLoaderReady()
    {
        var (w, loader) = LoaderInGameplay();
        using var _ = w;

        Assert.Throws<ArgumentException>(() => loader.LoadSceneAsyn("Nowhere"));

        Assert.False(loader.isLoading);
        Assert.False(loader.loadingGroup!.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData("ab", 3, "ababab")]
    [InlineData(".", 1, ".")]
    [InlineData(".", 0, "")]
    [InlineData("xy", -2, "")]
    [InlineData("", 4, "")]
    public void Repeat_WritesTheValueCountTimesInARow(string value, int count, string expected) =>
        Assert.Equal(expected, Loader.Repeat(value, count));
}
