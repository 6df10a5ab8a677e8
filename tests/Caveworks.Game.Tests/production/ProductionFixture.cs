/*
 * Sets up a world for factory tests on top of WorkerFixture, whose world, store and log it exposes
 * as its own. Saved values go into the store first, then the FactoryManager is created, and tests
 * add slots through Slot and Build, or Built for one that already has its factory. Carrier and
 * Give load workers, Teleport places them, and the zone helpers return the spots to stand on.
 * Disposing it disposes the WorkerFixture.
 */
using System.Numerics;
using Caveworks.Engine;
using Caveworks.Game.Tests.workers;

namespace Caveworks.Game.Tests.production;

/// <summary>The walking-worker level with a factory manager, and slots built by the game's own slot builder.</summary>
internal sealed class ProductionFixture : IDisposable
{
    public WorkerFixture W { get; }
    public FactoryManager Manager { get; }
    public World World => W.World;
    public MemoryKeyValueStore Store => W.Store;
    public MemoryLogSink LogLines => W.LogLines;

    /// <summary><paramref name="saved"/> is put in the store before anything is built, as a restart would find it.</summary>
    public ProductionFixture(IReadOnlyDictionary<string, object>? saved = null)
    {
        W = new WorkerFixture();
        if (saved != null)
        {
            foreach (var (key, value) in saved)
            {
                // An int is stored as an int and anything else is cast to string, so a float or
                // bool in the dictionary throws here.
                if (value is int i) Store.SetInt(key, i);
                else Store.SetString(key, (string)value);
            }
        }
        using (World.Batch()) Manager = World.CreateObject("Factories").AddComponent<FactoryManager>();
    }

    /// <summary>
    /// Describes a slot with two levels, the second holding 4 more on both sides: the defaults give
    /// 8 in and 5 out, then 12 and 9. Without explicit upgrades the costs are 5 wood and then 9
    /// wood.
    /// </summary>
    public static FactorySlotData Slot(FactoryType type = FactoryType.Factory1, float makeOne = 1.5f, int inputMax = 8, int outputMax = 5,
        Vector3? at = null, params UpgradeFactoryData[] upgrades) => FactorySlotData.Default(type, at ?? Vector3.Zero) with
    {
        Upgrades = upgrades.Length > 0 ? upgrades : new[] { new UpgradeFactoryData(new ItemBlocks(ItemType.Wood, 5)), new UpgradeFactoryData(new ItemBlocks(ItemType.Wood, 9)) },
        Levels = new[]
        {
            new FactoryLevelData { InputMax = inputMax, OutputMax = outputMax, MakeOneTime = makeOne },
            new FactoryLevelData { InputMax = inputMax + 4, OutputMax = outputMax + 4, MakeOneTime = makeOne },
        },
    };

    public FactoryController Build(FactorySlotData data) => FactoryPrefabs.BuildSlot(World, data);

    /// <summary>A slot already built (level 1 saved) with its factory.</summary>
    public Factory Built(FactorySlotData data)
    {
        // Raises a missing or zero level to 1 but keeps a higher saved one. It has to be written
        // before Build, because the factory exists only on a slot whose level is already saved.
        Store.SetInt(FactoryController.LevelKeyPrefix + data.ID, Math.Max(1, Store.GetInt(FactoryController.LevelKeyPrefix + data.ID)));
        return Build(data).factory!;
    }

    /// <summary>
    /// The offsets are local to the factory, so the points stay right when a slot is moved or
    /// turned.
    /// </summary>
    public static Vector3 InputZone(Factory f) => f.Transform.TransformPoint(new Vector3(-3.3f, 0f, -0.4f));
    public static Vector3 OutputArea(Factory f) => f.Transform.TransformPoint(new Vector3(3.3f, 0f, -0.4f));
    public static Vector3 PayZone(FactoryController s) => s.Transform.TransformPoint(new Vector3(0f, 0f, -2.8f));

    /// <summary>A worker far from everything whose stack holds the given items, landed.</summary>
    public Worker Carrier(bool player, int max, params (ItemType Type, int Count)[] load)
    {
        var worker = W.Worker(new Vector3(20, 0, 20), player);
        W.Step(2);
        worker.ItemStack.SetMax(max);
        foreach (var (type, count) in load)
            for (int i = 0; i < count; i++) Give(worker, type);
        // Count includes items still on their way, while Items holds those that have landed; the
        // load is complete when the two agree.
        if (!W.Host.StepUntil(() => worker.ItemStack.Items.Count == worker.ItemStack.Count, 5))
            throw new InvalidOperationException("The carrier's load did not land.");
        return worker;
    }

    /// <summary>Queues a fresh item onto the worker's stack from right beside it.</summary>
    public Item Give(Worker worker, ItemType type)
    {
        var item = W.Items.GetItem(type);
        item.Position = worker.ItemStack.Transform.Position;
        worker.ItemStack.Add(item);
        return item;
    }

    public static void Teleport(Worker w, Vector3 at)
    {
        // Moves both the navigation agent and the transform, so the position is already right
        // before the next frame.
        w.Movement.Agent.Warp(at);
        w.Transform.Position = at;
    }

    public void Seconds(double s) => W.Host.StepSeconds(s);

    public void Dispose()
    {
        W.Dispose();
    }
}
