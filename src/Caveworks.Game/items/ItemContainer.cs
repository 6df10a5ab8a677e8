using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// A resource source that carriers take from one item at a time: a stone or gem mine, ore, the meat of a killed
/// dinosaur. Up to four visual parts show how full it is; stone and gem mines refill a while after running dry.
/// </summary>
public sealed class ItemContainer : InteractWorker
{
    public ItemType type;

    /// <summary>Full content.</summary>
    public int Amount = 30;

    /// <summary>Visual parts, hidden as the content drops below 3/4, 1/2, 1/4 and 0; all share one parent.</summary>
    public GameObject? level1, level2, level3, level4;

    /// <summary>The container's own collider; off while it is empty.</summary>
    public Collider? mCollider;

    /// <summary>Seconds the refilled parts take to grow back.</summary>
    public float restoreGrowDuration = 0.5f;

    /// <summary>Raised after each item taken.</summary>
    public event Action<ItemContainer>? OnItemTaken;

    private int currentItemNumber;
    private RoutineHandle restoring;

    public ItemType Type => type;

    public int CurrentItemNumber
    {
        get => currentItemNumber;
        set => currentItemNumber = value;
    }

    /// <summary>The full content (not what is left).</summary>
    public int ItemCount => Amount;

    public bool IsEmpty => currentItemNumber <= 0;

    public Transform? hodler => level1?.Transform.Parent;

    protected override void Awake()
    {
        base.Awake();
        currentItemNumber = Amount;
        mCollider ??= GetComponent<Collider>();
        if (type is ItemType.Stone or ItemType.Gem)
        {
            restores ??= new StepRoutinePool<Restoring>(() => new Restoring(this), 1);
            restores.Prewarm(1);
        }
    }

    protected override void OnCloned()
    {
        base.OnCloned();
        // The copied pool's routines refill the original.
        restores = null;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        ContainerItemManager.Instance?.Add(this);
        // Hiding stops a mine's routines, its refill with them: one back in sight empty starts waiting again.
        if (currentItemNumber <= 0 && !World.Routines.IsRunning(restoring)) StartRestoring();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        ContainerItemManager.Instance?.Remove(this);
    }

    public override void OnInteract(Worker worker)
    {
        // Meat is only worth carving once there is a factory to cook it.
        if (type == ItemType.Meat && FactoryManager.Instance?.GetLiveFactory(FactoryType.Factory2) == null) return;
        if (currentItemNumber <= 0 || !worker.CanGetFood || worker.ItemStack.IsFull) return;
        if (worker.IsPlayer && worker.IsControlling) return;
        worker.TakeItem(this);
    }

    public override void OnExit(Worker worker)
    {
        if (worker.IsPlayer) worker.ChangeState(WorkerStateKey.Idle);
    }

    /// <summary>Hands one item of this container's type to <paramref name="worker"/>; nothing when empty.</summary>
    public void TakeOneItem(Worker worker)
    {
        if (currentItemNumber <= 0) return;
        var item = ItemManager.Instance.GetItem(type);
        item.Position = Transform.Position;
        worker.Add(item);
        currentItemNumber--;
        OnItemTaken?.Invoke(this);
        UpdateParts();
    }

    /// <summary>Full again with the collider on; the visual parts stay as they were.</summary>
    public void Reset()
    {
        currentItemNumber = Amount;
        if (mCollider != null) mCollider.Enabled = true;
    }

    private void UpdateParts()
    {
        if (level1 == null) return;
        float f = Amount > 0 ? (float)currentItemNumber / Amount : 0f;
        if (f < 0.75f) level1.SetActive(false);
        if (f < 0.5f) level2?.SetActive(false);
        if (f < 0.25f) level3?.SetActive(false);
        if (f <= 0f)
        {
            level4?.SetActive(false);
            if (mCollider != null) mCollider.Enabled = false;
            StopRoutine(restoring);
            StartRestoring();
        }
    }

    private void StartRestoring()
    {
        if (type is not (ItemType.Stone or ItemType.Gem) || !GameObject.ActiveInHierarchy) return;
        // A mine empties many times a level: its refill is a routine used again, made as the mine was.
        restores ??= new StepRoutinePool<Restoring>(() => new Restoring(this), 1);
        var routine = restores.Rent();
        restoring = StartRoutine(routine);
        if (restoring.IsNone) routine.Dispose();
    }

    private StepRoutinePool<Restoring>? restores;

    /// <summary>A mine's refill: the settings' wait, the parts back, the holder grown in, then full again.</summary>
    private sealed class Restoring : StepRoutine
    {
        private readonly ItemContainer mine;

        public Restoring(ItemContainer mine) => this.mine = mine;

        protected override object? Step(int index)
        {
            var m = mine;
            switch (index)
            {
                case 0:
                    return Seconds(GameSetting.Instance.MineRestoreTime);
                case 1:
                    m.level1?.SetActive(true);
                    m.level2?.SetActive(true);
                    m.level3?.SetActive(true);
                    m.level4?.SetActive(true);
                    if (m.hodler is not { } holder) return null;
                    holder.LocalScale = Vector3.Zero;
                    return ForTween(holder.ScaleTo(1f, m.restoreGrowDuration).SetEase(Ease.OutBounce));
                default:
                    m.currentItemNumber = m.Amount;
                    if (m.mCollider != null) m.mCollider.Enabled = true;
                    return End;
            }
        }
    }
}
