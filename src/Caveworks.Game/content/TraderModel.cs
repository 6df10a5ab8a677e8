using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// The trader's look: a market stall with a striped hide awning, a coin sign and goods on the counter, and a
/// bearded merchant in a gold-banded cap behind it, built from named parts (Body, Body/Head, Body/ArmL,
/// Body/ArmR) so clips can move him. Customers stand on the −Z side. Meshes are made once per run and shared.
/// </summary>
public static class TraderModel
{
    public const string BodyPart = "Body";
    public const string HeadPart = "Body/Head";
    public const string LeftArmPart = "Body/ArmL";
    public const string RightArmPart = "Body/ArmR";

    private static readonly Color Wood = new(0.62f, 0.41f, 0.22f);
    private static readonly Color DarkWood = new(0.42f, 0.27f, 0.14f);
    private static readonly Color HideLight = new(0.93f, 0.84f, 0.62f);
    private static readonly Color HideRed = new(0.78f, 0.27f, 0.18f);
    private static readonly Color Gold = new(1f, 0.8f, 0.2f);
    private static readonly Color GoldDark = new(0.85f, 0.6f, 0.12f);
    private static readonly Color Skin = new(0.93f, 0.68f, 0.47f);
    private static readonly Color Beard = new(0.35f, 0.22f, 0.14f);
    private static readonly Color Tunic = new(0.36f, 0.52f, 0.62f);
    private static readonly Color Fur = new(0.7f, 0.5f, 0.3f);
    private static readonly Color Leather = new(0.32f, 0.2f, 0.12f);
    private static readonly Color Meat = new(0.8f, 0.32f, 0.28f);
    private static readonly Color Bone = new(0.95f, 0.93f, 0.86f);
    private static readonly Color Eye = new(0.08f, 0.06f, 0.05f);

    /// <summary>Where the merchant stands, behind the counter.</summary>
    public static readonly Vector3 MerchantPosition = new(0f, 0f, 0.95f);
    /// <summary>Over the counter, where the coin numbers rise.</summary>
    public static readonly Vector3 CoinPoint = new(0f, 2.9f, -0.3f);
    /// <summary>Where sellers stop, in front of the counter.</summary>
    public static readonly Vector3 CustomerSpot = new(0f, 0f, -1.8f);

    private static readonly Vector3 BodyRest = new(0f, 1.0f, 0f);
    private static readonly Vector3 HeadRest = new(0f, 1.05f, 0f);
    private static readonly Vector3 ArmLRest = new(-0.46f, 0.78f, 0f);
    private static readonly Vector3 ArmRRest = new(0.46f, 0.78f, 0f);

    private static Mesh? stall, body, head, arm;
    private static AnimationClip? idle, thanks;

    public static Mesh StallMesh => SharedContent.Get(ref stall, BuildStall);
    public static Mesh BodyMesh => SharedContent.Get(ref body, BuildBody);
    public static Mesh HeadMesh => SharedContent.Get(ref head, BuildHead);
    public static Mesh ArmMesh => SharedContent.Get(ref arm, BuildArm);

    /// <summary>A slow breathing sway with a glance to either side.</summary>
    public static AnimationClip IdleClip => SharedContent.Get(ref idle, static () => new AnimationClip("TraderIdle", 3f, loop: true)
        .Position(BodyPart, 0f, BodyRest, KeyInterpolation.Smooth)
        .Position(BodyPart, 1.5f, BodyRest + new Vector3(0f, 0.05f, 0f), KeyInterpolation.Smooth)
        .Position(BodyPart, 3f, BodyRest, KeyInterpolation.Smooth)
        .Rotation(HeadPart, 0f, new Vector3(0f, 0f, 0f), KeyInterpolation.Smooth)
        .Rotation(HeadPart, 0.9f, new Vector3(0f, 18f, 0f), KeyInterpolation.Smooth)
        .Rotation(HeadPart, 1.6f, new Vector3(0f, 0f, 0f), KeyInterpolation.Smooth)
        .Rotation(HeadPart, 2.3f, new Vector3(0f, -18f, 0f), KeyInterpolation.Smooth)
        .Rotation(HeadPart, 3f, new Vector3(0f, 0f, 0f), KeyInterpolation.Smooth)
        .Rotation(LeftArmPart, 0f, new Vector3(0f, 0f, -8f), KeyInterpolation.Smooth)
        .Rotation(LeftArmPart, 1.5f, new Vector3(0f, 0f, -13f), KeyInterpolation.Smooth)
        .Rotation(LeftArmPart, 3f, new Vector3(0f, 0f, -8f), KeyInterpolation.Smooth)
        .Rotation(RightArmPart, 0f, new Vector3(0f, 0f, 8f), KeyInterpolation.Smooth)
        .Rotation(RightArmPart, 1.5f, new Vector3(0f, 0f, 13f), KeyInterpolation.Smooth)
        .Rotation(RightArmPart, 3f, new Vector3(0f, 0f, 8f), KeyInterpolation.Smooth));

    /// <summary>A pleased nod with the coin hand raised, played on each sale.</summary>
    public static AnimationClip ThanksClip => SharedContent.Get(ref thanks, static () => new AnimationClip("TraderThanks", 0.6f)
        .Position(BodyPart, 0f, BodyRest)
        .Position(BodyPart, 0.15f, BodyRest + new Vector3(0f, 0.12f, 0f), KeyInterpolation.Smooth)
        .Position(BodyPart, 0.6f, BodyRest, KeyInterpolation.Smooth)
        .Rotation(HeadPart, 0f, Vector3.Zero)
        .Rotation(HeadPart, 0.2f, new Vector3(22f, 0f, 0f), KeyInterpolation.Smooth)
        .Rotation(HeadPart, 0.6f, Vector3.Zero, KeyInterpolation.Smooth)
        .Rotation(RightArmPart, 0f, new Vector3(0f, 0f, 8f))
        .Rotation(RightArmPart, 0.2f, new Vector3(-40f, 0f, 150f), KeyInterpolation.Smooth)
        .Rotation(RightArmPart, 0.6f, new Vector3(0f, 0f, 8f), KeyInterpolation.Smooth)
        .Rotation(LeftArmPart, 0f, new Vector3(0f, 0f, -8f))
        .Rotation(LeftArmPart, 0.6f, new Vector3(0f, 0f, -8f)));

    /// <summary>
    /// Builds the stall and merchant under <paramref name="parent"/>; returns the merchant's root, which an
    /// animation player takes as its model.
    /// </summary>
    public static Transform Build(World world, Transform parent)
    {
        using var _ = world.Batch();
        var material = ModelKit.Baked;
        Part(world, parent, "Stall", StallMesh, material, Vector3.Zero);
        var merchant = world.CreateObject("Merchant", parent);
        merchant.Transform.LocalPosition = MerchantPosition;
        var bodyPart = Part(world, merchant.Transform, "Body", BodyMesh, material, BodyRest);
        Part(world, bodyPart, "Head", HeadMesh, material, HeadRest);
        Part(world, bodyPart, "ArmL", ArmMesh, material, ArmLRest).LocalEulerAngles = new Vector3(0f, 0f, -8f);
        Part(world, bodyPart, "ArmR", ArmMesh, material, ArmRRest).LocalEulerAngles = new Vector3(0f, 0f, 8f);
        return merchant.Transform;
    }

    private static Transform Part(World world, Transform parent, string name, Mesh mesh, Material material, Vector3 at)
    {
        var go = world.CreateObject(name, parent);
        go.Transform.LocalPosition = at;
        go.AddComponent<MeshRenderer>().Set(mesh, material);
        return go.Transform;
    }

    private static Mesh BuildStall()
    {
        var b = new MeshBuilder();
        // Counter: a plank top on two log trestles, with a hide hanging over the front.
        b.AddBox(new Vector3(0f, 1.08f, 0f), new Vector3(3.1f, 0.14f, 1.0f), Wood);
        b.AddBox(new Vector3(-1.2f, 0.5f, 0f), new Vector3(0.35f, 1.0f, 0.8f), DarkWood);
        b.AddBox(new Vector3(1.2f, 0.5f, 0f), new Vector3(0.35f, 1.0f, 0.8f), DarkWood);
        b.AddBox(new Vector3(0f, 0.72f, -0.49f), new Vector3(2.3f, 0.62f, 0.04f), HideLight);
        for (int i = 0; i < 4; i++)
            b.AddBox(new Vector3(-0.86f + i * 0.57f, 0.72f, -0.52f), new Vector3(0.2f, 0.62f, 0.02f), HideRed);
        // Four poles and a sloping striped awning, higher at the back.
        float[] xs = { -1.5f, 1.5f };
        foreach (var x in xs)
        {
            b.AddCylinder(new Vector3(x, 1.65f, -0.55f), 0.07f, 3.3f, DarkWood);
            b.AddCylinder(new Vector3(x, 1.9f, 1.55f), 0.07f, 3.8f, DarkWood);
        }
        var slope = Mathx.Euler(new Vector3(-14f, 0f, 0f));
        for (int i = 0; i < 7; i++)
        {
            float x = -1.55f + i * (3.1f / 7f) + 3.1f / 14f;
            b.AddPrimitive(MeshKind.Box, new Vector3(x, 3.58f, 0.5f), slope, new Vector3(3.1f / 7f, 0.07f, 2.5f), i % 2 == 0 ? HideRed : HideLight);
        }
        // A scalloped valance along the front edge of the awning.
        for (int i = 0; i < 7; i++)
        {
            float x = -1.55f + i * (3.1f / 7f) + 3.1f / 14f;
            b.AddPrimitive(MeshKind.Cone, new Vector3(x, 3.17f, -0.74f), Mathx.Euler(new Vector3(180f, 0f, 0f)), new Vector3(0.42f, 0.26f, 0.05f), i % 2 == 0 ? HideRed : HideLight);
        }
        // The sign: a big gold coin on a board over the awning.
        b.AddBox(new Vector3(0f, 4.1f, -0.05f), new Vector3(1.1f, 0.7f, 0.1f), Wood);
        var faceOn = Mathx.Euler(new Vector3(90f, 0f, 0f));
        b.AddPrimitive(MeshKind.Cylinder, new Vector3(0f, 4.1f, -0.13f), faceOn, new Vector3(0.5f, 0.06f, 0.5f), Gold);
        b.AddPrimitive(MeshKind.Cylinder, new Vector3(0f, 4.1f, -0.16f), faceOn, new Vector3(0.3f, 0.02f, 0.3f), GoldDark);
        // Goods: a pile of coins, a joint of meat, a bundle of logs.
        for (int i = 0; i < 4; i++)
            b.AddCylinder(new Vector3(-0.8f + (i % 2) * 0.05f, 1.19f + i * 0.07f, -0.1f), 0.17f, 0.06f, i % 2 == 0 ? Gold : GoldDark);
        b.AddCylinder(new Vector3(-0.45f, 1.18f, 0.15f), 0.15f, 0.05f, Gold);
        b.AddSphere(new Vector3(0.55f, 1.3f, -0.05f), 0.2f, Meat);
        b.AddPrimitive(MeshKind.Cylinder, new Vector3(0.85f, 1.3f, -0.05f), Mathx.Euler(new Vector3(0f, 0f, 90f)), new Vector3(0.08f, 0.45f, 0.08f), Bone);
        var alongX = Mathx.Euler(new Vector3(0f, 0f, 90f));
        b.AddPrimitive(MeshKind.Cylinder, new Vector3(1.05f, 1.25f, 0.3f), alongX, new Vector3(0.16f, 0.6f, 0.16f), Wood);
        b.AddPrimitive(MeshKind.Cylinder, new Vector3(1.05f, 1.25f, 0.12f), alongX, new Vector3(0.16f, 0.6f, 0.16f), Wood);
        b.AddPrimitive(MeshKind.Cylinder, new Vector3(1.05f, 1.39f, 0.21f), alongX, new Vector3(0.16f, 0.6f, 0.16f), DarkWood);
        // A chest of takings behind the counter.
        b.AddBox(new Vector3(-1.0f, 0.3f, 1.2f), new Vector3(0.8f, 0.6f, 0.55f), DarkWood);
        b.AddBox(new Vector3(-1.0f, 0.62f, 1.2f), new Vector3(0.84f, 0.08f, 0.6f), Gold);
        return b.ToMesh("TraderStall");
    }

    private static Mesh BuildBody()
    {
        var b = new MeshBuilder();
        // Legs reach the ground from the hip at y = 0 (the part sits 1 unit up).
        b.AddCylinder(new Vector3(-0.17f, -0.5f, 0f), 0.12f, 1.0f, Leather);
        b.AddCylinder(new Vector3(0.17f, -0.5f, 0f), 0.12f, 1.0f, Leather);
        b.AddCylinder(new Vector3(0f, 0.45f, 0f), 0.4f, 0.95f, Tunic);
        b.AddSphere(new Vector3(0f, 0.2f, -0.05f), 0.42f, Tunic);
        b.AddCylinder(new Vector3(0f, 0.12f, 0f), 0.43f, 0.12f, Leather);
        b.AddBox(new Vector3(0f, 0.12f, -0.43f), new Vector3(0.16f, 0.14f, 0.04f), Gold);
        // Fur mantle over the shoulders, and a coin pouch on the belt.
        b.AddCylinder(new Vector3(0f, 0.88f, 0f), 0.5f, 0.16f, Fur);
        b.AddSphere(new Vector3(0.34f, 0.02f, -0.3f), 0.13f, Leather);
        return b.ToMesh("TraderBody");
    }

    private static Mesh BuildHead()
    {
        var b = new MeshBuilder();
        b.AddSphere(new Vector3(0f, 0.22f, 0f), 0.32f, Skin);
        b.AddSphere(new Vector3(0f, 0.19f, -0.31f), 0.07f, Skin);
        b.AddSphere(new Vector3(-0.11f, 0.29f, -0.27f), 0.045f, Eye);
        b.AddSphere(new Vector3(0.11f, 0.29f, -0.27f), 0.045f, Eye);
        b.AddBox(new Vector3(-0.11f, 0.37f, -0.27f), new Vector3(0.13f, 0.03f, 0.03f), Beard);
        b.AddBox(new Vector3(0.11f, 0.37f, -0.27f), new Vector3(0.13f, 0.03f, 0.03f), Beard);
        // A full beard hanging down over the tunic.
        b.AddPrimitive(MeshKind.Cone, new Vector3(0f, -0.05f, -0.2f), Mathx.Euler(new Vector3(165f, 0f, 0f)), new Vector3(0.5f, 0.55f, 0.32f), Beard);
        b.AddSphere(new Vector3(0f, 0.08f, -0.2f), 0.2f, Beard);
        // A round cap with a gold band: the merchant's mark.
        b.AddCylinder(new Vector3(0f, 0.5f, 0f), 0.33f, 0.22f, HideRed);
        b.AddCylinder(new Vector3(0f, 0.42f, 0f), 0.345f, 0.07f, Gold);
        b.AddSphere(new Vector3(0f, 0.62f, 0f), 0.1f, Gold);
        return b.ToMesh("TraderHead");
    }

    private static Mesh BuildArm()
    {
        var b = new MeshBuilder();
        // Hangs from the shoulder at the part's origin.
        b.AddCylinder(new Vector3(0f, -0.33f, 0f), 0.11f, 0.66f, Tunic);
        b.AddSphere(new Vector3(0f, -0.7f, 0f), 0.13f, Skin);
        return b.ToMesh("TraderArm");
    }
}
