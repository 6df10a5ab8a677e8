using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// Builds the caveman: a chunky, big-headed figure of rigid parts (one merged mesh each) under one model
/// transform, so the clips of <see cref="CharacterClips"/> can turn them by path. Feet at y 0, facing +Z.
/// The player wears orange fur and a beard; AI workers wear blue fur and a headband, so they read apart.
/// </summary>
public static class CavemanModel
{
    /// <summary>The look of one kind of caveman.</summary>
    public sealed record Outfit(string Name, Color Fur, Color Spots, bool Beard, bool Headband);

    /// <summary>
    /// Beard and Headband only change what HeadMesh adds; the two fur colours go into the body
    /// meshes, and the name only labels them.
    /// </summary>
    public static readonly Outfit Player = new("Player", Palette.Fur, Palette.FurSpots, Beard: true, Headband: false);
    public static readonly Outfit Worker = new("Worker", Palette.WorkerFur, Palette.WorkerSpots, Beard: false, Headband: true);

    // Part paths under the model transform, as clips name them.
    public const string Hips = "hips";
    /// <summary>
    /// The torso carries head, arms, wings and stack, so one key on this path moves them all. The
    /// legs hang from the hips and stay planted when he leans.
    /// </summary>
    public const string Torso = "hips/torso";
    public const string Head = "hips/torso/head";
    public const string ArmL = "hips/torso/armL";
    public const string ArmR = "hips/torso/armR";
    /// <summary>
    /// A bare pivot without a mesh. The tools sit below it, so they follow the arm without keys of
    /// their own.
    /// </summary>
    public const string HandR = "hips/torso/armR/handR";
    public const string LegL = "hips/legL";
    public const string LegR = "hips/legR";
    /// <summary>
    /// Resolves only on a caveman built with withWings; otherwise no such part exists.
    /// </summary>
    public const string Wings = "hips/torso/wings";

    /// <summary>Rest heights and offsets of the pivots; clips key positions relative to these.</summary>
    public static readonly Vector3 HipsRest = new(0, 0.83f, 0);
    public static readonly Vector3 TorsoRest = new(0, 0.10f, 0);
    public static readonly Vector3 HeadRest = new(0, 0.62f, 0);
    public static readonly Vector3 ArmLRest = new(-0.36f, 0.48f, 0);
    public static readonly Vector3 ArmRRest = new(0.36f, 0.48f, 0);
    public static readonly Vector3 LegLRest = new(-0.14f, -0.08f, 0);
    public static readonly Vector3 LegRRest = new(0.14f, -0.08f, 0);
    /// <summary>The bottom of the carried pile, on the back frame's shelf, in the model's frame.</summary>
    public static readonly Vector3 StackRest = HipsRest + TorsoRest + new Vector3(0, 0.02f, -0.42f);

    /// <summary>
    /// Builds a caveman under <paramref name="parent"/> (call inside <see cref="World.Batch"/>). The props start hidden;
    /// <paramref name="withWings"/> adds the flying pose's wings at scale 0.
    /// </summary>
    public static CavemanRig Build(World world, Transform? parent, Outfit outfit, bool withWings = false, float scale = 1.25f)
    {
        var model = world.CreateObject("Model", parent).Transform;
        model.LocalScale = new Vector3(scale);
        var hips = ModelKit.Part(world, model, "hips", HipsRest, HipsMesh(outfit));
        var torso = ModelKit.Part(world, hips, "torso", TorsoRest, TorsoMesh(outfit));
        var head = ModelKit.Part(world, torso, "head", HeadRest, HeadMesh(outfit));
        var armL = ModelKit.Part(world, torso, "armL", ArmLRest, ArmMesh(outfit, -1));
        var armR = ModelKit.Part(world, torso, "armR", ArmRRest, ArmMesh(outfit, 1));
        var handR = ModelKit.Pivot(world, armR, "handR", new Vector3(0, -0.58f, 0.02f));
        var legL = ModelKit.Part(world, hips, "legL", LegLRest, LegMesh(outfit));
        var legR = ModelKit.Part(world, hips, "legR", LegRRest, LegMesh(outfit));
        // On the figure, not the torso: a swing or a stride would swing a tall pile with it like a pole; the
        // pile's own sway comes from its carrier's walk (UpdateStackRotate).
        var stack = ModelKit.Pivot(world, model, "stackHolder", StackRest);

        var axe = ModelKit.Part(world, handR, "axe", Vector3.Zero, AxeMesh()).GameObject;
        var pick = ModelKit.Part(world, handR, "pick", Vector3.Zero, PickMesh()).GameObject;
        var spear = ModelKit.Part(world, handR, "spear", Vector3.Zero, SpearMesh()).GameObject;
        axe.SetActive(false);
        pick.SetActive(false);
        spear.SetActive(false);

        Transform? wings = null;
        if (withWings)
        {
            wings = ModelKit.Part(world, torso, "wings", new Vector3(0, 0.42f, -0.26f), IntroModels.WingsMesh());
            wings.LocalScale = Vector3.Zero;
        }

        return new CavemanRig
        {
            Model = model, Hips = hips, Torso = torso, Head = head, ArmL = armL, ArmR = armR, LegL = legL, LegR = legR,
            HandR = handR, Axe = axe, Pick = pick, Spear = spear, StackHolder = stack, Wings = wings,
        };
    }

    private static Mesh HipsMesh(Outfit o)
    {
        var b = new MeshBuilder();
        // A fur skirt flaring out a little, with spots and a leather belt.
        b.AddPrimitive(MeshKind.Cone, new Vector3(0, -0.02f, 0), Quaternion.Identity, new Vector3(0.74f, 0.5f, 0.64f), o.Fur);
        b.AddCylinder(new Vector3(0, -0.10f, 0), 0.34f, 0.18f, o.Fur);
        for (int i = 0; i < 5; i++)
        {
            // Steps of 1.3 radians put the five spots at 0.4, 1.7, 3.0, 4.3 and 5.6, nearly evenly
            // round the full turn of 6.28. The hash then varies their height so they don't form a
            // neat ring.
            float a = i * 1.3f + 0.4f;
            b.Blob(new Vector3(MathF.Sin(a) * 0.33f, -0.08f + ModelKit.Hash01(i) * 0.08f, MathF.Cos(a) * 0.3f), new Vector3(0.1f, 0.08f, 0.1f), o.Spots);
        }
        b.AddCylinder(new Vector3(0, 0.1f, 0), 0.29f, 0.07f, Palette.Strap);
        return b.ToMesh("Caveman hips " + o.Name);
    }

    private static Mesh TorsoMesh(Outfit o)
    {
        var b = new MeshBuilder();
        b.Blob(new Vector3(0, 0.28f, 0), new Vector3(0.62f, 0.62f, 0.44f), Palette.Skin);
        b.Blob(new Vector3(0, 0.14f, 0.06f), new Vector3(0.5f, 0.36f, 0.36f), Palette.Skin);
        // One-shoulder fur across the chest.
        b.Box(new Vector3(0.02f, 0.3f, 0), new Vector3(0.66f, 0.16f, 0.48f), new Vector3(0, 0, 38), o.Fur);
        // Lies on the right shoulder, the end that the 38 degree roll of the fur band lifts.
        b.Blob(new Vector3(0.2f, 0.46f, 0), new Vector3(0.26f, 0.16f, 0.46f), o.Fur);
        // The back frame the stack rests on: two uprights and a shelf.
        b.Box(new Vector3(0, 0.26f, -0.26f), new Vector3(0.5f, 0.5f, 0.06f), Vector3.Zero, Palette.Basket);
        // The shelf's top, at 0.025, is what stackHolder is lined up with in Build; move both
        // together.
        b.Box(new Vector3(0, 0.0f, -0.36f), new Vector3(0.5f, 0.05f, 0.22f), Vector3.Zero, Palette.Handle);
        b.Box(new Vector3(-0.2f, 0.28f, -0.3f), new Vector3(0.05f, 0.6f, 0.05f), Vector3.Zero, Palette.Handle);
        b.Box(new Vector3(0.2f, 0.28f, -0.3f), new Vector3(0.05f, 0.6f, 0.05f), Vector3.Zero, Palette.Handle);
        // Rolled against the fur band so the two cross on the chest; its depth of 0.5 lets it show
        // both in front and behind.
        b.Box(new Vector3(0.12f, 0.32f, 0.02f), new Vector3(0.06f, 0.62f, 0.5f), new Vector3(0, 0, 32), Palette.Strap);
        return b.ToMesh("Caveman torso " + o.Name);
    }

    private static Mesh HeadMesh(Outfit o)
    {
        var b = new MeshBuilder();
        b.Blob(new Vector3(0, 0.2f, 0.02f), new Vector3(0.5f, 0.5f, 0.48f), Palette.Skin);
        // Shaggy hair: a big cap pushed back and up, with tufts, so the face stays open from above.
        b.Blob(new Vector3(0, 0.33f, -0.06f), new Vector3(0.58f, 0.42f, 0.54f), Palette.Hair);
        b.Blob(new Vector3(0.16f, 0.46f, 0.02f), new Vector3(0.2f, 0.18f, 0.2f), Palette.Hair);
        b.Blob(new Vector3(-0.15f, 0.47f, -0.02f), new Vector3(0.2f, 0.18f, 0.2f), Palette.Hair);
        b.Blob(new Vector3(0, 0.2f, -0.2f), new Vector3(0.46f, 0.42f, 0.24f), Palette.Hair);
        // The beard hangs over the lower face. Its cone is turned 165 degrees, not 180, so the tip
        // points down and a little forward, clear of the chest.
        if (o.Beard)
        {
            b.Blob(new Vector3(0, 0.04f, 0.16f), new Vector3(0.44f, 0.34f, 0.3f), Palette.Hair);
            b.AddPrimitive(MeshKind.Cone, new Vector3(0, -0.1f, 0.2f), Mathx.Euler(165, 0, 0), new Vector3(0.26f, 0.2f, 0.2f), Palette.Hair);
        }
        // Wider than the skull but narrower than the hair cap at its middle, and tilted by 8
        // degrees to follow the cap.
        if (o.Headband)
            b.AddPrimitive(MeshKind.Cylinder, new Vector3(0, 0.37f, 0.0f), Mathx.Euler(-8, 0, 0), new Vector3(0.55f, 0.07f, 0.53f), o.Fur);
        b.Blob(new Vector3(0, 0.2f, 0.26f), new Vector3(0.13f, 0.12f, 0.13f), Palette.SkinShade);
        b.AddBox(new Vector3(-0.1f, 0.28f, 0.23f), new Vector3(0.07f, 0.07f, 0.05f), Palette.Eye);
        b.AddBox(new Vector3(0.1f, 0.28f, 0.23f), new Vector3(0.07f, 0.07f, 0.05f), Palette.Eye);
        b.Box(new Vector3(0, 0.335f, 0.22f), new Vector3(0.34f, 0.06f, 0.07f), new Vector3(-10, 0, 0), Palette.Hair);
        b.Blob(new Vector3(-0.24f, 0.2f, 0.02f), new Vector3(0.07f, 0.12f, 0.08f), Palette.SkinShade);
        b.Blob(new Vector3(0.24f, 0.2f, 0.02f), new Vector3(0.07f, 0.12f, 0.08f), Palette.SkinShade);
        return b.ToMesh("Caveman head " + o.Name);
    }

    /// <summary>
    /// The side, -1 for left and 1 for right, only nudges the shoulder outward and picks the name's
    /// suffix. The rest of the arm is symmetric, and its place on the body comes from the rest
    /// offset.
    /// </summary>
    private static Mesh ArmMesh(Outfit o, int side)
    {
        var b = new MeshBuilder();
        b.Blob(new Vector3(0.02f * side, -0.02f, 0), new Vector3(0.24f, 0.24f, 0.24f), Palette.Skin);
        b.Limb(new Vector3(0, -0.04f, 0), new Vector3(0, -0.48f, 0.02f), 0.095f, Palette.Skin);
        b.AddCylinder(new Vector3(0, -0.38f, 0.015f), 0.11f, 0.1f, o.Fur);
        b.Blob(new Vector3(0, -0.57f, 0.03f), new Vector3(0.17f, 0.17f, 0.17f), Palette.SkinShade);
        return b.ToMesh("Caveman arm " + o.Name + (side < 0 ? " L" : " R"));
    }

    /// <summary>
    /// One shape serves both legs. The foot's box ends at -0.7 - 0.05 = -0.75, exactly the height
    /// of the hip joint, which puts the soles at y 0; its centre is moved forward so the toes point
    /// along +Z.
    /// </summary>
    private static Mesh LegMesh(Outfit o)
    {
        var b = new MeshBuilder();
        b.Limb(new Vector3(0, 0, 0), new Vector3(0, -0.6f, 0), 0.11f, Palette.Skin);
        b.AddCylinder(new Vector3(0, -0.56f, 0), 0.125f, 0.1f, o.Fur);
        b.Box(new Vector3(0, -0.7f, 0.06f), new Vector3(0.19f, 0.1f, 0.3f), Vector3.Zero, Palette.SkinShade);
        return b.ToMesh("Caveman leg " + o.Name);
    }

    // Tools lie along the hand's +Z while the arm hangs, so a raised arm holds them upright.

    public static Mesh AxeMesh()
    {
        // The grip is at the origin, with 0.08 of handle behind the hand. The blade hangs towards
        // -Y, which turns to the front when the arm is raised forward, so the edge leads the
        // swing.
        var b = new MeshBuilder();
        b.Rod(new Vector3(0, 0, -0.08f), new Vector3(0, 0, 0.62f), 0.035f, Palette.Handle);
        b.Box(new Vector3(0, -0.1f, 0.55f), new Vector3(0.05f, 0.24f, 0.18f), new Vector3(0, 0, 0), Palette.Flint);
        b.Box(new Vector3(0, -0.22f, 0.55f), new Vector3(0.06f, 0.05f, 0.22f), Vector3.Zero, Palette.Blade);
        b.AddCylinder(new Vector3(0, 0, 0.55f), 0.05f, 0.08f, Palette.Strap);
        return b.ToMesh("Axe");
    }

    public static Mesh PickMesh()
    {
        var b = new MeshBuilder();
        b.Rod(new Vector3(0, 0, -0.08f), new Vector3(0, 0, 0.6f), 0.035f, Palette.Handle);
        b.Box(new Vector3(0, -0.05f, 0.56f), new Vector3(0.05f, 0.44f, 0.08f), new Vector3(0, 0, 0), Palette.Blade);
        // Cones point along +Y, so the half turn makes this one the lower tip. It spans -0.26 to
        // -0.38 and overlaps the blade's end at -0.27, leaving no gap.
        b.AddPrimitive(MeshKind.Cone, new Vector3(0, -0.32f, 0.56f), Mathx.Euler(180, 0, 0), new Vector3(0.06f, 0.12f, 0.08f), Palette.Blade);
        b.AddCylinder(new Vector3(0, 0, 0.56f), 0.05f, 0.08f, Palette.Strap);
        return b.ToMesh("Pick");
    }

    public static Mesh SpearMesh()
    {
        var b = new MeshBuilder();
        // Gripped further along than the other tools, with 0.5 of shaft behind the hand for
        // balance in the throwing pose.
        b.Rod(new Vector3(0, 0, -0.5f), new Vector3(0, 0, 0.9f), 0.03f, Palette.Handle);
        // The quarter turn lays the cone along the shaft. The head starts at 0.89, just inside the
        // shaft's end at 0.9.
        b.AddPrimitive(MeshKind.Cone, new Vector3(0, 0, 1.0f), Mathx.Euler(90, 0, 0), new Vector3(0.1f, 0.22f, 0.05f), Palette.Flint);
        b.AddCylinder(new Vector3(0, 0, 0.88f), 0.045f, 0.06f, Palette.Strap);
        b.Box(new Vector3(0, 0.04f, -0.46f), new Vector3(0.01f, 0.1f, 0.12f), Vector3.Zero, Palette.Feather);
        return b.ToMesh("Spear");
    }
}
