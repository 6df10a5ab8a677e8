namespace Caveworks.Engine;

/// <summary>A node of the scene: a name, tag, layer, active flag, a transform and components.</summary>
public sealed class GameObject
{
    private bool activeSelf = true;
    internal bool activeInHierarchy;
    internal Scene? scene;
    internal readonly List<Component> components = new(4);
    internal bool destroyQueued;
    // Place in hierarchy order, good while findStamp is the component index's current one.
    internal int findStamp, findOrder;

    public World World { get; }
    public string Name { get; set; }
    public const string UntaggedTag = "Untagged";
    public string Tag { get; set; } = UntaggedTag;
    public int Layer { get; set; }
    public Transform Transform { get; }
    public long InstanceId { get; }
    public bool IsDestroyed { get; internal set; }
    public bool Exists => !IsDestroyed;

    /// <summary>The scene the object lives in; persistent objects live in the world's "DontDestroyOnLoad" scene.</summary>
    public Scene? Scene => scene;

    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => activeInHierarchy;

    /// <summary>Creates an object in the current world's active scene.</summary>
    public GameObject(string name = "GameObject") : this(World.Current ?? throw new InvalidOperationException("No current world."), name) { }

    /// <summary>Creates an object in <paramref name="world"/>; pass a transform subclass (a UI rectangle) to use it instead of a plain one.</summary>
    public GameObject(World world, string name = "GameObject", Transform? transform = null, Transform? parent = null)
    {
        World = world;
        Name = name;
        InstanceId = world.NextId();
        Transform = transform ?? new Transform();
        Transform.InstanceId = InstanceId;
        Transform.Attach(this);
        components.Add(Transform);
        world.ComponentsByType.Add(Transform);
        if (parent != null)
        {
            scene = parent.GameObject.scene;
            Transform.SetParent(parent, false);
        }
        else
        {
            scene = world.Scenes.SceneForNewObjects;
            scene.AddRoot(this);
        }
        activeInHierarchy = ComputeActive();
    }

    public void SetActive(bool value)
    {
        // Under an inactive parent only the object's own flag changes; the refresh finds the same
        // effective state and stops.
        if (IsDestroyed || activeSelf == value) return;
        activeSelf = value;
        RefreshActiveInHierarchy();
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a concrete component type.", nameof(type));
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    internal Component AddComponent(Component component)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add a component to destroyed object '{Name}'.");
        if (component is Transform) throw new InvalidOperationException("An object has exactly one transform.");
        component.InstanceId = World.NextId();
        component.Attach(this);
        components.Add(component);
        World.ComponentsByType.Add(component);
        if (component is Behaviour b)
        {
            b.hooks = HookTable.For(b.GetType());
            World.Lifecycle.RefreshBehaviour(b);
        }
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        // With several matches the one added first wins; T may also be an interface.
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    /// <summary>
    /// Appends without clearing the list, which lets the subtree search gather all its matches in
    /// one list.
    /// </summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].IsDestroyed) results.Add(t);
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    /// <summary>First match on this object or below, depth first, parents before children.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object ends the search of its whole branch, as nothing below it can be
        // active.
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        var children = Transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(includeInactive, list);
        return list;
    }

    /// <summary>Every match on this object and below, in hierarchy order (depth first, parents first).</summary>
    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        GetComponents(results);
        var children = Transform.children;
        for (int i = 0; i < children.Count; i++)
            children[i].GameObject.GetComponentsInChildren(includeInactive, results);
    }

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var go = t.GameObject;
            // Skips the inactive object but keeps climbing, because an inactive child can still
            // have an active parent.
            if (!includeInactive && !go.activeInHierarchy) continue;
            var c = go.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public bool CompareTag(string tag) => Tag == tag;

    // A held scene's objects count as active (lookups within the object and its children find them while the
    // scene is built); their behaviours sleep until the scene wakes.
    private bool ComputeActive() =>
        activeSelf && !IsDestroyed && (Transform.Parent == null ? scene is { IsLoaded: true } or { IsHeld: true } : Transform.Parent.GameObject.activeInHierarchy);

    /// <summary>Recomputes the active-in-hierarchy flag and, where it flipped, runs the lifecycle of the subtree.</summary>
    internal void RefreshActiveInHierarchy()
    {
        // Stopping when nothing flipped also prunes branches: if a parent turns on while a child's
        // own flag is off, the child stays inactive and its descendants are not visited. The new
        // value is stored before the walk because the children compute theirs from it.
        bool now = ComputeActive();
        if (now == activeInHierarchy) return;
        activeInHierarchy = now;
        var lifecycle = World.Lifecycle;
        // Copy-free walk: a hook that adds components appends to the list; those run their own refresh.
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Behaviour b) lifecycle.RefreshBehaviour(b);
        var children = Transform.children;
        for (int i = 0; i < children.Count; i++) children[i].GameObject.RefreshActiveInHierarchy();
    }

    internal void MoveToSceneRecursive(Scene? target)
    {
        bool wasAsleep = scene is { IsHeld: true };
        scene = target;
        // Into or out of a held scene: the behaviours go to sleep or wake as their new scene says.
        if (wasAsleep != target is { IsHeld: true })
        {
            var lifecycle = World.Lifecycle;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is Behaviour b) lifecycle.RefreshBehaviour(b);
        }
        var children = Transform.children;
        for (int i = 0; i < children.Count; i++) children[i].GameObject.MoveToSceneRecursive(target);
    }

    public override string ToString() => Name;
}
