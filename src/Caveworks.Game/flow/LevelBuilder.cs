using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// Turns a <see cref="LevelTemplate"/> into scene objects: the island ground (a collider on the ground layer), trees,
/// mines, decorations, factory build slots, the trader, the main building and the upgrade shop, each with a
/// navigation obstacle where it blocks walking, the dinosaurs, and bakes the walkable surface over the map. Everything
/// is built, whatever the level number: the base manager decides what is present. Loose items are not spawned here:
/// they come from the item pools once the scene runs (<see cref="LevelTemplate.Items"/>). Thief house, the flying
/// dinosaur and the workers' spawn point are read from the template but left to their own builders.
/// </summary>
public static class LevelBuilder
{
    /// <summary>How far the island reaches beyond the map bound, so the bound never sits on the very edge.</summary>
    public const float IslandMargin = 3f;
    /// <summary>
    /// How far past the map bound the walkable ground reaches: to half a step short of the island's edge, as
    /// mines stand right at the bound and their way round must stay open behind them.
    /// </summary>
    public const float ShoreAllowance = IslandMargin - 0.5f;
    /// <summary>Obstacle radius of a standing tree: the trunk and the low needles.</summary>
    public const float TreeObstacleRadius = 0.6f;

    /// <param name="popupParent">Where the main building's board goes; by default the scene's world popups, as the slots' popups.</param>
    public static BuiltLevel Build(World world, LevelTemplate template, Transform? parent = null, bool bakeNavigation = true, Transform? popupParent = null)
    {
        BuiltLevel level;
        using (world.Batch())
        {
            var root = world.CreateObject("Level", parent);
            root.Transform.Position = Vector3.Zero;
            level = new BuiltLevel { Template = template, Root = root, Ground = BuildGround(world, root.Transform, template) };
            // Walkers keep to the island, never out on the water.
            ShoreFence.Build(world, root.Transform, template.MapCenter, template.MapRadius + ShoreAllowance, (template.MapRadius + IslandMargin) * MathF.Sqrt(2f));
            foreach (var t in template.Trees) level.Trees.Add(BuildTree(world, root.Transform, t, template.LogsPerPiece));
            foreach (var m in template.Mines) level.Mines.Add(BuildMine(world, root.Transform, m));
            foreach (var d in template.Decorations)
            {
                // --- grass ---
                if (d.Kind == DecorationKind.Grass) continue; // grown as a small patch of the level's grass
                // --- end ---
                level.Decorations.Add(BuildDecoration(world, root.Transform, d));
            }
            // --- grass ---
            LevelGrassBuilder.Build(world, root.Transform, template);
            // --- end ---
            foreach (var slot in template.FactorySlots)
            {
                var controller = FactoryPrefabs.BuildSlot(world, slot.ToSlotData());
                controller.Transform.SetParent(root.Transform, worldPositionStays: true);
                level.FactorySlots.Add(controller);
            }
            foreach (var t in template.Traders) level.Trader = TraderPrefab.Create(world, t, root.Transform);
            foreach (var b in template.MainBuildings)
                level.MainBuilding = MainBuildingPrefab.Create(world, b, root.Transform, popupParent ?? PopupParent(world));
            foreach (var u in template.UpgradeBuildings) level.UpgradeBuilding = UpgradeBuildingPrefab.Create(world, u, root.Transform);
            // Below the level's root, where the base manager gathers them and decides when they are present.
            foreach (var d in template.Dinosaurs)
                level.Dinosaurs.Add(AnimalPrefab.Create(world, d.Position, d.Rotation, d.Patrol, root.Transform));
            // --- magic ally ---
            foreach (var m in template.MagicalAllies) MagicalPrefab.Create(world, m, root.Transform, template.Dinosaurs);
            // --- thief house ---
            // Hidden until the base manager shows it, once the second slot is built.
            foreach (var h in template.ThiefHouses) ThiefHousePrefab.Create(world, h, root.Transform).GameObject.SetActive(false);
            // --- end ---
        }
        if (bakeNavigation)
        {
            var nav = world.Navigation;
            float half = template.MapRadius + IslandMargin;
            nav.Bounds = NavRect.FromCenter(template.MapCenter, half * 2f, half * 2f);
            nav.Height = 0f;
            nav.Build();
        }
        return level;
    }

    private static GameObject BuildGround(World world, Transform parent, LevelTemplate t)
    {
        var ground = world.CreateObject("Ground", parent);
        ground.Layer = Layers.GROUND;
        ground.Transform.Position = t.MapCenter;
        float radius = t.MapRadius + IslandMargin;
        // --- looks ---
        // The ground and the base below it draw with the world's look materials, which the look recolours.
        var looks = ThemeMaterials.Of(world);
        var r = ground.AddComponent<MeshRenderer>().Set(ThemeModels.IslandTop(radius), looks.Ground);
        r.CastShadows = false;
        var islandBase = world.CreateObject("Base", ground.Transform);
        islandBase.AddComponent<MeshRenderer>().Set(ThemeModels.IslandBase(radius), looks.Base).CastShadows = false;
        // --- end ---
        var box = ground.AddComponent<BoxCollider>();
        box.Size = new Vector3(radius * 2f, 1f, radius * 2f);
        box.Center = new Vector3(0, -0.5f, 0);
        return ground;
    }

    private static BuiltLevel.TreeEntry BuildTree(World world, Transform parent, LevelTreePlacement p, int logs)
    {
        var go = world.CreateObject("Tree", parent);
        go.Layer = Layers.TREE;
        Place(go, p);
        var parts = TreeModel.Build(world, go.Transform, p.Pieces, logs);
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.Radius = TreeModel.TrunkRadius + 0.1f;
        capsule.Height = parts.Height;
        capsule.Center = new Vector3(0, parts.Height * 0.5f, 0);
        Obstacle(go, TreeObstacleRadius);
        go.AddComponent<HealthComponent>();
        var tree = go.AddComponent<Tree>();
        tree.bodies = parts.Bodies;
        tree.ices = parts.Ices;
        tree.spawnes = parts.Spawnes;
        tree.model = parts.Model;
        tree.OnHits = new Action?[parts.Bodies.Length];
        tree.notRevie = p.OneOff;
        return new BuiltLevel.TreeEntry(go, parts, p);
    }

    private static BuiltLevel.MineEntry BuildMine(World world, Transform parent, LevelMinePlacement p)
    {
        var go = world.CreateObject(p.Type == ItemType.Gem ? "GemMine" : "StoneMine", parent);
        Place(go, p);
        var parts = p.Type == ItemType.Gem ? MineModel.BuildGem(world, go.Transform) : MineModel.BuildStone(world, go.Transform);
        Obstacle(go, parts.Radius * 0.8f);
        return new BuiltLevel.MineEntry(go, parts, p);
    }

    private static GameObject BuildDecoration(World world, Transform parent, LevelDecoration d)
    {
        var go = world.CreateObject(d.Kind.ToString(), parent);
        Place(go, d);
        go.Transform.LocalScale = new Vector3(d.Scale);
        var mesh = d.Kind switch
        {
            DecorationKind.Rock => DecorationModels.Rock,
            DecorationKind.Bush => DecorationModels.Bush,
            DecorationKind.Fence => DecorationModels.Fence,
            DecorationKind.Dune => DecorationModels.Dune,
            DecorationKind.Cactus => DecorationModels.Cactus,
            DecorationKind.IcePond => DecorationModels.IcePond,
            _ => DecorationModels.GrassTuft,
        };
        // Flat on the ground, a pond would only shadow itself.
        go.AddComponent<MeshRenderer>().Set(mesh, ModelKit.Baked).CastShadows = d.Kind is not (DecorationKind.Grass or DecorationKind.IcePond);
        switch (d.Kind)
        {
            case DecorationKind.Rock: Obstacle(go, 0.6f); break;
            case DecorationKind.Bush: Obstacle(go, 0.45f); break;
            case DecorationKind.Dune: Obstacle(go, 0.9f); break;
            case DecorationKind.Cactus: Obstacle(go, 0.3f); break;
            case DecorationKind.Fence:
                var fence = go.AddComponent<NavObstacle>();
                fence.Shape = NavObstacleShape.Box;
                fence.Size = new Vector3(DecorationModels.FenceLength, 1f, 0.2f);
                break;
        }
        return go;
    }

    // The same canvas the slots' popups take, so every building board sorts alike.
    private static Transform PopupParent(World world)
    {
        var manager = WorldPopupManager.Instance;
        if (manager != null && manager.World == world) return manager.Transform;
        foreach (var c in world.FindObjectsOfType<Canvas>(includeInactive: true))
            if (c.Name == FactoryPrefabs.PopupCanvasName) return c.Transform;
        return UiFactory.CreateCanvas(world, FactoryPrefabs.PopupCanvasName, sortOrder: -10).Transform;
    }

    private static void Place(GameObject go, LevelPlacement p)
    {
        go.Transform.Position = p.Position;
        go.Transform.EulerAngles = new Vector3(0, p.Rotation, 0);
    }

    private static void Obstacle(GameObject go, float radius)
    {
        var o = go.AddComponent<NavObstacle>();
        o.Shape = NavObstacleShape.Circle;
        o.Radius = radius;
    }
}
