namespace Caveworks.Engine;

/// <summary>
/// One running game: its objects, scenes, time, services and the frame loop. Everything runs on the thread
/// that calls <see cref="Step"/>. Hosts (headless or windowed) own a world and step it.
/// </summary>
public sealed partial class World : IDisposable
{
    [ThreadStatic] private static World? current;

    /// <summary>The world most recently created or stepped on this thread; what parameterless constructors use.</summary>
    public static World? Current => current;

    private long nextId;
    private readonly List<GameObject> pendingDestroy = new();
    private readonly List<Component> pendingComponentDestroy = new();
    private readonly List<(double At, GameObject? Go, Component? Component)> timedDestroy = new();
    private readonly List<IFrameSystem>[] systems;
    private readonly List<Behaviour> scratchBehaviours = new();

    internal Lifecycle Lifecycle { get; }

    public GameTime Time { get; } = new();
    public Log Log { get; }
    public SceneManager Scenes { get; }
    public Input Input { get; }
    public RoutineScheduler Routines { get; }
    public GameRandom Random { get; }

    /// <summary>Set by a windowed host; headless worlds draw nothing.</summary>
    public IRenderer? Renderer { get; set; }

    /// <summary>Frames per second the host should aim for; −1 means as fast as it can (or vsync).</summary>
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>Set by a bench or test hunting garbage: the frame then counts its allocations by place (off: null).</summary>
    public AllocationProbe? AllocationProbe { get; set; }

    /// <summary>Set by <see cref="Quit"/>; hosts stop stepping when they see it.</summary>
    public bool QuitRequested { get; private set; }
    public bool IsPaused { get; private set; }

    /// <summary>
    /// True in headless runs (<see cref="HeadlessHost"/>): the desktop stand-ins for outside services answer
    /// within the call instead of on a thread of their own, so their answers land on a fixed frame and a seeded
    /// run repeats. A window leaves it false, so a slow service never holds a player's frame up.
    /// </summary>
    public bool ReproducibleServices { get; set; }

    /// <summary>When true an exception in a hook is rethrown instead of logged (tests turn this on).</summary>
    public bool ThrowOnHookException { get; set; }
    public int HookExceptionCount { get; private set; }

    public World(int seed = 1, Log? log = null, IInputSource? input = null)
    {
        systems = new List<IFrameSystem>[Enum.GetValues<FramePhase>().Length];
        for (int i = 0; i < systems.Length; i++) systems[i] = new List<IFrameSystem>();
        Log = log ?? new Log(new ConsoleLogSink());
        Lifecycle = new Lifecycle(this);
        Scenes = new SceneManager(this);
        Input = new Input(input ?? new FakeInput());
        Routines = new RoutineScheduler(this);
        Random = new GameRandom(seed);
        current = this;
    }

    /// <summary>Makes this world the one parameterless constructors and lookups use on this thread.</summary>
    public void MakeCurrent() => current = this;

    internal long NextId() => ++nextId;

    /// <summary>
    /// Engine services (tweens, physics, navigation…) are created on first use by a lazy property in their
    /// own partial file of <see cref="World"/>, and register here for their phase. Systems that are
    /// <see cref="IDisposable"/> are disposed with the world.
    /// </summary>
    public void AddSystem(FramePhase phase, IFrameSystem system)
    {
        if (!systems[(int)phase].Contains(system)) systems[(int)phase].Add(system);
    }

    public void RemoveSystem(FramePhase phase, IFrameSystem system) => systems[(int)phase].Remove(system);

    public T? GetSystem<T>() where T : class, IFrameSystem
    {
        foreach (var list in systems)
            foreach (var s in list)
                if (s is T t) return t;
        return null;
    }

    /// <summary>
    /// One frame, always in this order: input → time → work posted from other threads → scene loads and pending Starts → fixed steps
    /// (FixedUpdate, physics step with its contact callbacks) → Update → routines → tweens → animation →
    /// navigation agents → LateUpdate → camera rig → UI layout and pointer events → render → end-of-frame destroys.
    /// </summary>
    public void Step(float unscaledDelta, double? realtime = null)
    {
        current = this;
        var probe = AllocationProbe;
        long whole = probe?.Begin() ?? 0;
        long span = whole;
        Input.BeginFrame();
        probe?.End(span, "frame", "input");
        RunSystems(FramePhase.Input, unscaledDelta);

        Time.Advance(unscaledDelta, realtime ?? Time.RealtimeAsDouble + unscaledDelta);
        RunSystems(FramePhase.Time, Time.DeltaTime);
        span = probe?.Begin() ?? 0;
        RunPosted();
        probe?.End(span, "frame", "posted work");

        span = probe?.Begin() ?? 0;
        Scenes.Step(unscaledDelta);
        probe?.End(span, "frame", "scene loads");
        span = probe?.Begin() ?? 0;
        Lifecycle.RunStarts();
        probe?.End(span, "frame", "starts");
        RunSystems(FramePhase.Start, Time.DeltaTime);

        int fixedSteps = Time.TakeFixedSteps();
        for (int i = 0; i < fixedSteps; i++)
        {
            Time.BeginFixedStep();
            Lifecycle.fixedUpdates.Run(this, HookMask.FixedUpdate);
            RunSystems(FramePhase.FixedUpdate, Time.FixedDeltaTime);
            RunSystems(FramePhase.PhysicsStep, Time.FixedDeltaTime);
            Time.EndFixedStep();
        }

        float dt = Time.DeltaTime;
        Lifecycle.updates.Run(this, HookMask.Update);
        RunSystems(FramePhase.Update, dt);
        Routines.Step();
        RunSystems(FramePhase.Routines, dt);
        RunSystems(FramePhase.Tweens, dt);
        RunSystems(FramePhase.Animation, dt);
        RunSystems(FramePhase.Navigation, dt);
        Lifecycle.lateUpdates.Run(this, HookMask.LateUpdate);
        RunSystems(FramePhase.LateUpdate, dt);
        RunSystems(FramePhase.Camera, dt);
        RunSystems(FramePhase.UI, dt);
        RunSystems(FramePhase.Render, dt);
        span = probe?.Begin() ?? 0;
        Renderer?.Render(this);
        probe?.End(span, "frame", "render");

        RunSystems(FramePhase.EndOfFrame, dt);
        span = probe?.Begin() ?? 0;
        ProcessDestroys();
        probe?.End(span, "frame", "destroys");
        // Everything above together: what a frame allocates outside the step is the host's and the bench's.
        probe?.End(whole, "frame", "whole step");
    }

    private void RunSystems(FramePhase phase, float dt)
    {
        var list = systems[(int)phase];
        var probe = AllocationProbe;
        for (int i = 0; i < list.Count; i++)
        {
            if (probe == null) { list[i].Step(this, dt); continue; }
            long span = probe.Begin();
            list[i].Step(this, dt);
            probe.End(span, "system", list[i].GetType());
        }
    }

    internal void ReportHookException(Behaviour b, HookMask hook, Exception e)
    {
        HookExceptionCount++;
        if (ThrowOnHookException) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(e);
        Log.Error($"{hook} of {b}: {e}");
    }

    // ---- creation and destruction ----

    /// <summary>Builds several objects as one unit: their Awake and OnEnable run when the outermost batch ends.</summary>
    public BatchScope Batch()
    {
        Lifecycle.BeginBatch();
        return new BatchScope(this);
    }

    public readonly struct BatchScope : IDisposable
    {
        private readonly World world;
        internal BatchScope(World world) => this.world = world;
        public void Dispose() => world.Lifecycle.EndBatch();
    }

    public GameObject CreateObject(string name = "GameObject", Transform? parent = null) => new(this, name, null, parent);

    /// <summary>Marks an object to be destroyed at the end of this frame (or after <paramref name="delay"/> seconds of game time).</summary>
    public void Destroy(GameObject go, float delay = 0f)
    {
        if (go.IsDestroyed) return;
        if (delay > 0f) { timedDestroy.Add((Time.TimeAsDouble + delay, go, null)); return; }
        if (go.destroyQueued) return;
        go.destroyQueued = true;
        pendingDestroy.Add(go);
    }

    public void Destroy(Component component, float delay = 0f)
    {
        if (component is Transform) throw new InvalidOperationException("Destroy the object, not its transform.");
        if (component.IsDestroyed) return;
        if (delay > 0f) { timedDestroy.Add((Time.TimeAsDouble + delay, null, component)); return; }
        pendingComponentDestroy.Add(component);
    }

    private void ProcessDestroys()
    {
        if (timedDestroy.Count > 0)
        {
            double now = Time.TimeAsDouble;
            for (int i = 0; i < timedDestroy.Count; i++)
            {
                var (at, go, c) = timedDestroy[i];
                if (at > now + 1e-9) continue;
                timedDestroy.RemoveAt(i--);
                if (go != null) Destroy(go);
                else if (c != null) Destroy(c);
            }
        }
        // OnDestroy may destroy more; those go in the same pass.
        for (int i = 0; i < pendingComponentDestroy.Count; i++) DestroyComponentNow(pendingComponentDestroy[i]);
        pendingComponentDestroy.Clear();
        for (int i = 0; i < pendingDestroy.Count; i++) DestroyImmediate(pendingDestroy[i]);
        pendingDestroy.Clear();
    }

    /// <summary>Destroys an object and its subtree now: every behaviour gets OnDisable, then OnDestroy.</summary>
    public void DestroyImmediate(GameObject go)
    {
        if (go.IsDestroyed) return;
        scratchBehaviours.Clear();
        go.GetComponentsInChildren(true, scratchBehaviours);
        var behaviours = scratchBehaviours.ToArray();
        foreach (var b in behaviours)
        {
            b.destroyCalled = true;
            Lifecycle.RefreshBehaviour(b);
        }
        foreach (var b in behaviours) Lifecycle.DestroyBehaviour(b);

        var parent = go.Transform.Parent;
        if (parent != null) parent.children.Remove(go.Transform);
        else go.scene?.RemoveRoot(go);
        ComponentsByType.HierarchyChanged();
        MarkDestroyed(go);
    }

    private void MarkDestroyed(GameObject go)
    {
        go.IsDestroyed = true;
        go.activeInHierarchy = false;
        foreach (var c in go.components)
        {
            c.IsDestroyed = true;
            ComponentsByType.Remove(c);
        }
        foreach (var child in go.Transform.children) MarkDestroyed(child.GameObject);
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed || !c.IsAttached) return;
        if (c is Behaviour b) Lifecycle.DestroyBehaviour(b);
        c.IsDestroyed = true;
        c.GameObject.components.Remove(c);
        ComponentsByType.Remove(c);
    }

    // ---- lookups ----

    /// <summary>
    /// The first active, enabled component of a type in the loaded scenes (persistent ones included), in hierarchy
    /// order. A held scene is searched only by its own builder, as it is built.
    /// </summary>
    public T? FindFirstObjectOfType<T>() where T : class
    {
        foreach (var scene in Scenes.LoadedScenes)
        {
            var found = FindIn<T>(scene);
            if (found != null) return found;
        }
        if (Scenes.HeldBuilding is { } building && FindIn<T>(building) is { } own) return own;
        return FindIn<T>(Scenes.PersistentScene);
    }

    private static T? FindIn<T>(Scene scene) where T : class
    {
        foreach (var root in scene.roots)
        {
            var c = FindEnabledIn<T>(root);
            if (c != null) return c;
        }
        return null;
    }

    // A disabled match does not end the search: a later one in the same subtree may be enabled.
    private static T? FindEnabledIn<T>(GameObject go) where T : class
    {
        if (!go.activeInHierarchy) return null;
        var components = go.components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].IsDestroyed && (components[i] is not Behaviour b || b.Enabled)) return t;
        var children = go.Transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = FindEnabledIn<T>(children[i].GameObject);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        FindObjectsOfType(results, includeInactive);
        return results;
    }

    /// <summary>The same search into the caller's list (cleared first): nothing is allocated once the list is big enough.</summary>
    public void FindObjectsOfType<T>(List<T> results, bool includeInactive = false) where T : class
    {
        // A held scene's builder sees its own objects too; the kept index stands for the loaded scenes only, and
        // a held build lasts one loading frame, so that search walks.
        if (Scenes.HeldBuilding is { } building)
        {
            results.Clear();
            var scenes = Scenes.LoadedScenes;
            for (int i = 0; i < scenes.Count; i++) scenes[i].GetComponents(includeInactive, results);
            building.GetComponents(includeInactive, results);
            Scenes.PersistentScene.GetComponents(includeInactive, results);
            return;
        }
        ComponentsByType.Find(results, includeInactive);
    }

    public GameObject? FindWithTag(string tag)
    {
        var building = Scenes.HeldBuilding;
        foreach (var scene in building != null ? Scenes.LoadedScenes.Append(building).Append(Scenes.PersistentScene) : Scenes.LoadedScenes.Append(Scenes.PersistentScene))
            foreach (var root in scene.roots)
            {
                var found = FindWithTag(root, tag);
                if (found != null) return found;
            }
        return null;
    }

    private static GameObject? FindWithTag(GameObject go, string tag)
    {
        if (!go.activeInHierarchy) return null;
        if (go.Tag == tag) return go;
        foreach (var child in go.Transform.children)
        {
            var found = FindWithTag(child.GameObject, tag);
            if (found != null) return found;
        }
        return null;
    }

    // ---- application ----

    /// <summary>Quit: OnApplicationQuit on every behaviour, then everything is disabled and destroyed.</summary>
    public void Quit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        foreach (var b in FindObjectsOfType<Behaviour>(true))
            if (b.awoken && b.Has(HookMask.OnApplicationQuit)) Lifecycle.Invoke(b, HookMask.OnApplicationQuit);
        Scenes.DestroyAll();
    }

    /// <summary>The application lost (true) or regained (false) focus: OnApplicationPause on every awake behaviour.</summary>
    public void SetPaused(bool paused)
    {
        if (IsPaused == paused) return;
        IsPaused = paused;
        foreach (var b in FindObjectsOfType<Behaviour>(true))
        {
            if (!b.awoken || !b.Has(HookMask.OnApplicationPause)) continue;
            try { b.CallOnApplicationPause(paused); }
            catch (Exception e) { ReportHookException(b, HookMask.OnApplicationPause, e); }
        }
    }

    public void Dispose()
    {
        if (!QuitRequested) Quit();
        foreach (var list in systems)
            foreach (var s in list.ToArray())
                (s as IDisposable)?.Dispose();
        if (current == this) current = null;
    }
}
