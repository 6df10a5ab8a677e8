/*
 * Assembles the dinosaur from code-built meshes as a tree of pivots, with three single-mesh
 * carcass stages beside the living body under the same scaled root. Build takes the shared meshes,
 * creates the parts at their rest offsets, collects the renderers, hides the stages and returns
 * the handles in a Rig. The path constants, the part names in Build and the clips must agree,
 * since the clips find parts by path. Living parts are modelled around their own pivot, while the
 * carcass meshes use the root's space with the ground at y 0.
 */
using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// Builds the hunted dinosaur: a stocky two-legged beast with a big head, a heavy tail and tiny arms, of rigid
/// parts under one transform so <see cref="DinosaurClips"/> can turn them by path; feet at y 0, facing +Z. Its
/// rusty hide with dark stripes reads against the grass from the camera's height. Beside the living body lie
/// the three later carcass stages: bitten, mostly eaten, bones. Meshes are built once and shared.
/// </summary>
public static class DinosaurModel
{
    // Part paths under the living body, as the clips name them.
    public const string Body = "body";
    /// <summary>
    /// A path joins the names given to ModelKit.Part from the body downwards, so "body/neck/head"
    /// needs parts named body, neck and head nested in that order.
    /// </summary>
    public const string Neck = "body/neck";
    public const string Head = "body/neck/head";
    public const string Jaw = "body/neck/head/jaw";
    public const string Tail = "body/tail";
    public const string TailTip = "body/tail/tip";
    public const string LegL = "body/legL";
    public const string LegR = "body/legR";

    /// <summary>Rest offsets of the pivots; clips key positions relative to these.</summary>
    public static readonly Vector3 BodyRest = new(0, 1.0f, 0);
    /// <summary>
    /// These offsets are relative to the parent pivot and add up: the jaw's hinge rests at y 1 +
    /// 0.25 + 0.42 - 0.04 = 1.63 before scaling. Moving one pivot carries along what hangs below
    /// it.
    /// </summary>
    public static readonly Vector3 NeckRest = new(0, 0.25f, 0.62f);
    public static readonly Vector3 HeadRest = new(0, 0.42f, 0.34f);
    public static readonly Vector3 JawRest = new(0, -0.04f, 0.08f);
    public static readonly Vector3 TailRest = new(0, 0.05f, -0.62f);
    public static readonly Vector3 TailTipRest = new(0, -0.05f, -0.95f);
    /// <summary>
    /// The hip sits at 1 - 0.12 = 0.88, exactly the depth of the leg mesh below its pivot, which
    /// puts the soles at y 0. Change this, BodyRest and BuildLeg together.
    /// </summary>
    public static readonly Vector3 LegLRest = new(-0.34f, -0.12f, -0.05f);
    public static readonly Vector3 LegRRest = new(0.34f, -0.12f, -0.05f);

    /// <summary>The default size on the map: a head taller than the caveman, about four units long.</summary>
    public const float DefaultScale = 1.5f;

    private static readonly Color Hide = new(0.78f, 0.44f, 0.20f);
    private static readonly Color HideDark = new(0.52f, 0.26f, 0.12f);
    private static readonly Color Belly = new(0.96f, 0.86f, 0.62f);
    private static readonly Color Spikes = new(0.36f, 0.44f, 0.22f);
    private static readonly Color Tooth = new(0.98f, 0.96f, 0.88f);
    private static readonly Color Mouth = new(0.62f, 0.16f, 0.16f);
    private static readonly Color Meat = new(0.80f, 0.22f, 0.22f);
    private static readonly Color MeatDark = new(0.58f, 0.12f, 0.14f);
    private static readonly Color Bone = new(0.95f, 0.92f, 0.82f);
    private static readonly Color BoneShade = new(0.80f, 0.76f, 0.64f);

    private static Meshes? meshes;

    /// <summary>
    /// The first read builds the full set of meshes; later dinosaurs only create objects that refer
    /// to them.
    /// </summary>
    private static Meshes Shared => SharedContent.Get(ref meshes, static () => new Meshes());

    /// <summary>The parts of one built dinosaur.</summary>
    public sealed class Rig
    {
        /// <summary>The scaled root of everything drawn.</summary>
        public required Transform Model { get; init; }
        /// <summary>The living, animated body; the clips' paths start here. It is also the whole carcass.</summary>
        public required GameObject Whole { get; init; }
        /// <summary>
        /// The carcass stages are siblings of Whole, not children, so hiding the living body does
        /// not hide them. Build leaves them inactive.
        /// </summary>
        public required GameObject Bitten { get; init; }
        public required GameObject MostlyEaten { get; init; }
        public required GameObject Bones { get; init; }
        /// <summary>
        /// The living head's pivot, which moves with the clips; it is inactive in the scene
        /// whenever Whole is.
        /// </summary>
        public required Transform Head { get; init; }
        /// <summary>Every renderer of the model, carcass stages included, for the hit flash.</summary>
        public required MeshRenderer[] Renderers { get; init; }
    }

    /// <summary>Builds a dinosaur under <paramref name="parent"/> (call inside <see cref="World.Batch"/>); the carcass stages start hidden.</summary>
    public static Rig Build(World world, Transform? parent, float scale = DefaultScale)
    {
        var m = Shared;
        var model = world.CreateObject("Model", parent).Transform;
        // Scaling only the root lets rest offsets, clip keys and meshes stay in unscaled units, so
        // one set of clips fits any size.
        model.LocalScale = new Vector3(scale);
        var whole = world.CreateObject("Whole", model);
        // The names passed here are the segments of the path constants above; a differing name
        // would cut that part and its children off from the clips.
        var body = ModelKit.Part(world, whole.Transform, "body", BodyRest, m.Body);
        var neck = ModelKit.Part(world, body, "neck", NeckRest, m.Neck);
        var head = ModelKit.Part(world, neck, "head", HeadRest, m.Head);
        ModelKit.Part(world, head, "jaw", JawRest, m.Jaw);
        var tail = ModelKit.Part(world, body, "tail", TailRest, m.Tail);
        ModelKit.Part(world, tail, "tip", TailTipRest, m.TailTip);
        // One leg mesh serves both sides because it is symmetric about its own x 0.
        ModelKit.Part(world, body, "legL", LegLRest, m.Leg);
        ModelKit.Part(world, body, "legR", LegRRest, m.Leg);

        // The stages sit at the root's origin because their meshes already contain the lying pose
        // and height.
        var bitten = ModelKit.Part(world, model, "Bitten", Vector3.Zero, m.Bitten).GameObject;
        var eaten = ModelKit.Part(world, model, "MostlyEaten", Vector3.Zero, m.MostlyEaten).GameObject;
        var bones = ModelKit.Part(world, model, "Bones", Vector3.Zero, m.Bones, castShadows: false).GameObject;
        // Gathered while the stages are still active, and with inactive objects asked for, so the
        // list holds the eight living parts and the three stages. A part added after this line
        // would be missing from it.
        var renderers = model.GameObject.GetComponentsInChildren<MeshRenderer>(true).ToArray();
        bitten.SetActive(false);
        eaten.SetActive(false);
        bones.SetActive(false);
        return new Rig { Model = model, Whole = whole, Bitten = bitten, MostlyEaten = eaten, Bones = bones, Head = head, Renderers = renderers };
    }

    /// <summary>
    /// Holds the meshes in one object so that a single cached reference covers them and none is
    /// built alone.
    /// </summary>
    private sealed class Meshes
    {
        public readonly Mesh Body = BuildBody(), Neck = BuildNeck(), Head = BuildHead(), Jaw = BuildJaw(), Tail = BuildTail(),
            TailTip = BuildTailTip(), Leg = BuildLeg(), Bitten = BuildBitten(), MostlyEaten = BuildMostlyEaten(), Bones = BuildBones();
    }

    /// <summary>
    /// Turns a primitive's +Y axis, where a cone has its tip, towards the direction. The length
    /// does not matter, but a zero vector would normalise to NaN and spoil the mesh.
    /// </summary>
    private static Quaternion Along(Vector3 direction) => Mathx.FromToRotation(Vector3.UnitY, Vector3.Normalize(direction));

    private static Mesh BuildBody()
    {
        // Coordinates are relative to the body pivot, one unit above the ground. In the spine loop
        // the middle plate (i 2) is highest at y 0.55, and the outer ones drop to 0.49 and shrink
        // from 0.22 to 0.16, following the back's curve.
        var b = new MeshBuilder();
        b.Blob(new Vector3(0, 0.08f, 0.05f), new Vector3(0.95f, 0.9f, 1.55f), Hide);
        b.Blob(new Vector3(0, -0.1f, 0.15f), new Vector3(0.78f, 0.62f, 1.2f), Belly);
        // Dark stripes across the back.
        for (int i = 0; i < 4; i++)
            b.Box(new Vector3(0, 0.44f, -0.45f + i * 0.3f), new Vector3(0.7f, 0.1f, 0.12f), new Vector3(-8, 0, 0), HideDark);
        // A ridge of plates along the spine.
        for (int i = 0; i < 5; i++)
            b.AddPrimitive(MeshKind.Cone, new Vector3(0, 0.55f - MathF.Abs(i - 2) * 0.03f, -0.55f + i * 0.27f), Quaternion.Identity, new Vector3(0.08f, 0.22f - MathF.Abs(i - 2) * 0.03f, 0.2f), Spikes);
        // Tiny arms held forward.
        foreach (float side in new[] { -1f, 1f })
        {
            // Multiplying x by side mirrors the arm, so both are edited at once.
            b.Limb(new Vector3(0.3f * side, 0.0f, 0.62f), new Vector3(0.33f * side, -0.22f, 0.8f), 0.06f, Hide);
            // 160 degrees about x points the claw's tip down and slightly forward.
            b.AddPrimitive(MeshKind.Cone, new Vector3(0.33f * side, -0.3f, 0.84f), Mathx.Euler(160, 0, 0), new Vector3(0.07f, 0.1f, 0.07f), Tooth);
        }
        return b.ToMesh("Dinosaur body");
    }

    private static Mesh BuildNeck()
    {
        var b = new MeshBuilder();
        // The limb ends at (0, 0.4, 0.32), just short of HeadRest, so the skull covers the joint
        // when the head turns. Keep the two in step.
        b.Limb(new Vector3(0, 0, 0), new Vector3(0, 0.4f, 0.32f), 0.25f, Hide);
        b.Limb(new Vector3(0, -0.06f, 0.08f), new Vector3(0, 0.3f, 0.36f), 0.18f, Belly);
        b.AddPrimitive(MeshKind.Cone, new Vector3(0, 0.36f, 0.12f), Quaternion.Identity, new Vector3(0.07f, 0.18f, 0.16f), Spikes);
        return b.ToMesh("Dinosaur neck");
    }

    private static Mesh BuildHead()
    {
        var b = new MeshBuilder();
        // A blocky skull with a long snout, heavy brows and a row of teeth along the upper jaw.
        b.Blob(new Vector3(0, 0.12f, 0.1f), new Vector3(0.58f, 0.5f, 0.6f), Hide);
        b.Box(new Vector3(0, 0.06f, 0.42f), new Vector3(0.44f, 0.26f, 0.58f), new Vector3(4, 0, 0), Hide);
        b.Box(new Vector3(0, 0.19f, 0.42f), new Vector3(0.3f, 0.08f, 0.5f), new Vector3(6, 0, 0), HideDark);
        foreach (float side in new[] { -1f, 1f })
        {
            b.AddBox(new Vector3(0.22f * side, 0.22f, 0.24f), new Vector3(0.08f, 0.09f, 0.09f), Palette.Eye);
            // The tilt's sign follows side, so the brows mirror each other with their outer ends
            // lower.
            b.Box(new Vector3(0.2f * side, 0.3f, 0.23f), new Vector3(0.16f, 0.06f, 0.16f), new Vector3(0, 0, -14 * side), HideDark);
            b.AddBox(new Vector3(0.08f * side, 0.14f, 0.71f), new Vector3(0.05f, 0.04f, 0.03f), Palette.Eye);
            // Upper teeth stand at z 0.30, 0.41, 0.52 and 0.63, tips down. The jaw's teeth,
            // shifted by JawRest, fall at 0.34, 0.46 and 0.58 and slightly further in, so the two
            // rows interlock when the mouth closes.
            for (int i = 0; i < 4; i++)
                b.AddPrimitive(MeshKind.Cone, new Vector3(0.18f * side, -0.1f, 0.3f + i * 0.11f), Mathx.Euler(180, 0, 0), new Vector3(0.05f, 0.09f, 0.05f), Tooth);
        }
        return b.ToMesh("Dinosaur head");
    }

    private static Mesh BuildJaw()
    {
        var b = new MeshBuilder();
        // The box runs from z 0 to 0.6, putting the pivot at its back end; the clips' positive x
        // turn then swings the front down like a hinge.
        b.Box(new Vector3(0, -0.08f, 0.3f), new Vector3(0.4f, 0.13f, 0.6f), Vector3.Zero, Hide);
        // Its top lies at y 0, 0.015 above the jaw box, so the mouth colour shows rather than
        // being buried.
        b.Box(new Vector3(0, -0.02f, 0.3f), new Vector3(0.3f, 0.04f, 0.5f), Vector3.Zero, Mouth);
        b.Box(new Vector3(0, -0.13f, 0.28f), new Vector3(0.34f, 0.05f, 0.5f), Vector3.Zero, Belly);
        foreach (float side in new[] { -1f, 1f })
            for (int i = 0; i < 3; i++)
                b.AddPrimitive(MeshKind.Cone, new Vector3(0.15f * side, 0.02f, 0.26f + i * 0.12f), Quaternion.Identity, new Vector3(0.045f, 0.08f, 0.045f), Tooth);
        return b.ToMesh("Dinosaur jaw");
    }

    private static Mesh BuildTail()
    {
        var b = new MeshBuilder();
        // The cone is 1.1 long and centred at z -0.5, reaching from about 0.05 to -1.05. It passes
        // TailTipRest at -0.95, so the next segment overlaps it.
        b.AddPrimitive(MeshKind.Cone, new Vector3(0, -0.03f, -0.5f), Along(new Vector3(0, -0.06f, -1f)), new Vector3(0.62f, 1.1f, 0.55f), Hide);
        for (int i = 0; i < 2; i++)
            b.Box(new Vector3(0, 0.16f - i * 0.04f, -0.25f - i * 0.35f), new Vector3(0.4f - i * 0.12f, 0.08f, 0.1f), new Vector3(-10, 0, 0), HideDark);
        b.AddPrimitive(MeshKind.Cone, new Vector3(0, 0.2f, -0.35f), Quaternion.Identity, new Vector3(0.07f, 0.18f, 0.16f), Spikes);
        return b.ToMesh("Dinosaur tail");
    }

    private static Mesh BuildTailTip()
    {
        var b = new MeshBuilder();
        // Starts about 0.05 ahead of its pivot and is wider there than the tail's end, so it
        // covers that point and the joint stays closed when the tip swings.
        b.AddPrimitive(MeshKind.Cone, new Vector3(0, 0, -0.35f), Along(new Vector3(0, -0.05f, -1f)), new Vector3(0.26f, 0.8f, 0.24f), Hide);
        b.Box(new Vector3(0, 0.07f, -0.15f), new Vector3(0.18f, 0.06f, 0.08f), Vector3.Zero, HideDark);
        return b.ToMesh("Dinosaur tail tip");
    }

    private static Mesh BuildLeg()
    {
        var b = new MeshBuilder();
        b.Blob(new Vector3(0, -0.18f, 0.02f), new Vector3(0.36f, 0.6f, 0.52f), Hide);
        b.Limb(new Vector3(0, -0.38f, -0.02f), new Vector3(0, -0.72f, -0.12f), 0.1f, Hide);
        // The foot's underside is at -0.83 - 0.05 = -0.88, which cancels the hip height and puts
        // it on the ground.
        b.Box(new Vector3(0, -0.83f, 0.04f), new Vector3(0.26f, 0.1f, 0.38f), Vector3.Zero, HideDark);
        // Three claws at x -0.08, 0 and 0.08, turned 90 degrees to point forward; they reach z
        // 0.3, past the foot's front edge at 0.23.
        for (int i = -1; i <= 1; i++)
            b.AddPrimitive(MeshKind.Cone, new Vector3(i * 0.08f, -0.84f, 0.25f), Mathx.Euler(90, 0, 0), new Vector3(0.05f, 0.1f, 0.05f), Tooth);
        return b.ToMesh("Dinosaur leg");
    }

    // The carcass lies on its right side, head towards +Z, as the death clip leaves the body.

    private static void LyingHead(MeshBuilder b, Color skin)
    {
        // Drawn in the root's space, not around a neck pivot. Both fleshy stages call this with
        // the same coordinates, so the head stays put when one replaces the other.
        b.Box(new Vector3(0.05f, 0.24f, 1.35f), new Vector3(0.48f, 0.44f, 0.8f), new Vector3(0, 0, 80), skin);
        b.AddBox(new Vector3(-0.18f, 0.36f, 1.3f), new Vector3(0.06f, 0.08f, 0.08f), Palette.Eye);
        for (int i = 0; i < 3; i++)
            b.AddPrimitive(MeshKind.Cone, new Vector3(0.05f, 0.06f + i * 0.1f, 1.66f), Mathx.Euler(90, 0, 0), new Vector3(0.05f, 0.1f, 0.05f), Tooth);
    }

    private static void LyingTail(MeshBuilder b, Color skin)
    {
        // Centred 1.35 behind the origin and 1.5 long: the wide end begins near z -0.61, inside
        // the body, and the tip ends near -2.09, lower and bent to the side.
        b.AddPrimitive(MeshKind.Cone, new Vector3(-0.1f, 0.22f, -1.35f), Along(new Vector3(-0.15f, -0.1f, -1f)), new Vector3(0.5f, 1.5f, 0.45f), skin);
    }

    private static void LyingLegs(MeshBuilder b, Color skin, Color foot)
    {
        // With the right side down, the animal's underside faces -X, so the legs stretch that way.
        // Different z values keep the two legs from lying in the same place.
        foreach (float z in new[] { -0.25f, 0.05f })
        {
            b.Limb(new Vector3(-0.3f, 0.5f, z), new Vector3(-0.95f, 0.45f, z + 0.12f), 0.12f, skin);
            b.Box(new Vector3(-1.05f, 0.45f, z + 0.2f), new Vector3(0.12f, 0.24f, 0.34f), Vector3.Zero, foot);
        }
    }

    private static Mesh BuildBitten()
    {
        var b = new MeshBuilder();
        b.Blob(new Vector3(0, 0.45f, 0), new Vector3(0.9f, 0.85f, 1.55f), Hide);
        b.Blob(new Vector3(-0.35f, 0.42f, 0.1f), new Vector3(0.35f, 0.6f, 1.1f), Belly);
        // The stripes sit at x 0.4 because the back faces +X in this pose; they use the same z
        // steps as on the living body.
        for (int i = 0; i < 4; i++)
            b.Box(new Vector3(0.4f, 0.45f, -0.45f + i * 0.3f), new Vector3(0.1f, 0.6f, 0.12f), Vector3.Zero, HideDark);
        // The first cuts: a raw patch on the upper flank.
        b.Blob(new Vector3(0.05f, 0.86f, -0.1f), new Vector3(0.6f, 0.16f, 0.7f), Meat);
        // The layers of the wound climb so that none hides the next: hide tops out at about 0.875,
        // meat at 0.94, dark meat at 0.95, and the bone lies at 0.95 to 0.97.
        b.Blob(new Vector3(0.1f, 0.9f, -0.15f), new Vector3(0.3f, 0.1f, 0.36f), MeatDark);
        b.Limb(new Vector3(-0.1f, 0.95f, -0.05f), new Vector3(0.2f, 0.97f, -0.05f), 0.04f, Bone);
        b.Limb(new Vector3(0.1f, 0.82f, 0.65f), new Vector3(0.05f, 0.5f, 1.05f), 0.2f, Hide);
        LyingHead(b, Hide);
        LyingTail(b, Hide);
        LyingLegs(b, Hide, HideDark);
        return b.ToMesh("Dinosaur carcass bitten");
    }

    private static Mesh BuildMostlyEaten()
    {
        var b = new MeshBuilder();
        // What is left: a low heap of meat under bare ribs, the head and tail still whole.
        b.Blob(new Vector3(0, 0.22f, 0), new Vector3(0.8f, 0.4f, 1.3f), Meat);
        // Tops out at 0.45 against the lighter heap's 0.42, so only its crown shows through.
        b.Blob(new Vector3(0.05f, 0.3f, 0.05f), new Vector3(0.5f, 0.3f, 0.8f), MeatDark);
        b.Limb(new Vector3(0, 0.5f, -0.65f), new Vector3(0, 0.55f, 0.7f), 0.06f, Bone);
        for (int i = 0; i < 5; i++)
        {
            float z = -0.45f + i * 0.22f;
            // The 30 degree tilt, mirrored on the other side, sinks the rib's lower end into the
            // meat at about y 0.22 and leaves the upper end bare at about 0.54.
            b.Box(new Vector3(0.25f, 0.38f, z), new Vector3(0.05f, 0.38f, 0.05f), new Vector3(0, 0, -30), Bone);
            b.Box(new Vector3(-0.25f, 0.38f, z), new Vector3(0.05f, 0.38f, 0.05f), new Vector3(0, 0, 30), Bone);
        }
        b.Limb(new Vector3(0.05f, 0.5f, 0.7f), new Vector3(0.05f, 0.4f, 1.05f), 0.14f, Hide);
        LyingHead(b, Hide);
        LyingTail(b, HideDark);
        // The legs keep their pose from the previous stage but take the meat colour, as if
        // skinned, with the feet still dark.
        LyingLegs(b, Meat, HideDark);
        return b.ToMesh("Dinosaur carcass eaten");
    }

    private static Mesh BuildBones()
    {
        var b = new MeshBuilder();
        // A picked-clean skeleton flat on the grass: skull, spine, ribs, two leg bones.
        b.Box(new Vector3(0, 0.14f, 1.35f), new Vector3(0.4f, 0.26f, 0.7f), Vector3.Zero, Bone);
        b.AddBox(new Vector3(-0.12f, 0.22f, 1.25f), new Vector3(0.09f, 0.08f, 0.1f), BoneShade);
        b.AddBox(new Vector3(0.12f, 0.22f, 1.25f), new Vector3(0.09f, 0.08f, 0.1f), BoneShade);
        for (int i = 0; i < 3; i++)
            b.AddPrimitive(MeshKind.Cone, new Vector3(-0.12f + i * 0.12f, 0.02f, 1.62f), Mathx.Euler(180, 0, 0), new Vector3(0.05f, 0.1f, 0.05f), Tooth);
        for (int i = 0; i < 12; i++)
            b.AddBox(new Vector3(0, 0.08f, 0.9f - i * 0.22f), new Vector3(0.12f, 0.1f, 0.14f), i % 2 == 0 ? Bone : BoneShade);
        for (int i = 0; i < 5; i++)
        {
            // This spacing equals the vertebrae's 0.22 and lies 0.03 behind them (0.43 beside
            // 0.46), so a pair of ribs meets a vertebra. Change both loops together.
            float z = -0.45f + i * 0.22f;
            b.Box(new Vector3(0.3f, 0.06f, z), new Vector3(0.5f, 0.05f, 0.06f), new Vector3(0, 15, 0), Bone);
            b.Box(new Vector3(-0.3f, 0.06f, z), new Vector3(0.5f, 0.05f, 0.06f), new Vector3(0, -15, 0), Bone);
        }
        // Centred at y 0.06 with radius 0.05, the leg bones rest just above the ground instead of
        // cutting into it.
        b.Rod(new Vector3(0.3f, 0.06f, -0.35f), new Vector3(0.9f, 0.06f, -0.1f), 0.05f, Bone);
        b.Rod(new Vector3(-0.3f, 0.06f, -0.35f), new Vector3(-0.85f, 0.06f, -0.6f), 0.05f, Bone);
        return b.ToMesh("Dinosaur bones");
    }
}
