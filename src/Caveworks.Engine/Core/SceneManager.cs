namespace Caveworks.Engine;

/// <summary>
/// Named scene builders and the loaded scenes. Loads are asynchronous: they advance once per frame, before
/// the pending Starts, so objects of a scene that activates this frame start this frame. A load held back by
/// <see cref="SceneOperation.AllowSceneActivation"/> builds its scene asleep while it waits (a replacing load
/// first unloads the open scenes), and its activation only wakes it.
/// </summary>
public sealed class SceneManager
{
    public const string PersistentSceneName = "DontDestroyOnLoad";

    private readonly World world;
    private readonly Dictionary<string, Action<Scene>> builders = new(StringComparer.Ordinal);
    private readonly List<Scene> loaded = new();
    private readonly List<SceneOperation> operations = new();
    private readonly Scene persistent;
    private Scene? active;
    private Scene? building;
    private readonly List<Scene> held = new();

    /// <summary>Seconds of real time a load takes to reach 0.9; a stand-in for reading the scene from disk.</summary>
    public float SimulatedLoadSeconds { get; set; } = 0.3f;

    /// <summary>Raised after a scene is built and its objects are awake.</summary>
    public event Action<Scene, LoadSceneMode>? SceneLoaded;
    public event Action<Scene>? SceneUnloaded;

    internal SceneManager(World world)
    {
        this.world = world;
        persistent = new Scene(world, PersistentSceneName) { IsLoaded = true };
    }

    /// <summary>The scene new objects go to when nothing else says.</summary>
    public Scene ActiveScene => active ?? EnsureDefaultScene();

    public Scene PersistentScene => persistent;
    public IReadOnlyList<Scene> LoadedScenes => loaded;
    public int SceneCount => loaded.Count;
    public bool HasPendingOperations => operations.Count > 0;

    /// <summary>Scenes built by loads that wait for their activation (see <see cref="Scene.IsHeld"/>).</summary>
    public IReadOnlyList<Scene> HeldScenes => held;

    internal Scene SceneForNewObjects => building ?? ActiveScene;

    /// <summary>A held scene while its builder runs: the builder's lookups see its own objects, nobody else's do.</summary>
    internal Scene? HeldBuilding => building is { IsHeld: true } ? building : null;

    public void Register(string name, Action<Scene> builder) => builders[name] = builder;
    public bool IsRegistered(string name) => builders.ContainsKey(name);

    public Scene? GetSceneByName(string name)
    {
        foreach (var s in loaded) if (s.Name == name) return s;
        return name == PersistentSceneName ? persistent : null;
    }

    public void SetActiveScene(Scene scene)
    {
        if (!scene.IsLoaded || scene == persistent) throw new InvalidOperationException($"Scene '{scene.Name}' cannot be made active.");
        active = scene;
    }

    /// <summary>Moves a root object (and its subtree) to the persistent scene, which no load replaces.</summary>
    public void DontDestroyOnLoad(GameObject go)
    {
        var root = go.Transform.Root.GameObject;
        if (root.scene == persistent) return;
        root.scene?.RemoveRoot(root);
        // Moved before it is added, so that objects leaving a held scene see where they come from and wake.
        root.MoveToSceneRecursive(persistent);
        persistent.AddRoot(root);
    }

    /// <summary>Builds a scene at once (outside the frame's load step).</summary>
    public Scene LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var op = new SceneOperation(name, mode, false, isAsync: false);
        CheckBuilder(name);
        Activate(op);
        return op.scene!;
    }

    public SceneOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        CheckBuilder(name);
        var op = new SceneOperation(name, mode, false, isAsync: true);
        operations.Add(op);
        return op;
    }

    public SceneOperation UnloadSceneAsync(string name)
    {
        var op = new SceneOperation(name, LoadSceneMode.Additive, true, isAsync: true);
        operations.Add(op);
        return op;
    }

    private void CheckBuilder(string name)
    {
        if (!builders.ContainsKey(name)) throw new ArgumentException($"No scene named '{name}' is registered.", nameof(name));
    }

    /// <summary>Advances every running operation by one frame of real time.</summary>
    internal void Step(float unscaledDelta)
    {
        for (int i = 0; i < operations.Count; i++)
        {
            var op = operations[i];
            op.elapsed += unscaledDelta;
            float prepared = SimulatedLoadSeconds <= 0f ? 1f : (float)Math.Min(1.0, op.elapsed / SimulatedLoadSeconds);
            if (op.isUnload)
            {
                op.Progress = prepared * 0.9f;
                if (prepared < 1f) continue;
                Unload(op.sceneName);
                operations.RemoveAt(i--);
                op.Complete();
                continue;
            }
            op.Progress = prepared * 0.9f;
            if (prepared < 1f) continue;
            if (op.AllowSceneActivation && op.scene == null)
            {
                // Let in at once: built and woken in one frame, as a scene loaded outright.
                operations.RemoveAt(i--);
                Activate(op);
                continue;
            }
            if (op.scene == null)
            {
                // Held back: the waiting frames build it asleep, so the frame that lets it in only wakes it.
                // A replacing load clears the way one frame and builds the next; the screen that covers a
                // held load hides the frames in between.
                if (op.mode == LoadSceneMode.Single && !op.cleared) { op.cleared = true; UnloadAll(); continue; }
                BuildHeld(op);
                continue;
            }
            if (!op.AllowSceneActivation) continue;
            operations.RemoveAt(i--);
            Wake(op);
        }
    }

    private void Activate(SceneOperation op)
    {
        if (op.mode == LoadSceneMode.Single) UnloadAll();
        var scene = new Scene(world, op.sceneName) { IsLoaded = true };
        loaded.Add(scene);
        if (active == null || op.mode == LoadSceneMode.Single) active = scene;
        op.scene = scene;
        Build(op, scene);
        op.Complete();
        SceneLoaded?.Invoke(scene, op.mode);
    }

    // The scene exists but is not loaded: its objects are made as usual but their behaviours sleep until it wakes.
    private void BuildHeld(SceneOperation op)
    {
        var scene = new Scene(world, op.sceneName) { IsHeld = true };
        held.Add(scene);
        op.scene = scene;
        // Only what the builder puts elsewhere (the persistent scene) wakes as the batch ends.
        Build(op, scene);
    }

    // Runs the builder with new objects going to the scene, in one batch: Awake and OnEnable run as it ends, and
    // what they create belongs to the scene too. A held scene's own behaviours sleep through it.
    private void Build(SceneOperation op, Scene scene)
    {
        var previous = building;
        building = scene;
        world.Lifecycle.BeginBatch();
        try
        {
            RunBuilder(op, scene);
        }
        finally
        {
            try
            {
                if (!scene.IsHeld) foreach (var root in scene.roots.ToArray()) root.RefreshActiveInHierarchy();
                world.Lifecycle.EndBatch();
            }
            finally
            {
                building = previous;
            }
        }
    }

    // Lets a held scene in: it joins the loaded scenes and its objects wake in the order they were made,
    // Awake and OnEnable now, Start before this frame's updates.
    private void Wake(SceneOperation op)
    {
        var scene = op.scene!;
        held.Remove(scene);
        // A replacing load leaves only itself, whatever came in while it was held.
        if (op.mode == LoadSceneMode.Single) UnloadAll();
        scene.IsHeld = false;
        scene.IsLoaded = true;
        loaded.Add(scene);
        if (active == null || op.mode == LoadSceneMode.Single) active = scene;

        var previous = building;
        building = scene;
        world.Lifecycle.BeginBatch();
        try
        {
            world.Lifecycle.DeferAwake(scene.waiting);
            scene.waiting.Clear();
        }
        finally
        {
            try { world.Lifecycle.EndBatch(); }
            finally { building = previous; }
        }
        op.Complete();
        SceneLoaded?.Invoke(scene, op.mode);
    }

    // An async load's builder that fails keeps what it built and the load goes on: a load that never ends
    // would leave its loading screen up for good. A direct load reports the failure to its caller.
    private void RunBuilder(SceneOperation op, Scene scene)
    {
        if (!op.isAsync)
        {
            builders[op.sceneName](scene);
            return;
        }
        try
        {
            builders[op.sceneName](scene);
        }
        catch (Exception e) when (!world.ThrowOnHookException)
        {
            world.Log.Error($"Scene '{op.sceneName}': its builder failed; the scene loads with what was built: {e}");
        }
    }

    private void UnloadAll()
    {
        for (int i = loaded.Count - 1; i >= 0; i--) Unload(loaded[i].Name);
        active = null;
    }

    private void Unload(string name)
    {
        var scene = loaded.Find(s => s.Name == name);
        if (scene == null) return;
        loaded.Remove(scene);
        foreach (var root in scene.roots.ToArray()) world.DestroyImmediate(root);
        scene.IsLoaded = false;
        if (active == scene) active = loaded.Count > 0 ? loaded[0] : null;
        SceneUnloaded?.Invoke(scene);
    }

    private Scene EnsureDefaultScene()
    {
        if (active != null) return active;
        var scene = new Scene(world, "Main") { IsLoaded = true };
        loaded.Add(scene);
        active = scene;
        return scene;
    }

    internal void DestroyAll()
    {
        operations.Clear();
        foreach (var scene in held)
            foreach (var root in scene.roots.ToArray()) world.DestroyImmediate(root);
        held.Clear();
        for (int i = loaded.Count - 1; i >= 0; i--) Unload(loaded[i].Name);
        foreach (var root in persistent.roots.ToArray()) world.DestroyImmediate(root);
    }
}
