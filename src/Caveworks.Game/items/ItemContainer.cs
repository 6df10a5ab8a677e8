using System.Collections;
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
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        ContainerItemManager.Instance?.Add(this);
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
            restoring = StartRoutine(Restore());
        }
    }

    private IEnumerator Restore()
    {
        if (type is not (ItemType.Stone or ItemType.Gem)) yield break;
        yield return new WaitForSeconds(GameSetting.Instance.MineRestoreTime);
        level1?.SetActive(true);
        level2?.SetActive(true);
        level3?.SetActive(true);
        level4?.SetActive(true);
        var holder = hodler;
        if (holder != null)
        {
            holder.LocalScale = Vector3.Zero;
            yield return holder.ScaleTo(1f, restoreGrowDuration).SetEase(Ease.OutBounce).WaitForCompletion();
        }
        currentItemNumber = Amount;
        if (mCollider != null) mCollider.Enabled = true;
    }
}
