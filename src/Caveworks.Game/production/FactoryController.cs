using System.Numerics;
using System.Text;
using System.Text.Json;
using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// The build slot a factory stands in. Unbuilt it shows a seed and a popup of what building costs; the player
/// pays by standing in its zone, one item of every still-needed type per interaction, and when the last paid
/// item lands the slot rises a level: level 1 builds the factory, every further level upgrades it (offered only
/// once all the base's factories stand). The level and the remaining cost are saved per slot.
/// </summary>
public sealed class FactoryController : InteractWorker
{
    public const string LevelKeyPrefix = "LEVEL_";
    public const string BlockKeySuffix = "_block";

    /// <summary>The slot's identity in saved keys; each slot of a level has its own.</summary>
    public string ID = "Fac01";
    /// <summary>Entry i is the cost of going from level i to level i + 1; the count is the top level.</summary>
    public UpgradeFactoryData[] upgradeFactories = Array.Empty<UpgradeFactoryData>();
    /// <summary>The cost popup; paid items fly to it.</summary>
    public BuildSlotPopup? updatePopup;
    /// <summary>The marker shown while the slot is unbuilt.</summary>
    public GameObject? seed;
    public Factory? factory;
    /// <summary>The level-up effect, shown for <see cref="upgradingTime"/> after a level-up.</summary>
    public Transform? leveupFx;

    public Vector3 upgradePopupSeedPosition;
    public Vector3 upgradePopupLevelPosition;
    /// <summary>True for a while after a level-up; no payment is taken meanwhile.</summary>
    public bool upgrading;

    /// <summary>How far below its built place the popup floats over the seed.</summary>
    public float seedPopupDrop = 1f;
    /// <summary>Real seconds the level-up effect shows and payments wait.</summary>
    public float upgradingTime = 2f;
    public float upgradePulseScale = 1.2f;
    public float upgradePulseDuration = 0.5f;

    private ItemBlocks[] currentBlocks = Array.Empty<ItemBlocks>();
    private Action<Item> itemReceived = null!;
    private Action<Factory> factoryAdded = null!;
    private Action upgradeDone = null!;
    private Tween upgradeTimer;

    private int level;
    private bool levelRead;

    private const string SpentOkTrue = "spentOkTrue";
    private const string SpentOkFalse = "spentOkFalse";

    public string levelSaveKey => LevelKeyPrefix + ID;
    public string blockSaveKey => ID + BlockKeySuffix;

    /// <summary>The slot's level, 0 unbuilt; read from the store once, written to it at once.</summary>
    public int CurrentLevel
    {
        get => levelRead ? level : ReadLevel();
        set
        {
            level = value;
            levelRead = true;
            World.Store.SetInt(levelSaveKey, value);
        }
    }

    /// <summary>The remaining cost of the current step, per item type.</summary>
    public ItemBlocks[] CurrentBlocks => currentBlocks;

    public bool isMax => CurrentLevel >= upgradeFactories.Length;

    /// <summary>True while the cost popup is shown.</summary>
    public bool canUpgrade => updatePopup != null && updatePopup.GameObject.ActiveSelf;

    protected override void Awake()
    {
        itemReceived = OnItemReceived;
        factoryAdded = _ => CheckShowUpgradePopup();
        upgradeDone = UpgradeDone;
        leveupFx?.GameObject.SetActive(false);
        if (updatePopup != null)
        {
            upgradePopupLevelPosition = updatePopup.Transform.LocalPosition;
            upgradePopupSeedPosition = upgradePopupLevelPosition - new Vector3(0f, seedPopupDrop, 0f);
        }
        base.Awake();
        int saved = CurrentLevel;
        SetLevel(saved);
        if (saved >= upgradeFactories.Length) return;
        currentBlocks = LoadBlocks(saved, out bool fromSave) ?? CopyBlocks(upgradeFactories[saved].itemBlocks);
        if (!fromSave && !World.Store.HasKey(blockSaveKey)) SaveBlocks();
        updatePopup?.Init(currentBlocks);
        // Everything was paid but the game stopped before the last item landed: finish that step now.
        if (fromSave && GetSum(currentBlocks) == 0) LevelUp(showEffects: false);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        // The slot also looks again itself when a factory comes to stand, so it never waits on another listener.
        FactoryManager.OnFactoryAdded += factoryAdded;
    }

    protected override void OnDisable()
    {
        FactoryManager.OnFactoryAdded -= factoryAdded;
        base.OnDisable();
    }

    /// <summary>Shows the slot at <paramref name="levelIndex"/>: the seed at 0, the factory at its level otherwise.</summary>
    public void SetLevel(int levelIndex)
    {
        int shown = Math.Clamp(levelIndex, 0, upgradeFactories.Length);
        seed?.SetActive(levelIndex == 0);
        if (factory != null)
        {
            // Level first, so whoever hears of the factory coming to stand sees it at its level.
            factory.SetLevel(shown - 1);
            factory.GameObject.SetActive(levelIndex != 0);
        }
        if (updatePopup != null)
            updatePopup.Transform.LocalPosition = levelIndex != 0 ? upgradePopupLevelPosition : upgradePopupSeedPosition;
        if (levelIndex != 0) BakeNameshMap.Instance?.RequestBake();
        CheckShowUpgradePopup();
        updatePopup?.SetLevel(shown);
    }

    /// <summary>Shows the cost popup exactly when the slot can rise: unbuilt, or built while every factory stands.</summary>
    public void CheckShowUpgradePopup()
    {
        if (updatePopup == null) return;
        int now = CurrentLevel;
        bool all = FactoryManager.Instance is { IsAllFactoryLive: true };
        updatePopup.GameObject.SetActive(now < upgradeFactories.Length && (now == 0 || all));
    }

    /// <summary>Stores the remaining cost under <see cref="blockSaveKey"/> and flushes.</summary>
    public void SaveBlocks()
    {
        var store = World.Store;
        store.SetString(blockSaveKey, ToJson(currentBlocks));
        store.Flush();
    }

    public float GetSum(IReadOnlyList<ItemBlocks> blocks)
    {
        float sum = 0f;
        for (int i = 0; i < blocks.Count; i++) sum += blocks[i].Number;
        return sum;
    }

    public override void OnEnter(Worker worker)
    {
        if (worker.IsPlayer) updatePopup?.Zoomout();
    }

    public override void OnExit(Worker worker)
    {
        if (worker.IsPlayer) updatePopup?.Zoomin();
    }

    public override void OnInteract(Worker worker)
    {
        if (upgrading || !worker.IsPlayer || !worker.CanSpentFood || !canUpgrade || isMax) return;
        var target = updatePopup!.Transform;
        bool paid = false;
        for (int i = 0; i < currentBlocks.Length; i++)
        {
            var block = currentBlocks[i];
            if (block.Number <= 0) continue;
            bool sent = worker.ItemStack.SpentTo(block.Type, target, itemReceived) != null;
            if (sent)
            {
                block.Number--;
                paid = true;
            }
            Log.Debug(sent ? SpentOkTrue : SpentOkFalse);
        }
        // The stack has already saved the items as gone: the cost must be saved as paid with them.
        if (paid) SaveBlocks();
    }

    /// <summary>A paid item landed in the popup.</summary>
    public void OnItemReceived(Item item)
    {
        ItemManager.Instance.DeSpawn(item);
        Log.Debug("OnItemReceived");
        updatePopup?.Display(currentBlocks);
        if (!isMax && GetSum(currentBlocks) == 0) LevelUp(showEffects: true);
        SaveBlocks();
    }

    private void LevelUp(bool showEffects)
    {
        CurrentLevel = CurrentLevel + 1;
        int next = CurrentLevel;
        SetLevel(next);
        if (next >= upgradeFactories.Length) return;
        currentBlocks = CopyBlocks(upgradeFactories[next].itemBlocks);
        updatePopup?.Init(currentBlocks);
        SaveBlocks();
        if (!showEffects) return;
        if (next > 1 && factory != null)
        {
            var t = factory.Transform;
            t.KillTweens();
            t.ScaleTo(upgradePulseScale, upgradePulseDuration).SetLoops(2, LoopType.Yoyo);
        }
        leveupFx?.GameObject.SetActive(true);
        upgrading = true;
        upgradeTimer.Kill();
        upgradeTimer = World.Tweens.DelayedCall(upgradingTime, upgradeDone, unscaledTime: true);
        HapticManager.Instance.UpgradeFactorySuccess();
    }

    private void UpgradeDone()
    {
        leveupFx?.GameObject.SetActive(false);
        upgrading = false;
    }

    private int ReadLevel()
    {
        var key = levelSaveKey;
        var store = World.Store;
        level = 0;
        levelRead = true;
        if (!store.HasKey(key)) return 0;
        int saved = store.GetInt(key, int.MinValue);
        if (saved == int.MinValue || saved < 0)
        {
            Log.Error($"{Name}: saved level '{key}' is not a level ({(saved == int.MinValue ? "not a number" : saved.ToString())}); taking 0.");
            return 0;
        }
        level = saved;
        return level;
    }

    /// <summary>The saved remaining cost; none (after one error line) when the record is absent or unreadable.</summary>
    private ItemBlocks[]? LoadBlocks(int step, out bool fromSave)
    {
        fromSave = false;
        var key = blockSaveKey;
        var store = World.Store;
        if (!store.HasKey(key)) return null;
        var json = store.GetString(key, "");
        var blocks = ParseBlocks(json, out var problem);
        if (blocks == null)
        {
            Log.Error($"{Name}: saved cost '{key}' is unreadable ({problem}); taking the cost of level {step + 1} from the level data.");
            return null;
        }
        fromSave = true;
        return blocks;
    }

    internal static ItemBlocks[]? ParseBlocks(string json, out string problem)
    {
        problem = "";
        if (string.IsNullOrWhiteSpace(json))
        {
            problem = "empty";
            return null;
        }
        try
        {
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Array)
            {
                problem = "not a JSON array";
                return null;
            }
            var list = new List<ItemBlocks>(root.GetArrayLength());
            int index = 0;
            foreach (var e in root.EnumerateArray())
            {
                if (e.ValueKind != JsonValueKind.Object
                    || !e.TryGetProperty(nameof(ItemBlocks.Type), out var t) || t.ValueKind != JsonValueKind.Number || !t.TryGetInt32(out int type)
                    || !Enum.IsDefined((ItemType)type)
                    || !e.TryGetProperty(nameof(ItemBlocks.Number), out var n) || n.ValueKind != JsonValueKind.Number || !n.TryGetInt32(out int number)
                    || number < 0)
                {
                    problem = $"entry {index} is not {{\"Type\":item type,\"Number\":count}}";
                    return null;
                }
                list.Add(new ItemBlocks((ItemType)type, number));
                index++;
            }
            return list.ToArray();
        }
        catch (JsonException e)
        {
            problem = "not valid JSON: " + e.Message;
            return null;
        }
    }

    internal static string ToJson(IReadOnlyList<ItemBlocks> blocks)
    {
        var sb = new StringBuilder(2 + blocks.Count * 24);
        sb.Append('[');
        for (int i = 0; i < blocks.Count; i++)
        {
            if (i > 0) sb.Append(',');
            sb.Append("{\"Type\":").Append((int)blocks[i].Type).Append(",\"Number\":").Append(blocks[i].Number).Append('}');
        }
        sb.Append(']');
        return sb.ToString();
    }

    private static ItemBlocks[] CopyBlocks(ItemBlocks[]? blocks)
    {
        if (blocks == null) return Array.Empty<ItemBlocks>();
        // The scene's cost list is the design; paying counts down a copy of it.
        var copy = new ItemBlocks[blocks.Length];
        for (int i = 0; i < blocks.Length; i++) copy[i] = blocks[i].Copy();
        return copy;
    }
}
