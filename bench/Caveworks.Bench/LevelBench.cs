using Caveworks.Engine;
using Caveworks.Game;

namespace Caveworks.Bench;

/// <summary>
/// A returning player's third level at work: its three factories built to the top level and kept busy (a
/// feeder stands in for the carriers, topping up inputs and carrying off products), the trader and the
/// upgrade building standing, five hired workers on their tasks; stepped headless after a warm-up long enough
/// for the workers' item pools, timers and tweens to reach their size.
/// </summary>
public sealed class LevelBench : IBench
{
    private const int LevelNumber = 3;
    private const int HiredWorkers = 5;
    private const int WarmUpFrames = 6 * 3600; // 6 min at the host's 1/60, as the frame-allocation test
    private const int Frames = 1800;

    public string Name => "level";

    public void Run(BenchContext context)
    {
        using var host = new HeadlessHost(log: new Log(new MemoryLogSink()));
        var (feeder, factories) = Setup(host);
        feeder.ResetCounts();
        var times = BenchContext.TimeFrames(Frames, () => host.Step());
        double bytes = BenchContext.BytesPerCall(Frames, () => host.Step());
        int working = feeder.FactoriesWorking();
        context.Metric("ms_per_frame", BenchContext.Median(times), "ms");
        context.Metric("bytes_per_frame", bytes, "bytes");
        context.Metric("factories_working", working, "factories");
        context.Metric("products_made", feeder.Products, "items");
        if (feeder.Products == 0) throw new InvalidOperationException("level: the factories made nothing while measured");
        if (working != factories) throw new InvalidOperationException($"level: only {working} of {factories} factories produced while measured");
    }

    /// <summary>Builds the level on <paramref name="host"/> and warms it up; the feeder and the number of factories.</summary>
    internal static (Feeder Feeder, int Factories) Setup(HeadlessHost host)
    {
        var world = host.World;
        world.Resources.ContentRoot = GameSetting.AssetsDirectory;
        var store = new MemoryKeyValueStore();
        world.Store = store;
        store.SetString(Profile.SaveKey, new UserData { Level = LevelNumber, PlayNumber = 1, WorkerLevel = HiredWorkers }.ToJson());

        string path = Gameplay.TemplatePath(LevelNumber);
        var template = GameplayLevel.LoadTemplate(world, path);
        // Saved as the player left them: every slot built to its top level, every input store full.
        foreach (var slot in template.FactorySlots)
        {
            var data = slot.Data;
            store.SetInt(FactoryController.LevelKeyPrefix + data.ID, data.Upgrades.Count);
            store.SetInt(data.Type + Factory.InputKeySuffix, data.Levels[^1].InputMax);
        }

        var parts = GameplayScene.Build(world, template, path);
        var feeder = world.CreateObject("BenchFeeder").AddComponent<Feeder>();
        host.Step();
        parts.Gameplay.ChangeState(GameStateKey.Playing);
        host.Step(WarmUpFrames);

        var factories = FactoryManager.Instance?.LiveFactories ?? throw new InvalidOperationException("level: no factory manager in the scene");
        if (factories.Count != template.FactorySlots.Count)
            throw new InvalidOperationException($"level: {factories.Count} of the level's {template.FactorySlots.Count} factories stand");
        var buildings = BaseManager.Instance;
        if (buildings?.Businessman is not { GameObject.ActiveInHierarchy: true } || buildings.UpgradeBuilding is not { GameObject.ActiveInHierarchy: true })
            throw new InvalidOperationException("level: the trader or the upgrade building is missing");
        int ai = parts.Workers.Workers.Count(w => !w.IsPlayer);
        if (ai != HiredWorkers) throw new InvalidOperationException($"level: {ai} hired workers arrived, not {HiredWorkers}");
        return (feeder, factories.Count);
    }

    /// <summary>
    /// Does the carriers' part: lands an input item in any factory with room, as a delivered item lands, and
    /// takes products away once half the output stands full, so production never stalls. Counts the products.
    /// </summary>
    internal sealed class Feeder : Behaviour
    {
        private readonly Action<Factory> productMade;
        private readonly int[] madeByType = new int[Enum.GetValues<FactoryType>().Length];

        public int Products { get; private set; }

        public Feeder() => productMade = OnProduct;

        public void ResetCounts()
        {
            Products = 0;
            Array.Clear(madeByType);
        }

        public int FactoriesWorking()
        {
            int n = 0;
            foreach (int made in madeByType) if (made > 0) n++;
            return n;
        }

        protected override void OnEnable() => Factory.OnFactoryoutItem += productMade;

        protected override void OnDisable() => Factory.OnFactoryoutItem -= productMade;

        private void OnProduct(Factory factory)
        {
            Products++;
            madeByType[(int)factory.Type]++;
        }

        protected override void Update()
        {
            var manager = FactoryManager.Instance;
            if (manager == null) return;
            var items = ItemManager.Instance;
            var factories = manager.LiveFactories;
            for (int i = 0; i < factories.Count; i++)
            {
                var f = factories[i];
                if (!f.IsRunning) continue;
                if (f.InputItemCount + f.jumpingCount < f.MaxInputSize)
                {
                    var item = items.GetItem(f.InputItemType);
                    item.DisableCollision();
                    item.Transform.SetParent(null, true);
                    f.AddInputItem(item);
                }
                if (f.outputItemCount * 2 >= f.MaxOutputSize && f.GetOutputItem() is { } product)
                    items.DeSpawn(product);
            }
        }
    }
}
