using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// The level's door to the item pools: one pool per item type, pool and template named after the type.
/// Items are never made or destroyed in play, only spawned and given back.
/// </summary>
public sealed class ItemManager : Behaviour
{
    // This world's registration (the running hook's own world).
    private static ref ItemManager? instance => ref World.RegisteredInCurrent<ItemManager>();

    // Pool names by type number, so spawning never formats an enum name.
    private static readonly string[] PoolNames = BuildPoolNames();

    /// <summary>The level's item manager; throws when no level scene has one.</summary>
    public static ItemManager Instance => World.CurrentRegistered<ItemManager>() is { Exists: true } live
        ? live
        : throw new InvalidOperationException("No ItemManager in the loaded scenes.");

    public static bool HasInstance => World.CurrentRegistered<ItemManager>() is { Exists: true };

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>The pool name of <paramref name="type"/>: the type's own name.</summary>
    public static string PoolName(ItemType type) =>
        (uint)type < (uint)PoolNames.Length ? PoolNames[(int)type] : type.ToString();

    /// <summary>An active item of <paramref name="type"/> from its pool, wherever the pool leaves it. Throws when the pool is missing.</summary>
    public Item GetItem(ItemType type) => GetItemIn(World, type);

    /// <summary>Puts the item back in its type's pool; leaves it alone when that pool does not exist.</summary>
    public void DeSpawn(Item item) => DeSpawnIn(World, item);

    /// <summary>Hands an existing item object over to its type's pool.</summary>
    public void Add(Item item)
    {
        ArgumentNullException.ThrowIfNull(item);
        World.Pools.Add(PoolName(item.Type), item.GameObject);
    }

    internal static Item GetItemIn(World world, ItemType type)
    {
        var go = world.Pools.Spawn(PoolName(type));
        return go.GetComponent<Item>()
            ?? throw new InvalidOperationException($"Pool '{PoolName(type)}' gave an object without an Item: '{go.Name}'.");
    }

    internal static void DeSpawnIn(World world, Item item)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (!world.Pools.HasPool(PoolName(item.Type))) return;
        world.Pools.Despawn(item.GameObject);
    }

    private static string[] BuildPoolNames()
    {
        var values = Enum.GetValues<ItemType>();
        int max = 0;
        foreach (var v in values) max = Math.Max(max, (int)v);
        var names = new string[max + 1];
        foreach (var v in values) names[(int)v] = v.ToString();
        return names;
    }
}
