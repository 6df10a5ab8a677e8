using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// Builds the level's flying dinosaur where the template puts it: the machine and its resting and homing states on
/// the root, the flying state on the node that carries the model (so the dip moves the body but not the rider's
/// feet), the perch, the zone that reports the player and the ground ring shown under the rider in flight.
/// </summary>
public static class FlyDinoPrefab
{
    /// <summary>How near the perch the player must come for the zone to notice.</summary>
    public const float ZoneRadius = 3f;
    public const float DecalSize = 3f;
    public static readonly Color DecalColor = new(1f, 0.85f, 0.35f, 0.75f);

    public static FlyDino Create(World world, LevelFlyingDinosaurPlacement placement, Transform? parent)
    {
        using var _ = world.Batch();
        var go = world.CreateObject("FlyDino", parent);
        go.Transform.Position = placement.Position;
        go.Transform.EulerAngles = new Vector3(0, placement.Rotation, 0);

        var standing = world.CreateObject("Perch", go.Transform);
        standing.AddComponent<MeshRenderer>().Set(FlyDinoModel.PerchMesh, ModelKit.Baked);
        var obstacle = standing.AddComponent<NavObstacle>();
        obstacle.Shape = NavObstacleShape.Circle;
        obstacle.Radius = FlyDinoModel.PerchRadius;

        var flyingNode = world.CreateObject("Flying", go.Transform);
        var parts = FlyDinoModel.Build(world, flyingNode.Transform);
        var animator = go.AddComponent<AnimationPlayer>();
        animator.Model = parts.Model;

        var zone = world.CreateObject("Zone", go.Transform);
        var sensor = zone.AddComponent<RangeSensor>();
        sensor.Radius = ZoneRadius;
        sensor.LayerMask = Layers.WORKER_MASK;
        var interact = zone.AddComponent<InteractPlayer>();
        interact.sensor = sensor;

        var decal = world.CreateObject("Decal", go.Transform);
        var ring = decal.AddComponent<GroundDecal>();
        ring.Shape = DecalShape.Ring;
        ring.Color = DecalColor;
        ring.RingWidth = 0.22f;
        ring.Size = DecalSize;
        decal.AddComponent<FlyDinoDecal>().size = DecalSize;

        go.AddComponent<FlyDinoIdle>();
        go.AddComponent<FlyDinoBackToHome>();
        flyingNode.AddComponent<FlyDinoFlying>();
        var dino = go.AddComponent<FlyDino>();
        dino.startStateKey = FlyDinoState.Idle;
        dino.flyClip = new ClipTransition(FlyDinoModel.Fly, 0.2f);
        dino.idleClip = new ClipTransition(FlyDinoModel.Rest, 0.4f);
        dino.workerSitPoint = parts.SitPoint;
        dino.riderHeight = FlyDinoModel.BodyRest.Y + FlyDinoModel.SaddleRest.Y;
        dino.interactPlayer = interact;
        dino.standing = standing;
        dino.decal = decal;
        return dino;
    }
}
