using Caveworks.Engine;
using Xunit.Abstractions;

namespace Caveworks.Game.Tests.flow;

/// <summary>
/// Once a level is warmed up, its frames allocate nothing: not the game, not the engine. Counted in bytes on the
/// stepping thread, never timed. Left out: Jitter's own allocations inside its step (it adds arbiters to its pool
/// whenever more shape pairs touch at once than before, which a heap of felled logs keeps doing; what our contact
/// callbacks allocate inside that step still counts), and the few frames that save to the store or write a log
/// line, whose text is new by nature.
/// </summary>
[Collection(AllocationCounts.Name)]
public sealed class FrameAllocationTests
{
    private const int LevelNumber = 3;
    private const int HiredWorkers = 5;
    // Working hired workers keep raising the number of items, timers and tweens in play for some minutes (logs
    // and stones carried, sold, flung from trees) before it levels off; the pools grow till then.
    private const double WarmUpSeconds = 360;
    private const int Frames = 600;

    private readonly ITestOutputHelper output;

    public FrameAllocationTests(ITestOutputHelper output) => this.output = output;

    [Fact]
    public void BusyLevel_PlayedByTheBot_AllocatesNothingPerFrame_AfterWarmUp()
    {
        // A returning player: the quests this level teaches are behind him (a running quest has its own test).
        using var game = new GameplayWorld(new UserData { Level = LevelNumber, PlayNumber = 1, WorkerLevel = HiredWorkers, IsTutorial_BuildFactory2Complete = true, IsTutorial_HuntDinorComplete = true, IsTutorial_TakeMeatComplete = true, IsTutorial_BuyAWorkerComplete = true, IsTutorial_TradeComplete = true });
        var world = game.World;
        var store = new CountingStore(game.Store);
        world.Store = store;
        // Every slot built to its top level with a full input store, so all factories work from the first second;
        // the bot plays the caveman (trees, mines, stacks, deliveries, the trader), five hired workers do their tasks.
        var template = game.BuildEveryFactoryFull(LevelNumber);
        var parts = game.BuildScene();
        parts.Gameplay.ChangeState(GameStateKey.Playing);
        // The main building stays out of reach: a won level is a scene change, not a steady frame.
        BaseManager.Instance!.MainBuilding!.GameObject.SetActive(false);
        AutoplayBot.Create(world);
        world.CreateObject("Feeder").AddComponent<Feeder>();
        int products = 0;
        Action<Factory> made = _ => products++;
        Factory.OnFactoryoutItem += made;
        game.Host.StepSeconds(WarmUpSeconds);
        Assert.Equal(template.FactorySlots.Count, FactoryManager.Instance!.LiveFactories.Count);
        Assert.True(products > 0, "no factory made anything while warming up");

        var physics = world.Physics;
        var allocating = new List<(int Frame, long Bytes)>();
        int quiet = 0;
        int madeBefore = products;
        for (int i = 0; i < Frames; i++)
        {
            int writes = store.Writes, lines = game.LogLines.Lines.Count, answers = world.PostedWorkRun, collections = GC.CollectionCount(0);
            long library = physics.LibraryAllocatedBytes;
            long before = GC.GetAllocatedBytesForCurrentThread();
            game.Host.Step();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before - (physics.LibraryAllocatedBytes - library);
            // A save, a log line or a service's answer (landing from its own thread on any frame) is new data by
            // nature; such a frame is left out, the rest must allocate nothing.
            // A collection set off by other threads retires this thread's allocation block, which the count reads as bytes.
            if (store.Writes != writes || game.LogLines.Lines.Count != lines || world.PostedWorkRun != answers || GC.CollectionCount(0) != collections) continue;
            quiet++;
            if (bytes != 0) allocating.Add((world.Time.FrameCount, bytes));
        }
        Factory.OnFactoryoutItem -= made;
        foreach (var (frame, bytes) in allocating) output.WriteLine($"frame {frame}: {bytes} bytes");
        output.WriteLine($"{quiet} of {Frames} frames without a save or a log line; {products - madeBefore} products made; Jitter allocated {physics.LibraryAllocatedBytes} bytes since the start.");
        Assert.Equal(GameStateKey.Playing, parts.Gameplay.CurrentState);
        Assert.True(products > madeBefore, "no factory made anything while measured");
        Assert.True(quiet >= Frames * 3 / 4, $"only {quiet} of {Frames} frames went without a save or a log line");
        Assert.True(allocating.Count == 0,
            $"{allocating.Sum(f => f.Bytes)} bytes in {allocating.Count} of {quiet} quiet frames; the first at frame {(allocating.Count > 0 ? allocating[0].Frame : 0)}");
    }

    /// <summary>
    /// Keeps every machine busy: lands an input in any factory with room, as a delivered item lands, and carries a
    /// product off once half an output stands full.
    /// </summary>
    private sealed class Feeder : Behaviour
    {
        protected override void Update()
        {
            var factories = FactoryManager.Instance?.LiveFactories;
            if (factories == null) return;
            for (int i = 0; i < factories.Count; i++)
            {
                var f = factories[i];
                if (!f.IsRunning) continue;
                if (f.InputItemCount + f.jumpingCount < f.MaxInputSize)
                {
                    var item = ItemManager.Instance.GetItem(f.InputItemType);
                    item.DisableCollision();
                    item.Transform.SetParent(null, true);
                    f.AddInputItem(item);
                }
                if (f.outputItemCount * 2 >= f.MaxOutputSize && f.GetOutputItem() is { } product)
                    ItemManager.Instance.DeSpawn(product);
            }
        }
    }

    /// <summary>The game's store, counting every value written.</summary>
    private sealed class CountingStore(IKeyValueStore inner) : IKeyValueStore
    {
        public int Writes { get; private set; }
        public int GetInt(string key, int defaultValue = 0) => inner.GetInt(key, defaultValue);
        public void SetInt(string key, int value) { Writes++; inner.SetInt(key, value); }
        public string GetString(string key, string defaultValue = "") => inner.GetString(key, defaultValue);
        public void SetString(string key, string value) { Writes++; inner.SetString(key, value); }
        public bool HasKey(string key) => inner.HasKey(key);
        public void DeleteKey(string key) { Writes++; inner.DeleteKey(key); }
        public void DeleteAll() { Writes++; inner.DeleteAll(); }
        public void Flush() => inner.Flush();
    }
}
