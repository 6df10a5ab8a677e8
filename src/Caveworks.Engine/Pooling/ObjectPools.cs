using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Caveworks.Engine;

/// <summary>
/// The world's named object pools. A pool's root lives in the scene that was active when it was made (or in the
/// persistent scene), and the pool ends with that root. Delayed despawns are served at the end of the frame.
/// Main thread only.
/// </summary>
public sealed class ObjectPools : IFrameSystem
{
    private readonly World world;
    private readonly Dictionary<string, ObjectPool> pools = new(StringComparer.Ordinal);
    private readonly List<Pending> pending = new(32);

    private readonly record struct Pending(PooledObject Member, int Generation, double Due, bool Realtime);

    /// <summary>Objects made because a pool had none free (prewarming not counted): a pool still growing to its high-water mark.</summary>
    public long ObjectsMade { get; internal set; }

    internal ObjectPools(World world)
    {
        this.world = world;
        world.AddSystem(FramePhase.EndOfFrame, this);
    }

    /// <summary>A pool whose objects are clones of <paramref name="template"/> (a prefab template or any object).</summary>
    public ObjectPool CreatePool(string name, GameObject template, int prewarm = 0, bool persistent = false)
    {
        ArgumentNullException.ThrowIfNull(template);
        return Make(name, template, null, prewarm, persistent);
    }

    /// <summary>A pool whose objects are made by <paramref name="builder"/>, run inside a batch for each new object.</summary>
    public ObjectPool CreatePool(string name, Func<World, GameObject> builder, int prewarm = 0, bool persistent = false)
    {
        ArgumentNullException.ThrowIfNull(builder);
        return Make(name, null, builder, prewarm, persistent);
    }

    private ObjectPool Make(string name, GameObject? template, Func<World, GameObject>? builder, int prewarm, bool persistent)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (HasPool(name)) throw new ArgumentException($"An object pool named '{name}' already exists.", nameof(name));
        var pool = new ObjectPool(world, this, name, template, builder, persistent);
        pools[name] = pool;
        if (prewarm > 0) pool.Prewarm(prewarm);
        return pool;
    }

    public bool HasPool(string name) => TryGetPool(name, out _);

    public bool TryGetPool(string name, [MaybeNullWhen(false)] out ObjectPool pool)
    {
        ArgumentNullException.ThrowIfNull(name);
        return pools.TryGetValue(name, out pool) && !pool.IsRemoved;
    }

    /// <summary>The pool called <paramref name="name"/>; throws naming it when there is none.</summary>
    public ObjectPool GetPool(string name) =>
        TryGetPool(name, out var pool) ? pool : throw new KeyNotFoundException($"No object pool named '{name}'.");

    public void Prewarm(string name, int count) => GetPool(name).Prewarm(count);

    /// <summary>An active object from the pool <paramref name="name"/>, left where the pool had it.</summary>
    public GameObject Spawn(string name, Transform? parent = null) => GetPool(name).Spawn(parent);

    /// <summary>An active object from the pool <paramref name="name"/>, placed before it is activated.</summary>
    public GameObject Spawn(string name, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        GetPool(name).Spawn(position, rotation, parent);

    /// <summary>
    /// Puts a spawned object back in its pool: <see cref="IPoolable.OnDespawned"/>, then deactivated and moved under
    /// the pool's root. With a delay (game seconds, or real seconds when <paramref name="realtime"/>) it happens at
    /// the end of the frame in which the delay runs out, unless the object went back and came out again meanwhile.
    /// False, with nothing changed, when the object is not out of a live pool.
    /// </summary>
    public bool Despawn(GameObject go, float delay = 0f, bool realtime = false)
    {
        ArgumentNullException.ThrowIfNull(go);
        if (go.IsDestroyed) return false;
        var member = go.GetComponent<PooledObject>();
        if (member == null || !member.spawned || member.pool is not { IsRemoved: false } pool) return false;
        if (delay > 0f)
        {
            double now = realtime ? world.Time.RealtimeAsDouble : world.Time.TimeAsDouble;
            pending.Add(new Pending(member, member.generation, now + delay, realtime));
            return true;
        }
        pool.Return(member);
        return true;
    }

    /// <summary>
    /// Hands an existing object to the pool <paramref name="name"/> (made, with nothing to build from, if missing).
    /// An active object counts as spawned and comes back by <see cref="Despawn"/>; an inactive one is free at once.
    /// </summary>
    public void Add(string name, GameObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        if (go.IsDestroyed) throw new ArgumentException("Cannot pool a destroyed object.", nameof(go));
        if (!TryGetPool(name, out var pool)) pool = Make(name, null, null, 0, false);

        var existing = go.GetComponent<PooledObject>();
        if (existing?.pool is { IsRemoved: false } previous)
        {
            if (previous == pool) return;
            if (existing.spawned) previous.SpawnedCount--;
            else previous.free.Remove(existing);
        }
        var member = pool.Adopt(go);
        if (go.ActiveSelf)
        {
            member.spawned = true;
            member.generation++;
            pool.SpawnedCount++;
        }
        else
        {
            go.Transform.SetParent(pool.Root.Transform, false);
            pool.free.Add(member);
        }
    }

    /// <summary>The live pool <paramref name="go"/> belongs to, or null.</summary>
    public ObjectPool? PoolOf(GameObject go) => go.IsDestroyed ? null : go.GetComponent<PooledObject>()?.Pool;

    public bool IsSpawned(GameObject go) => go.GetComponent<PooledObject>() is { IsSpawned: true, Pool: not null };

    /// <summary>Removes a pool and destroys its free objects; objects still out stay as ordinary objects.</summary>
    public void RemovePool(string name)
    {
        if (!TryGetPool(name, out var pool)) return;
        pool.OnRootDestroyed();
        // Spawned objects that were given no parent sit under the root: they leave it rather than die with it.
        var children = pool.Root.Transform.Children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var m = children[i].GameObject.GetComponent<PooledObject>();
            if (m is { IsSpawned: true }) children[i].SetParent(null, true);
        }
        world.DestroyImmediate(pool.Root);
    }

    internal void Forget(ObjectPool pool)
    {
        if (pools.TryGetValue(pool.Name, out var current) && current == pool) pools.Remove(pool.Name);
    }

    void IFrameSystem.Step(World w, float deltaTime)
    {
        if (pending.Count == 0) return;
        double now = world.Time.TimeAsDouble, real = world.Time.RealtimeAsDouble;
        int keep = 0;
        // Hooks may add despawns while this runs; they are appended and visited by the same loop.
        for (int i = 0; i < pending.Count; i++)
        {
            var p = pending[i];
            if ((p.Realtime ? real : now) + 1e-9 < p.Due) { pending[keep++] = p; continue; }
            var m = p.Member;
            if (m.Exists && m.spawned && m.generation == p.Generation && m.pool is { IsRemoved: false } pool) pool.Return(m);
        }
        pending.RemoveRange(keep, pending.Count - keep);
    }
}
