using System.Collections;
using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// Turns items of one input type into items of one output type, one at a time on a fixed rhythm. Carriers
/// standing in its input zone unload matching items into its input slots; products wait in the output slots,
/// and an idle agent standing in the output area receives one every <see cref="GameSetting.TakeTimeDuration"/>
/// seconds. The stored counts are kept per factory type, so they follow the player from level to level.
/// </summary>
public sealed class Factory : InteractWorker, IComparable<Factory>
{
    public const string InputKeySuffix = "inputSavedNumber";
    public const string OutputKeySuffix = "outputSaveNumber";

    /// <summary>An input item arrived in a factory's store.</summary>
    public static event Action<Factory>? OnFactoryReciveItem
    {
        add => World.CurrentState<ClassEvents>().onFactoryReciveItem += value;
        remove => World.CurrentState<ClassEvents>().onFactoryReciveItem -= value;
    }

    /// <summary>A product was added to a factory's output.</summary>
    public static event Action<Factory>? OnFactoryoutItem
    {
        add => World.CurrentState<ClassEvents>().onFactoryoutItem += value;
        remove => World.CurrentState<ClassEvents>().onFactoryoutItem -= value;
    }

    // Per-world home of the class-wide events.
    private sealed class ClassEvents
    {
        public Action<Factory>? onFactoryReciveItem;
        public Action<Factory>? onFactoryoutItem;
    }

    /// <summary>Every production tick: true when it started a product.</summary>
    public event Action<bool>? OnWorkingEvent;

    public FactoryType type;
    /// <summary>One entry per level, index 0 the first built level.</summary>
    public FactoryLevelData[] levelDatas = { new() };
    /// <summary>Renderers whose base map shows the level; empty entries are skipped.</summary>
    public MeshRenderer?[] renderers = Array.Empty<MeshRenderer?>();
    public ItemType inputItem = ItemType.Wood;
    public ItemType outputItem = ItemType.Wood;
    public int MaxInputSize = 5;
    public int MaxOutputSize = 5;
    /// <summary>Seconds between two products at the current level.</summary>
    public float timeMakeOne = 1f;

    public TriggerSensor? outputTriggerSensor;
    /// <summary>The counter over the input zone; its object is where carriers deliver.</summary>
    public FactoryPopup? inputFactoryPopup;
    /// <summary>Where a finished product appears.</summary>
    public Transform? itemOutputPoint;
    /// <summary>Shown exactly while the output is full.</summary>
    public GameObject? maxLabel;
    public Pattern? inputPattern, outputPattern;
    public ItemMoveSequence? itemMoveSequence;

    public int LevelIndex;
    /// <summary>Input items on their way from a stack and not landed yet.</summary>
    public int jumpingCount;

    /// <summary>Seconds after the start before the factory takes, makes and hands out anything.</summary>
    public float startDelay = 1f;
    /// <summary>Seconds a worked input spends in the machine before its product appears.</summary>
    public float workDelay = 1f;
    /// <summary>Seconds a new product takes from the output point to its slot.</summary>
    public float productMoveDuration = 0.3f;
    /// <summary>Saved counts above this are taken as this: a damaged record must not flood the level with items.</summary>
    public int loadLimit = 200;

    private readonly Queue<Item> inputItems = new();
    private readonly Queue<Item> outputItems = new();
    private readonly Queue<Item> bakingItems = new();
    private readonly List<Worker> takingItemWorkers = new();
    // Per factory, never shared with a clone (see OnCloned).
    private StepRoutinePool<WorkSteps>? work;
    private Action<Item> itemArrived = null!;
    private Action<TriggerSensor> outputUpdated = null!;
    private bool loaded, running;
    private string? saveInputKey, saveOutputKey;
    private FactoryType keysType;

    public FactoryType Type => type;
    public ItemType InputItemType => inputItem;

    /// <summary>Where carriers deliver: the input popup's object.</summary>
    public Transform intputPoint => inputFactoryPopup != null ? inputFactoryPopup.Transform : Transform;
    public Transform OutputPatternPoint => outputPattern != null ? outputPattern.Transform : Transform;

    public int outputItemCount => outputItems.Count;
    public int InputItemCount => inputItems.Count;
    public int BakingItemCount => bakingItems.Count;
    public bool IsMaxInput => inputItems.Count >= MaxInputSize;
    public bool IsMaxOutput => outputItems.Count >= MaxOutputSize;

    /// <summary>True from the end of the start delay on: deliveries, production and hand-out run.</summary>
    public bool IsRunning => running;

    /// <summary>The agents standing in the output area now.</summary>
    public IReadOnlyList<Worker> TakingItemWorkers => takingItemWorkers;

    public string SaveInputKey
    {
        get
        {
            RefreshKeys();
            return saveInputKey!;
        }
    }

    public string SaveOutputKey
    {
        get
        {
            RefreshKeys();
            return saveOutputKey!;
        }
    }

    /// <summary>Stored inputs at the last save; 0 when absent or unreadable.</summary>
    public int inputSavedNumber
    {
        get => ReadCount(SaveInputKey);
        set => World.Store.SetInt(SaveInputKey, value);
    }

    /// <summary>Stored products at the last save; 0 when absent or unreadable.</summary>
    public int outputSavedNumber
    {
        get => ReadCount(SaveOutputKey);
        set => World.Store.SetInt(SaveOutputKey, value);
    }

    protected override void Awake()
    {
        base.Awake();
        itemArrived = ItemArrived;
        outputUpdated = OutputUpdated;
        itemMoveSequence ??= GetComponent<ItemMoveSequence>();
        outputTriggerSensor ??= GetComponentInChildren<TriggerSensor>(true);
        if (outputTriggerSensor != null)
        {
            outputTriggerSensor.OnUpdated += outputUpdated;
            outputTriggerSensor.Enabled = false;
        }
        EnableDetected = false;
        maxLabel?.SetActive(false);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        FactoryManager.Instance?.Add(this);
    }

    protected override void OnDisable()
    {
        SaveData();
        base.OnDisable();
    }

    protected override void OnCloned()
    {
        base.OnCloned();
        // Step routines belong to the factory that made them.
        work = null;
    }

    protected override void OnDestroy()
    {
        if (outputTriggerSensor != null) outputTriggerSensor.OnUpdated -= outputUpdated;
    }

    protected override void Start()
    {
        LoadData();
        StartRoutine(IE_Start());
    }

    private IEnumerator IE_Start()
    {
        yield return new WaitForSeconds(startDelay);
        if (outputTriggerSensor != null) outputTriggerSensor.Enabled = true;
        EnableDetected = true;
        running = true;
        StartRoutine(IE_FactoryLoop());
        if (inputFactoryPopup != null)
        {
            inputFactoryPopup.Init(inputItem, MaxInputSize);
            inputFactoryPopup.DisplayNumberItem(inputItems.Count);
        }
    }

    /// <summary>Applies level <paramref name="levelIndex"/>, clamped to the levels there are.</summary>
    public void SetLevel(int levelIndex)
    {
        if (levelDatas.Length == 0) throw new InvalidOperationException($"Factory '{Name}' has no level data.");
        LevelIndex = Math.Clamp(levelIndex, 0, levelDatas.Length - 1);
        var data = levelDatas[LevelIndex];
        if (data.Texture != null)
        {
            for (int i = 0; i < renderers.Length; i++)
                renderers[i]?.Material.SetTexture(Material.BaseMapProperty, data.Texture);
        }
        MaxInputSize = data.InputMax;
        MaxOutputSize = data.OutputMax;
        // The stores and the items at work are sized for the level now, so they never grow mid-game.
        inputItems.EnsureCapacity(MaxInputSize);
        outputItems.EnsureCapacity(MaxOutputSize);
        bakingItems.EnsureCapacity(MaxOutputSize);
        WorkPool.Prewarm(MaxOutputSize + 1);
        RefreshMaxLabel();
        timeMakeOne = data.MakeOneTime;
        if (inputFactoryPopup != null)
        {
            inputFactoryPopup.Init(inputItem, MaxInputSize);
            inputFactoryPopup.DisplayNumberItem(inputItems.Count);
            // The counter is pointless over a machine that cannot take anything; it comes back with room.
            inputFactoryPopup.GameObject.SetActive(!IsMaxOutput);
        }
    }

    /// <summary>Stores an input item in the next input slot.</summary>
    public void AddInputItem(Item item)
    {
        inputItems.Enqueue(item);
        inputPattern?.Add(item.Transform);
        inputFactoryPopup?.DisplayNumberItem(inputItems.Count);
    }

    /// <summary>Stores a product in the next output slot.</summary>
    public void AddOutputItem(Item item)
    {
        outputItems.Enqueue(item);
        outputPattern?.Add(item.Transform);
        RefreshMaxLabel();
    }

    /// <summary>Removes and returns the oldest product; none when there is none.</summary>
    public Item? GetOutputItem()
    {
        if (outputItems.Count == 0) return null;
        var item = outputItems.Dequeue();
        outputPattern?.Take(item.Transform);
        RefreshMaxLabel();
        return item;
    }

    /// <summary>Stores the counts of stored inputs and products under this type's keys and flushes.</summary>
    public void SaveData()
    {
        // Before the saved counts were loaded the stores are empty only because nothing was read yet.
        if (!loaded) return;
        var store = World.Store;
        store.SetInt(SaveInputKey, inputItems.Count);
        store.SetInt(SaveOutputKey, outputItems.Count);
        store.Flush();
    }

    /// <summary>Fills both stores with fresh items from the saved counts, standing in their slots at once.</summary>
    public void LoadData()
    {
        loaded = true;
        int inputs = inputSavedNumber, outputs = outputSavedNumber;
        for (int i = 0; i < inputs; i++) AddInputItem(TakeStoredItem(inputItem));
        for (int i = 0; i < outputs; i++) AddOutputItem(TakeStoredItem(outputItem));
        inputPattern?.QuickSort();
        outputPattern?.QuickSort();
    }

    public int CompareTo(Factory? other)
    {
        if (other is null) return 1;
        return type < other.type ? -1 : type > other.type ? 1 : 0;
    }

    /// <summary>Logs both counts (editor debugging).</summary>
    public void Print()
    {
        Log.Info($"input item Count: {inputItems.Count}");
        Log.Info($"output item count: {outputItems.Count}");
    }

    /// <summary>Raises the level by one (editor debugging).</summary>
    public void TestIncrementLevel()
    {
        LevelIndex++;
        SetLevel(LevelIndex);
    }

    public override void OnEnter(Worker worker)
    {
        if (worker.IsPlayer) inputFactoryPopup?.ScaleAnimation(true);
    }

    public override void OnExit(Worker worker)
    {
        if (worker.IsPlayer) inputFactoryPopup?.ScaleAnimation(false);
    }

    public override void OnInteract(Worker worker)
    {
        if (inputItems.Count + jumpingCount >= MaxInputSize || worker.IsControlling) return;
        var sent = worker.ItemStack.SpentTo(inputItem, NextSlot(inputPattern, inputItems.Count), itemArrived);
        if (sent != null) jumpingCount++;
    }

    private void ItemArrived(Item item)
    {
        // The flight is over either way; a lost item must not hold its place in the capacity for ever.
        jumpingCount = Math.Max(0, jumpingCount - 1);
        if (!item.Exists) return;
        AddInputItem(item);
        World.State<ClassEvents>().onFactoryReciveItem?.Invoke(this);
    }

    private IEnumerator IE_FactoryLoop()
    {
        // The interval is taken once: a level-up changes it from the next start of the factory on.
        float interval = timeMakeOne;
        var wait = new WaitForSeconds(interval);
        while (true)
        {
            if (inputItems.Count == 0) yield return null;
            yield return wait;
            if (outputItems.Count + bakingItems.Count < MaxOutputSize && inputItems.Count > 0)
            {
                var item = inputItems.Dequeue();
                bakingItems.Enqueue(item);
                inputPattern?.Take(item.Transform);
                inputFactoryPopup?.DisplayNumberItem(inputItems.Count);
                StartRoutine(Work(item));
                OnWorkingEvent?.Invoke(true);
            }
            else
            {
                OnWorkingEvent?.Invoke(false);
            }
        }
    }

    // A factory works an item every second or so for the whole level, so each item's way through the machine is
    // a step routine from the factory's own pool rather than a new iterator.
    private IEnumerator Work(Item item) => WorkPool.Rent().Begin(item);

    private StepRoutinePool<WorkSteps> WorkPool => work ??= new StepRoutinePool<WorkSteps>(() => new WorkSteps(this), MaxOutputSize + 1);

    private void PutAway(Item item)
    {
        ItemManager.Instance.DeSpawn(item);
        if (item.Exists && item.GameObject.ActiveSelf) item.GameObject.SetActive(false);
    }

    private Tween SendOutProduct(out Item product)
    {
        product = ItemManager.Instance.GetItem(outputItem);
        product.DisableCollision();
        var t = product.Transform;
        t.SetParent(null, true);
        t.Position = (itemOutputPoint ?? Transform).Position;
        t.LocalScale = System.Numerics.Vector3.Zero;
        var slot = NextSlot(outputPattern, outputItems.Count);
        return t.MoveTo(slot.Position, productMoveDuration);
    }

    private void ProductArrived(Item product)
    {
        AddOutputItem(product);
        World.State<ClassEvents>().onFactoryoutItem?.Invoke(this);
        if (bakingItems.Count > 0) bakingItems.Dequeue();
    }

    /// <summary>One item's way: through the move sequence, the work delay, the product's slide to its slot.</summary>
    private sealed class WorkSteps(Factory factory) : StepRoutine
    {
        private Item item = null!, product = null!;

        public WorkSteps Begin(Item worked)
        {
            item = worked;
            return this;
        }

        protected override object? Step(int index)
        {
            switch (index)
            {
                case 0:
                    if (factory.itemMoveSequence != null) return factory.itemMoveSequence.IE_Move(item);
                    // No path to show: straight into the machine, and step 1 is done here.
                    ContinueAt(2);
                    goto case 1;
                case 1:
                    // The input is gone into the machine: its product appears after the work delay.
                    factory.PutAway(item);
                    return Seconds(factory.workDelay);
                case 2:
                    return ForTween(factory.SendOutProduct(out product));
                default:
                    factory.ProductArrived(product);
                    return End;
            }
        }

        protected override void OnEnded(bool completed) => item = product = null!;
    }

    protected override void Update()
    {
        if (!running || takingItemWorkers.Count == 0) return;
        float dt = Time.DeltaTime;
        float duration = GameSetting.Instance.TakeTimeDuration;
        for (int i = 0; i < takingItemWorkers.Count; i++)
        {
            var worker = takingItemWorkers[i];
            if (worker.IsDestroyed || worker.IsControlling || worker.CurrentState != WorkerStateKey.Idle) continue;
            worker.TakenTime += dt;
            if (worker.TakenTime <= duration) continue;
            worker.TakenTime = 0f;
            if (outputItems.Count == 0 || worker.ItemStack.IsFull) continue;
            var item = outputItems.Dequeue();
            outputPattern?.Take(item.Transform);
            worker.Add(item);
            RefreshMaxLabel();
        }
    }

    private void OutputUpdated(TriggerSensor sensor)
    {
        takingItemWorkers.Clear();
        var detected = sensor.Detected;
        for (int i = 0; i < detected.Count; i++)
        {
            var worker = detected[i].GetComponent<Worker>();
            if (worker != null && !takingItemWorkers.Contains(worker)) takingItemWorkers.Add(worker);
        }
    }

    private void RefreshMaxLabel() => maxLabel?.SetActive(IsMaxOutput);

    private Item TakeStoredItem(ItemType itemType)
    {
        var item = ItemManager.Instance.GetItem(itemType);
        item.DisableCollision();
        item.Transform.SetParent(null, true);
        return item;
    }

    // The slot for item number index; a full layout stacks the extra ones on its own origin.
    private Transform NextSlot(Pattern? pattern, int index)
    {
        if (pattern == null) return Transform;
        var t = pattern.Transform;
        return index < t.ChildCount ? t.GetChild(index) : t;
    }

    private int ReadCount(string key)
    {
        var store = World.Store;
        if (!store.HasKey(key)) return 0;
        int n = store.GetInt(key, int.MinValue);
        if (n == int.MinValue || n < 0)
        {
            Log.Error($"{Name}: saved count '{key}' is not a count of items ({(n == int.MinValue ? "not a number" : n.ToString())}); taking 0.");
            return 0;
        }
        if (n > loadLimit)
        {
            Log.Error($"{Name}: saved count '{key}' is {n}, more than the {loadLimit} a factory keeps; taking {loadLimit}.");
            return loadLimit;
        }
        return n;
    }

    private void RefreshKeys()
    {
        if (saveInputKey != null && keysType == type) return;
        keysType = type;
        var name = type.ToString();
        saveInputKey = name + InputKeySuffix;
        saveOutputKey = name + OutputKeySuffix;
    }
}
