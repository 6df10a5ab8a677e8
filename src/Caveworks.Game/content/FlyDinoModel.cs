using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// The flying dinosaur the caveman rides: a long-necked, crested body with a saddle, two wide membrane wings that
/// beat in the fly clip and fold along the flanks in the resting clip, the rocky perch it rests on and the ground
/// ring shown under the rider in flight. Meshes and clips are built once and shared by every world.
/// </summary>
public static class FlyDinoModel
{
    public const string Body = "body";
    public const string Neck = "body/neck";
    public const string WingL = "body/wingL";
    public const string WingR = "body/wingR";
    public const string Tail = "body/tail";

    /// <summary>The body's rest height above the dinosaur's root: on top of the perch.</summary>
    public static readonly Vector3 BodyRest = new(0, 1.9f, 0);

    /// <summary>The saddle, relative to the body: where the rider's model stands.</summary>
    public static readonly Vector3 SaddleRest = new(0, 0.05f, -0.15f);

    /// <summary>Radius of the perch at its foot (it blocks walking).</summary>
    public const float PerchRadius = 1.1f;

    private static readonly Color Skin = new(0.30f, 0.56f, 0.66f);
    private static readonly Color Belly = new(0.93f, 0.86f, 0.66f);
    private static readonly Color Crest = new(0.95f, 0.55f, 0.18f);
    private static readonly Color Membrane = new(0.86f, 0.48f, 0.30f);
    private static readonly Color Bone = new(0.24f, 0.44f, 0.54f);
    private static readonly Color SaddleLeather = new(0.55f, 0.30f, 0.16f);
    private static readonly Color PerchRock = new(0.52f, 0.49f, 0.46f);
    private static readonly Color PerchDark = new(0.40f, 0.37f, 0.35f);
    private static readonly Color NestStraw = new(0.80f, 0.64f, 0.32f);

    private static Mesh? body, neck, wing, tail, perch;
    private static Set? clips;

    public static Mesh BodyMesh => SharedContent.Get(ref body, BuildBody);
    public static Mesh NeckMesh => SharedContent.Get(ref neck, BuildNeck);
    /// <summary>A right wing from the shoulder out along +x; the left one is its mirror.</summary>
    public static Mesh WingMesh => SharedContent.Get(ref wing, BuildWing);
    public static Mesh TailMesh => SharedContent.Get(ref tail, BuildTail);
    public static Mesh PerchMesh => SharedContent.Get(ref perch, BuildPerch);

    /// <summary>Wings beating, the body rising on each down-stroke, neck and tail balancing.</summary>
    public static AnimationClip Fly => Clips.Fly;
    /// <summary>Wings folded along the flanks, slow breathing and a look around.</summary>
    public static AnimationClip Rest => Clips.Rest;

    private static Set Clips => SharedContent.Get(ref clips, static () => new Set());

    private sealed class Set
    {
        public readonly AnimationClip Fly = BuildFly(), Rest = BuildRest();
    }

    /// <summary>The parts of one built dinosaur.</summary>
    public readonly record struct Parts(Transform Model, Transform SitPoint);

    /// <summary>Builds the model under <paramref name="parent"/>, facing +Z (call inside <see cref="World.Batch"/>).</summary>
    public static Parts Build(World world, Transform parent)
    {
        var model = ModelKit.Pivot(world, parent, "model", Vector3.Zero);
        var b = ModelKit.Part(world, model, "body", BodyRest, BodyMesh);
        ModelKit.Part(world, b, "neck", new Vector3(0, 0.35f, 1.2f), NeckMesh);
        ModelKit.Part(world, b, "tail", new Vector3(0, 0.1f, -1.3f), TailMesh);
        ModelKit.Part(world, b, "wingR", new Vector3(0.55f, 0.3f, 0.25f), WingMesh);
        var left = ModelKit.Part(world, b, "wingL", new Vector3(-0.55f, 0.3f, 0.25f), WingMesh);
        left.LocalScale = new Vector3(-1, 1, 1);
        var sit = ModelKit.Pivot(world, b, "workerSitPoint", SaddleRest);
        return new Parts(model, sit);
    }

    private static Mesh BuildBody()
    {
        var m = new MeshBuilder();
        m.Blob(new Vector3(0, 0, 0), new Vector3(1.5f, 1.1f, 2.9f), Skin);
        m.Blob(new Vector3(0, -0.22f, 0.1f), new Vector3(1.2f, 0.7f, 2.3f), Belly);
        // A ridge of plates down the back, behind and ahead of the saddle.
        for (int i = 0; i < 3; i++)
            m.AddPrimitive(MeshKind.Cone, new Vector3(0, 0.5f, -0.8f - i * 0.35f), Mathx.Euler(-25, 0, 0), new Vector3(0.16f, 0.32f, 0.26f), Crest);
        m.AddPrimitive(MeshKind.Cone, new Vector3(0, 0.48f, 0.85f), Mathx.Euler(-25, 0, 0), new Vector3(0.16f, 0.3f, 0.26f), Crest);
        // The saddle: a leather pad with a raised front and back, and a strap round the belly.
        m.Box(new Vector3(0, 0.52f, -0.15f), new Vector3(0.95f, 0.14f, 1.0f), Vector3.Zero, SaddleLeather);
        m.Box(new Vector3(0, 0.66f, 0.32f), new Vector3(0.7f, 0.22f, 0.14f), new Vector3(-15, 0, 0), SaddleLeather);
        m.Box(new Vector3(0, 0.62f, -0.62f), new Vector3(0.75f, 0.18f, 0.14f), new Vector3(15, 0, 0), SaddleLeather);
        m.Box(new Vector3(0, 0.0f, -0.15f), new Vector3(1.56f, 0.9f, 0.16f), Vector3.Zero, Palette.Strap);
        // Legs tucked under, claws forward.
        for (int side = -1; side <= 1; side += 2)
        {
            m.Limb(new Vector3(side * 0.45f, -0.35f, -0.5f), new Vector3(side * 0.5f, -0.95f, -0.35f), 0.16f, Skin);
            m.Limb(new Vector3(side * 0.5f, -0.95f, -0.35f), new Vector3(side * 0.5f, -1.0f, 0.05f), 0.09f, Bone);
        }
        return m.ToMesh("Fly dino body");
    }

    private static Mesh BuildNeck()
    {
        var m = new MeshBuilder();
        m.Limb(Vector3.Zero, new Vector3(0, 0.95f, 0.9f), 0.26f, Skin);
        m.Blob(new Vector3(0, 1.1f, 1.15f), new Vector3(0.62f, 0.55f, 0.85f), Skin);
        m.Blob(new Vector3(0, 0.98f, 1.3f), new Vector3(0.5f, 0.3f, 0.7f), Belly);
        // A long beak and a crest swept back.
        m.AddPrimitive(MeshKind.Cone, new Vector3(0, 1.05f, 1.95f), Mathx.Euler(92, 0, 0), new Vector3(0.3f, 1.1f, 0.22f), Belly);
        m.AddPrimitive(MeshKind.Cone, new Vector3(0, 1.4f, 0.75f), Mathx.Euler(-62, 0, 0), new Vector3(0.14f, 1.1f, 0.42f), Crest);
        m.AddSphere(new Vector3(0.24f, 1.22f, 1.38f), 0.08f, Palette.Eye);
        m.AddSphere(new Vector3(-0.24f, 1.22f, 1.38f), 0.08f, Palette.Eye);
        return m.ToMesh("Fly dino neck");
    }

    private static Mesh BuildWing()
    {
        var m = new MeshBuilder();
        // Membrane panels spanning out from the shoulder, a bony leading edge and a claw at the elbow.
        m.Box(new Vector3(1.2f, 0, -0.2f), new Vector3(2.4f, 0.07f, 1.5f), new Vector3(0, -6, 0), Membrane);
        m.Box(new Vector3(3.0f, 0, -0.45f), new Vector3(1.6f, 0.06f, 1.0f), new Vector3(0, -18, 0), Membrane);
        m.Box(new Vector3(4.1f, 0, -0.75f), new Vector3(0.9f, 0.05f, 0.5f), new Vector3(0, -30, 0), Membrane);
        m.Limb(new Vector3(0, 0.04f, 0.5f), new Vector3(2.4f, 0.04f, 0.35f), 0.1f, Bone);
        m.Limb(new Vector3(2.4f, 0.04f, 0.35f), new Vector3(4.5f, 0.04f, -0.95f), 0.07f, Bone);
        m.AddPrimitive(MeshKind.Cone, new Vector3(2.45f, 0.04f, 0.52f), Mathx.Euler(80, 0, 0), new Vector3(0.1f, 0.28f, 0.1f), Belly);
        return m.ToMesh("Fly dino wing");
    }

    private static Mesh BuildTail()
    {
        var m = new MeshBuilder();
        m.Limb(Vector3.Zero, new Vector3(0, 0.15f, -1.6f), 0.18f, Skin);
        m.Box(new Vector3(0, 0.17f, -1.75f), new Vector3(0.55f, 0.06f, 0.55f), new Vector3(0, 45, 0), Crest);
        return m.ToMesh("Fly dino tail");
    }

    private static Mesh BuildPerch()
    {
        var m = new MeshBuilder();
        // A low rock stack with a straw nest on top, wide enough for the body to settle on.
        m.Blob(new Vector3(0, 0.35f, 0), new Vector3(2.4f, 0.9f, 2.2f), PerchRock);
        m.Blob(new Vector3(0.5f, 0.2f, 0.6f), new Vector3(1.2f, 0.6f, 1.0f), PerchDark);
        m.Blob(new Vector3(-0.6f, 0.25f, -0.4f), new Vector3(1.1f, 0.7f, 1.2f), PerchDark);
        m.AddPrimitive(MeshKind.Cylinder, new Vector3(0, 0.78f, 0), Quaternion.Identity, new Vector3(2.0f, 0.22f, 2.0f), NestStraw);
        for (int i = 0; i < 10; i++)
        {
            float a = i * MathF.Tau / 10f;
            var p = new Vector3(MathF.Cos(a) * 0.95f, 0.9f, MathF.Sin(a) * 0.95f);
            m.Rod(p - new Vector3(MathF.Sin(a), 0, -MathF.Cos(a)) * 0.35f, p + new Vector3(MathF.Sin(a), 0.05f, -MathF.Cos(a)) * 0.35f, 0.05f, Palette.Handle);
        }
        return m.ToMesh("Fly dino perch");
    }

    // The left wing is the right one mirrored; its scale keys keep the mirror.
    private static readonly Vector3 MirrorX = new(-1f, 1f, 1f);
    private static readonly Vector3 Folded = new(0.38f, 1f, 0.7f);

    private static Vector3 BodyAt(float dy) => BodyRest + new Vector3(0, dy, 0);

    private static AnimationClip BuildFly()
    {
        const float L = 0.6f;
        var c = new AnimationClip("FlyDinoFly", L, loop: true);
        // Up-stroke, down-stroke, up again: the body rises a little as the wings come down.
        foreach (var (t, k) in new[] { (0f, 0f), (L * 0.5f, 1f), (L, 0f) })
        {
            float wing = 38f - 72f * k;
            c.Rotation(WingR, t, new Vector3(0, 0, wing), KeyInterpolation.Smooth);
            c.Rotation(WingL, t, new Vector3(0, 0, -wing), KeyInterpolation.Smooth);
            c.Scale(WingR, t, Vector3.One);
            c.Scale(WingL, t, MirrorX);
            c.Position(Body, t, BodyAt(0.18f * k), KeyInterpolation.Smooth);
            c.Rotation(Body, t, new Vector3(-3f + 4f * k, 0, 0), KeyInterpolation.Smooth);
            c.Rotation(Neck, t, new Vector3(6f - 8f * k, 0, 0), KeyInterpolation.Smooth);
            c.Rotation(Tail, t, new Vector3(-6f + 10f * k, 0, 0), KeyInterpolation.Smooth);
        }
        return c;
    }

    private static AnimationClip BuildRest()
    {
        const float L = 3f;
        var c = new AnimationClip("FlyDinoRest", L, loop: true);
        foreach (var (t, k) in new[] { (0f, 0f), (L * 0.5f, 1f), (L, 0f) })
        {
            // Folded: each wing gathered in to a third of its span and swept back along its flank.
            c.Rotation(WingR, t, new Vector3(0, 62f, -30f + 4f * k), KeyInterpolation.Smooth);
            c.Rotation(WingL, t, new Vector3(0, -62f, 30f - 4f * k), KeyInterpolation.Smooth);
            c.Scale(WingR, t, Folded);
            c.Scale(WingL, t, Folded * MirrorX);
            c.Position(Body, t, BodyAt(0.04f * k), KeyInterpolation.Smooth);
            c.Rotation(Body, t, Vector3.Zero, KeyInterpolation.Smooth);
            c.Rotation(Neck, t, new Vector3(4f * k, 14f * k - 7f, 0), KeyInterpolation.Smooth);
            c.Rotation(Tail, t, new Vector3(0, 12f * k - 6f, 0), KeyInterpolation.Smooth);
        }
        return c;
    }
}
