using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// Builds a level's main building: the four stage objects, the zone around it, the burst shown when a stage
/// grows in, the workers' landing point and the player's seat, and (given a canvas rectangle) its board. The
/// gameplay then calls <see cref="Building.Init"/> with the level's blocks.
/// </summary>
public static class MainBuildingPrefab
{
    /// <summary>Radius of the zone in which the player hands items over.</summary>
    public const float ZoneRadius = 4.3f;
    /// <summary>Half the footprint that blocks walking.</summary>
    public const float HalfFootprint = 2.5f;
    /// <summary>Height of the board's point over the ground.</summary>
    public const float PopupHeight = 6.5f;

    /// <param name="popupParent">Rectangle of a canvas for the board (e.g. the world popup manager's); no board without it.</param>
    public static Building Create(World world, MainBuildingPlacement placement, Transform? parent = null, Transform? popupParent = null)
    {
        using var _ = world.Batch();
        var root = world.CreateObject("MainBuilding", parent);
        root.Transform.Position = placement.Position;
        root.Transform.EulerAngles = new Vector3(0f, placement.Rotation, 0f);

        var stages = new GameObject[4];
        var meshes = new[] { BuildingModels.Stage1, BuildingModels.Stage2, BuildingModels.Stage3, BuildingModels.Stage4 };
        for (int i = 0; i < 4; i++)
            stages[i] = ModelKit.Part(world, root.Transform, "Level" + (i + 1), BuildingModels.StageOrigin(i + 1), meshes[i]).GameObject;

        var body = world.CreateObject("Body", root.Transform);
        body.Transform.LocalPosition = new Vector3(0f, 1.2f, 0f);
        body.AddComponent<BoxCollider>().Size = new Vector3(HalfFootprint * 2f, 2.4f, HalfFootprint * 2f);
        var obstacle = body.AddComponent<NavObstacle>();
        obstacle.Shape = NavObstacleShape.Box;
        obstacle.Size = new Vector3(HalfFootprint * 2f, 1f, HalfFootprint * 2f);

        var sensor = root.AddComponent<RangeSensor>();
        sensor.Radius = ZoneRadius;
        sensor.LayerMask = Layers.WORKER_MASK;
        root.AddComponent<WorkerInteractHelper>();

        var ring = world.CreateObject("ZoneRing", root.Transform);
        var decal = ring.AddComponent<GroundDecal>();
        decal.Shape = DecalShape.Ring;
        decal.Size = ZoneRadius * 2f;
        decal.RingWidth = 0.12f;
        decal.Color = new Color(1f, 0.9f, 0.55f, 0.45f);

        var jump = ModelKit.Pivot(world, root.Transform, "WorkerJumpPoint", BuildingModels.WorkerJumpPoint);
        var drive = ModelKit.Pivot(world, root.Transform, "PlayerDrivePoint", BuildingModels.PlayerDrivePoint);
        var fx = BuildUpgradeFx(world, root.Transform);

        var building = root.AddComponent<Building>();
        building.buildingID = string.IsNullOrEmpty(placement.Id) ? Building.DefaultID : placement.Id;
        building.level1 = stages[0];
        building.level2 = stages[1];
        building.level3 = stages[2];
        building.level4 = stages[3];
        building.upgradeFx = fx;
        building.workerJumpPoint = jump;
        building.playerDrivePoint = drive;

        if (popupParent != null)
        {
            var point = ModelKit.Pivot(world, root.Transform, "PopupPoint", new Vector3(0f, PopupHeight, 0f));
            var popup = MainBuildingPopupBuilder.Create(popupParent, point);
            // The main building has no levels of its own: the board only lists what is owed.
            popup.levelText?.GameObject.SetActive(false);
            popup.hammer?.SetActive(false);
            building.mainBuildingPopup = popup;
        }
        return building;
    }

    // Dust rolling out from the footing and gold sparks thrown up while a stage grows in.
    private static GameObject BuildUpgradeFx(World world, Transform parent)
    {
        var fx = world.CreateObject("UpgradeFx", parent);
        var dust = world.CreateObject("Dust", fx.Transform).AddComponent<ParticleSystem>();
        dust.Shape = ParticleShape.Disc;
        dust.ShapeRadius = 2.6f;
        dust.EmissionRate = 60f;
        dust.Looping = false;
        dust.Duration = 0.5f;
        dust.PlayOnEnable = true;
        dust.StartColor = new Color(0.9f, 0.84f, 0.72f, 0.7f);
        dust.EndColor = new Color(0.95f, 0.9f, 0.8f, 0f);
        dust.SpeedMin = 0.8f; dust.SpeedMax = 1.8f;
        dust.LifetimeMin = 0.8f; dust.LifetimeMax = 1.3f;
        dust.SizeMin = 0.6f; dust.SizeMax = 1.1f;
        dust.EndSizeFactor = 1.8f;
        dust.Gravity = -0.4f;
        dust.Drag = 1.5f;
        var sparks = world.CreateObject("Sparks", fx.Transform);
        sparks.Transform.LocalPosition = new Vector3(0f, 2f, 0f);
        var ps = sparks.AddComponent<ParticleSystem>();
        ps.Shape = ParticleShape.Sphere;
        ps.ShapeRadius = 1.5f;
        ps.EmissionRate = 50f;
        ps.Looping = false;
        ps.Duration = 0.4f;
        ps.PlayOnEnable = true;
        ps.StartColor = new Color(1f, 0.9f, 0.35f);
        ps.EndColor = new Color(1f, 0.7f, 0.15f, 0f);
        ps.SpeedMin = 2.5f; ps.SpeedMax = 5f;
        ps.LifetimeMin = 0.5f; ps.LifetimeMax = 0.9f;
        ps.SizeMin = 0.12f; ps.SizeMax = 0.22f;
        ps.EndSizeFactor = 0.3f;
        ps.Gravity = 6f;
        fx.SetActive(false);
        return fx;
    }
}
