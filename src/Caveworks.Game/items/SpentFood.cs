using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// A drop point that takes items from carriers (the trader's counter): one item per interaction jumps to
/// <see cref="recivePoint"/>, and on landing its owner is told and the item goes back to its pool.
/// </summary>
public sealed class SpentFood : InteractWorker
{
    /// <summary>Told about every item that lands here; set by the drop point's owner.</summary>
    public Action<Item>? OnItemCollected;

    /// <summary>Where items jump to; this object when not set.</summary>
    public Transform? recivePoint;

    /// <summary>Label that grows while somebody stands in the zone.</summary>
    public Transform? title;

    public float titleGrownScale = 1.2f;
    public float titleTweenDuration = 0.5f;

    private Action<Item>? received;

    protected override void Awake()
    {
        base.Awake();
        received = OnItemReceived;
    }

    protected override void Start() => SpentFoodManager.Instance?.Add(this);

    public override void OnEnter(Worker worker)
    {
        if (title == null) return;
        title.KillTweens();
        title.ScaleTo(titleGrownScale, titleTweenDuration);
    }

    public override void OnExit(Worker worker)
    {
        if (title == null) return;
        title.KillTweens();
        title.ScaleTo(1f, titleTweenDuration);
    }

    public override void OnInteract(Worker worker)
    {
        if (!worker.IsPlayer && worker.CurrentState == WorkerStateKey.MoveToBussinessMan)
            worker.ChangeState(WorkerStateKey.SpentItem);
        if (worker.CanSpentFood) worker.SpentItem(recivePoint ?? Transform, received!);
    }

    /// <summary>Landing of an item handed over here.</summary>
    public void OnItemReceived(Item item)
    {
        if (item == null || item.IsDestroyed) return;
        if (OnItemCollected != null) OnItemCollected(item);
        else Log.Error($"SpentFood '{Name}': nobody collects the items dropped here; {item.Type} returned to its pool.");
        ItemManager.Instance.DeSpawn(item);
    }
}
