using Caveworks.Engine;
using Caveworks.Game;

namespace Caveworks.Bench;

/// <summary>
/// A level as a returning player left it, for the benchmarks that measure a base at work: every factory slot
/// built to its top level with a share of each input store full, the hired workers owned, the gameplay
/// running, and a <see cref="Feeder"/> keeping production going. Not warmed up: each benchmark warms up as long
/// as it needs.
/// </summary>
internal static class BusyLevel
{
    /// <summary>A player this far in has played every quest: nothing is held back for one, no quest tour runs.</summary>
    public static UserData PastItsQuests(UserData data)
    {
        foreach (var f in typeof(UserData).GetFields())
            if (f.FieldType == typeof(bool) && f.Name.StartsWith("IsTutorial_", StringComparison.Ordinal)) f.SetValue(data, true);
        return data;
    }

    public static (GameplaySceneParts Parts, LevelTemplate Template, Feeder Feeder) Start(
        HeadlessHost host, int level, int hiredWorkers, float inputFill, float topUpBelow)
    {
        var world = host.World;
        world.Resources.ContentRoot = GameSetting.AssetsDirectory;
        var store = new MemoryKeyValueStore();
        world.Store = store;
        store.SetString(Profile.SaveKey, PastItsQuests(new UserData { Level = level, PlayNumber = 1, WorkerLevel = hiredWorkers }).ToJson());

        string path = Gameplay.TemplatePath(level);
        var template = GameplayLevel.LoadTemplate(world, path);
        foreach (var slot in template.FactorySlots)
        {
            var data = slot.Data;
            store.SetInt(FactoryController.LevelKeyPrefix + data.ID, data.Upgrades.Count);
            store.SetInt(data.Type + Factory.InputKeySuffix, (int)(data.Levels[^1].InputMax * inputFill));
        }

        var parts = GameplayScene.Build(world, template, path);
        var feeder = world.CreateObject("BenchFeeder").AddComponent<Feeder>();
        feeder.topUpBelow = topUpBelow;
        host.Step();
        parts.Gameplay.ChangeState(GameStateKey.Playing);
        return (parts, template, feeder);
    }

    /// <summary>
    /// Does the carriers' part where a benchmark wants it done: lands an input item in a factory whose input
    /// (with what is flying in) is below <see cref="topUpBelow"/> of its room, as a delivered item lands, and
    /// takes products away once half the output stands full, so production never stalls. Counts the products
    /// (per factory type), the items hired workers deliver and the sales.
    /// </summary>
    internal sealed class Feeder : Behaviour
    {
        /// <summary>Share of a factory's input room below which an item is added: 1 keeps every input full.</summary>
        public float topUpBelow = 1f;

        private readonly Action<Factory> productMade, received;
        private readonly Action<int> sold;
        private readonly int[] madeByType = new int[Enum.GetValues<FactoryType>().Length];

        public int Products { get; private set; }
        public int Delivered { get; private set; }
        public int Sold { get; private set; }

        public Feeder()
        {
            productMade = OnProduct;
            received = _ => Delivered++;
            sold = _ => Sold++;
        }

        public void ResetCounts()
        {
            Products = Delivered = Sold = 0;
            Array.Clear(madeByType);
        }

        public int FactoriesWorking()
        {
            int n = 0;
            foreach (int made in madeByType) if (made > 0) n++;
            return n;
        }

        protected override void OnEnable()
        {
            Factory.OnFactoryoutItem += productMade;
            Factory.OnFactoryReciveItem += received;
            Businessman.OnTradeSuccess += sold;
        }

        protected override void OnDisable()
        {
            Factory.OnFactoryoutItem -= productMade;
            Factory.OnFactoryReciveItem -= received;
            Businessman.OnTradeSuccess -= sold;
        }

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
                if (f.InputItemCount + f.jumpingCount < (int)(f.MaxInputSize * topUpBelow))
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
