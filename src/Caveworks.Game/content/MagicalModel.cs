using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// The magic ally's look and its strike's effects: an old shaman in a hooded violet robe with a white beard, leaning
/// on a staff crowned with a glowing orb; the swirl of the spell; the meteors (a glowing rock with a fiery trail) and
/// the burst where one lands. Meshes are made once per run and shared.
/// </summary>
public static class MagicalModel
{
    /// <summary>Dust and embers where a meteor strikes the ground.</summary>
    public const string FxMeteorImpact = "FxMeteorImpact";

    public const float MeteorRadius = 0.45f;

    private static readonly Color Robe = new(0.42f, 0.26f, 0.62f);
    private static readonly Color RobeDark = new(0.30f, 0.17f, 0.46f);
    private static readonly Color Trim = new(1f, 0.82f, 0.3f);
    private static readonly Color Beard = new(0.95f, 0.95f, 0.92f);
    private static readonly Color Staff = new(0.52f, 0.34f, 0.2f);
    private static readonly Color Orb = new(0.55f, 0.95f, 1f);
    private static readonly Color Ember = new(1f, 0.55f, 0.15f);
    private static readonly Color Magma = new(1f, 0.78f, 0.3f);

    private static Mesh? body, orb, meteor;
    private static Material? glow;

    /// <summary>The figure without its orb, standing on its origin, facing −Z (towards the camera).</summary>
    public static Mesh Body => SharedContent.Get(ref body, BuildBody);
    public static Mesh OrbMesh => SharedContent.Get(ref orb, static () => new MeshBuilder().AddSphere(Vector3.Zero, 0.22f, Orb).ToMesh("Ally orb"));
    /// <summary>A lumpy rock of <see cref="MeteorRadius"/>, crusted dark over glowing cracks.</summary>
    public static Mesh Meteor => SharedContent.Get(ref meteor, BuildMeteor);
    /// <summary>Unlit, so the orb and the meteors shine in the dimmed scene.</summary>
    public static Material Glow => SharedContent.Get(ref glow, static () => new Material("Glow", Color.White) { Lit = false });

    /// <summary>Height of the orb's centre above the figure's feet.</summary>
    public static readonly Vector3 OrbPoint = new(0.55f, 2.25f, -0.1f);

    private static Mesh BuildBody()
    {
        var b = new MeshBuilder();
        // A long robe flaring to the ground, with a golden hem and belt.
        b.AddPrimitive(MeshKind.Cone, new Vector3(0f, 0.8f, 0f), Quaternion.Identity, new Vector3(1.2f, 1.7f, 1.1f), Robe);
        b.AddCylinder(new Vector3(0f, 0.06f, 0f), 0.58f, 0.12f, Trim);
        b.AddCylinder(new Vector3(0f, 1.05f, 0f), 0.3f, 0.1f, Trim);
        b.Blob(new Vector3(0f, 1.3f, 0f), new Vector3(0.7f, 0.6f, 0.6f), Robe);
        // Head in a pointed hood.
        b.AddSphere(new Vector3(0f, 1.72f, -0.04f), 0.26f, Palette.Skin);
        b.Blob(new Vector3(0f, 1.76f, 0.04f), new Vector3(0.6f, 0.56f, 0.58f), RobeDark);
        b.AddPrimitive(MeshKind.Cone, new Vector3(0f, 2.12f, 0.08f), Mathx.Euler(-14f, 0f, 0f), new Vector3(0.5f, 0.6f, 0.5f), RobeDark);
        b.AddSphere(new Vector3(-0.09f, 1.76f, -0.25f), 0.04f, Palette.Eye);
        b.AddSphere(new Vector3(0.09f, 1.76f, -0.25f), 0.04f, Palette.Eye);
        // A long beard down the chest.
        b.AddPrimitive(MeshKind.Cone, new Vector3(0f, 1.42f, -0.24f), Mathx.Euler(180f + 12f, 0f, 0f), new Vector3(0.36f, 0.6f, 0.2f), Beard);
        // Sleeves: the right hand holds the staff.
        b.Limb(new Vector3(-0.32f, 1.38f, 0f), new Vector3(-0.42f, 0.98f, -0.12f), 0.12f, Robe);
        b.Limb(new Vector3(0.32f, 1.38f, 0f), new Vector3(0.52f, 1.2f, -0.12f), 0.12f, Robe);
        b.AddSphere(new Vector3(-0.43f, 0.92f, -0.14f), 0.08f, Palette.Skin);
        b.AddSphere(new Vector3(0.55f, 1.18f, -0.12f), 0.08f, Palette.Skin);
        b.Rod(new Vector3(0.55f, 0f, -0.1f), new Vector3(0.55f, 2.05f, -0.1f), 0.05f, Staff);
        // Claws of wood holding the orb.
        for (int i = 0; i < 3; i++)
        {
            float a = i * MathF.PI * 2f / 3f;
            var tip = OrbPoint + new Vector3(MathF.Cos(a) * 0.2f, 0.12f, MathF.Sin(a) * 0.2f);
            b.Rod(new Vector3(0.55f, 2.0f, -0.1f), tip, 0.03f, Staff);
        }
        return b.ToMesh("Magic ally");
    }

    private static Mesh BuildMeteor()
    {
        var b = new MeshBuilder();
        float r = MeteorRadius;
        b.AddSphere(Vector3.Zero, r * 0.92f, Magma);
        for (int i = 0; i < 6; i++)
        {
            var d = Vector3.Normalize(new Vector3(ModelKit.Hash01(i * 3) - 0.5f, ModelKit.Hash01(i * 3 + 1) - 0.5f, ModelKit.Hash01(i * 3 + 2) - 0.5f));
            b.Box(d * r * 0.45f, new Vector3(r * 1.05f), new Vector3(i * 37f, i * 53f, i * 19f), i % 2 == 0 ? new Color(0.3f, 0.16f, 0.1f) : new Color(0.4f, 0.22f, 0.12f));
        }
        return b.ToMesh("Meteor");
    }

    /// <summary>The spell: violet and cyan sparks swirling up round the figure, steady while shown.</summary>
    public static void SetupSpell(ParticleSystem ps)
    {
        ps.Shape = ParticleShape.Disc;
        ps.ShapeRadius = 1.4f;
        ps.EmissionRate = 60f;
        ps.Looping = true;
        ps.PlayOnEnable = true;
        ps.MaxParticles = 200;
        ps.StartColor = new Color(0.8f, 0.6f, 1f);
        ps.EndColor = new Color(0.4f, 0.95f, 1f, 0f);
        ps.SpeedMin = 0.6f; ps.SpeedMax = 1.6f;
        ps.LifetimeMin = 0.8f; ps.LifetimeMax = 1.6f;
        ps.SizeMin = 0.14f; ps.SizeMax = 0.3f;
        ps.EndSizeFactor = 0.2f;
        ps.Gravity = -2.5f;
        ps.Drag = 0.6f;
    }

    /// <summary>The fiery tail behind a falling meteor.</summary>
    public static void SetupTrail(Trail trail)
    {
        trail.Duration = 0.45f;
        trail.Width = MeteorRadius * 1.4f;
        trail.Color = Ember.WithAlpha(0.85f);
        trail.MinVertexDistance = 0.2f;
    }

    /// <summary>Makes the impact burst's pool, kept across scene loads, holding at least <paramref name="prewarm"/> bursts.</summary>
    public static void RegisterEffects(World world, int prewarm = 4)
    {
        if (world.Pools.TryGetPool(FxMeteorImpact, out var pool)) pool.Prewarm(prewarm);
        else world.Pools.CreatePool(FxMeteorImpact, BuildImpact, prewarm, persistent: true);
    }

    private static GameObject BuildImpact(World world)
    {
        var root = world.CreateObject(FxMeteorImpact);
        var embers = EffectLibrary.Burst(root, "Embers", 14);
        embers.Cubes = true;
        embers.StartColor = Magma;
        embers.EndColor = Ember.WithAlpha(0f);
        embers.SpeedMin = 3f; embers.SpeedMax = 6f;
        embers.LifetimeMin = 0.4f; embers.LifetimeMax = 0.9f;
        embers.SizeMin = 0.08f; embers.SizeMax = 0.18f;
        embers.EndSizeFactor = 0.3f;
        embers.Gravity = 12f;
        var dust = EffectLibrary.Burst(root, "Dust", 8);
        dust.StartColor = new Color(0.55f, 0.45f, 0.38f, 0.7f);
        dust.EndColor = new Color(0.45f, 0.4f, 0.36f, 0f);
        dust.SpeedMin = 1f; dust.SpeedMax = 2.2f;
        dust.LifetimeMin = 0.9f; dust.LifetimeMax = 1.5f;
        dust.SizeMin = 0.5f; dust.SizeMax = 0.8f;
        dust.EndSizeFactor = 2f;
        dust.Gravity = -0.4f;
        dust.Drag = 2f;
        return root;
    }
}
