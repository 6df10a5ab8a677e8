using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// The game's particle effects. The pooled ones (each a pool named after the effect, spawned by
/// <see cref="FxManager"/>) are built here; the others are looks for particle systems that buildings carry.
/// Every pooled burst is over well inside the 2 s it is shown.
/// </summary>
public static class EffectLibrary
{
    /// <summary>Chips and dust off a struck stone deposit.</summary>
    public const string FxHitStone = "FxHitStone";
    /// <summary>Shards and sparkles off a struck gem deposit.</summary>
    public const string FxHitGem = "FxHitGem";
    /// <summary>Wood chips and leaves off a struck tree.</summary>
    public const string FxHitTree = "FxHitTree";

    private static readonly string[] pooled = { FxHitStone, FxHitGem, FxHitTree };

    public static IReadOnlyList<string> PooledNames => pooled;

    /// <summary>Makes the pooled effects' pools, kept across scene loads; pools that already exist are left alone.</summary>
    public static void Register(World world, int prewarm = 3)
    {
        foreach (var name in pooled)
            if (!world.Pools.HasPool(name)) world.Pools.CreatePool(name, Builder(name), prewarm, persistent: true);
    }

    /// <summary>Hit effects alive at once per hitter: each is shown 2 s and a swing takes about 1 s.</summary>
    public const int ShownPerHitter = 2;

    /// <summary>
    /// Fills the existing pooled effects' pools for <paramref name="hitters"/> miners and choppers, so ten workers
    /// swinging together take their effects from the pool instead of making them mid-game.
    /// </summary>
    public static void PrewarmForHitters(World world, int hitters)
    {
        foreach (var name in pooled)
            if (world.Pools.TryGetPool(name, out var pool)) pool.Prewarm(hitters * ShownPerHitter);
    }

    /// <summary>The builder of a pooled effect's object.</summary>
    public static Func<World, GameObject> Builder(string name) => name switch
    {
        FxHitStone => BuildHitStone,
        FxHitGem => BuildHitGem,
        FxHitTree => BuildHitTree,
        _ => throw new KeyNotFoundException("Effect not found : " + name),
    };

    private static GameObject BuildHitStone(World world)
    {
        var root = world.CreateObject(FxHitStone);
        var chips = Burst(root, "Chips", 10);
        chips.Cubes = true;
        chips.StartColor = new Color(0.56f, 0.54f, 0.5f);
        chips.EndColor = new Color(0.45f, 0.43f, 0.4f, 0f);
        chips.SpeedMin = 2.5f; chips.SpeedMax = 5f;
        chips.LifetimeMin = 0.45f; chips.LifetimeMax = 0.85f;
        chips.SizeMin = 0.07f; chips.SizeMax = 0.15f;
        chips.EndSizeFactor = 0.6f;
        chips.Gravity = 14f;
        var dust = Burst(root, "Dust", 6);
        Puff(dust, new Color(0.82f, 0.78f, 0.7f, 0.55f));
        return root;
    }

    private static GameObject BuildHitGem(World world)
    {
        var root = world.CreateObject(FxHitGem);
        var shards = Burst(root, "Shards", 8);
        shards.Cubes = true;
        shards.StartColor = new Color(0.35f, 0.9f, 1f);
        shards.EndColor = new Color(0.7f, 0.4f, 1f, 0f);
        shards.SpeedMin = 2.5f; shards.SpeedMax = 4.5f;
        shards.LifetimeMin = 0.4f; shards.LifetimeMax = 0.8f;
        shards.SizeMin = 0.06f; shards.SizeMax = 0.12f;
        shards.EndSizeFactor = 0.4f;
        shards.Gravity = 12f;
        var sparkles = Burst(root, "Sparkles", 12);
        sparkles.Shape = ParticleShape.Sphere;
        sparkles.StartColor = new Color(1f, 1f, 1f);
        sparkles.EndColor = new Color(0.6f, 0.95f, 1f, 0f);
        sparkles.SpeedMin = 1.5f; sparkles.SpeedMax = 3f;
        sparkles.LifetimeMin = 0.25f; sparkles.LifetimeMax = 0.55f;
        sparkles.SizeMin = 0.08f; sparkles.SizeMax = 0.16f;
        sparkles.EndSizeFactor = 0.1f;
        sparkles.Gravity = 0f;
        sparkles.Drag = 3f;
        return root;
    }

    private static GameObject BuildHitTree(World world)
    {
        var root = world.CreateObject(FxHitTree);
        var chips = Burst(root, "Chips", 9);
        chips.Cubes = true;
        chips.StartColor = new Color(0.72f, 0.5f, 0.27f);
        chips.EndColor = new Color(0.6f, 0.4f, 0.2f, 0f);
        chips.SpeedMin = 2.5f; chips.SpeedMax = 4.5f;
        chips.LifetimeMin = 0.5f; chips.LifetimeMax = 0.9f;
        chips.SizeMin = 0.06f; chips.SizeMax = 0.13f;
        chips.EndSizeFactor = 0.7f;
        chips.Gravity = 13f;
        var leaves = Burst(root, "Leaves", 6);
        leaves.Shape = ParticleShape.Sphere;
        leaves.StartColor = new Color(0.36f, 0.68f, 0.24f);
        leaves.EndColor = new Color(0.3f, 0.55f, 0.2f, 0f);
        leaves.SpeedMin = 1f; leaves.SpeedMax = 2.2f;
        leaves.LifetimeMin = 0.9f; leaves.LifetimeMax = 1.4f;
        leaves.SizeMin = 0.12f; leaves.SizeMax = 0.2f;
        leaves.EndSizeFactor = 0.8f;
        leaves.Gravity = 2f;
        leaves.Drag = 2.5f;
        // Leaves start a little above the hit, where the crown is.
        leaves.Transform.LocalPosition = new System.Numerics.Vector3(0f, 0.8f, 0f);
        return root;
    }

    /// <summary>The trader's coin burst: a few gold flecks thrown up per sale (it emits 3 each time).</summary>
    public static void SetupCoinBurst(ParticleSystem ps)
    {
        ps.Shape = ParticleShape.Cone;
        ps.ConeAngle = 30f;
        ps.EmissionRate = 0f;
        ps.PlayOnEnable = false;
        ps.StartColor = new Color(1f, 0.84f, 0.2f);
        ps.EndColor = new Color(1f, 0.7f, 0.1f, 0f);
        ps.SpeedMin = 3.5f; ps.SpeedMax = 5f;
        ps.LifetimeMin = 0.6f; ps.LifetimeMax = 0.9f;
        ps.SizeMin = 0.22f; ps.SizeMax = 0.3f;
        ps.EndSizeFactor = 0.5f;
        ps.Gravity = 10f;
        ps.Drag = 0.3f;
    }

    /// <summary>Soft clouds rolling around the main building as it lifts off at a win: a steady stream while shown.</summary>
    public static void SetupWinClouds(ParticleSystem ps)
    {
        ps.Shape = ParticleShape.Disc;
        ps.ShapeRadius = 3f;
        ps.EmissionRate = 14f;
        ps.Looping = true;
        ps.PlayOnEnable = true;
        ps.StartColor = new Color(1f, 1f, 1f, 0.8f);
        ps.EndColor = new Color(0.95f, 0.95f, 1f, 0f);
        ps.SpeedMin = 0.3f; ps.SpeedMax = 0.9f;
        ps.LifetimeMin = 1.8f; ps.LifetimeMax = 2.8f;
        ps.SizeMin = 1f; ps.SizeMax = 1.8f;
        ps.EndSizeFactor = 1.6f;
        ps.Gravity = -0.3f;
        ps.Drag = 0.8f;
    }

    /// <summary>A child particle system under <paramref name="root"/> that throws <paramref name="count"/> particles at once each time it is shown.</summary>
    internal static ParticleSystem Burst(GameObject root, string name, int count)
    {
        var go = root.World.CreateObject(name, root.Transform);
        var ps = go.AddComponent<ParticleSystem>();
        ps.EmissionRate = 0f;
        ps.PlayOnEnable = false;
        ps.Shape = ParticleShape.Hemisphere;
        ps.MaxParticles = Math.Max(16, count * 2);
        var burst = go.AddComponent<ParticleBurst>();
        burst.system = ps;
        burst.count = count;
        return ps;
    }

    // A slow cloud that rises a little and swells as it fades.
    private static void Puff(ParticleSystem ps, Color color)
    {
        ps.StartColor = color;
        ps.EndColor = color.WithAlpha(0f);
        ps.SpeedMin = 0.5f; ps.SpeedMax = 1.2f;
        ps.LifetimeMin = 0.8f; ps.LifetimeMax = 1.2f;
        ps.SizeMin = 0.3f; ps.SizeMax = 0.5f;
        ps.EndSizeFactor = 1.8f;
        ps.Gravity = -0.5f;
        ps.Drag = 2f;
    }
}
