using System.Numerics;

namespace Caveworks.Engine;

/// <summary>Marks an object that belongs to a pool; added by the pool, read through <see cref="ObjectPools"/>.</summary>
public sealed class PooledObject : Behaviour
{
    internal ObjectPool? pool;
    internal bool spawned;
    internal int generation;
    internal Vector3 baseScale = Vector3.One;
    internal List<IPoolable> poolHooks = new(4);

    /// <summary>The pool this object belongs to, or null once that pool is gone.</summary>
    public ObjectPool? Pool => pool is { IsRemoved: false } p ? p : null;

    /// <summary>True while the object is out of its pool.</summary>
    public bool IsSpawned => spawned;

    protected override void OnDestroy()
    {
        var p = pool;
        pool = null;
        if (p == null || p.IsRemoved) return;
        if (spawned) { spawned = false; p.SpawnedCount--; }
        else p.free.Remove(this);
    }

    protected internal override void OnCloned()
    {
        // A clone of a pooled object is an ordinary object; the pool adopts it only if asked to.
        base.OnCloned();
        pool = null;
        spawned = false;
        poolHooks = new List<IPoolable>(4);
    }

    /// <summary>Calls every <see cref="IPoolable"/>; stops early if a hook despawned or respawned the object.</summary>
    internal void Notify(bool spawning)
    {
        var world = World;
        int gen = generation;
        poolHooks.Clear();
        GameObject.GetComponentsInChildren(true, poolHooks);
        for (int i = 0; i < poolHooks.Count; i++)
        {
            if (spawned != spawning || generation != gen) return;
            var hook = poolHooks[i];
            try
            {
                if (spawning) hook.OnSpawned();
                else hook.OnDespawned();
            }
            catch (Exception e) when (!world.ThrowOnHookException)
            {
                world.Log.Error($"{(spawning ? "OnSpawned" : "OnDespawned")} of {hook}: {e}");
            }
        }
    }
}
