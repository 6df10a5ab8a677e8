using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// The template of one grass patch: a tuft of thin blades around its origin. Each blade is one triangle whose
/// texture coordinate v runs from 0 at the root to 1 at the tip, so the grass texture colours it from root to tip
/// and the grass program bends it by that height. Blades are drawn from both sides; their normals lean up so they
/// light like the ground they stand on.
/// </summary>
public static class GrassModels
{
    public const int BladesPerPatch = 7;
    /// <summary>How far from the patch's point its blades stand.</summary>
    public const float PatchRadius = 0.35f;

    private static Mesh? patch;

    public static Mesh Patch => SharedContent.Get(ref patch, BuildPatch);

    private static Mesh BuildPatch()
    {
        var b = new MeshBuilder();
        for (int i = 0; i < BladesPerPatch; i++)
        {
            float a = i * 2.4f; // the golden angle spreads the roots evenly
            float r = PatchRadius * MathF.Sqrt((i + 0.5f) / BladesPerPatch);
            var root = new Vector3(MathF.Sin(a) * r, 0f, MathF.Cos(a) * r);
            float facing = a + 1.3f + ModelKit.Hash01(i + 40) * 1.2f;
            var side = new Vector3(MathF.Cos(facing), 0, -MathF.Sin(facing)) * (0.06f + 0.03f * ModelKit.Hash01(i + 60));
            float height = 0.38f + 0.26f * ModelKit.Hash01(i + 80);
            // Leaning outward a little, as a tuft does.
            var tip = root * 1.6f + new Vector3(0, height, 0);
            var normal = Vector3.Normalize(Vector3.UnitY * 2f + Vector3.Cross(side, Vector3.UnitY));
            float shade = 0.85f + 0.15f * ModelKit.Hash01(i + 100);
            var color = new Color(shade, shade, shade);
            int v0 = b.AddVertex(root - side, normal, new Vector2(0f, 0f), color);
            int v1 = b.AddVertex(root + side, normal, new Vector2(1f, 0f), color);
            int v2 = b.AddVertex(tip, normal, new Vector2(0.5f, 1f), color);
            b.AddTriangle(v0, v1, v2, Vector3.Cross(side, Vector3.UnitY));
        }
        return b.ToMesh("Grass patch");
    }
}
