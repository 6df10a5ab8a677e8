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
            built = LevelBuilder.Build(world, template, parent, bakeNavigation: false);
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
            var popups = world.FindFirstObjectOfType<WorldPopupManager>()?.Transform;
            foreach (var p in template.MainBuildings) manager.MainBuilding = MainBuildingPrefab.Create(world, p, root.Transform, popups);
            foreach (var p in template.Traders) manager.Businessman = TraderPrefab.Create(world, p, root.Transform);
            foreach (var p in template.UpgradeBuildings) manager.UpgradeBuilding = UpgradeBuildingPrefab.Create(world, p, root.Transform);
            var boundGo = world.CreateObject("MapBound", root.Transform);
            boundGo.Transform.Position = template.MapCenter;
            boundGo.AddComponent<MapCircleBound>().Radius = template.MapRadius;
        }
        var nav = world.Navigation;
        float half = template.MapRadius + LevelBuilder.IslandMargin;
        nav.Bounds = NavRect.FromCenter(template.MapCenter, half * 2f, half * 2f);
        nav.Height = 0f;
        nav.Build();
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
