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

    /// <summary>
    /// One class-wide event or collection kept for the world (see <see cref="World.State{T}"/>), or a collection of
    /// a registered instance: how many subscribers or items it holds, and how many of them belong to destroyed
    /// objects, which only a missed unsubscribe or removal keeps there.
    /// </summary>
    public readonly record struct HeldCount(string Name, int Items, int Dead);

    /// <summary>The class-wide events and collections that hold anything, by name.</summary>
    public IReadOnlyList<HeldCount> Held { get; init; } = [];

    /// <summary>Registrations (scene singletons, services) whose instance has been destroyed.</summary>
    public int StaleRegistrations { get; init; }

    /// <summary>Subscribers and items of all <see cref="Held"/> entries together.</summary>
    public int HeldItems
    {
        get
        {
            int n = 0;
            foreach (var h in Held) n += h.Items;
            return n;
        }
    }

    /// <summary>Of <see cref="HeldItems"/>, those that belong to destroyed objects: each one is a leak.</summary>
    public int HeldDead
    {
        get
        {
            int n = 0;
            foreach (var h in Held) n += h.Dead;
            return n;
        }
    }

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
