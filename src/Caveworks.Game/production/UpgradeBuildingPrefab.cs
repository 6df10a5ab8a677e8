using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// Builds the upgrade shop: the hut, a pad in front of its door with a ring that fills while the player
/// stands on it, and the presence zone over the pad.
/// </summary>
public static class UpgradeBuildingPrefab
{
    public const float PadRadius = 1.3f;
    /// <summary>Where the pad lies, in front of the door.</summary>
    public static readonly Vector3 PadPosition = new(0f, 0f, -2.6f);

    public static UpgradeBuilding Create(World world, UpgradeBuildingPlacement placement, Transform? parent = null)
    {
        using var _ = world.Batch();
        var root = world.CreateObject("UpgradeBuilding", parent);
        root.Transform.Position = placement.Position;
        root.Transform.EulerAngles = new Vector3(0f, placement.Rotation, 0f);
        ModelKit.Part(world, root.Transform, "Model", Vector3.Zero, BuildingModels.UpgradeShop);

        var body = world.CreateObject("Body", root.Transform);
        body.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        var capsule = body.AddComponent<CapsuleCollider>();
        capsule.Radius = 1.3f;
        capsule.Height = 2f;
        var obstacle = body.AddComponent<NavObstacle>();
        obstacle.Shape = NavObstacleShape.Circle;
        obstacle.Radius = 1.4f;

        var pad = world.CreateObject("Pad", root.Transform);
        pad.Transform.LocalPosition = PadPosition;
        // A ring decal with a fill draws its own faint track for the part not yet filled.
        var fill = world.CreateObject("RingFill", pad.Transform).AddComponent<GroundDecal>();
        fill.Shape = DecalShape.Ring;
        fill.Size = PadRadius * 2f;
        fill.RingWidth = 0.22f;
        fill.Color = new Color(1f, 0.8f, 0.2f, 0.95f);
        fill.Fill = 0f;

        var sensor = pad.AddComponent<RangeSensor>();
        sensor.Radius = PadRadius;
        sensor.LayerMask = Layers.WORKER_MASK;
        var zone = pad.AddComponent<InteractPlayer>();
        zone.sensor = sensor;

        var shop = root.AddComponent<UpgradeBuilding>();
        shop.interactPlayer = zone;
        shop.fillRing = fill;
        return shop;
    }
}
