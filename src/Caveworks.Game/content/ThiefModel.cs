using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// The thief and its hut, from primitives: a lean, hooded figure in dark fur with a mask over the eyes and an
/// open sack on its back whose load shows above the rim; its crouched idle, tiptoe walk and low sneaking run,
/// keyed on the figure's part paths; the thatched hut (door at its origin, body behind) and the rubble it
/// collapses into. Meshes and clips are built once and shared by every world.
/// </summary>
public static class ThiefModel
{
    public const string Hips = "hips";
    public const string Torso = "hips/torso";
    public const string Head = "hips/torso/head";
    public const string ArmL = "hips/torso/armL";
    public const string ArmR = "hips/torso/armR";
    public const string LegL = "hips/legL";
    public const string LegR = "hips/legR";

    public static readonly Vector3 HipsRest = new(0, 0.78f, 0);
    private static readonly Vector3 TorsoRest = new(0, 0.1f, 0);
    private static readonly Vector3 HeadRest = new(0, 0.58f, 0.02f);
    private static readonly Vector3 ArmLRest = new(-0.32f, 0.46f, 0);
    private static readonly Vector3 ArmRRest = new(0.32f, 0.46f, 0);
    private static readonly Vector3 LegLRest = new(-0.13f, -0.06f, 0);
    private static readonly Vector3 LegRRest = new(0.13f, -0.06f, 0);
    /// <summary>Where the loot lands: inside the sack's mouth, on the figure (not the torso) like the caveman's pile.</summary>
    private static readonly Vector3 SackMouth = new(0, 1.22f, -0.5f);

    /// <summary>How far behind the door the hut's middle stands.</summary>
    public const float HutDepth = 2.3f;
    public const float HutRadius = 1.8f;
    public const float HutHeight = 3.6f;

    private static readonly Color Cloak = new(0.27f, 0.24f, 0.33f);
    private static readonly Color CloakDark = new(0.18f, 0.16f, 0.23f);
    private static readonly Color Mask = new(0.08f, 0.07f, 0.09f);
    private static readonly Color Sack = new(0.66f, 0.55f, 0.38f);
    private static readonly Color SackDark = new(0.5f, 0.4f, 0.27f);
    private static readonly Color Mud = new(0.55f, 0.42f, 0.3f);
    private static readonly Color MudDark = new(0.42f, 0.31f, 0.22f);
    private static readonly Color Thatch = new(0.82f, 0.68f, 0.36f);
    private static readonly Color ThatchDark = new(0.66f, 0.52f, 0.26f);
    private static readonly Color Doorway = new(0.09f, 0.07f, 0.06f);

    /// <summary>The parts of one built thief.</summary>
    public sealed class Rig
    {
        public required Transform Model { get; init; }
        public required Transform StackHolder { get; init; }
        public required MeshRenderer[] Renderers { get; init; }
    }

    private static Parts? parts;
    private static ClipSet? clips;
    private static Mesh? hut, ruins;

    private static Parts Meshes => SharedContent.Get(ref parts, static () => new Parts());
    private static ClipSet Clips => SharedContent.Get(ref clips, static () => new ClipSet());

    public static AnimationClip Idle => Clips.Idle;
    public static AnimationClip Walk => Clips.Walk;
    /// <summary>Bent low, arms back, long quick steps.</summary>
    public static AnimationClip Run => Clips.Run;

    /// <summary>The standing hut; its door is at the origin facing +Z, its body <see cref="HutDepth"/> behind.</summary>
    public static Mesh Hut => SharedContent.Get(ref hut, BuildHut);

    /// <summary>What is left of the hut: a low heap of mud, thatch and poles.</summary>
    public static Mesh Ruins => SharedContent.Get(ref ruins, BuildRuins);

    /// <summary>Builds a thief under <paramref name="parent"/> (inside a batch).</summary>
    public static Rig Build(World world, Transform parent, float scale = 1.15f)
    {
        var m = Meshes;
        var model = world.CreateObject("Model", parent).Transform;
        model.LocalScale = new Vector3(scale);
        var hips = ModelKit.Part(world, model, "hips", HipsRest, m.Hips);
        var torso = ModelKit.Part(world, hips, "torso", TorsoRest, m.Torso);
        var head = ModelKit.Part(world, torso, "head", HeadRest, m.Head);
        var armL = ModelKit.Part(world, torso, "armL", ArmLRest, m.ArmL);
        var armR = ModelKit.Part(world, torso, "armR", ArmRRest, m.ArmR);
        var legL = ModelKit.Part(world, hips, "legL", LegLRest, m.Leg);
        var legR = ModelKit.Part(world, hips, "legR", LegRRest, m.Leg);
        var sack = ModelKit.Part(world, model, "sack", SackMouth, m.Sack);
        var stack = ModelKit.Pivot(world, sack, "loot", new Vector3(0, -0.12f, 0));
        var renderers = new List<MeshRenderer>();
        foreach (var t in new[] { hips, torso, head, armL, armR, legL, legR, sack })
            renderers.Add(t.GameObject.GetComponent<MeshRenderer>()!);
        return new Rig { Model = model, StackHolder = stack, Renderers = renderers.ToArray() };
    }

    private sealed class Parts
    {
        public readonly Mesh Hips = BuildHips(), Torso = BuildTorso(), Head = BuildHead(), ArmL = BuildArm(-1), ArmR = BuildArm(1), Leg = BuildLeg(), Sack = BuildSack();
    }

    private static Mesh BuildHips()
    {
        var b = new MeshBuilder();
        b.AddPrimitive(MeshKind.Cone, new Vector3(0, -0.02f, 0), Quaternion.Identity, new Vector3(0.62f, 0.44f, 0.54f), Cloak);
        b.AddCylinder(new Vector3(0, -0.1f, 0), 0.29f, 0.16f, CloakDark);
        b.AddCylinder(new Vector3(0, 0.09f, 0), 0.26f, 0.06f, Palette.Strap);
        return b.ToMesh("Thief hips");
    }

    private static Mesh BuildTorso()
    {
        var b = new MeshBuilder();
        b.Blob(new Vector3(0, 0.27f, 0), new Vector3(0.52f, 0.58f, 0.4f), Cloak);
        b.Blob(new Vector3(0, 0.1f, 0.05f), new Vector3(0.44f, 0.3f, 0.32f), CloakDark);
        // The sack's rope across the chest.
        b.Box(new Vector3(0.02f, 0.3f, 0.04f), new Vector3(0.06f, 0.64f, 0.46f), new Vector3(0, 0, -34), Palette.Strap);
        return b.ToMesh("Thief torso");
    }

    private static Mesh BuildHead()
    {
        var b = new MeshBuilder();
        b.Blob(new Vector3(0, 0.2f, 0.02f), new Vector3(0.44f, 0.46f, 0.44f), Palette.Skin);
        // A hood pulled low, open at the face.
        b.Blob(new Vector3(0, 0.28f, -0.06f), new Vector3(0.54f, 0.5f, 0.5f), CloakDark);
        b.AddPrimitive(MeshKind.Cone, new Vector3(0, 0.5f, -0.16f), Mathx.Euler(-35, 0, 0), new Vector3(0.26f, 0.3f, 0.26f), CloakDark);
        // The bandit's mask across the eyes, eyes bright inside it.
        b.Box(new Vector3(0, 0.25f, 0.2f), new Vector3(0.46f, 0.11f, 0.1f), Vector3.Zero, Mask);
        b.AddBox(new Vector3(-0.09f, 0.255f, 0.255f), new Vector3(0.07f, 0.05f, 0.02f), Palette.Snow);
        b.AddBox(new Vector3(0.09f, 0.255f, 0.255f), new Vector3(0.07f, 0.05f, 0.02f), Palette.Snow);
        b.Blob(new Vector3(0, 0.16f, 0.24f), new Vector3(0.1f, 0.09f, 0.1f), Palette.SkinShade);
        b.Box(new Vector3(0, 0.07f, 0.21f), new Vector3(0.14f, 0.03f, 0.04f), Vector3.Zero, Palette.Hair);
        return b.ToMesh("Thief head");
    }

    private static Mesh BuildArm(int side)
    {
        var b = new MeshBuilder();
        b.Blob(new Vector3(0.02f * side, -0.02f, 0), new Vector3(0.2f, 0.2f, 0.2f), Cloak);
        b.Limb(new Vector3(0, -0.04f, 0), new Vector3(0, -0.46f, 0.02f), 0.08f, Palette.Skin);
        b.AddCylinder(new Vector3(0, -0.34f, 0.015f), 0.095f, 0.12f, CloakDark);
        b.Blob(new Vector3(0, -0.53f, 0.03f), new Vector3(0.14f, 0.14f, 0.14f), Palette.SkinShade);
        return b.ToMesh("Thief arm " + (side < 0 ? "L" : "R"));
    }

    private static Mesh BuildLeg()
    {
        var b = new MeshBuilder();
        b.Limb(new Vector3(0, 0, 0), new Vector3(0, -0.58f, 0), 0.095f, CloakDark);
        b.Box(new Vector3(0, -0.67f, 0.05f), new Vector3(0.16f, 0.09f, 0.28f), Vector3.Zero, Mask);
        return b.ToMesh("Thief leg");
    }

    private static Mesh BuildSack()
    {
        var b = new MeshBuilder();
        // An open sack hanging on the back, its mouth at the origin so the loot shows above the rim.
        b.Blob(new Vector3(0, -0.3f, 0), new Vector3(0.62f, 0.62f, 0.5f), Sack);
        b.Blob(new Vector3(0.1f, -0.42f, -0.06f), new Vector3(0.3f, 0.3f, 0.3f), SackDark);
        b.AddCylinder(new Vector3(0, -0.02f, 0), 0.25f, 0.1f, SackDark);
        b.AddCylinder(new Vector3(0, 0.03f, 0), 0.27f, 0.05f, Palette.Strap);
        return b.ToMesh("Thief sack");
    }

    private static Mesh BuildHut()
    {
        var b = new MeshBuilder();
        var c = new Vector3(0, 0, -HutDepth);
        // Mud walls, banded, and a thatched cone roof with a tuft on top.
        b.AddCylinder(c + new Vector3(0, 0.9f, 0), HutRadius, 1.8f, Mud);
        b.AddCylinder(c + new Vector3(0, 0.15f, 0), HutRadius + 0.05f, 0.3f, MudDark);
        b.AddCylinder(c + new Vector3(0, 1.2f, 0), HutRadius + 0.03f, 0.12f, MudDark);
        b.AddCone(c + new Vector3(0, 2.55f, 0), HutRadius + 0.45f, 1.7f, Thatch);
        b.AddCylinder(c + new Vector3(0, 1.82f, 0), HutRadius + 0.47f, 0.16f, ThatchDark);
        b.AddCone(c + new Vector3(0, HutHeight - 0.05f, 0), 0.3f, 0.5f, ThatchDark);
        // The dark doorway on the wall facing the door point, with a lintel.
        float wall = -HutDepth + HutRadius;
        b.Box(new Vector3(0, 0.7f, wall - 0.02f), new Vector3(0.9f, 1.4f, 0.1f), Vector3.Zero, Doorway);
        b.Box(new Vector3(0, 1.45f, wall + 0.02f), new Vector3(1.2f, 0.14f, 0.14f), Vector3.Zero, Palette.Bark);
        b.Box(new Vector3(-0.52f, 0.7f, wall + 0.02f), new Vector3(0.12f, 1.4f, 0.12f), Vector3.Zero, Palette.Bark);
        b.Box(new Vector3(0.52f, 0.7f, wall + 0.02f), new Vector3(0.12f, 1.4f, 0.12f), Vector3.Zero, Palette.Bark);
        // A skull over the door tells whose hut it is.
        b.Blob(new Vector3(0, 1.68f, wall + 0.12f), new Vector3(0.26f, 0.24f, 0.22f), Palette.Snow);
        b.AddBox(new Vector3(-0.06f, 1.7f, wall + 0.23f), new Vector3(0.06f, 0.06f, 0.02f), Mask);
        b.AddBox(new Vector3(0.06f, 1.7f, wall + 0.23f), new Vector3(0.06f, 0.06f, 0.02f), Mask);
        return b.ToMesh("Thief hut");
    }

    private static Mesh BuildRuins()
    {
        var b = new MeshBuilder();
        var c = new Vector3(0, 0, -HutDepth);
        b.Blob(c + new Vector3(0, 0.1f, 0), new Vector3(3.6f, 0.5f, 3.2f), MudDark);
        for (int i = 0; i < 7; i++)
        {
            float a = i * 0.9f + 0.3f, r = 0.6f + ModelKit.Hash01(i) * 1.0f;
            var at = c + new Vector3(MathF.Sin(a) * r, 0.25f, MathF.Cos(a) * r);
            b.Blob(at, new Vector3(0.7f, 0.35f, 0.6f) * (0.7f + ModelKit.Hash01(i + 9) * 0.6f), i % 2 == 0 ? Mud : Thatch);
        }
        for (int i = 0; i < 4; i++)
        {
            float a = i * 1.7f;
            var from = c + new Vector3(MathF.Sin(a) * 1.4f, 0.2f, MathF.Cos(a) * 1.4f);
            b.Rod(from, from + new Vector3(MathF.Cos(a) * 1.2f, 0.35f, -MathF.Sin(a) * 1.2f), 0.07f, Palette.Bark);
        }
        b.Blob(c + new Vector3(0.3f, 0.5f, 0.2f), new Vector3(1.4f, 0.45f, 1.2f), ThatchDark);
        return b.ToMesh("Thief hut ruins");
    }

    private static Vector3 HipsAt(float dy, float dz = 0f) => HipsRest + new Vector3(0, dy, dz);

    private sealed class ClipSet
    {
        public readonly AnimationClip Idle = BuildIdle(), Walk = Sneak("ThiefWalk", 1.0f, leg: 28f, arm: 12f, bob: 0.04f, crouch: -0.06f, lean: 16f),
            Run = Sneak("ThiefRun", 0.5f, leg: 52f, arm: 20f, bob: 0.08f, crouch: -0.1f, lean: 32f);
    }

    private static AnimationClip BuildIdle()
    {
        const float L = 2.4f;
        var c = new AnimationClip("ThiefIdle", L, loop: true);
        // Crouched, looking left and right, rubbing its hands.
        foreach (var (t, k, look) in new[] { (0f, 0f, -1f), (L * 0.25f, 1f, 0f), (L * 0.5f, 0f, 1f), (L * 0.75f, 1f, 0f), (L, 0f, -1f) })
        {
            c.Position(Hips, t, HipsAt(-0.08f - 0.015f * k), KeyInterpolation.Smooth);
            c.Rotation(Torso, t, new Vector3(14f + 2f * k, 0, 0), KeyInterpolation.Smooth);
            c.Rotation(Head, t, new Vector3(-10f, 35f * look, 0), KeyInterpolation.Smooth);
            c.Rotation(ArmL, t, new Vector3(-50f - 6f * k, 0, 18f), KeyInterpolation.Smooth);
            c.Rotation(ArmR, t, new Vector3(-50f - 6f * (1f - k), 0, -18f), KeyInterpolation.Smooth);
            c.Rotation(LegL, t, new Vector3(-14f, 0, 0), KeyInterpolation.Smooth);
            c.Rotation(LegR, t, new Vector3(10f, 0, 0), KeyInterpolation.Smooth);
        }
        return c;
    }

    /// <summary>A crouched stride: bent forward by <paramref name="lean"/>, hips lowered, arms held back and swinging little.</summary>
    private static AnimationClip Sneak(string name, float length, float leg, float arm, float bob, float crouch, float lean)
    {
        var c = new AnimationClip(name, length, loop: true);
        for (int i = 0; i <= 4; i++)
        {
            float t = length * i / 4f;
            float s = i switch { 0 => 1f, 2 => -1f, 4 => 1f, _ => 0f };
            c.Rotation(LegL, t, new Vector3(-leg * s - 8f, 0, 0), KeyInterpolation.Smooth);
            c.Rotation(LegR, t, new Vector3(leg * s - 8f, 0, 0), KeyInterpolation.Smooth);
            c.Rotation(ArmL, t, new Vector3(28f + arm * s, 0, -14f), KeyInterpolation.Smooth);
            c.Rotation(ArmR, t, new Vector3(28f - arm * s, 0, 14f), KeyInterpolation.Smooth);
            c.Position(Hips, t, HipsAt(crouch + (s == 0f ? bob * 0.5f : -bob * 0.5f)), KeyInterpolation.Smooth);
            c.Rotation(Torso, t, new Vector3(lean, 6f * s, 0), KeyInterpolation.Smooth);
            c.Rotation(Head, t, new Vector3(-lean * 0.7f, -4f * s, 0), KeyInterpolation.Smooth);
        }
        return c;
    }
}
