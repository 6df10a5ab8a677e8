using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>Meshes of the level's decorations: rocks, berry bushes, fence sections, and the island's ground.</summary>
public static class DecorationModels
{
    private static Mesh? rock, bush, fence, grassTuft;

    public static Mesh Rock => SharedContent.Get(ref rock, BuildRock);
    public static Mesh Bush => SharedContent.Get(ref bush, BuildBush);
    /// <summary>A fence section 2 units long along x, centred on its origin.</summary>
    public static Mesh Fence => SharedContent.Get(ref fence, BuildFence);
    public static Mesh GrassTuft => SharedContent.Get(ref grassTuft, BuildTuft);

    /// <summary>Length of one <see cref="Fence"/> section.</summary>
    public const float FenceLength = 2f;

    private static Mesh BuildRock()
    {
        var b = new MeshBuilder();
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
            float x = -FenceLength * 0.5f + i * FenceLength * 0.5f;
            b.AddCylinder(new Vector3(x, 0.45f, 0), 0.08f, 0.9f, Palette.Fence);
            b.AddCone(new Vector3(x, 0.98f, 0), 0.08f, 0.16f, Palette.Fence);
        }
        b.Box(new Vector3(0, 0.62f, 0.07f), new Vector3(FenceLength + 0.1f, 0.1f, 0.05f), new Vector3(0, 0, 2), Palette.Handle);
        b.Box(new Vector3(0, 0.32f, 0.07f), new Vector3(FenceLength + 0.1f, 0.1f, 0.05f), new Vector3(0, 0, -2), Palette.Handle);
        return b.ToMesh("Fence");
    }

    private static Mesh BuildTuft()
    {
        var b = new MeshBuilder();
        for (int i = 0; i < 5; i++)
        {
            float a = i * 1.26f;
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
        b.AddPrimitive(MeshKind.Cone, new Vector3(0, -4f, 0), Mathx.Euler(180, 0, 0), new Vector3(radius * 1.96f, 6f, radius * 1.96f), Palette.Earth);
        return b.ToMesh("Island");
    }
}
