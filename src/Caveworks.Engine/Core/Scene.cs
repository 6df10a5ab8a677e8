namespace Caveworks.Engine;

/// <summary>A loaded set of root objects, built by a named scene builder.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> roots = new();
    // Of a held scene: its behaviours in the order they were made, the order they wake in.
    internal readonly List<Behaviour> waiting = new();

    public string Name { get; }
    public bool IsLoaded { get; internal set; }

    /// <summary>
    /// Built by a load that waits for its activation: the objects exist (active in their hierarchy, so lookups
    /// within an object find its parts) but their behaviours sleep (no Awake, no OnEnable), nothing is drawn and
    /// the world's lookups skip the scene until the load activates it.
    /// </summary>
    public bool IsHeld { get; internal set; }
    public World World { get; }

    internal Scene(World world, string name)
    {
        World = world;
        Name = name;
    }

    public IReadOnlyList<GameObject> RootObjects => roots;
    public int RootCount => roots.Count;

    internal void AddRoot(GameObject go)
    {
        if (!roots.Contains(go)) roots.Add(go);
        go.scene = this;
        World.ComponentsByType.HierarchyChanged();
    }

    internal void RemoveRoot(GameObject go)
    {
        if (roots.Remove(go)) World.ComponentsByType.HierarchyChanged();
    }

    internal int RootIndexOf(GameObject go) => roots.IndexOf(go);

    /// <summary>Every component of a type in the scene, in hierarchy order.</summary>
    public void GetComponents<T>(bool includeInactive, List<T> results) where T : class
    {
        for (int i = 0; i < roots.Count; i++) roots[i].GetComponentsInChildren(includeInactive, results);
    }

    public override string ToString() => Name;
}
