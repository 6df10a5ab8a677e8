using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Game.Tests.items;

/// <summary>A headless world with the eight item pools, an item manager and a ground slab at y = 0.</summary>
internal sealed class ItemWorld : IDisposable
{
    public HeadlessHost Host { get; }
    public MemoryLogSink LogLines { get; } = new();
    public World World => Host.World;
    public ItemManager Manager { get; }

    // Stack looks the tests reason with, whatever the delivered settings file says.
    public const string Settings = """
        { "itemJumpEase": "Linear", "itemStackSettings": [
          { "Type": "Meat", "Scale": 1.0, "Height": 0.35 }, { "Type": "Wood", "Scale": 0.8, "Height": 0.3 },
          { "Type": "Stone", "Scale": 1.0, "Height": 0.35 }, { "Type": "Fe", "Scale": 1.0, "Height": 0.25 },
          { "Type": "Oil", "Scale": 1.2, "Height": 0.45 }, { "Type": "MeatBaked", "Scale": 1.0, "Height": 0.35 },
          { "Type": "Gem", "Scale": 1.0, "Height": 0.3 }, { "Type": "Polyme", "Scale": 1.0, "Height": 0.3 } ] }
        """;

    public ItemWorld(bool ground = true)
    {
        Host = new HeadlessHost(log: new Log(LogLines));
        GameSetting.Instance = GameSetting.FromJson(Settings);
        World.ThrowOnHookException = true;
        ItemPrefabs.CreatePools(World);
        using (World.Batch()) Manager = World.CreateObject("Items").AddComponent<ItemManager>();
        if (ground) Slab("Ground", Layers.GROUND, Vector3.Zero);
    }

    /// <summary>A static 20 × 1 × 20 box whose top is at <paramref name="top"/>.y.</summary>
    public GameObject Slab(string name, int layer, Vector3 top)
    {
        using var _ = World.Batch();
        var go = World.CreateObject(name);
        go.Layer = layer;
        go.Transform.Position = top - new Vector3(0, 0.5f, 0);
        go.AddComponent<BoxCollider>().Size = new Vector3(20, 1, 20);
        return go;
    }

    /// <summary>An item out of its pool at <paramref name="at"/>, physics off as the pool gives it.</summary>
    public Item Spawn(ItemType type, Vector3 at)
    {
        var item = Manager.GetItem(type);
        item.Position = at;
        return item;
    }

    /// <summary>A carrier's stack holder at <paramref name="at"/> with capacity <paramref name="max"/>.</summary>
    public ItemStack Stack(Vector3 at, int max = 50)
    {
        ItemStack stack;
        using (World.Batch())
        {
            var go = World.CreateObject("Stack");
            go.Transform.Position = at;
            stack = go.AddComponent<ItemStack>();
        }
        stack.SetMax(max);
        return stack;
    }

    /// <summary>Offers items of the given types to the stack from 2 units away and steps until all landed.</summary>
    public List<Item> Fill(ItemStack stack, params ItemType[] types)
    {
        var added = new List<Item>();
        int landed = stack.Items.Count + types.Length;
        foreach (var type in types)
        {
            var item = Spawn(type, stack.Transform.Position + new Vector3(2, 0, 0));
            stack.Add(item);
            added.Add(item);
        }
        Assert.True(Host.StepUntil(() => stack.Items.Count == landed, 1 + types.Length));
        return added;
    }

    public bool InPool(Item item) => !item.GameObject.ActiveSelf && !World.Pools.IsSpawned(item.GameObject);

    public void Dispose()
    {
        Host.Dispose();
    }
}
