using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// Makes a playable level of a template: the builder's trees, mines and scenery under a root that carries the
/// <see cref="Level"/> and the <see cref="BaseManager"/>, mines that hand out items, and the loose items.
/// </summary>
public static class GameplayLevel
{
    /// <summary>How far beyond a mine's rim a worker starts taking from it.</summary>
    public const float MineReachMargin = 1.2f;

    /// <summary>
    /// The template at <paramref name="path"/>; a template that is not delivered yet falls back to the first one,
    /// with a warning naming the missing file, so a saved level never strands the player.
    /// </summary>
    public static LevelTemplate LoadTemplate(World world, string path)
    {
        if (!world.Resources.IsRegistered(path) && !File.Exists(Path.Combine(world.Resources.ContentRoot, path + ".json")))
        {
            string first = Gameplay.LevelTemplatePrefix + "1";
            world.Log.Warning($"{path}.json: level template not found; playing {first} instead");
            path = first;
        }
        return LevelTemplate.Load(world, path);
    }

    public static Level Build(World world, LevelTemplate template, Transform? parent = null)
    {
        BuiltLevel built;
        Level level;
        using (world.Batch())
        {
            // Baked below, once the buildings and their obstacles have woken too.
            built = LevelBuilder.Build(world, template, parent, bakeNavigation: false,
                popupParent: world.FindFirstObjectOfType<WorldPopupManager>()?.Transform);
            var root = built.Root;
            level = root.AddComponent<Level>();
            level.blocks = template.Blocks.ToArray();
            var stones = new List<ItemContainer>();
            var gems = new List<ItemContainer>();
            foreach (var mine in built.Mines)
            {
                var container = Mine(mine);
                (container.Type == ItemType.Gem ? gems : stones).Add(container);
            }
            root.AddComponent<LevelItemSpawner>().items = template.Items;
            var manager = root.AddComponent<BaseManager>();
            manager.StoneContainers = stones.ToArray();
            manager.GemContainers = gems.ToArray();
            manager.MainBuilding = built.MainBuilding;
            manager.Businessman = built.Trader;
            manager.UpgradeBuilding = built.UpgradeBuilding;
            manager.FactoryController1 = built.GetFactorySlot(FactoryType.Factory1);
            manager.FactoryController2 = built.GetFactorySlot(FactoryType.Factory2);
            manager.FactoryController3 = built.GetFactorySlot(FactoryType.Factory3);
            manager.FactoryController4 = built.GetFactorySlot(FactoryType.Factory4);
            manager.Factory1 = manager.FactoryController1?.factory;
            manager.Factory2 = manager.FactoryController2?.factory;
            manager.Factory3 = manager.FactoryController3?.factory;
            manager.Factory4 = manager.FactoryController4?.factory;
            // --- flying dinosaur ---
            foreach (var d in template.FlyingDinosaurs) FlyDinoPrefab.Create(world, d, root.Transform);
            // --- end ---
        }
        var nav = world.Navigation;
        float half = template.MapRadius + LevelBuilder.IslandMargin;
        nav.Bounds = NavRect.FromCenter(template.MapCenter, half * 2f, half * 2f);
        nav.Height = 0f;
        // Bakes the surface as it wakes, once the buildings and their obstacles stand, and serves the re-bake
        // requests of slots, felled trees and the base manager from then on.
        level.GameObject.AddComponent<BakeNameshMap>();
        // The steering bound sits at the map centre; the shore keeps every walker within the same circle.
        var centre = world.CreateObject("MapCenter", level.Transform);
        centre.Transform.Position = template.MapCenter;
        centre.AddComponent<MapCircleBound>().Radius = template.MapRadius;
        // Every item the level can hold is made now, while it loads.
        ItemReserve.Begin(world, template);
        return level;
    }

    private static ItemContainer Mine(BuiltLevel.MineEntry mine)
    {
        var go = mine.Object;
        var trigger = go.AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        trigger.Radius = mine.Parts.Radius + MineReachMargin * 0.5f;
        trigger.Center = new Vector3(0, 0.5f, 0);
        var sensor = go.AddComponent<RangeSensor>();
        sensor.Radius = mine.Parts.Radius + MineReachMargin;
        sensor.LayerMask = Layers.WORKER_MASK;
        go.AddComponent<WorkerInteractHelper>();
        var container = go.AddComponent<ItemContainer>();
        container.type = mine.Placement.Type;
        container.Amount = mine.Placement.Amount;
        container.level1 = mine.Parts.Level1;
        container.level2 = mine.Parts.Level2;
        container.level3 = mine.Parts.Level3;
        container.level4 = mine.Parts.Level4;
        container.mCollider = trigger;
        return container;
    }
}
