using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// The level's main building. The player stands in its zone and hands over the stack item by item; the look
/// grows through four stages as the level's cost is paid, and paying the last item completes the level.
/// Deliveries are saved under <see cref="buildingID"/> so a level can be resumed after a restart.
/// </summary>
public sealed class Building : InteractWorker
{
    public const string DefaultID = "mainBuilding1";
    public const string LoadErrorText = "main Build cant load data";

    /// <summary>Completion above which the second stage shows.</summary>
    public const float UpLevel2Percent = 0.3f;
    /// <summary>Completion above which the third stage shows.</summary>
    public const float UPLevel3Percent = 0.6f;

    /// <summary>Where AI workers land at the end of a level.</summary>
    public Transform? workerJumpPoint;
    /// <summary>Where the player sits at the end of a level.</summary>
    public Transform? playerDrivePoint;

    /// <summary>Raised after every item the building takes.</summary>
    public static event Action? OnReceiveItem
    {
        add => World.CurrentState<ClassEvents>().onReceiveItem += value;
        remove => World.CurrentState<ClassEvents>().onReceiveItem -= value;
    }

    // Per-world home of the class-wide events.
    private sealed class ClassEvents
    {
        public Action? onReceiveItem;
    }

    /// <summary>Raised when the end-of-level sequence starts.</summary>
    public event Action? OnEnding;

    /// <summary>The key of the saved deliveries.</summary>
    public string buildingID = DefaultID;

    public MainBuildingPopup? mainBuildingPopup;

    /// <summary>Raised once, when the last needed item has landed.</summary>
    public event Action? OnComplete;

    public GameObject? level1, level2, level3, level4;

    /// <summary>Shown for <see cref="upgradeFxDuration"/> real seconds whenever a new stage grows in.</summary>
    public GameObject? upgradeFx;

    public float upgradeFxDuration = 2f;
    public float stageGrowDuration = 1f;

    private ItemBlocks[] levelBlocks = Array.Empty<ItemBlocks>();
    private ItemBlocks[] currentBlocks = Array.Empty<ItemBlocks>();
    private readonly Dictionary<ItemType, int> receiveBlockDictionary = new();
    private char[] saveBuffer = new char[128];
    private bool completed;
    private Tween upgradeTween;
    private Action<Item>? received;
    private Action? hideFx;
    private readonly Vector3[] stageScales = new Vector3[4];

    public Transform WorkerJumpPoint => workerJumpPoint ?? Transform;
    public Transform PlayerDrivePoint => playerDrivePoint ?? Transform;

    /// <summary>What is still owed, per line of the level's cost list.</summary>
    public IReadOnlyList<ItemBlocks> CurrentBlocks => currentBlocks;

    /// <summary>Items taken so far in this level, per type, needed or not.</summary>
    public IReadOnlyDictionary<ItemType, int> ReceivedItems => receiveBlockDictionary;

    public bool IsCompleted => completed;

    protected override void Awake()
    {
        base.Awake();
        received = OnItemReceived;
        hideFx = HideUpgradeFx;
        var stages = Stages();
        for (int i = 0; i < stages.Length; i++)
            stageScales[i] = stages[i] != null ? stages[i]!.Transform.LocalScale : Vector3.One;
        upgradeFx?.SetActive(false);
    }

    /// <summary>
    /// Takes the level's cost list (the gameplay passes its level's blocks once at level start), resumes the
    /// saved deliveries and shows the stage they reach without animation.
    /// </summary>
    public void Init(IReadOnlyList<ItemBlocks> blocks)
    {
        ArgumentNullException.ThrowIfNull(blocks);
        levelBlocks = new ItemBlocks[blocks.Count];
        for (int i = 0; i < blocks.Count; i++) levelBlocks[i] = blocks[i].Copy();
        completed = false;
        LoadReceived();

        currentBlocks = new ItemBlocks[levelBlocks.Length];
        for (int i = 0; i < levelBlocks.Length; i++) currentBlocks[i] = levelBlocks[i].Copy();
        // A type listed on two lines pays them off in order, so the same delivery is not counted twice.
        foreach (var (type, count) in receiveBlockDictionary)
        {
            int left = count;
            for (int i = 0; i < currentBlocks.Length && left > 0; i++)
            {
                var b = currentBlocks[i];
                if (b.Type != type) continue;
                int take = Math.Min(left, b.Number);
                b.Number -= take;
                left -= take;
            }
        }
        if (GetTotalBlock() <= 0)
            Log.Error($"Building '{Name}': the level's cost list asks for nothing, so this level cannot be completed.");

        mainBuildingPopup?.Init(currentBlocks);
        ShowBoardWhileOwed();
        float completion = GetUpgratePercent();
        SetUpBuilding(completion);
        GameplayUI.Instance?.LevelProgress?.UpdateProgress(completion);
    }

    private void LoadReceived()
    {
        receiveBlockDictionary.Clear();
        var store = World.Store;
        if (!store.HasKey(buildingID)) return;
        var problems = new List<string>();
        if (BuildingSaveData.TryRead(store.GetString(buildingID, ""), receiveBlockDictionary, problems)) return;
        Log.Error($"{LoadErrorText}: key '{buildingID}': {string.Join("; ", problems)}");
    }

    // A board with nothing left to list would hang empty over the finished building through the whole ending.
    private void ShowBoardWhileOwed()
    {
        if (mainBuildingPopup != null) mainBuildingPopup.GameObject.SetActive(GetSum(currentBlocks) > 0);
    }

    /// <summary>Sum of the cost list the level asks for.</summary>
    public int GetTotalBlock() => GetSum(levelBlocks);

    /// <summary>Items of the cost list paid so far.</summary>
    public int GetCurrentBlock() => GetTotalBlock() - GetSum(currentBlocks);

    /// <summary>Completion from 0 to 1; exactly 1 once nothing is owed.</summary>
    public float GetUpgratePercent()
    {
        int total = GetTotalBlock();
        if (total <= 0) return 0f;
        int remaining = GetSum(currentBlocks);
        return remaining == 0 ? 1f : 1f - (float)remaining / total;
    }

    public static int GetSum(IReadOnlyList<ItemBlocks> blocks)
    {
        int sum = 0;
        for (int i = 0; i < blocks.Count; i++) sum += blocks[i].Number;
        return sum;
    }

    public override void OnEnter(Worker worker)
    {
        if (worker.IsPlayer) mainBuildingPopup?.Zoomout();
    }

    public override void OnExit(Worker worker)
    {
        if (worker.IsPlayer) mainBuildingPopup?.Zoomin();
    }

    public override void OnInteract(Worker worker)
    {
        // A finished building takes nothing more off the player's back.
        if (completed || !worker.IsPlayer || !worker.CanSpentFood) return;
        worker.ItemStack.SpentTo(Transform, received);
    }

    /// <summary>An item handed over has landed.</summary>
    public void OnItemReceived(Item item)
    {
        if (item == null || !item.Exists) return;
        var type = item.Type;
        for (int i = 0; i < currentBlocks.Length; i++)
        {
            var b = currentBlocks[i];
            if (b.Type != type || b.Number <= 0) continue;
            b.Number--;
            break;
        }
        receiveBlockDictionary[type] = receiveBlockDictionary.TryGetValue(type, out int n) ? n + 1 : 1;
        SaveData();
        ItemManager.DeSpawnIn(World, item);
        mainBuildingPopup?.Display(currentBlocks);
        ShowBoardWhileOwed();

        float completion = GetUpgratePercent();
        UpdateCurrentBuilding(completion);
        if (!completed && completion >= 1f)
        {
            // The gameplay enters its win state from this notice.
            completed = true;
            OnComplete?.Invoke();
        }
        GameplayUI.Instance?.LevelProgress?.UpdateProgress(completion);
        World.State<ClassEvents>().onReceiveItem?.Invoke();
    }

    /// <summary>Writes the deliveries under <see cref="buildingID"/> and flushes; nothing once complete.</summary>
    public void SaveData()
    {
        if (completed) return;
        var store = World.Store;
        int n = BuildingSaveData.Write(receiveBlockDictionary, ref saveBuffer);
        store.SetString(buildingID, saveBuffer.AsSpan(0, n));
        store.Flush();
    }

    /// <summary>Forgets the saved deliveries, so the next level starts from nothing.</summary>
    public void ResetForNewLevel()
    {
        var store = World.Store;
        store.DeleteKey(buildingID);
        store.Flush();
    }

    public void StartEnding() => OnEnding?.Invoke();

    /// <summary>The stage for <paramref name="completion"/>, shown at once.</summary>
    public void SetUpBuilding(float completion)
    {
        Show(level1, true, 0);
        Show(level2, false, 1);
        Show(level3, false, 2);
        Show(level4, false, 3);
        if (completion > UpLevel2Percent)
        {
            Show(level2, true, 1);
            Show(level1, false, 0);
        }
        if (completion > UPLevel3Percent) Show(level3, true, 2);
        if (completion >= 1f) Show(level4, true, 3);
    }

    /// <summary>Grows in every stage <paramref name="completion"/> has newly reached; stages never go back.</summary>
    public void UpdateCurrentBuilding(float completion)
    {
        if (completion > UpLevel2Percent)
        {
            Show(level1, false, 0);
            GrowIn(level2, 1);
        }
        if (completion > UPLevel3Percent) GrowIn(level3, 2);
        if (completion >= 1f) GrowIn(level4, 3);
    }

    private void GrowIn(GameObject? stage, int index)
    {
        if (stage == null || stage.ActiveSelf) return;
        stage.SetActive(true);
        var t = stage.Transform;
        t.KillTweens();
        t.LocalScale = Vector3.Zero;
        t.ScaleTo(stageScales[index], stageGrowDuration).SetEase(Ease.OutBounce);
        ShowUpgradeFx();
    }

    private void Show(GameObject? stage, bool on, int index)
    {
        if (stage == null) return;
        stage.Transform.KillTweens();
        stage.Transform.LocalScale = stageScales[index];
        stage.SetActive(on);
    }

    public void ShowUpgradeFx()
    {
        if (upgradeFx == null) return;
        upgradeTween.Kill();
        upgradeFx.SetActive(true);
        upgradeTween = World.Tweens.DelayedCall(upgradeFxDuration, hideFx!, unscaledTime: true);
    }

    private void HideUpgradeFx()
    {
        upgradeTween = Tween.None;
        upgradeFx?.SetActive(false);
    }

    private GameObject?[] Stages() => new[] { level1, level2, level3, level4 };

    public void testupgradeLevel1() { }
    public void testupgradeLevel2() => UpdateCurrentBuilding(0.31f);
    public void testupgradeLevel3() => UpdateCurrentBuilding(0.61f);
    public void testupgradeLevel4() => UpdateCurrentBuilding(1f);
}
