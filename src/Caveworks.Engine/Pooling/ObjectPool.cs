using System.Numerics;

namespace Caveworks.Engine;

/// <summary>
/// One named pool: objects made from a template (cloned) or a builder, handed out by <see cref="Spawn(Transform?)"/>
/// and taken back by <see cref="ObjectPools.Despawn"/>. Free objects wait inactive under <see cref="Root"/>.
/// Once warm, a spawn/despawn cycle allocates nothing. Main thread only.
/// </summary>
public sealed class ObjectPool
{
    private readonly World world;
    private readonly ObjectPools owner;
    private readonly GameObject? template;
    private readonly Func<World, GameObject>? builder;
    internal readonly List<PooledObject> free = new(16);

    public string Name { get; }

    /// <summary>Parent of the free objects, and of spawned ones given no parent. The pool lives as long as it does.</summary>
    public GameObject Root { get; }

    public int SpawnedCount { get; internal set; }
    public int FreeCount => free.Count;
    public int Count => free.Count + SpawnedCount;

    /// <summary>True once the pool was removed or its root destroyed; it then hands out nothing.</summary>
    public bool IsRemoved { get; private set; }

    internal ObjectPool(World world, ObjectPools owner, string name, GameObject? template, Func<World, GameObject>? builder, bool persistent)
    {
        this.world = world;
        this.owner = owner;
        this.template = template;
        this.builder = builder;
        Name = name;
        Root = world.CreateObject("Pool " + name);
        Root.AddComponent<PoolRoot>().Pool = this;
        if (persistent) world.Scenes.DontDestroyOnLoad(Root);
    }

    /// <summary>
    /// Makes objects until the pool owns at least <paramref name="count"/> (free and spawned together), their
    /// physics bodies and shapes included, so a first spawn builds no more than a later one.
    /// </summary>
    public void Prewarm(int count)
    {
        ThrowIfRemoved();
        while (Count < count) free.Add(Create(preparePhysics: true));
    }

    /// <summary>An active object from the pool, under <paramref name="parent"/> (or the pool's root), where it last was.</summary>
    public GameObject Spawn(Transform? parent = null) => Spawn(parent, false, default, default);

    /// <summary>An active object from the pool, placed at a world position and rotation before it is activated.</summary>
    public GameObject Spawn(Vector3 position, Quaternion rotation, Transform? parent = null) => Spawn(parent, true, position, rotation);

    private GameObject Spawn(Transform? parent, bool place, Vector3 position, Quaternion rotation)
    {
        var member = Take();
        member.spawned = true;
        member.generation++;
        SpawnedCount++;
        var go = member.GameObject;
        var t = go.Transform;
        t.SetParent(parent ?? Root.Transform, false);
        t.LocalScale = member.baseScale;
        if (place) t.SetPositionAndRotation(position, rotation);
        go.SetActive(true);
        member.Notify(spawning: true);
        return go;
    }

    private PooledObject Take()
    {
        ThrowIfRemoved();
        while (free.Count > 0)
        {
            var m = free[^1];
            free.RemoveAt(free.Count - 1);
            if (m.Exists && m.pool == this) return m;
            if (!m.Exists) ReleaseSpares(m);
        }
        var probe = world.AllocationProbe;
        long span = probe?.Begin() ?? 0;
        // Spawned at once: its physics is built at the next step as usual, which ahead of time would buy nothing
        // and would only put its bodies before those of objects switched on earlier in the frame.
        var made = Create(preparePhysics: false);
        owner.ObjectsMade++;
        probe?.End(span, "pool grows", Name);
        return made;
    }

    private PooledObject Create(bool preparePhysics)
    {
        if (template == null && builder == null)
            throw new InvalidOperationException($"Pool '{Name}' has no free object and no prefab to make one from.");
        if (template != null && template.IsDestroyed)
            throw new InvalidOperationException($"Pool '{Name}' cannot make an object: its template was destroyed.");
        GameObject go;
        using (world.Batch())
        {
            if (template != null) go = world.Instantiate(template, Root.Transform);
            else
            {
                go = builder!(world) ?? throw new InvalidOperationException($"Pool '{Name}': the builder returned no object.");
                go.Transform.SetParent(Root.Transform, false);
            }
            // Deactivated before the batch ends: a fresh pooled object wakes on its first spawn, not here.
            go.SetActive(false);
            // A prewarmed object's physics is built now too, so its first spawn mid-game builds nothing.
            if (preparePhysics && HasPhysics(go)) world.Physics.PrepareSpares(go);
            return Adopt(go);
        }
    }

    internal PooledObject Adopt(GameObject go)
    {
        var m = go.GetComponent<PooledObject>() ?? go.AddComponent<PooledObject>();
        m.pool = this;
        m.spawned = false;
        m.baseScale = go.Transform.LocalScale;
        return m;
    }

    internal void Return(PooledObject member)
    {
        member.spawned = false;
        SpawnedCount--;
        member.Notify(spawning: false);
        var go = member.GameObject;
        if (go.IsDestroyed || member.pool != this || member.spawned) return;
        go.SetActive(false);
        go.Transform.SetParent(Root.Transform, false);
        free.Add(member);
    }

    internal void OnRootDestroyed()
    {
        if (IsRemoved) return;
        IsRemoved = true;
        for (int i = 0; i < free.Count; i++) ReleaseSpares(free[i]);
        free.Clear();
        owner.Forget(this);
    }

    // A free object that never woke gets no destroy hooks: the physics built for it ahead is freed here.
    private void ReleaseSpares(PooledObject member)
    {
        if (member.IsAttached && HasPhysics(member.GameObject)) world.Physics.ReleaseSpares(member.GameObject);
    }

    // Asked first so that a world whose pools hold no physics never starts any.
    private static bool HasPhysics(GameObject go) =>
        go.GetComponentInChildren<Collider>(true) != null || go.GetComponentInChildren<Rigidbody>(true) != null;

    private void ThrowIfRemoved()
    {
        if (IsRemoved) throw new InvalidOperationException($"Pool '{Name}' was removed.");
    }

    public override string ToString() => $"Pool '{Name}' ({SpawnedCount} out, {FreeCount} free)";
}
