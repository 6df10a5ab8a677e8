/*
 * Covers loading and unloading scenes: progress, delayed activation, replacing against adding,
 * persistent objects, and which scene a new object belongs to. Scenes are registered as builder
 * callbacks that fill them when they load, and asynchronous operations advance as the host is
 * stepped. NewHost sets up three such scenes whose recorders write to one shared list, from which
 * the tests read what was woken or destroyed.
 */
namespace Caveworks.Engine.Tests.Core;

public class SceneTests
{
    /// <summary>
    /// The caller owns the host and must dispose it. Each scene gets a single root with a Recorder
    /// labelled with the scene's name, so RootObjects[0] is that root.
    /// </summary>
    private static HeadlessHost NewHost(out List<string> calls)
    {
        var host = new HeadlessHost(log: new Log());
        host.World.ThrowOnHookException = true;
        // A lambda cannot capture an out parameter, so the builders share this local instead.
        var list = new List<string>();
        calls = list;
        var world = host.World;
        foreach (var name in new[] { "Menu", "Gameplay", "Intro" })
        {
            world.Scenes.Register(name, scene =>
            {
                var r = world.CreateObject(scene.Name + " root").AddComponent<Recorder>();
                // Set after AddComponent but still in time for Awake, because hooks wait until the
                // builder has finished.
                r.Label = scene.Name;
                r.Calls = list;
            });
        }
        return host;
    }

    [Fact]
    public void AsyncLoad_HeldBack_RisesTo0Point9AndWaits_ThenActivatesWhenAllowed()
    {
        using var host = NewHost(out var calls);
        var world = host.World;
        var notices = new List<string>();
        // Notes whether Awake was already recorded when the event fired, which pins the order of
        // the two.
        world.Scenes.SceneLoaded += (scene, mode) =>
            notices.Add($"{scene.Name} {mode} awake={calls.Contains(scene.Name + ":Awake")}");
        var op = world.Scenes.LoadSceneAsync("Gameplay", LoadSceneMode.Additive);
        // Must be set before the first step, or the load could activate as soon as it is ready.
        op.AllowSceneActivation = false;
        int completed = 0;
        op.Completed += _ => completed++;

        float last = -1;
        for (int i = 0; i < 60; i++)
        {
            host.Step();
            Assert.True(op.Progress >= last, "progress never falls");
            last = op.Progress;
        }
        // Held back, progress stops at 0.9, and the builder has not run: there is no scene,
        // recorder or notice yet.
        Assert.Equal(0.9f, op.Progress, 1e-5f);
        Assert.False(op.IsDone);
        Assert.Null(world.Scenes.GetSceneByName("Gameplay"));
        Assert.Null(world.FindFirstObjectOfType<Recorder>());
        Assert.Empty(calls);
        Assert.Empty(notices);

        op.AllowSceneActivation = true;
        // One step is enough to activate the scene, and the new behaviour gets Start and both
        // updates in that same frame.
        host.Step();

        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal(1, completed);
        Assert.NotNull(world.Scenes.GetSceneByName("Gameplay"));
        Assert.Equal(new[] { "Gameplay Additive awake=True" }, notices);
        Assert.Equal(new[] { "Gameplay:Awake", "Gameplay:OnEnable", "Gameplay:Start", "Gameplay:Update", "Gameplay:LateUpdate" }, calls);
        // Further frames must not raise Completed again.
        host.Step(3);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void ReplacingLoad_UnloadsEveryOpenScene_ButKeepsPersistentObjects()
    {
        using var host = NewHost(out var calls);
        var world = host.World;
        // LoadScene finishes within the call, so the scene can be looked up without a step.
        world.Scenes.LoadScene("Menu");
        world.Scenes.LoadScene("Intro", LoadSceneMode.Additive);
        var kept = world.Scenes.GetSceneByName("Menu")!.RootObjects[0];
        // The object leaves the Menu scene, but its recorder keeps the "Menu" label that is
        // checked below.
        world.Scenes.DontDestroyOnLoad(kept);
        var doomed = world.Scenes.GetSceneByName("Intro")!.RootObjects[0];
        host.Step();
        // Drops the entries from waking and starting, so what follows comes from the replacing
        // load.
        calls.Clear();

        // Without a mode the load replaces the open scenes.
        var op = world.Scenes.LoadSceneAsync("Gameplay");
        Assert.True(host.StepUntil(() => op.IsDone, 2));

        Assert.Equal(new[] { "Gameplay" }, world.Scenes.LoadedScenes.Select(s => s.Name));
        Assert.Equal("Gameplay", world.Scenes.ActiveScene.Name);
        Assert.True(doomed.IsDestroyed);
        Assert.True(kept.Exists);
        Assert.True(kept.ActiveInHierarchy);
        Assert.Contains("Intro:OnDestroy", calls);
        // Update and LateUpdate may go on, but an OnDisable or OnDestroy from Menu would mean that
        // the persistent object was switched off on the way.
        Assert.DoesNotContain(calls, c => c.StartsWith("Menu:", StringComparison.Ordinal) && !c.EndsWith("Update", StringComparison.Ordinal));
        Assert.Contains("Gameplay:Awake", calls);
    }

    [Fact]
    public void Unload_ReportsProgress_AndRemovesTheScenesObjectsWhenDone()
    {
        using var host = NewHost(out var calls);
        var world = host.World;
        world.Scenes.LoadScene("Menu");
        world.Scenes.LoadScene("Intro", LoadSceneMode.Additive);
        var intro = world.Scenes.GetSceneByName("Intro")!;
        var root = intro.RootObjects[0];
        var unloaded = new List<string>();
        world.Scenes.SceneUnloaded += s => unloaded.Add(s.Name);

        var op = world.Scenes.UnloadSceneAsync("Intro");
        // Three frames leave the unload partly done, and until it completes the scene's objects
        // must stay alive.
        host.Step(3);
        Assert.InRange(op.Progress, 0.01f, 0.89f);
        Assert.False(op.IsDone);
        Assert.True(root.Exists);

        Assert.True(host.StepUntil(() => op.IsDone, 2));
        Assert.Equal(1f, op.Progress);
        Assert.True(root.IsDestroyed);
        Assert.False(intro.IsLoaded);
        Assert.Equal(new[] { "Intro" }, unloaded);
        Assert.Equal(new[] { "Menu" }, world.Scenes.LoadedScenes.Select(s => s.Name));
        Assert.Contains("Intro:OnDestroy", calls);
    }

    [Fact]
    public void LoadingAnUnknownScene_FailsAtTheCall()
    {
        using var host = NewHost(out _);
        // The error comes from the call itself, with no step needed, and its message names the
        // scene.
        var e = Assert.Throws<ArgumentException>(() => host.World.Scenes.LoadSceneAsync("Nowhere"));
        Assert.Contains("Nowhere", e.Message);
    }

    [Fact]
    public void ObjectsMadeInAwakeOfALoadedScene_BelongToThatScene_AndLeaveWithIt()
    {
        using var host = new HeadlessHost(log: new Log());
        var world = host.World;
        world.ThrowOnHookException = true;
        world.Scenes.Register("Intro", _ => world.CreateObject("Intro root"));
        world.Scenes.Register("Gameplay", _ => world.CreateObject("Gameplay root").AddComponent<MakesChildlessObjectOnAwake>());
        // Another scene is the active one while Gameplay joins, as when an intro plays first.
        world.Scenes.LoadScene("Intro");
        world.Scenes.LoadScene("Gameplay", LoadSceneMode.Additive);
        // Made is filled in Awake, which has already run when LoadScene returns.
        var made = world.FindFirstObjectOfType<MakesChildlessObjectOnAwake>()!.Made!;
        Assert.Equal("Gameplay", made.Scene!.Name);

        var unload = world.Scenes.UnloadSceneAsync("Intro");
        host.StepUntil(() => unload.IsDone, 2);
        // Had the object gone to the active scene, it would have left with Intro.
        Assert.False(made.IsDestroyed);
        var unloadGameplay = world.Scenes.UnloadSceneAsync("Gameplay");
        host.StepUntil(() => unloadGameplay.IsDone, 2);
        Assert.True(made.IsDestroyed);
    }

    private sealed class MakesChildlessObjectOnAwake : Behaviour
    {
        public GameObject? Made;

        /// <summary>
        /// Created without a parent, so its scene cannot come from one and has to be that of the
        /// scene being loaded.
        /// </summary>
        protected override void Awake() => Made = World.CreateObject("made in Awake");
    }
}
