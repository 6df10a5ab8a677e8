using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// Finds the zones the autoplay bot may deliver to and what each still takes, from the objects of the running
/// level: the main building's remaining cost list is the goal; a product the goal needs pulls in the factory that
/// makes it (its input, or its build slot's cost while unbuilt), and so on down the chain; a raw kind whose mines
/// are hidden pulls in the slot that brings them back; the trader buys the rest.
/// </summary>
internal static class BotSites
{
    /// <summary>How many steps down a chain of products the bot looks (a product made from a product…).</summary>
    public const int ChainDepth = 3;

    /// <summary>
    /// Lists the sites in <paramref name="planner"/> and adds what they take now into <paramref name="need"/>;
    /// <paramref name="later"/> gets what a factory will still want once it has room, beyond what it takes now.
    /// </summary>
    public static void Collect(World world, BotPlanner planner, int[] need, int[] later, int[] carried)
    {
        var buildings = planner.FoundBuildings;
        world.FindObjectsOfType(buildings);
        foreach (var building in buildings)
        {
            if (building.IsCompleted) continue;
            var zone = building.GetComponent<WorkerInteractHelper>();
            if (zone == null) continue;
            var site = planner.AddSite(building, zone, BotSiteKind.Goal);
            var blocks = building.CurrentBlocks;
            for (int i = 0; i < blocks.Count; i++)
                if (blocks[i].Number > 0) site.Need[(int)blocks[i].Type] += blocks[i].Number;
            Add(need, site.Need);
        }

        var factories = planner.FoundAllFactories;
        var slots = planner.FoundSlots;
        world.FindObjectsOfType(factories);
        world.FindObjectsOfType(slots);
        // Each zone that may ask for items later gets its site object when first seen, not when it first asks.
        foreach (var f in factories)
            if (f.GetComponent<WorkerInteractHelper>() is { } zone) planner.KnowSite(f, zone, BotSiteKind.FactoryInput);
        foreach (var s in slots)
            if (s.GetComponent<WorkerInteractHelper>() is { } zone) planner.KnowSite(s, zone, BotSiteKind.Slot);
        Span<int> wanted = stackalloc int[BotPlanner.ItemTypeCount];
        Span<int> chained = stackalloc int[BotPlanner.ItemTypeCount];
        need.AsSpan().CopyTo(wanted);
        for (int depth = 0; depth < ChainDepth; depth++)
        {
            chained.Clear();
            for (int p = 0; p < wanted.Length; p++)
            {
                if (wanted[p] <= 0 || planner.HasRawSource((ItemType)p)) continue;
                var type = (ItemType)p;
                var factory = Producer(factories, type);
                if (factory != null)
                {
                    int coming = factory.outputItemCount + factory.InputItemCount + factory.BakingItemCount + factory.jumpingCount;
                    int missing = wanted[p] - carried[p] - coming;
                    int room = factory.MaxInputSize - factory.InputItemCount - factory.jumpingCount;
                    int take = planner.FillsFactories && missing > 0 ? room : Math.Min(missing, room);
                    if (missing > Math.Max(take, 0)) later[(int)factory.InputItemType] += missing - Math.Max(take, 0);
                    var zone = factory.GetComponent<WorkerInteractHelper>();
                    if (take <= 0 || zone == null) continue;
                    var site = planner.AddSite(factory, zone, BotSiteKind.FactoryInput);
                    site.Need[(int)factory.InputItemType] += take;
                    chained[(int)factory.InputItemType] += take;
                    continue;
                }
                // A raw kind whose mines went with the first factory comes back with its own slot.
                var slot = UnbuiltSlot(slots, type) ?? SlotShowingMines(world, type);
                if (slot == null) continue;
                var slotZone = slot.GetComponent<WorkerInteractHelper>();
                if (slotZone == null) continue;
                var slotSite = planner.AddSite(slot, slotZone, BotSiteKind.Slot);
                foreach (var b in slot.CurrentBlocks)
                    if (b.Number > 0)
                    {
                        slotSite.Need[(int)b.Type] += b.Number;
                        chained[(int)b.Type] += b.Number;
                    }
            }
            for (int i = 0; i < need.Length; i++) need[i] += chained[i];
            chained.CopyTo(wanted);
        }

        BotHunting.AddMeatSite(planner, factories, need);

        var traders = planner.FoundTraders;
        world.FindObjectsOfType(traders);
        foreach (var trader in traders)
        {
            var zone = trader.spentFood?.GetComponent<WorkerInteractHelper>();
            if (zone != null) planner.AddSite(trader, zone, BotSiteKind.Trader);
        }
        buildings.Clear();
        factories.Clear();
        slots.Clear();
        traders.Clear();
    }

    /// <summary>A standing factory that makes <paramref name="type"/>.</summary>
    public static Factory? Producer(List<Factory> factories, ItemType type)
    {
        foreach (var f in factories)
            if (f.outputItem == type && f.GameObject.ActiveInHierarchy) return f;
        return null;
    }

    private static FactoryController? UnbuiltSlot(List<FactoryController> slots, ItemType type)
    {
        foreach (var s in slots)
            if (s.factory != null && s.factory.outputItem == type && Buildable(s))
                return s;
        return null;
    }

    private static FactoryController? SlotShowingMines(World world, ItemType type) =>
        world.Registered<BaseManager>() is { } bases && bases.SlotShowingHiddenMines(type) is { } s && Buildable(s) ? s : null;

    private static bool Buildable(FactoryController s) =>
        s.factory != null && s.CurrentLevel == 0 && s.canUpgrade && !s.upgrading && s.GameObject.ActiveInHierarchy;

    private static void Add(int[] into, int[] from)
    {
        for (int i = 0; i < into.Length; i++) into[i] += from[i];
    }
}
