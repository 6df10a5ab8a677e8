using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// Pick up the items laid out for the quest. They are put down from the item pools when the scene starts; the
/// quest completes once every one of them is on the caveman's stack. Its flag is a store key of its own.
/// </summary>
public sealed class StepTutorialCollect : StepTutorial
{
    /// <summary>Store key prefix of the quest's completion flag; <see cref="flagId"/> follows it.</summary>
    public const string FlagKeyPrefix = "Tutorial_Collect_";

    /// <summary>What to lay out and where, as read from the level.</summary>
    public List<LevelItemPlacement> placements = new();
    /// <summary>Names this quest's flag, so two of them in the game keep their own.</summary>
    public string flagId = "1";
    /// <summary>The laid-out items not picked up yet.</summary>
    public List<Item> items = new();
    public Item? nearstItem;

    public override StepTutorialType Type => StepTutorialType.step_collect_something;

    private string FlagKey => FlagKeyPrefix + flagId;

    public override bool IsCompleted
    {
        get => World.Store.GetInt(FlagKey, 0) != 0;
        set
        {
            World.Store.SetInt(FlagKey, value ? 1 : 0);
            World.Store.Flush();
        }
    }

    public override int ProgressTotal => Math.Max(1, placements.Count);

    protected override void Start()
    {
        if (IsCompleted) return;
        var manager = ItemManager.Instance;
        foreach (var p in placements)
        {
            var item = manager.GetItem(p.Type);
            item.Position = p.Position;
            item.EnableCollision();
            if (item.Rib != null) item.Rib.IsKinematic = true;
            item.CanPick = true;
            items.Add(item);
        }
        WatchStack();
    }

    public override void OnStart()
    {
        ProgreessAmount = placements.Count - items.Count;
        base.OnStart();
        if (items.Count == 0) Complete();
    }

    public override void OnUpdate()
    {
        base.OnUpdate();
        var player = Player.Instance;
        if (player == null) return;
        var here = player.Transform.Position;
        nearstItem = null;
        float best = float.MaxValue;
        foreach (var item in items)
        {
            float d = Vector3.DistanceSquared(item.Position, here);
            if (d < best)
            {
                best = d;
                nearstItem = item;
            }
        }
    }

    protected override void OnStackItemAdded(Item item)
    {
        if (!items.Remove(item)) return;
        ProgreessAmount = placements.Count - items.Count;
        if (state != StepState.Runing) return;
        RedrawProgress();
        if (items.Count == 0) Complete();
    }

    public override void OnEnd()
    {
        base.OnEnd();
        UnwatchStack();
        Player.Instance?.HideArrow();
    }
}
