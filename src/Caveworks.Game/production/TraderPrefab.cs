using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// Builds a working trader: the stall and merchant with their clips, a delivery zone in front of the counter
/// (marked on the ground), the coin burst and the floating-number template. Built in one batch, so every
/// component wakes with its fields set.
/// </summary>
public static class TraderPrefab
{
    /// <summary>Radius of the delivery zone around the customer spot.</summary>
    public const float ZoneRadius = 1.6f;

    public static Businessman Create(World world, TraderPlacement placement, Transform? parent = null)
    {
        using var _ = world.Batch();
        var root = world.CreateObject("Businessman", parent);
        root.Transform.Position = placement.Position;
        root.Transform.EulerAngles = new Vector3(0f, placement.Rotation, 0f);

        var merchant = TraderModel.Build(world, root.Transform);
        var player = merchant.GameObject.AddComponent<AnimationPlayer>();
        player.Model = merchant;

        // The stall blocks walking; the zone is in front of it, so sellers stand at the counter.
        var stall = world.CreateObject("StallBody", root.Transform);
        stall.Transform.LocalPosition = new Vector3(0f, 0.6f, 0.4f);
        stall.AddComponent<BoxCollider>().Size = new Vector3(3.2f, 1.2f, 1.9f);
        var obstacle = stall.AddComponent<NavObstacle>();
        obstacle.Shape = NavObstacleShape.Box;
        obstacle.Size = new Vector3(3.2f, 1f, 1.9f);

        var sensor = root.AddComponent<RangeSensor>();
        sensor.Radius = ZoneRadius;
        sensor.Offset = TraderModel.CustomerSpot;
        sensor.LayerMask = Layers.WORKER_MASK;
        root.AddComponent<WorkerInteractHelper>();

        var counter = world.CreateObject("RecivePoint", root.Transform);
        counter.Transform.LocalPosition = new Vector3(0f, 1.25f, 0.2f);

        var marker = world.CreateObject("ZoneMarker", root.Transform);
        marker.Transform.LocalPosition = TraderModel.CustomerSpot;
        var decal = marker.AddComponent<GroundDecal>();
        decal.Shape = DecalShape.SquareOutline;
        decal.Size = ZoneRadius * 1.6f;
        decal.Color = new Color(1f, 0.86f, 0.3f, 0.8f);

        var spentFood = root.AddComponent<SpentFood>();
        spentFood.recivePoint = counter.Transform;

        var coinText = world.CreateObject("CoinText", root.Transform);
        coinText.Transform.LocalPosition = TraderModel.CustomerSpot;
        var text = coinText.AddComponent<FloatingText>();
        text.FontSize = 44f;
        text.RiseSpeed = 1.2f;
        text.Lifetime = 1f;

        var coinPoint = world.CreateObject("CoinPoint", root.Transform);
        coinPoint.Transform.LocalPosition = TraderModel.CoinPoint;

        var burst = world.CreateObject("CoinBurst", root.Transform);
        burst.Transform.LocalPosition = new Vector3(0f, 1.35f, 0f);
        var ps = burst.AddComponent<ParticleSystem>();
        EffectLibrary.SetupCoinBurst(ps);

        var trader = root.AddComponent<Businessman>();
        trader.spentFood = spentFood;
        trader.coinMeshText = text;
        trader.coinMeshPoint = coinPoint.Transform;
        trader.ps = ps;
        trader.modelAnimationPlayer = player;
        trader.idleClip = TraderModel.IdleClip;
        trader.reciveItemClip = TraderModel.ThanksClip;
        return trader;
    }
}
