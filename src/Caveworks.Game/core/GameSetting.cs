using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// The designer-tuned settings of the game, read from "GameSetting" (assets/GameSetting.json). Field defaults are
/// the values a new settings file starts with; the delivered file sets the tuned ones.
/// </summary>
public sealed class GameSetting
{
    public const string ResourceName = "GameSetting";
    public const string FileName = "GameSetting.json";

    /// <summary>Easing name of an item's jump from a stack to its target.</summary>
    public string itemJumpEase = "OutBounce";
    public ItemStore[] itemStores = Array.Empty<ItemStore>();
    public float TakeTimeDuration = 0.5f;
    public Color arrowOnColor = new(0, 1, 0, 1);
    public Color arrowOffColor = new(0.5f, 0.5f, 0.5f, 1);
    public float ThiefWaitingDuration = 20f;
    public float FlyDuration = 30f;
    public float FlyHeight = 4f;
    public int NumberForTakeAItem = 5;
    public float PlayerSpeed = 6.5f;
    public float WorkerSpeed = 5f;
    public int PlayerStack = 10;
    public int WokerStack = 10;
    public int MaxSpeedLevel = 10;
    public float IncreamentSpeedForOneLevel = 0.1f;
    public List<int> SpeedUpgradePrices = new();
    public int MaxStackLevel = 10;
    public int IncreamentStackForOneLevel = 1;
    public List<int> StackUpgradePrices = new();
    public int MaxWorkerLevel = 10;
    public List<int> WorkerUpgradePrices = new();
    public float MineRestoreTime = 30f;
    public List<ItemStackSetting> itemStackSettings = new();
    private Dictionary<ItemType, ItemStackSetting>? itemStackSettingDic;

    /// <summary>
    /// The settings of the current world: set by the game or a test, or else read on first use through the
    /// world's resources: an asset registered as "GameSetting", or the file under the content root.
    /// </summary>
    public static GameSetting Instance
    {
        get
        {
            var world = World.Current ?? throw new InvalidOperationException("GameSetting.Instance was asked with no world running.");
            ref var instance = ref world.Registered<GameSetting>();
            return instance ??= LoadDefault(world);
        }
        set => World.RegisteredInCurrent<GameSetting>() = value;
    }

    /// <summary>The delivered assets folder beside the program: the default content root of every world.</summary>
    public static string AssetsDirectory { get; } = Path.Combine(AppContext.BaseDirectory, "assets");

    private static GameSetting LoadDefault(World world)
    {
        var resources = world.Resources;
        if (resources.IsRegistered(ResourceName)) return resources.Require<GameSetting>(ResourceName);
        string text;
        try { text = resources.LoadText(FileName); }
        catch (ContentException e) { throw new DesignDataException(FileName, "(file)", e.Problem); }
        return FromJson(text, FileName);
    }

    /// <summary>The first entry of <see cref="itemStores"/> for <paramref name="type"/>, in array order.</summary>
    public ItemStore GetItemStore(ItemType type)
    {
        foreach (var store in itemStores)
            if (store.Type == type) return store;
        throw new KeyNotFoundException("Not Exist Item Store : " + type);
    }

    /// <summary>Per-type stack looks, built on first use from <see cref="itemStackSettings"/> in list order.</summary>
    public IReadOnlyDictionary<ItemType, ItemStackSetting> ItemStackSettingDic
    {
        get
        {
            if (itemStackSettingDic != null) return itemStackSettingDic;
            var dic = new Dictionary<ItemType, ItemStackSetting>();
            foreach (var s in itemStackSettings) dic.Add(s.Type, s);
            return itemStackSettingDic = dic;
        }
    }

    /// <summary>
    /// Designer operation: applies the base speeds to the live workers (the player's PlayerSpeed, every AI
    /// worker's WorkerSpeed; bought speed levels are not applied). Outside a running level it only warns.
    /// </summary>
    public void UpdateSpeed()
    {
        var manager = WorkerManager.Instance;
        if (manager == null)
        {
            var log = World.Current?.Log;
            if (log != null) log.Warning("Update Function only work when game playing");
            else Console.Error.WriteLine("Update Function only work when game playing");
            return;
        }
        foreach (var worker in manager.Workers) worker.SetSpeed(worker.IsPlayer ? PlayerSpeed : WorkerSpeed);
    }

    /// <summary>Reads a settings file. Every problem is a <see cref="DesignDataException"/> naming the file and field.</summary>
    public static GameSetting FromJson(string text, string file = FileName)
    {
        var j = JsonFields.Parse(text, file);
        var d = new GameSetting();
        var s = new GameSetting
        {
            itemJumpEase = j.String(nameof(itemJumpEase), d.itemJumpEase),
            itemStores = j.ObjectList(nameof(itemStores), e => new ItemStore
            {
                Type = e.Enum<ItemType>("Type", ItemType.Meat),
                Icon = e.String("Icon", ""),
            }).ToArray(),
            TakeTimeDuration = j.Float(nameof(TakeTimeDuration), d.TakeTimeDuration, 0f),
            arrowOnColor = j.Color(nameof(arrowOnColor), d.arrowOnColor),
            arrowOffColor = j.Color(nameof(arrowOffColor), d.arrowOffColor),
            ThiefWaitingDuration = j.Float(nameof(ThiefWaitingDuration), d.ThiefWaitingDuration, 0f),
            FlyDuration = j.Float(nameof(FlyDuration), d.FlyDuration, 0f),
            FlyHeight = j.Float(nameof(FlyHeight), d.FlyHeight),
            NumberForTakeAItem = j.Int(nameof(NumberForTakeAItem), d.NumberForTakeAItem, 1),
            PlayerSpeed = j.Float(nameof(PlayerSpeed), d.PlayerSpeed, 0f),
            WorkerSpeed = j.Float(nameof(WorkerSpeed), d.WorkerSpeed, 0f),
            PlayerStack = j.Int(nameof(PlayerStack), d.PlayerStack, 1),
            WokerStack = j.Int(nameof(WokerStack), d.WokerStack, 1),
            MaxSpeedLevel = j.Int(nameof(MaxSpeedLevel), d.MaxSpeedLevel, 0),
            IncreamentSpeedForOneLevel = j.Float(nameof(IncreamentSpeedForOneLevel), d.IncreamentSpeedForOneLevel, 0f),
            SpeedUpgradePrices = j.IntList(nameof(SpeedUpgradePrices)),
            MaxStackLevel = j.Int(nameof(MaxStackLevel), d.MaxStackLevel, 0),
            IncreamentStackForOneLevel = j.Int(nameof(IncreamentStackForOneLevel), d.IncreamentStackForOneLevel, 0),
            StackUpgradePrices = j.IntList(nameof(StackUpgradePrices)),
            MaxWorkerLevel = j.Int(nameof(MaxWorkerLevel), d.MaxWorkerLevel, 0),
            WorkerUpgradePrices = j.IntList(nameof(WorkerUpgradePrices)),
            MineRestoreTime = j.Float(nameof(MineRestoreTime), d.MineRestoreTime, 0f),
            itemStackSettings = j.ObjectList(nameof(itemStackSettings), e => new ItemStackSetting
            {
                Type = e.Enum<ItemType>("Type", ItemType.Meat),
                Scale = e.Float("Scale", 1f, 0f),
                Height = e.Float("Height", 0.5f, 0f),
            }),
        };
        for (int i = 0; i < s.itemStackSettings.Count; i++)
            for (int k = 0; k < i; k++)
                if (s.itemStackSettings[k].Type == s.itemStackSettings[i].Type)
                    throw j.Fail($"itemStackSettings[{i}].Type", $"{s.itemStackSettings[i].Type} already has a stack setting at [{k}]");
        return s;
    }
}
