using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// Builds the combat props from primitives: the thrown spear, the marker over the current target, the goal
/// marker and arrow strip of the path hint, and a health bar over a unit. Each is built in one batch, so
/// the components wake with their fields set. Meshes are made once per run and shared.
/// </summary>
public static class CombatPrefabs
{
    /// <summary>Resource name of the arrow pattern the path hint scrolls.</summary>
    public const string HintArrowTexture = "HintArrows";

    private static readonly Color Wood = new(0.58f, 0.38f, 0.2f);
    private static readonly Color DarkWood = new(0.42f, 0.26f, 0.13f);
    private static readonly Color Flint = new(0.5f, 0.53f, 0.58f);
    private static readonly Color Leather = new(0.3f, 0.18f, 0.1f);
    private static readonly Color Feather = new(0.92f, 0.9f, 0.82f);
    private static readonly Color FeatherTip = new(0.8f, 0.25f, 0.15f);

    private static Mesh? spearMesh, markerMesh, goalMesh, goalRingMesh;
    private static Texture? hintTexture;

    /// <summary>The spear model, pointing along +Z, tip at z = 0.85, tail at z = −0.75.</summary>
    public static Mesh SpearMesh => SharedContent.Get(ref spearMesh, BuildSpearMesh);

    /// <summary>A downward arrow 0.9 tall with its tip at the origin; white so the material colours it.</summary>
    public static Mesh TargetMarkerMesh => SharedContent.Get(ref markerMesh, static () => BuildMarkerMesh(0.9f, Color.White, Color.White));

    /// <summary>The path hint's goal arrow: larger, banded, tip at the origin.</summary>
    public static Mesh GoalMarkerMesh => SharedContent.Get(ref goalMesh, static () => BuildMarkerMesh(1.1f, new Color(1f, 0.84f, 0.25f), new Color(1f, 0.62f, 0.1f)));

    /// <summary>A flat ring lying on the ground around the goal.</summary>
    public static Mesh GoalRingMesh => SharedContent.Get(ref goalRingMesh, BuildRingMesh);

    /// <summary>
    /// A ready spear: a dynamic body with a trigger capsule along its length, the model as a child (so turning
    /// the model never teleports the body) and a trail at the tail, hidden until thrown. Put it on the
    /// damage layer, which the thrower's own body should not see.
    /// </summary>
    public static AutoProjectile CreateSpear(World world, Transform? parent = null, string name = "Spear")
    {
        using (world.Batch())
        {
            var go = world.CreateObject(name, parent);
            go.Layer = Layers.DAMAGE_COLLIDER;
            var body = go.AddComponent<Rigidbody>();
            body.Mass = 1f;
            body.ContinuousCollision = true;
            body.AngularDrag = 0f;
            // The flight direction comes from the throw; contacts must not spin it.
            body.Constraints = RigidbodyConstraints.FreezeRotation;
            var capsule = go.AddComponent<CapsuleCollider>();
            capsule.Axis = CapsuleAxis.Z;
            capsule.Radius = 0.12f;
            capsule.Height = 1.6f;
            capsule.Center = new Vector3(0f, 0f, 0.05f);
            capsule.IsTrigger = true;

            var model = world.CreateObject("Model", go.Transform);
            model.AddComponent<MeshRenderer>().Set(SpearMesh, new Material("Spear"));

            var trailGo = world.CreateObject("Trail", go.Transform);
            trailGo.Transform.LocalPosition = new Vector3(0f, 0f, -0.7f);
            var trail = trailGo.AddComponent<Trail>();
            trail.Width = 0.12f;
            trail.Duration = 0.25f;
            trail.Color = new Color(1f, 0.97f, 0.85f, 0.55f);
            trailGo.SetActive(false);

            var spear = go.AddComponent<AutoProjectile>();
            spear.model = model.Transform;
            spear.rib = body;
            spear.mCollider = capsule;
            spear.trail = trailGo;
            return spear;
        }
    }

    /// <summary>The marker over a target, <paramref name="height"/> above <paramref name="parent"/>, hidden until the target is chosen.</summary>
    public static Arrow CreateTargetMarker(Transform parent, float height = 3f, string name = "AttackArrow")
    {
        var world = parent.World;
        using (world.Batch())
        {
            var go = world.CreateObject(name, parent);
            go.Transform.LocalPosition = new Vector3(0f, height, 0f);
            var renderer = go.AddComponent<MeshRenderer>();
            renderer.Set(TargetMarkerMesh, new Material("AttackArrow"));
            renderer.CastShadows = false;
            var material = renderer.Material;
            material.Lit = false;
            material.Color = GameSetting.Instance.arrowOffColor;
            var arrow = go.AddComponent<Arrow>();
            arrow.mMaterial = material;
            go.SetActive(false);
            return arrow;
        }
    }

    /// <summary>
    /// The path hint for <paramref name="agent"/>: an arrow strip and a goal marker (a ring with a bobbing arrow)
    /// under one root. Hidden until <see cref="NavmeshHintPath.Show(Transform)"/>.
    /// </summary>
    public static NavmeshHintPath CreateHintPath(World world, NavAgent agent, Transform? parent = null)
    {
        EnsureHintTexture(world);
        using (world.Batch())
        {
            var root = world.CreateObject("NavmeshHintPath", parent);

            var stripGo = world.CreateObject("ArrowStrip", root.Transform);
            var strip = stripGo.AddComponent<SplineRibbon>();
            strip.Width = 0.9f;
            strip.TextureName = HintArrowTexture;
            strip.Color = new Color(1f, 0.9f, 0.35f, 0.9f);
            strip.HeightOffset = 0.06f;

            var goal = world.CreateObject("Goal", root.Transform);
            var ring = world.CreateObject("Ring", goal.Transform);
            ring.Transform.LocalPosition = new Vector3(0f, 0.04f, 0f);
            var ringRenderer = ring.AddComponent<MeshRenderer>();
            ringRenderer.Set(GoalRingMesh, new Material("HintRing") { Lit = false });
            ringRenderer.CastShadows = false;
            var pointer = world.CreateObject("Arrow", goal.Transform);
            pointer.Transform.LocalPosition = new Vector3(0f, 1.2f, 0f);
            var pointerRenderer = pointer.AddComponent<MeshRenderer>();
            pointerRenderer.Set(GoalMarkerMesh, new Material("HintArrow") { Lit = false });
            pointerRenderer.CastShadows = false;
            var bob = pointer.AddComponent<Arrow>();
            bob.bobHeight = 0.4f;
            bob.bobDuration = 0.5f;

            var hint = root.AddComponent<NavmeshHintPath>();
            hint.agent = agent;
            hint.pathGenerator = strip;
            hint.target = goal.Transform;
            return hint;
        }
    }

    /// <summary>
    /// A health bar over <paramref name="unit"/>: an anchor <paramref name="height"/> above it and a bar on
    /// <paramref name="canvas"/> (dark frame, pale trailing layer, red fill) that follows the anchor on screen.
    /// </summary>
    public static HealthBar CreateHealthBar(Transform unit, HealthComponent health, Canvas canvas, float height = 2.6f, bool hideWhenFullHealth = true)
    {
        var world = unit.World;
        using (world.Batch())
        {
            var group = UiFactory.CreateRect(canvas.Transform, unit.GameObject.Name + " HealthBar");
            group.SetAnchor(new Vector2(0f, 0f), Vector2.Zero, new Vector2(96f, 14f));
            group.Pivot = new Vector2(0.5f, 0.5f);
            var frame = UiFactory.CreateImage(group, "Frame", new Color(0.12f, 0.08f, 0.06f, 0.85f), ImageShape.RoundedRect);
            frame.CornerRadius = 7f;
            frame.RaycastTarget = false;
            frame.RectTransform.Stretch();
            var effect = UiFactory.CreateImage(group, "Effect", new Color(1f, 0.93f, 0.75f), ImageShape.RoundedRect);
            effect.CornerRadius = 5f;
            effect.RaycastTarget = false;
            effect.FillMethod = FillMethod.Horizontal;
            effect.RectTransform.Stretch(2f, 2f, 2f, 2f);
            var fill = UiFactory.CreateImage(group, "Fill", new Color(0.86f, 0.2f, 0.16f), ImageShape.RoundedRect);
            fill.CornerRadius = 5f;
            fill.RaycastTarget = false;
            fill.FillMethod = FillMethod.Horizontal;
            fill.RectTransform.Stretch(2f, 2f, 2f, 2f);

            var anchor = world.CreateObject("HealthBarAnchor", unit);
            anchor.Transform.LocalPosition = new Vector3(0f, height, 0f);
            var bar = anchor.AddComponent<HealthBar>();
            bar.group = group.GameObject;
            bar.fillImage = fill;
            bar.effectImage = effect;
            bar.healthComponent = health;
            bar.hideWhenFullHealth = hideWhenFullHealth;
            return bar;
        }
    }

    /// <summary>Registers the hint's arrow pattern once per world.</summary>
    public static Texture EnsureHintTexture(World world)
    {
        var texture = SharedContent.Get(ref hintTexture, BuildHintTexture);
        if (!world.Resources.IsRegistered(HintArrowTexture)) world.Resources.Register(HintArrowTexture, texture);
        return texture;
    }

    private static Mesh BuildSpearMesh()
    {
        var b = new MeshBuilder();
        var alongZ = Mathx.FromToRotation(Vector3.UnitY, Vector3.UnitZ);
        // Shaft, a little thicker towards the grip.
        b.AddPrimitive(MeshKind.Cylinder, new Vector3(0f, 0f, -0.05f), alongZ, new Vector3(0.07f, 1.3f, 0.07f), Wood);
        b.AddPrimitive(MeshKind.Cylinder, new Vector3(0f, 0f, -0.1f), alongZ, new Vector3(0.085f, 0.35f, 0.085f), DarkWood);
        // Flint head: a squashed cone, widest at its base where it is lashed on.
        b.AddPrimitive(MeshKind.Cone, new Vector3(0f, 0f, 0.68f), alongZ, new Vector3(0.22f, 0.36f, 0.09f), Flint);
        b.AddPrimitive(MeshKind.Box, new Vector3(0f, 0f, 0.55f), Quaternion.Identity, new Vector3(0.1f, 0.06f, 0.04f), Flint);
        // Lashings behind the head and at the grip.
        b.AddPrimitive(MeshKind.Cylinder, new Vector3(0f, 0f, 0.5f), alongZ, new Vector3(0.095f, 0.08f, 0.095f), Leather);
        b.AddPrimitive(MeshKind.Cylinder, new Vector3(0f, 0f, 0.08f), alongZ, new Vector3(0.1f, 0.05f, 0.1f), Leather);
        b.AddPrimitive(MeshKind.Cylinder, new Vector3(0f, 0f, -0.28f), alongZ, new Vector3(0.1f, 0.05f, 0.1f), Leather);
        // Fletching: two crossed pairs of vanes at the tail.
        for (int i = 0; i < 2; i++)
        {
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI * 0.5f * i);
            b.AddPrimitive(MeshKind.Box, new Vector3(0f, 0f, -0.62f), turn, new Vector3(0.16f, 0.01f, 0.18f), Feather);
            b.AddPrimitive(MeshKind.Box, new Vector3(0f, 0f, -0.7f), turn, new Vector3(0.22f, 0.012f, 0.05f), FeatherTip);
        }
        return b.ToMesh("Spear");
    }

    private static Mesh BuildMarkerMesh(float height, Color head, Color band)
    {
        var b = new MeshBuilder();
        var down = Mathx.FromToRotation(Vector3.UnitY, -Vector3.UnitY);
        float headHeight = height * 0.45f;
        // Head pointing down with its tip on the origin, a shaft above, a band where they meet.
        b.AddPrimitive(MeshKind.Cone, new Vector3(0f, headHeight * 0.5f, 0f), down, new Vector3(height * 0.5f, headHeight, height * 0.5f), head);
        b.AddPrimitive(MeshKind.Cylinder, new Vector3(0f, headHeight + 0.02f, 0f), Quaternion.Identity, new Vector3(height * 0.32f, height * 0.06f, height * 0.32f), band);
        b.AddPrimitive(MeshKind.Box, new Vector3(0f, headHeight + height * 0.27f, 0f), Quaternion.Identity, new Vector3(height * 0.2f, height * 0.5f, height * 0.2f), head);
        return b.ToMesh("Marker");
    }

    private static Mesh BuildRingMesh()
    {
        const int segments = 24;
        const float inner = 0.7f, outer = 0.95f;
        var b = new MeshBuilder();
        var color = new Color(1f, 0.84f, 0.25f, 1f);
        for (int i = 0; i < segments; i++)
        {
            float a0 = MathF.Tau * i / segments, a1 = MathF.Tau * (i + 1) / segments;
            var d0 = new Vector3(MathF.Sin(a0), 0f, MathF.Cos(a0));
            var d1 = new Vector3(MathF.Sin(a1), 0f, MathF.Cos(a1));
            b.AddQuad(d0 * inner, d0 * outer, d1 * outer, d1 * inner, Vector3.UnitY, color);
        }
        return b.ToMesh("GoalRing");
    }

    private static Texture BuildHintTexture()
    {
        // One chevron per repeat, pointing along +u (towards the goal), soft at the edges.
        const int w = 64, h = 64;
        var t = new Texture(w, h, HintArrowTexture) { Repeat = true };
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float u = (x + 0.5f) / w, v = (y + 0.5f) / h;
                float across = MathF.Abs(v - 0.5f);
                float centre = 0.62f - across * 0.9f;
                float stroke = 0.13f - MathF.Abs(u - centre);
                float edge = 0.42f - across;
                float a = Math.Clamp(MathF.Min(stroke, edge) * 40f, 0f, 1f);
                t.SetPixel(x, y, new Color(1f, 1f, 1f, a));
            }
        t.Apply();
        return t;
    }
}
