using System.Numerics;
using Caveworks.Engine;
using Caveworks.Game;

namespace Caveworks.Game.Tests.items;

/// <summary>A headless world with the eight item pools, an item manager and a ground slab at y = 0.</summary>
internal sealed class ItemWorld : IDisposable
{
    public HeadlessHost Host { get; }
    public MemoryLogSink LogLines { get; } = new();
    public World World => Host.World;
    public ItemManager Manager { get; }

    public ItemWorld(bool ground = true)
    {
        ItemManager.ResetStatics();
        Host = new HeadlessHost(log: new Log(LogLines));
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

    public bool InPool(Item item) => !item.GameObject.ActiveSelf && !World.Pools.IsSpawned(item.GameObject);

    public void Dispose()
    {
        Host.Dispose();
        ItemManager.ResetStatics();
    }
}
