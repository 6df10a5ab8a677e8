using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>Lays the level's loose items out of the item pools once the scene runs (the pools are not part of a template).</summary>
public sealed class LevelItemSpawner : Behaviour
{
    public List<LevelItemPlacement> items = new();

    protected override void Start()
    {
        var manager = ItemManager.Instance;
        foreach (var p in items)
        {
            var item = manager.GetItem(p.Type);
            item.Position = p.Position;
            item.EnableCollision();
            if (item.Rib != null) item.Rib.IsKinematic = true;
            item.CanPick = true;
        }
    }
}
