/*
 * Holds scene loads back and checks what is built, what stays hidden and what wakes at each stage.
 * Fixture gives a world with three scenes of the same shape, and its recorders write every hook
 * they receive into one shared list. A typical test calls Hold, steps until the scene has been
 * built, looks at the sleeping scene, then allows the activation and steps once more. The order of
 * hooks in Calls is compared with WakeOrder, which a direct load must match too. The last tests
 * cover builders that throw or make objects persistent.
 */
namespace Caveworks.Engine.Tests.Core;

/// <summary>
/// A load held back by AllowSceneActivation builds its scene asleep while it waits; the activation only wakes it.
/// </summary>
public class HeldSceneTests
{
    // A scene of recorders made in this order: "first" (a root), "late" (a root made inactive and switched on at
    // the end of the build), "child" under "first" and "off", which stays inactive. Each builder run is counted.
    // A direct load wakes them as they became active: first, child, late.
    private sealed class Fixture : IDisposable
    {
        public readonly MemoryLogSink Sink = new();
        public readonly HeadlessHost Host;
        /// <summary>
        /// Shared by the recorders of all three scenes, so tests with more than one scene filter it
        /// by the scene's name at the start of each entry.
        /// </summary>
        public readonly List<string> Calls = new();
        public readonly Dictionary<string, int> Builds = new();
        public readonly List<string> Loaded = new();
        public World World => Host.World;

        /// <summary>
        /// With throwOnHookException false, a builder's exception goes to the sink as an error;
        /// with true, it comes out of the frame that ran the builder.
        /// </summary>
        public Fixture(bool throwOnHookException = true)
        {
            Host = new HeadlessHost(log: new Log(Sink));
            World.ThrowOnHookException = throwOnHookException;
            foreach (var name in new[] { "Menu", "Gameplay", "Intro" }) World.Scenes.Register(name, _ => Build(name));
            World.Scenes.SceneLoaded += (scene, _) => Loaded.Add(scene.Name);
        }

        /// <summary>
        /// The order of the steps is what the tests measure. "late" is created before "child" but
        /// becomes active after it, so waking by activation and updating by creation give different
        /// orders. Both "late" and "off" are switched off before they get their recorder.
        /// </summary>
        public void Build(string scene)
        {
            Builds[scene] = Builds.GetValueOrDefault(scene) + 1;
            var first = Add(World.CreateObject(scene + " first"), scene + ".first");
            var late = World.CreateObject(scene + " late");
            late.SetActive(false);
            Add(late, scene + ".late");
            Add(World.CreateObject("child", first.Transform), scene + ".child");
            var off = World.CreateObject(scene + " off");
            off.SetActive(false);
            Add(off, scene + ".off");
            late.SetActive(true);
        }

        private GameObject Add(GameObject go, string label)
        {
            // Label and Calls are set after the component is added, so a recorder that woke inside
            // AddComponent would miss them. The scene's objects wake only after its builder has
            // run, and their Awake is therefore recorded under the right label.
            var r = go.AddComponent<Recorder>();
            r.Label = label;
            r.Calls = Calls;
            return go;
        }

        public SceneOperation Hold(string name, LoadSceneMode mode = LoadSceneMode.Additive)
        {
            // Activation is forbidden before any frame is stepped, so the load has no chance to
            // finish first.
            var op = World.Scenes.LoadSceneAsync(name, mode);
            op.AllowSceneActivation = false;
            return op;
        }

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// What a single step after the activation records: six wake entries, then three each of Start,
    /// Update and LateUpdate. "off" is absent because it never becomes active.
    /// </summary>
    private static readonly string[] WakeOrder =
    [
        "Gameplay.first:Awake", "Gameplay.first:OnEnable", "Gameplay.child:Awake", "Gameplay.child:OnEnable",
        "Gameplay.late:Awake", "Gameplay.late:OnEnable",
        "Gameplay.first:Start", "Gameplay.child:Start", "Gameplay.late:Start",
        // Updates go by creation.
        "Gameplay.first:Update", "Gameplay.late:Update", "Gameplay.child:Update",
        "Gameplay.first:LateUpdate", "Gameplay.late:LateUpdate", "Gameplay.child:LateUpdate",
    ];

    [Fact]
    public void WhileHeld_TheSceneIsBuiltOnce_Asleep_Undrawn_AndOutOfTheWorldsLookups()
    {
        using var f = new Fixture();
        var world = f.World;
        // A second held scene, with a renderer, so that the drawing list can be seen to leave it
        // out and later to take it in.
        world.Scenes.Register("Drawn", _ =>
        {
            var go = world.CreateObject("mesh");
            go.AddComponent<MeshRenderer>();
            go.AddComponent<Recorder>();
        });
        var op = f.Hold("Gameplay");
        var drawn = f.Hold("Drawn");
        // Far more frames than the build needs; the count of 1 below shows that waiting does not
        // run the builder again.
        f.Host.StepSeconds(1);

        Assert.Equal(1, f.Builds["Gameplay"]);
        // Progress stops at 0.9 while held and reaches 1 only with the activation.
        Assert.Equal(0.9f, op.Progress, 1e-5f);
        Assert.False(op.IsDone);
        var scene = Assert.Single(world.Scenes.HeldScenes, s => s.Name == "Gameplay");
        Assert.True(scene.IsHeld);
        Assert.False(scene.IsLoaded);
        // first, late and off; the child hangs under first and is no root.
        Assert.Equal(3, scene.RootCount);
        Assert.Empty(f.Calls);
        Assert.Empty(f.Loaded);
        // Out of the running scene's sight...
        Assert.Null(world.Scenes.GetSceneByName("Gameplay"));
        Assert.DoesNotContain(world.Scenes.LoadedScenes, s => s.IsHeld);
        Assert.Null(world.FindFirstObjectOfType<Recorder>());
        // Even a search that includes inactive objects must not reach into a held scene.
        Assert.Empty(world.FindObjectsOfType<Recorder>(includeInactive: true));
        Assert.Equal(0, world.Rendering.Renderers.Length);
        // ...but whole within itself, as its builder made it.
        var first = scene.RootObjects[0];
        Assert.True(first.ActiveInHierarchy);
        Assert.NotNull(first.GetComponentInChildren<Recorder>());
        // The recorder on first itself and the one on its child.
        Assert.Equal(2, first.GetComponentsInChildren<Recorder>().Count);

        // Letting one scene in wakes that scene alone: its renderer appears, and Gameplay stays
        // asleep and is not rebuilt.
        drawn.AllowSceneActivation = true;
        f.Host.Step();
        Assert.Equal(1, world.Rendering.Renderers.Length);
        Assert.Equal(1, f.Builds["Gameplay"]);
        Assert.Empty(f.Calls);
    }

    [Fact]
    public void AHeldScenesBuilder_FindsWhatItHasMade_WhileNobodyElseDoes()
    {
        using var f = new Fixture();
        var world = f.World;
        // A running scene with recorders of its own, so the builder's search has to return these
        // as well as what it just made.
        world.Scenes.LoadScene("Menu");
        Recorder? found = null;
        GameObject? tagged = null;
        int seen = 0;
        world.Scenes.Register("Level", _ =>
        {
            var board = world.CreateObject("board");
            board.Tag = "Board";
            board.AddComponent<Recorder>().Label = "board";
            // As a builder that hangs later parts on what it made first.
            found = world.FindObjectsOfType<Recorder>().Find(r => r.Label == "board");
            tagged = world.FindWithTag("Board");
            seen = world.FindObjectsOfType<Recorder>().Count;
        });
        var op = f.Hold("Level");
        f.Host.StepSeconds(1);

        // The variables were filled while the builder ran; from here on, the same searches are
        // made from outside it.
        Assert.NotNull(found);
        Assert.Same(found!.GameObject, tagged);
        Assert.Equal(4, seen); // Menu's three and its own
        Assert.Null(world.FindWithTag("Board"));
        Assert.DoesNotContain(world.FindObjectsOfType<Recorder>(), r => r.Label == "board");

        op.AllowSceneActivation = true;
        f.Host.Step();
        // The very object the builder made is found, so the activation wakes it and does not build
        // another.
        Assert.Same(found.GameObject, world.FindWithTag("Board"));
    }

    [Fact]
    public void Activation_WakesTheHeldScene_InTheOrderItsObjectsBecameActive_AsADirectLoadDoes()
    {
        // A direct load in a separate world serves as the yardstick for the held one.
        using var direct = new Fixture();
        direct.World.Scenes.LoadScene("Gameplay", LoadSceneMode.Additive);
        direct.Host.Step();

        using var f = new Fixture();
        var op = f.Hold("Gameplay");
        int completed = 0;
        op.Completed += _ => completed++;
        f.Host.StepSeconds(1);
        op.AllowSceneActivation = true;
        // One frame takes the scene from asleep through Awake, OnEnable and Start to its first
        // LateUpdate.
        f.Host.Step();

        Assert.Equal(WakeOrder, f.Calls);
        Assert.Equal(direct.Calls, f.Calls);
        Assert.Equal(1, f.Builds["Gameplay"]);
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal(1, completed);
        Assert.Equal(new[] { "Gameplay" }, f.Loaded);
        var scene = f.World.Scenes.GetSceneByName("Gameplay")!;
        Assert.True(scene.IsLoaded);
        Assert.False(scene.IsHeld);
        Assert.Empty(f.World.Scenes.HeldScenes);
        // first, child and late; the search leaves out the inactive "off".
        Assert.Equal(3, f.World.FindObjectsOfType<Recorder>().Count);

        // Switched on later, the object kept inactive wakes then, as anywhere else.
        f.Calls.Clear();
        scene.RootObjects.Single(r => r.Name == "Gameplay off").SetActive(true);
        Assert.Equal(new[] { "Gameplay.off:Awake", "Gameplay.off:OnEnable" }, f.Calls);
    }

    [Fact]
    public void AReplacingHeldLoad_UnloadsTheOpenScenesWhileItWaits_AndLeavesOnlyItselfAndThePersistentOnes()
    {
        using var f = new Fixture();
        var world = f.World;
        world.Scenes.LoadScene("Menu");
        var kept = world.Scenes.GetSceneByName("Menu")!.RootObjects[0];
        // Moves Menu's first object out of its scene before the replacing load, so it must outlive
        // the scene it was made in.
        world.Scenes.DontDestroyOnLoad(kept);
        world.Scenes.LoadScene("Intro", LoadSceneMode.Additive);
        var intro = world.Scenes.GetSceneByName("Intro")!.RootObjects[0];
        f.Host.Step();
        f.Calls.Clear();

        var op = f.Hold("Gameplay", LoadSceneMode.Single);
        // Waits for the progress of a held load instead of a fixed time. The limit ends the wait
        // if the progress never gets there.
        Assert.True(f.Host.StepUntil(() => op.Progress >= 0.9f, 2));
        f.Host.Step();
        Assert.True(intro.IsDestroyed);
        Assert.Contains("Intro.first:OnDestroy", f.Calls);
        Assert.True(kept.Exists);
        // The old scenes are already gone and the new one is not counted as loaded, so for now
        // there is none.
        Assert.Empty(world.Scenes.LoadedScenes);
        Assert.Equal(1, f.Builds["Gameplay"]);

        // Something made while it waits goes to a scene of its own, which the activation replaces too.
        var stray = world.CreateObject("stray");
        f.Calls.Clear();
        op.AllowSceneActivation = true;
        f.Host.Step();

        Assert.Equal(new[] { "Gameplay" }, world.Scenes.LoadedScenes.Select(s => s.Name));
        Assert.Equal("Gameplay", world.Scenes.ActiveScene.Name);
        Assert.True(stray.IsDestroyed);
        Assert.True(kept.Exists && kept.ActiveInHierarchy);
        // Filtered because the kept Menu objects go on updating and write into the same list.
        Assert.Equal(WakeOrder, f.Calls.Where(c => c.StartsWith("Gameplay", StringComparison.Ordinal)));
    }

    [Fact]
    public void WhileOneIsHeld_UnloadsAndOtherLoadsRunAsUsual_AndEachHeldSceneWakesWhenItIsLetIn()
    {
        using var f = new Fixture();
        var world = f.World;
        world.Scenes.LoadScene("Menu");
        // Drops Menu's own entry, so the list shows only the loads that follow.
        f.Loaded.Clear();
        var gameplay = f.Hold("Gameplay");
        var intro = f.Hold("Intro");
        f.Host.StepSeconds(1);
        Assert.Equal(new[] { "Gameplay", "Intro" }, world.Scenes.HeldScenes.Select(s => s.Name));

        // An unload of the running scene leaves the held ones alone; one of a held scene finds nothing loaded.
        var unloadMenu = world.Scenes.UnloadSceneAsync("Menu");
        // Its operation completes all the same, and the scene remains held.
        var unloadHeld = world.Scenes.UnloadSceneAsync("Intro");
        Assert.True(f.Host.StepUntil(() => unloadMenu.IsDone && unloadHeld.IsDone, 2));
        Assert.Empty(world.Scenes.LoadedScenes);
        Assert.Equal(2, world.Scenes.HeldScenes.Count);
        // In the time so far only Menu's objects have run, so neither held scene has woken.
        Assert.DoesNotContain(f.Calls, c => !c.StartsWith("Menu", StringComparison.Ordinal));

        // Let in the other way round from how they were asked for.
        intro.AllowSceneActivation = true;
        f.Host.Step();
        Assert.True(intro.IsDone);
        Assert.False(gameplay.IsDone);
        Assert.Equal(new[] { "Intro" }, f.Loaded);
        Assert.Contains("Intro.first:Awake", f.Calls);
        Assert.DoesNotContain(f.Calls, c => c.StartsWith("Gameplay", StringComparison.Ordinal));

        // A direct load meanwhile is built and woken at once, past the held one.
        world.Scenes.LoadScene("Menu", LoadSceneMode.Additive);
        Assert.Contains("Menu", world.Scenes.LoadedScenes.Select(s => s.Name));
        // Only Gameplay is still held, untouched by the direct load.
        Assert.Single(world.Scenes.HeldScenes);

        gameplay.AllowSceneActivation = true;
        f.Host.Step();
        Assert.Equal(new[] { "Intro", "Menu", "Gameplay" }, f.Loaded);
        // Loaded scenes are listed in the order they were let in, not in the order they were asked
        // for.
        Assert.Equal(new[] { "Intro", "Menu", "Gameplay" }, world.Scenes.LoadedScenes.Select(s => s.Name));
        Assert.Empty(world.Scenes.HeldScenes);
        Assert.Equal(1, f.Builds["Gameplay"]);
        Assert.Equal(1, f.Builds["Intro"]);
    }

    [Fact]
    public void ABuilderThatThrowsWhileHeld_IsLogged_AndItsSceneStillLoadsWithWhatWasBuilt()
    {
        using var f = new Fixture(throwOnHookException: false);
        var world = f.World;
        world.Scenes.Register("Broken", _ =>
        {
            // The throw comes after a full build, so there are objects that can still wake on
            // activation.
            f.Build("Broken");
            throw new InvalidOperationException("no level file");
        });
        var op = f.Hold("Broken");
        f.Host.StepSeconds(1);

        // One error in a whole second of waiting: the failed builder is not tried again. The
        // message names the scene and carries the exception's text.
        var error = Assert.Single(f.Sink.Errors);
        Assert.Contains("'Broken'", error);
        Assert.Contains("no level file", error);
        Assert.Empty(f.Calls);
        Assert.Equal(0.9f, op.Progress, 1e-5f);

        op.AllowSceneActivation = true;
        f.Host.Step();
        // The failed builder does not block the load, which completes and is announced like any
        // other.
        Assert.True(op.IsDone);
        Assert.Equal(new[] { "Broken" }, f.Loaded);
        Assert.Contains("Broken.first:Awake", f.Calls);
        Assert.Equal(1, f.Builds["Broken"]);

        // The manager is whole afterwards: the next held load builds and wakes as usual.
        f.Calls.Clear();
        var next = f.Hold("Gameplay");
        f.Host.StepSeconds(1);
        next.AllowSceneActivation = true;
        f.Host.Step();
        // Filtered because Broken's objects are awake by now and write into the same list.
        Assert.Equal(WakeOrder, f.Calls.Where(c => c.StartsWith("Gameplay", StringComparison.Ordinal)));
    }

    [Fact]
    public void ABuilderThatThrowsWhileHeld_UnderThrowingHooks_SurfacesFromTheFrame_WithoutBreakingTheNextBuild()
    {
        using var f = new Fixture(throwOnHookException: true);
        var world = f.World;
        world.Scenes.Register("Broken", _ => throw new InvalidOperationException("no level file"));
        f.Hold("Broken");
        // The builder runs inside a frame, not in Hold, so this is where its exception comes out.
        Assert.Throws<InvalidOperationException>(() => f.Host.StepSeconds(1));

        // Objects made afterwards are the running scene's, awake at once, not the broken scene's.
        world.Scenes.LoadScene("Gameplay", LoadSceneMode.Additive);
        // The six Awake and OnEnable entries come from LoadScene itself; Start and the updates
        // would need a frame, and none has been stepped.
        Assert.Equal(WakeOrder.Take(6), f.Calls);
        var made = world.CreateObject("made later").AddComponent<Recorder>();
        // An object made after the failure must not land in a held scene, as it would if the
        // manager still took the broken build to be running.
        Assert.False(made.GameObject.Scene!.IsHeld);
    }

    [Fact]
    public void ObjectsAHeldBuilderMakesPersistent_WakeAtOnce_AndTheRestNeverWakeIfTheWorldEndsFirst()
    {
        var calls = new List<string>();
        // The test disposes the host itself, because it checks which hooks the end of the world
        // calls.
        var host = new HeadlessHost(log: new Log());
        var world = host.World;
        world.ThrowOnHookException = true;
        world.Scenes.Register("Gameplay", _ =>
        {
            var service = world.CreateObject("service");
            service.AddComponent<Recorder>().Calls = calls;
            // Label and list are set before DontDestroyOnLoad, which takes the object out of the
            // held scene and so lets it wake.
            service.GetComponent<Recorder>()!.Label = "service";
            world.Scenes.DontDestroyOnLoad(service);
            var level = world.CreateObject("level").AddComponent<Recorder>();
            level.Label = "level";
            level.Calls = calls;
        });
        var op = world.Scenes.LoadSceneAsync("Gameplay", LoadSceneMode.Additive);
        op.AllowSceneActivation = false;
        host.StepSeconds(1);
        // The suffix removes Update and LateUpdate, which the service receives in each frame. What
        // is left also shows that "level" has had no hook.
        Assert.Equal(new[] { "service:Awake", "service:OnEnable", "service:Start" }, calls.Where(c => !c.EndsWith("Update", StringComparison.Ordinal)));
        Assert.NotNull(world.FindFirstObjectOfType<Recorder>());

        // From here on the list holds only what the disposal causes.
        calls.Clear();
        host.Dispose();
        // An object that never woke gets no OnDestroy either, while the service, which did wake,
        // gets one.
        Assert.DoesNotContain(calls, c => c.StartsWith("level", StringComparison.Ordinal));
        Assert.Contains("service:OnDestroy", calls);
    }
}
