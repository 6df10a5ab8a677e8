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
        return RequireComplete(FromJson(text, FileName), FileName);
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
            else new ConsoleLogSink().Write(LogLevel.Warning, "Update Function only work when game playing");
            return;
        }
        foreach (var worker in manager.Workers) worker.SetSpeed(worker.IsPlayer ? PlayerSpeed : WorkerSpeed);
    }

    /// <summary>The fields a settings file may hold; any other name is a misspelling and is refused.</summary>
    public static IReadOnlyList<string> FieldNames { get; } =
    [
        nameof(itemJumpEase), nameof(itemStores), nameof(TakeTimeDuration), nameof(arrowOnColor), nameof(arrowOffColor),
        nameof(ThiefWaitingDuration), nameof(FlyDuration), nameof(FlyHeight), nameof(NumberForTakeAItem), nameof(PlayerSpeed),
        nameof(WorkerSpeed), nameof(PlayerStack), nameof(WokerStack), nameof(MaxSpeedLevel), nameof(IncreamentSpeedForOneLevel),
        nameof(SpeedUpgradePrices), nameof(MaxStackLevel), nameof(IncreamentStackForOneLevel), nameof(StackUpgradePrices),
        nameof(MaxWorkerLevel), nameof(WorkerUpgradePrices), nameof(MineRestoreTime), nameof(itemStackSettings),
    ];

    private static readonly string[] ItemStoreFields = ["Type", "Icon"];
    private static readonly string[] ItemStackSettingFields = ["Type", "Scale", "Height"];

    /// <summary>Highest upgrade limit and price; far beyond any tuning, low enough that sums of them cannot overflow.</summary>
    public const int MaxUpgradeLevel = 1000;
    public const int MaxPrice = 1_000_000;

    /// <summary>
    /// Reads a settings file. Every problem is a <see cref="DesignDataException"/> naming the file and field:
    /// malformed JSON, unknown (misspelt) fields, values out of range, a price list shorter than its upgrade
    /// limit, a negative price. Missing fields keep the values of a new settings file.
    /// </summary>
    public static GameSetting FromJson(string text, string file = FileName)
    {
        var j = JsonFields.Parse(text, file);
        j.CheckFields(FieldNames);
        var d = new GameSetting();
        var s = new GameSetting
        {
            itemJumpEase = j.String(nameof(itemJumpEase), d.itemJumpEase),
            itemStores = j.ObjectList(nameof(itemStores), e =>
            {
                e.CheckFields(ItemStoreFields);
                if (!e.Has("Type")) throw e.Fail(e.Path + ".Type", "missing: which item type this icon is for");
                return new ItemStore
                {
                    Type = e.Enum<ItemType>("Type", ItemType.Meat),
                    Icon = e.String("Icon", ""),
                };
            }).ToArray(),
            TakeTimeDuration = j.Float(nameof(TakeTimeDuration), d.TakeTimeDuration, 0.01f, 60f),
            arrowOnColor = j.Color(nameof(arrowOnColor), d.arrowOnColor),
            arrowOffColor = j.Color(nameof(arrowOffColor), d.arrowOffColor),
            ThiefWaitingDuration = j.Float(nameof(ThiefWaitingDuration), d.ThiefWaitingDuration, 0f, 3600f),
            FlyDuration = j.Float(nameof(FlyDuration), d.FlyDuration, 0.1f, 3600f),
            FlyHeight = j.Float(nameof(FlyHeight), d.FlyHeight, 0f, 100f),
            NumberForTakeAItem = j.Int(nameof(NumberForTakeAItem), d.NumberForTakeAItem, 1, 1000),
            PlayerSpeed = j.Float(nameof(PlayerSpeed), d.PlayerSpeed, 0.1f, 100f),
            WorkerSpeed = j.Float(nameof(WorkerSpeed), d.WorkerSpeed, 0.1f, 100f),
            PlayerStack = j.Int(nameof(PlayerStack), d.PlayerStack, 1, 999),
            WokerStack = j.Int(nameof(WokerStack), d.WokerStack, 1, 999),
            MaxSpeedLevel = j.Int(nameof(MaxSpeedLevel), d.MaxSpeedLevel, 0, MaxUpgradeLevel),
            IncreamentSpeedForOneLevel = j.Float(nameof(IncreamentSpeedForOneLevel), d.IncreamentSpeedForOneLevel, 0f, 10f),
            SpeedUpgradePrices = j.IntList(nameof(SpeedUpgradePrices), 0, MaxPrice),
            MaxStackLevel = j.Int(nameof(MaxStackLevel), d.MaxStackLevel, 0, MaxUpgradeLevel),
            IncreamentStackForOneLevel = j.Int(nameof(IncreamentStackForOneLevel), d.IncreamentStackForOneLevel, 0, 100),
            StackUpgradePrices = j.IntList(nameof(StackUpgradePrices), 0, MaxPrice),
            MaxWorkerLevel = j.Int(nameof(MaxWorkerLevel), d.MaxWorkerLevel, 0, MaxUpgradeLevel),
            WorkerUpgradePrices = j.IntList(nameof(WorkerUpgradePrices), 0, MaxPrice),
            MineRestoreTime = j.Float(nameof(MineRestoreTime), d.MineRestoreTime, 0f, 3600f),
            itemStackSettings = j.ObjectList(nameof(itemStackSettings), e =>
            {
                e.CheckFields(ItemStackSettingFields);
                if (!e.Has("Type")) throw e.Fail(e.Path + ".Type", "missing: which item type this look is for");
                return new ItemStackSetting
                {
                    Type = e.Enum<ItemType>("Type", ItemType.Meat),
                    Scale = e.Float("Scale", 1f, 0.01f, 10f),
                    Height = e.Float("Height", 0.5f, 0.01f, 10f),
                };
            }),
        };
        if (!System.Enum.TryParse<Ease>(s.itemJumpEase, false, out var ease) || !System.Enum.IsDefined(ease) || int.TryParse(s.itemJumpEase, out _))
            throw j.Fail(nameof(itemJumpEase), $"\"{s.itemJumpEase}\" is not an easing; expected one of {string.Join(", ", System.Enum.GetNames<Ease>())}");
        for (int i = 0; i < s.itemStackSettings.Count; i++)
            for (int k = 0; k < i; k++)
                if (s.itemStackSettings[k].Type == s.itemStackSettings[i].Type)
                    throw j.Fail($"itemStackSettings[{i}].Type", $"{s.itemStackSettings[i].Type} already has a stack setting at [{k}]");
        // A level without a price would wrap round to a cheaper one: a list either covers every level or is absent.
        CheckPrices(j, nameof(SpeedUpgradePrices), s.SpeedUpgradePrices, nameof(MaxSpeedLevel), s.MaxSpeedLevel);
        CheckPrices(j, nameof(StackUpgradePrices), s.StackUpgradePrices, nameof(MaxStackLevel), s.MaxStackLevel);
        CheckPrices(j, nameof(WorkerUpgradePrices), s.WorkerUpgradePrices, nameof(MaxWorkerLevel), s.MaxWorkerLevel);
        return s;
    }

    private static void CheckPrices(JsonFields j, string field, List<int> prices, string limitField, int limit)
    {
        if (prices.Count > 0 && prices.Count < limit)
            throw j.Fail(field, $"{prices.Count} prices for {limit} levels ({limitField}); give one price per level");
    }

    /// <summary>
    /// Reads the settings file the game ships with: <see cref="FromJson"/>, and also everything a playing game needs
    /// present: every price list, an icon and a stack look for every item type.
    /// </summary>
    public static GameSetting LoadFile(string path)
    {
        var file = System.IO.Path.GetFileName(path);
        if (!File.Exists(path)) throw new DesignDataException(file, "(file)", $"not found at {path}");
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DesignDataException(file, "(file)", $"cannot be read ({e.Message})");
        }
        return RequireComplete(FromJson(text, file), file);
    }

    // What a playing game needs beyond a well-formed file: every price list, an icon and a stack look per item type.
    private static GameSetting RequireComplete(GameSetting s, string file)
    {
        void Require(bool ok, string field, string problem)
        {
            if (!ok) throw new DesignDataException(file, field, problem);
        }
        Require(s.SpeedUpgradePrices.Count > 0 || s.MaxSpeedLevel == 0, nameof(SpeedUpgradePrices), $"missing: {s.MaxSpeedLevel} prices, one per speed level");
        Require(s.StackUpgradePrices.Count > 0 || s.MaxStackLevel == 0, nameof(StackUpgradePrices), $"missing: {s.MaxStackLevel} prices, one per stack level");
        Require(s.WorkerUpgradePrices.Count > 0 || s.MaxWorkerLevel == 0, nameof(WorkerUpgradePrices), $"missing: {s.MaxWorkerLevel} prices, one per worker level");
        foreach (var type in System.Enum.GetValues<ItemType>())
        {
            Require(Array.Exists(s.itemStores, e => e.Type == type), nameof(itemStores), $"no icon for {type}; every item type needs one");
            Require(s.itemStackSettings.Exists(e => e.Type == type), nameof(itemStackSettings), $"no stack look for {type}; every item type needs one");
        }
        return s;
    }
}
