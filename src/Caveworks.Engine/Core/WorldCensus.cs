namespace Caveworks.Engine;

/// <summary>
/// What a world holds at one moment, counted by <see cref="World.TakeCensus"/>: long runs compare these from level
/// to level to see that nothing piles up. Inactive objects count; destroyed ones waiting for the end of the frame do not.
/// </summary>
public sealed class WorldCensus
{
    /// <summary>One live pool: objects waiting in it and objects handed out.</summary>
    public readonly record struct PoolCount(string Name, int Free, int Spawned)
    {
        public int Total => Free + Spawned;
    }

    /// <summary>Game objects in the loaded scenes and the persistent one, pooled ones included.</summary>
    public int Objects { get; init; }
    public int Components { get; init; }
    /// <summary>Behaviours on the per-frame lists (update, late update and fixed update together).</summary>
    public int FrameHooks { get; init; }
    public int Routines { get; init; }
    public int Tweens { get; init; }
    public int PhysicsBodies { get; init; }
    /// <summary>Destroys asked for with a delay that have not come due yet.</summary>
    public int TimedDestroys { get; init; }
    /// <summary>The live pools, by name.</summary>
    public IReadOnlyList<PoolCount> Pools { get; init; } = [];

    /// <summary>Objects held by all pools together, free and handed out.</summary>
    public int PooledObjects
    {
        get
        {
            int n = 0;
            foreach (var p in Pools) n += p.Total;
            return n;
        }
    }
}
