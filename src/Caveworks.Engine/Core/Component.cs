namespace Caveworks.Engine;

/// <summary>Something attached to a <see cref="GameObject"/>. Components live and die with their object.</summary>
public abstract class Component
{
    private GameObject? gameObject;
    // Slot in the world's list of components of this type.
    internal int indexSlot = -1;

    /// <summary>Creation order across the world; hook lists run in this order so runs are reproducible.</summary>
    public long InstanceId { get; internal set; }

    public GameObject GameObject => gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");
    public Transform Transform => GameObject.Transform;
    public World World => GameObject.World;

    /// <summary>True once the component or its object has been destroyed (at the end of the frame that asked).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Explicit "still exists" check: attached and not destroyed.</summary>
    public bool Exists => !IsDestroyed && gameObject != null && !gameObject.IsDestroyed;

    public string Name
    {
        get => GameObject.Name;
        set => GameObject.Name = value;
    }

    public string Tag
    {
        get => GameObject.Tag;
        set => GameObject.Tag = value;
    }

    public bool CompareTag(string tag) => GameObject.Tag == tag;

    internal void Attach(GameObject owner) => gameObject = owner;
    internal void Detach() => gameObject = null;
    internal bool IsAttached => gameObject != null;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInParent<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);
    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class => GameObject.GetComponentsInChildren(includeInactive, results);

    /// <summary>Called on the copy right after <see cref="Caveworks.Engine.World.Instantiate(GameObject, Transform, bool)"/> remapped its fields; reset per-instance state here.</summary>
    protected internal virtual void OnCloned() { }

    public override string ToString() => gameObject != null ? $"{gameObject.Name} ({GetType().Name})" : GetType().Name;
}
