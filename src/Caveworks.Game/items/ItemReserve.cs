using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// Fills the item pools to what a level can hold of each item type at once, so items are made while the level is
/// built and not in the middle of play. A level holds an item type in the stacks of its carriers (the caveman's
/// and every hired worker's, all of one type at worst), in its factories' stores at their top level, in flight
/// between them, and on the ground (logs of chopped trees, the thief's reward shower, loose items). Types the
/// level never uses get nothing. The caveman's stack counts at its top upgrade, so buying one makes nothing; a hired
/// worker's items are made with the worker, when it arrives.
/// </summary>
public static class ItemReserve
{
    /// <summary>What a level holds of each type it uses apart from its carriers' stacks.</summary>
    public sealed class LevelShare
    {
        public bool[] Used { get; } = new bool[ItemTypes.Length];
        /// <summary>In the level's own places: stores, loose items, the thief's rewards.</summary>
        public int[] Fixed { get; } = new int[ItemTypes.Length];
        /// <summary>Per carrier: one item in flight, plus the logs a chop drops for wood.</summary>
        public int[] PerCarrier { get; } = new int[ItemTypes.Length];

        public bool Uses(ItemType type) => Used[(int)type];
    }

    private static readonly ItemType[] ItemTypes = Enum.GetValues<ItemType>();

    /// <summary>The share of <paramref name="template"/>, read from its trees, mines, loose items, factory slots, blocks, dinosaurs and thief.</summary>
    public static LevelShare ShareOf(LevelTemplate template)
    {
        ArgumentNullException.ThrowIfNull(template);
        var share = new LevelShare();
        void Use(ItemType type, int count)
        {
            share.Fixed[(int)type] += count;
            if (share.Used[(int)type]) return;
            share.Used[(int)type] = true;
            share.PerCarrier[(int)type] += 1;
        }
        if (template.Trees.Count > 0)
        {
            Use(ItemType.Wood, 0);
            share.PerCarrier[(int)ItemType.Wood] += template.LogsPerPiece;
        }
        foreach (var mine in template.Mines) Use(mine.Type, 0);
        foreach (var item in template.Items) Use(item.Type, 1);
        if (template.Dinosaurs.Count > 0) Use(ItemType.Meat, 0);
        foreach (var slot in template.FactorySlots)
        {
            var data = slot.Data;
            var top = data.Levels.Count > 0 ? data.Levels[^1] : new FactoryLevelData();
            // The input store, and the items taken from it and baking while the output is not full.
            Use(data.InputItem, top.InputMax + top.OutputMax);
            Use(data.OutputItem, top.OutputMax);
        }
        foreach (var block in template.Blocks)
        {
            Use(block.Type, 0);
            // The thief's house showers rewards of the level's block types when it falls.
            if (template.ThiefHouses.Count > 0) share.Fixed[(int)block.Type] += ThiefHouse.MaxReward * template.ThiefHouses.Count;
        }
        return share;
    }

    /// <summary>
    /// How many items of <paramref name="type"/> a level with <paramref name="share"/> holds at once when its carriers'
    /// stacks hold <paramref name="carried"/> items together and there are <paramref name="carriers"/> of them.
    /// </summary>
    public static int Count(LevelShare share, ItemType type, int carriers, int carried) =>
        share.Uses(type) ? share.Fixed[(int)type] + carried + carriers * share.PerCarrier[(int)type] : 0;

    /// <summary>Remembers the level's share and fills the pools for the carriers the profile has.</summary>
    public static void Begin(World world, LevelTemplate template)
    {
        world.State<Current>().Share = ShareOf(template);
        Fill(world);
    }

    /// <summary>Fills the item pools again for the carriers the profile has now (after a hire).</summary>
    public static void Fill(World world)
    {
        var share = world.State<Current>().Share;
        if (share == null) return;
        int workers = Math.Max(0, Profile.Instance.UserData.WorkerLevel);
        int carried = Player.TopStack + workers * GameSetting.Instance.WokerStack;
        foreach (var type in ItemTypes)
        {
            int count = Count(share, type, 1 + workers, carried);
            if (count > 0 && world.Pools.TryGetPool(ItemManager.PoolName(type), out var pool)) pool.Prewarm(count);
        }
    }

    private sealed class Current
    {
        public LevelShare? Share;
    }
}
