namespace Caveworks.Engine;

public sealed partial class World
{
    private ComponentIndex? componentIndex;

    internal ComponentIndex ComponentsByType => componentIndex ??= new ComponentIndex(this);
}

/// <summary>
/// Every live component of a world by its exact type, and each object's place in hierarchy order, so a search by
/// type reads the few components of that type instead of walking every object of every loaded scene. The order is
/// numbered again by one walk only after the hierarchy changed (an object added, moved, reordered or destroyed, a
/// scene loaded or unloaded). Answers exactly what the walk over the scenes gives. Main thread only.
/// </summary>
internal sealed class ComponentIndex
{
    private readonly World world;
    private readonly Dictionary<Type, List<Component>> byType = new();
    private readonly Dictionary<Type, Matches> queries = new();
    private int typeCount;

    // Bumped by every change of the hierarchy; the numbering below is good while it has not moved.
    private int hierarchyVersion = 1;
    private int numberedVersion;
    private int stamp;
    private readonly List<Scene> numberedScenes = new();
    private readonly List<(int Order, Component Component)> found = new();

    private sealed class Matches
    {
        public int TypeCount = -1;
        public List<Component>[] Lists = [];
    }

    public ComponentIndex(World world) => this.world = world;

    public void HierarchyChanged() => hierarchyVersion++;

    public void Add(Component c)
    {
        var type = c.GetType();
        if (!byType.TryGetValue(type, out var list))
        {
            byType[type] = list = new List<Component>();
            typeCount++;
        }
        c.indexSlot = list.Count;
        list.Add(c);
    }

    public void Remove(Component c)
    {
        int i = c.indexSlot;
        if (i < 0 || !byType.TryGetValue(c.GetType(), out var list) || i >= list.Count || !ReferenceEquals(list[i], c)) return;
        int last = list.Count - 1;
        if (i != last)
        {
            list[i] = list[last];
            list[i].indexSlot = i;
        }
        list.RemoveAt(last);
        c.indexSlot = -1;
    }

    /// <summary>The same answer as walking the loaded scenes, then the persistent one, depth first, parents first.</summary>
    public void Find<T>(List<T> results, bool includeInactive) where T : class
    {
        results.Clear();
        if (!Numbered() && FindFew(MatchesOf(typeof(T)), results, includeInactive)) return;
        if (!Number())
        {
            var scenes = world.Scenes.LoadedScenes;
            for (int i = 0; i < scenes.Count; i++) scenes[i].GetComponents(includeInactive, results);
            world.Scenes.PersistentScene.GetComponents(includeInactive, results);
            return;
        }
        var lists = MatchesOf(typeof(T));
        found.Clear();
        for (int l = 0; l < lists.Length; l++)
        {
            var list = lists[l];
            for (int i = 0; i < list.Count; i++)
            {
                var c = list[i];
                if (c.IsDestroyed || !c.IsAttached) continue;
                var go = c.GameObject;
                if (go.findStamp != stamp || (!includeInactive && !ActiveAllTheWayUp(go))) continue;
                found.Add((go.findOrder, c));
            }
        }
        if (found.Count > 1) found.Sort(InHierarchyOrder);
        for (int i = 0; i < found.Count; i++) results.Add((T)(object)found[i].Component);
        found.Clear();
    }

    // What the walk over active objects reaches: the object and every ancestor active. Read here rather than
    // numbered, so switching pooled objects on and off leaves the numbering good.
    private static bool ActiveAllTheWayUp(GameObject go)
    {
        for (var t = go.Transform; t != null; t = t.Parent)
            if (!t.GameObject.activeInHierarchy) return false;
        return true;
    }

    // Objects by their number; two components of one object in the object's own order.
    private static readonly Comparison<(int Order, Component Component)> InHierarchyOrder = static (a, b) =>
    {
        if (a.Order != b.Order) return a.Order.CompareTo(b.Order);
        if (ReferenceEquals(a.Component, b.Component)) return 0;
        var components = a.Component.GameObject.components;
        return components.IndexOf(a.Component).CompareTo(components.IndexOf(b.Component));
    };

    private List<Component>[] MatchesOf(Type type)
    {
        if (!queries.TryGetValue(type, out var m)) queries[type] = m = new Matches();
        if (m.TypeCount != typeCount)
        {
            var lists = new List<List<Component>>();
            foreach (var (t, list) in byType)
                if (type.IsAssignableFrom(t)) lists.Add(list);
            m.Lists = lists.ToArray();
            m.TypeCount = typeCount;
        }
        return m.Lists;
    }

    // A search that meets at most this many components after a change of the hierarchy orders them by their
    // places in the tree, pair by pair, rather than numbering every object again (items change hands every frame).
    internal const int FewMatches = 16;
    private readonly List<(int Scene, int Root, Component Component)> few = new();

    // False when there are too many to order that way, or the scenes are not a plain list.
    private bool FindFew<T>(List<Component>[] lists, List<T> results, bool includeInactive) where T : class
    {
        int count = 0;
        for (int l = 0; l < lists.Length; l++)
            if ((count += lists[l].Count) > FewMatches) return false;
        var scenes = world.Scenes.LoadedScenes;
        var persistent = world.Scenes.PersistentScene;
        for (int i = 0; i < scenes.Count; i++)
        {
            if (ReferenceEquals(scenes[i], persistent)) return false;
            for (int j = 0; j < i; j++)
                if (ReferenceEquals(scenes[j], scenes[i])) return false;
        }
        few.Clear();
        for (int l = 0; l < lists.Length; l++)
        {
            var list = lists[l];
            for (int i = 0; i < list.Count; i++)
            {
                var c = list[i];
                if (c.IsDestroyed || !c.IsAttached) continue;
                var go = c.GameObject;
                if (!includeInactive && !ActiveAllTheWayUp(go)) continue;
                // Where the walk meets it: its root's scene (loaded ones first, the persistent last) and place there.
                var root = go.Transform.Root.GameObject;
                int scene = 0, at = -1;
                for (; scene < scenes.Count && at < 0; scene++) at = scenes[scene].roots.IndexOf(root);
                if (at < 0) at = persistent.roots.IndexOf(root);
                else scene--;
                if (at < 0) continue;
                few.Add((scene, at, c));
            }
        }
        if (few.Count > 1) few.Sort(InTreeOrder);
        for (int i = 0; i < few.Count; i++) results.Add((T)(object)few[i].Component);
        few.Clear();
        return true;
    }

    private static readonly Comparison<(int Scene, int Root, Component Component)> InTreeOrder = static (a, b) =>
    {
        if (a.Scene != b.Scene) return a.Scene.CompareTo(b.Scene);
        if (a.Root != b.Root) return a.Root.CompareTo(b.Root);
        var ta = a.Component.GameObject.Transform;
        var tb = b.Component.GameObject.Transform;
        if (ReferenceEquals(ta, tb))
        {
            if (ReferenceEquals(a.Component, b.Component)) return 0;
            var components = a.Component.GameObject.components;
            return components.IndexOf(a.Component).CompareTo(components.IndexOf(b.Component));
        }
        // Depth first, parents first: lift the deeper one to the other's depth; an ancestor comes before, else
        // the children of the first shared ancestor decide by their order.
        int da = Depth(ta), db = Depth(tb);
        var x = ta;
        var y = tb;
        for (int d = da; d > db; d--) x = x.Parent!;
        for (int d = db; d > da; d--) y = y.Parent!;
        if (ReferenceEquals(x, y)) return da.CompareTo(db);
        while (!ReferenceEquals(x.Parent, y.Parent))
        {
            x = x.Parent!;
            y = y.Parent!;
        }
        var siblings = x.Parent!.children;
        return siblings.IndexOf(x).CompareTo(siblings.IndexOf(y));
    };

    private static int Depth(Transform t)
    {
        int depth = 0;
        for (var p = t.Parent; p != null; p = p.Parent) depth++;
        return depth;
    }

    // True when the numbering stands for the hierarchy as it is.
    private bool Numbered()
    {
        var scenes = world.Scenes.LoadedScenes;
        bool same = numberedVersion == hierarchyVersion && numberedScenes.Count == scenes.Count + 1;
        for (int i = 0; same && i < scenes.Count; i++) same = ReferenceEquals(numberedScenes[i], scenes[i]);
        return same && ReferenceEquals(numberedScenes[^1], world.Scenes.PersistentScene);
    }

    // Numbers every object of the loaded scenes in walk order, unless nothing changed since the last time. False
    // when the scenes are not a plain list (one seen twice): the caller walks them then.
    private bool Number()
    {
        var scenes = world.Scenes.LoadedScenes;
        var persistent = world.Scenes.PersistentScene;
        bool same = numberedVersion == hierarchyVersion && numberedScenes.Count == scenes.Count + 1;
        for (int i = 0; same && i < scenes.Count; i++) same = ReferenceEquals(numberedScenes[i], scenes[i]);
        if (same) return ReferenceEquals(numberedScenes[^1], persistent);

        numberedScenes.Clear();
        for (int i = 0; i < scenes.Count; i++)
        {
            if (ReferenceEquals(scenes[i], persistent) || numberedScenes.Contains(scenes[i])) return Invalid();
            numberedScenes.Add(scenes[i]);
        }
        numberedScenes.Add(persistent);
        stamp++;
        int order = 0;
        foreach (var scene in numberedScenes)
        {
            var roots = scene.roots;
            for (int r = 0; r < roots.Count; r++) order = Number(roots[r], order);
        }
        numberedVersion = hierarchyVersion;
        return true;
    }

    private bool Invalid()
    {
        numberedScenes.Clear();
        numberedVersion = 0;
        return false;
    }

    private int Number(GameObject go, int order)
    {
        // An object met twice (it cannot be, but a broken tree must not be answered wrongly) keeps its first place.
        if (go.findStamp == stamp) return order;
        go.findStamp = stamp;
        go.findOrder = order++;
        var children = go.Transform.children;
        for (int i = 0; i < children.Count; i++) order = Number(children[i].GameObject, order);
        return order;
    }
}
