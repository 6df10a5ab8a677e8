/*
 * Builds low-poly scenery in code by adding coloured boxes, blobs, cylinders and cones to a
 * MeshBuilder and turning the result into one named mesh. The parameterless decorations sit behind
 * properties that pass a static field and a build method to SharedContent.Get, so a mesh is made
 * at its first read and reused afterwards. The island depends on a radius and is built anew on
 * each call. Shapes are modelled around x and z 0 with the ground at y 0, so placing one on the
 * ground needs no height offset.
 */
using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>Meshes of the level's decorations: rocks, berry bushes, fence sections, and the island's ground.</summary>
public static class DecorationModels
{
    /// <summary>
    /// Null until the matching property is first read. ContentWarmup can cause that read on a spare
    /// thread, so go through the property and not the field.
    /// </summary>
    private static Mesh? rock, bush, fence, grassTuft, dune, cactus, icePond;

    public static Mesh Rock => SharedContent.Get(ref rock, BuildRock);
    public static Mesh Bush => SharedContent.Get(ref bush, BuildBush);
    /// <summary>A fence section 2 units long along x, centred on its origin.</summary>
    public static Mesh Fence => SharedContent.Get(ref fence, BuildFence);
    public static Mesh GrassTuft => SharedContent.Get(ref grassTuft, BuildTuft);
    /// <summary>A low sand mound about 2.2 units across, ridged on one side like a wind-blown dune.</summary>
    public static Mesh Dune => SharedContent.Get(ref dune, BuildDune);
    public static Mesh Cactus => SharedContent.Get(ref cactus, BuildCactus);
    /// <summary>A frozen pond 3 units across, a hair above the ground so it never flickers into it.</summary>
    public static Mesh IcePond => SharedContent.Get(ref icePond, BuildIcePond);

    /// <summary>Length of one <see cref="Fence"/> section.</summary>
    public const float FenceLength = 2f;

    private static Mesh BuildRock()
    {
        var b = new MeshBuilder();
        // Centred at y 0.3 and 0.7 high, so before its tilt it reaches down to -0.05; the sunken
        // base hides the gap the tilt would open.
        b.Box(new Vector3(0, 0.3f, 0), new Vector3(1.1f, 0.7f, 0.9f), new Vector3(8, 20, -6), Palette.Stone);
        b.Box(new Vector3(0.45f, 0.2f, 0.25f), new Vector3(0.55f, 0.45f, 0.5f), new Vector3(-10, 50, 12), Palette.StoneLight);
        b.Box(new Vector3(-0.4f, 0.15f, -0.2f), new Vector3(0.45f, 0.3f, 0.4f), new Vector3(5, -30, 8), Palette.StoneDark);
        return b.ToMesh("Rock");
    }

    private static Mesh BuildBush()
    {
        var b = new MeshBuilder();
        b.Blob(new Vector3(0, 0.35f, 0), new Vector3(1.0f, 0.75f, 0.95f), Palette.Bush);
        b.Blob(new Vector3(0.35f, 0.3f, 0.15f), new Vector3(0.6f, 0.55f, 0.6f), Palette.LeavesLight);
        b.Blob(new Vector3(-0.3f, 0.28f, -0.15f), new Vector3(0.6f, 0.5f, 0.6f), Palette.Leaves);
        for (int i = 0; i < 6; i++)
        {
            // Steps of 1.1 radians take six berries from 0 to 5.5, short of a full turn (6.28), so
            // the last does not land on the first.
            float a = i * 1.1f;
            b.AddSphere(new Vector3(MathF.Sin(a) * 0.42f, 0.35f + ModelKit.Hash01(i + 9) * 0.25f, MathF.Cos(a) * 0.4f), 0.06f, Palette.Berry);
        }
        return b.ToMesh("Bush");
    }

    private static Mesh BuildFence()
    {
        var b = new MeshBuilder();
        for (int i = 0; i < 3; i++)
        {
            // Posts stand at x -1, 0 and 1. Sections laid end to end at FenceLength therefore put
            // their end posts in the same place.
            float x = -FenceLength * 0.5f + i * FenceLength * 0.5f;
            b.AddCylinder(new Vector3(x, 0.45f, 0), 0.08f, 0.9f, Palette.Fence);
            b.AddCone(new Vector3(x, 0.98f, 0), 0.08f, 0.16f, Palette.Fence);
        }
        // The rails overhang the end posts by 0.05 on both sides, which closes the seam between
        // neighbouring sections; opposite 2 degree tilts keep them from looking ruled.
        b.Box(new Vector3(0, 0.62f, 0.07f), new Vector3(FenceLength + 0.1f, 0.1f, 0.05f), new Vector3(0, 0, 2), Palette.Handle);
        b.Box(new Vector3(0, 0.32f, 0.07f), new Vector3(FenceLength + 0.1f, 0.1f, 0.05f), new Vector3(0, 0, -2), Palette.Handle);
        return b.ToMesh("Fence");
    }

    private static readonly Color SandLight = new(0.95f, 0.86f, 0.64f);
    private static readonly Color SandDark = new(0.78f, 0.64f, 0.42f);
    private static readonly Color CactusGreen = new(0.30f, 0.55f, 0.30f);
    private static readonly Color CactusDark = new(0.22f, 0.44f, 0.24f);
    private static readonly Color IceDeep = new(0.55f, 0.78f, 0.92f);

    private static Mesh BuildDune()
    {
        var b = new MeshBuilder();
        b.Blob(new Vector3(0, 0.05f, 0), new Vector3(2.2f, 0.5f, 1.6f), Palette.Sand);
        b.Blob(new Vector3(0.25f, 0.12f, 0.1f), new Vector3(1.4f, 0.5f, 0.9f), SandLight);
        b.Box(new Vector3(-0.3f, 0.2f, -0.35f), new Vector3(1.2f, 0.08f, 0.1f), new Vector3(0, 15, 0), SandDark);
        return b.ToMesh("Dune");
    }

    private static Mesh BuildCactus()
    {
        var b = new MeshBuilder();
        b.AddCylinder(new Vector3(0, 0.75f, 0), 0.18f, 1.5f, CactusGreen);
        b.AddSphere(new Vector3(0, 1.5f, 0), 0.18f, CactusGreen);
        // An arm is two rods sharing an elbow point. The first starts at x 0.15, inside the
        // trunk's 0.18 radius, so no gap shows; move both elbow points together.
        b.Rod(new Vector3(0.15f, 0.7f, 0), new Vector3(0.45f, 0.7f, 0), 0.1f, CactusDark);
        b.Rod(new Vector3(0.45f, 0.7f, 0), new Vector3(0.45f, 1.15f, 0), 0.1f, CactusDark);
        b.Rod(new Vector3(-0.15f, 0.95f, 0), new Vector3(-0.38f, 0.95f, 0), 0.09f, CactusDark);
        b.Rod(new Vector3(-0.38f, 0.95f, 0), new Vector3(-0.38f, 1.3f, 0), 0.09f, CactusDark);
        b.Blob(new Vector3(0, 0.04f, 0), new Vector3(0.7f, 0.12f, 0.7f), Palette.Sand);
        return b.ToMesh("Cactus");
    }

    private static Mesh BuildIcePond()
    {
        var b = new MeshBuilder();
        b.AddCylinder(new Vector3(0, 0.02f, 0), 1.6f, 0.04f, Palette.Snow);
        // The discs' tops rise in steps, 0.04, 0.055 and 0.065, so no two lie in one plane and
        // flicker. Keep that order when changing heights.
        b.AddCylinder(new Vector3(0, 0.035f, 0), 1.4f, 0.04f, Palette.Ice);
        b.AddCylinder(new Vector3(0.2f, 0.045f, -0.1f), 0.8f, 0.04f, IceDeep);
        b.Box(new Vector3(-0.4f, 0.07f, 0.35f), new Vector3(0.9f, 0.01f, 0.05f), new Vector3(0, 30, 0), Palette.Snow);
        return b.ToMesh("Ice pond");
    }

    private static Mesh BuildTuft()
    {
        var b = new MeshBuilder();
        for (int i = 0; i < 5; i++)
        {
            // 1.26 radians is about a fifth of a turn, spreading five blades evenly around the
            // centre.
            float a = i * 1.26f;
            // The tilt uses the same sine and cosine as the position, so a blade leans outward: at
            // i 0 it stands at z 0.22 and tips 15 degrees towards +Z.
            b.AddPrimitive(MeshKind.Cone, new Vector3(MathF.Sin(a) * 0.22f, 0.28f, MathF.Cos(a) * 0.22f), Mathx.Euler(MathF.Cos(a) * 15f, 0, MathF.Sin(a) * -15f),
                new Vector3(0.16f, 0.6f + ModelKit.Hash01(i) * 0.3f, 0.16f), i % 2 == 0 ? Palette.GrassDark : Palette.LeavesLight);
        }
        return b.ToMesh("Grass tuft");
    }

    /// <summary>The island: a grass disc of <paramref name="radius"/> on a tapering earth base, one mesh.</summary>
    public static Mesh Island(float radius)
    {
        var b = new MeshBuilder();
        b.AddCylinder(new Vector3(0, -0.25f, 0), radius, 0.5f, Palette.Grass);
        b.AddCylinder(new Vector3(0, -0.75f, 0), radius * 0.98f, 0.5f, Palette.Earth);
        // Turned over, the cone spans y -1 to -7 and meets the earth disc's underside. Its scale
        // is a diameter, so radius * 1.96 matches the disc's radius * 0.98.
        b.AddPrimitive(MeshKind.Cone, new Vector3(0, -4f, 0), Mathx.Euler(180, 0, 0), new Vector3(radius * 1.96f, 6f, radius * 1.96f), Palette.Earth);
        return b.ToMesh("Island");
    }
}
