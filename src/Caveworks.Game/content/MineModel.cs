/*
 * Builds a mine's four stage objects under a "holder" pivot and hands them back as a `MineParts`.
 * The two public entry points differ only in the gem flag, which picks the rock colours, shifts
 * the random seed and adds crystal clusters. Geometry comes from a per-process cache: the first
 * request for a kind and stage builds the mesh, and later mines in whatever world draw the same
 * one. Scatter comes from fixed hashes of a seed, so a given stage has the same shape on every
 * run.
 */
using System.Collections.Concurrent;
using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// Builds stone and gem mines: a rock mound in four stages. Stage 4 is the low bed of rubble that goes last; each
/// stage above adds a ring of boulders (and, for gems, crystal clusters), so a glance tells how much is left.
/// </summary>
public static class MineModel
{
    /// <summary>
    /// Scales the rubble bed's footprint and the rings on which boulders and most crystals stand.
    /// Boulder sizes, heights and the peak's slabs are fixed numbers, so changing this alone
    /// spreads the mound without enlarging its rocks.
    /// </summary>
    public const float Radius = 1.5f;

    /// <summary>
    /// Keyed by gem flag and stage, which gives eight entries at most. Whatever else comes to
    /// affect a mesh must join the key, or mines would share the wrong shape.
    /// </summary>
    private static readonly ConcurrentDictionary<(bool, int), Mesh> meshes = new();

    public static MineParts BuildStone(World world, Transform parent) => Build(world, parent, gems: false);

    public static MineParts BuildGem(World world, Transform parent) => Build(world, parent, gems: true);

    private static MineParts Build(World world, Transform parent, bool gems)
    {
        var holder = ModelKit.Pivot(world, parent, "holder", Vector3.Zero);
        // Indexed by stage minus one, so stage 4 lands in `stages[3]` and becomes `Level4`. Every
        // part sits at the holder's origin, since heights are baked into the meshes.
        var stages = new GameObject[4];
        // Built base first so the hierarchy reads bottom-up; level1 is the top.
        for (int stage = 4; stage >= 1; stage--)
            stages[stage - 1] = ModelKit.Part(world, holder, "level" + stage, Vector3.Zero, StageMesh(gems, stage)).GameObject;
        return new MineParts
        {
            Root = parent, Holder = holder, Level1 = stages[0], Level2 = stages[1], Level3 = stages[2], Level4 = stages[3], Radius = Radius,
        };
    }

    private static Mesh StageMesh(bool gems, int stage)
    {
        if (meshes.TryGetValue((gems, stage), out var cached)) return cached;
        var b = new MeshBuilder();
        var rock = gems ? new Color(0.50f, 0.46f, 0.58f) : Palette.Stone;
        var dark = gems ? new Color(0.34f, 0.30f, 0.42f) : Palette.StoneDark;
        var light = gems ? new Color(0.64f, 0.60f, 0.72f) : Palette.StoneLight;
        // Gives each kind and stage its own starting seed: stone stage 2 starts at 20, gem stage 2
        // at 120.
        int seed = (gems ? 100 : 0) + stage * 10;
        switch (stage)
        {
            case 4:
                // Rubble bed: a low flat mound with a few flat stones.
                b.Blob(new Vector3(0, 0.05f, 0), new Vector3(Radius * 2.1f, 0.35f, Radius * 1.9f), dark);
                for (int i = 0; i < 7; i++) Stone(b, seed + i, Radius * 0.8f, 0.12f, 0.3f, i % 2 == 0 ? rock : light);
                break;
            case 3:
                for (int i = 0; i < 6; i++) Stone(b, seed + i, Radius * 0.72f, 0.25f, 0.55f, i % 2 == 0 ? rock : dark);
                break;
            case 2:
                for (int i = 0; i < 4; i++) Stone(b, seed + i, Radius * 0.45f, 0.55f, 0.6f, i % 2 == 0 ? light : rock);
                break;
            default:
                // A craggy peak of leaning slabs.
                b.Box(new Vector3(0.05f, 1.05f, 0), new Vector3(0.8f, 0.9f, 0.75f), new Vector3(12, 30, -8), rock);
                b.Box(new Vector3(-0.25f, 1.45f, 0.1f), new Vector3(0.45f, 0.55f, 0.45f), new Vector3(-15, 10, 20), light);
                b.Box(new Vector3(0.3f, 1.3f, -0.2f), new Vector3(0.4f, 0.5f, 0.4f), new Vector3(20, 60, 10), dark);
                break;
        }
        if (gems)
        {
            int clusters = stage == 4 ? 3 : 2;
            // Ring and height follow the mound's shape: clusters move inward and up, from 1.125
            // out at 0.15 high on stage 4 to 0.2 out at 1.5 high on the peak.
            float ring = stage switch { 4 => Radius * 0.75f, 3 => Radius * 0.6f, 2 => Radius * 0.35f, _ => 0.2f };
            float y = stage switch { 4 => 0.15f, 3 => 0.45f, 2 => 0.85f, _ => 1.5f };
            for (int i = 0; i < clusters; i++)
            {
                float a = ModelKit.Hash01(seed + 50 + i) * MathF.Tau;
                var at = new Vector3(MathF.Sin(a) * ring, y, MathF.Cos(a) * ring);
                Crystal(b, at, (i + stage) % 2 == 0 ? Palette.Gem : Palette.GemPink, seed + i);
            }
        }
        var mesh = b.ToMesh($"{(gems ? "Gem" : "Stone")} mine stage {stage}");
        // Two threads may both build the same stage; `GetOrAdd` gives both the mesh stored first.
        return meshes.GetOrAdd((gems, stage), mesh);
    }

    /// <summary>
    /// Places one boulder at 60 to 100% of `ring` and 80 to 130% of `size`. The offsets 3, 5, 7 and
    /// 13 draw separate hashes from one seed, and the yaw reuses the placement angle so the box
    /// turns with its position.
    /// </summary>
    private static void Stone(MeshBuilder b, int seed, float ring, float y, float size, Color color)
    {
        float a = ModelKit.Hash01(seed) * MathF.Tau;
        float r = ring * (0.6f + 0.4f * ModelKit.Hash01(seed + 7));
        float s = size * (0.8f + 0.5f * ModelKit.Hash01(seed + 13));
        var at = new Vector3(MathF.Sin(a) * r, y, MathF.Cos(a) * r);
        b.AddPrimitive(MeshKind.Box, at, Mathx.Euler(ModelKit.Hash01(seed + 3) * 40f, a * Mathx.Rad2Deg, ModelKit.Hash01(seed + 5) * 40f),
            new Vector3(s * 1.3f, s, s * 1.1f), color);
    }

    /// <summary>Three tall six-sided points leaning apart: a gem cluster.</summary>
    private static void Crystal(MeshBuilder b, Vector3 at, Color color, int seed)
    {
        for (int i = 0; i < 3; i++)
        {
            float lean = (i - 1) * 24f + ModelKit.Hash01(seed + i) * 10f;
            float h = 0.55f - i * 0.08f;
            var rot = Mathx.Euler(i == 1 ? 8f : 0f, i * 55f, lean);
            var up = Vector3.Transform(Vector3.UnitY, rot);
            // The unit prism is centred on its origin, so moving it half its height along its own
            // leaning axis keeps the foot at `at`. Scale must come before rotation, or the lean
            // would skew the prism.
            b.AddMesh(CrystalMesh, Matrix4x4.CreateScale(0.16f, h, 0.16f) * Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(at + up * h * 0.5f), color);
        }
    }

    private static Mesh? crystal;

    /// <summary>A unit six-sided prism with a pointed top (1 tall, 1 wide), faceted so it glints.</summary>
    private static Mesh CrystalMesh => SharedContent.Get(ref crystal, BuildCrystal);

    /// <summary>
    /// Each side and tip facet gets its own vertices and a single normal, which keeps the edges
    /// hard.
    /// </summary>
    private static Mesh BuildCrystal()
    {
        var b = new MeshBuilder();
        const int sides = 6;
        float r = 0.5f, body = 0.3f, top = 0.5f, bottom = -0.5f;
        for (int i = 0; i < sides; i++)
        {
            float a0 = MathF.Tau * i / sides, a1 = MathF.Tau * (i + 1) / sides;
            var p0 = new Vector3(MathF.Sin(a0) * r, 0, MathF.Cos(a0) * r);
            var p1 = new Vector3(MathF.Sin(a1) * r, 0, MathF.Cos(a1) * r);
            // The sum of two neighbouring corners points through the middle of their side, which
            // is the outward normal.
            var n = Vector3.Normalize(p0 + p1);
            b.AddQuad(p0 + new Vector3(0, bottom, 0), p1 + new Vector3(0, bottom, 0), p1 + new Vector3(0, body, 0), p0 + new Vector3(0, body, 0), n, Color.White);
            var apex = new Vector3(0, top, 0);
            var tn = Vector3.Normalize(Vector3.Cross(p1 - p0, apex - (p0 + new Vector3(0, body, 0))));
            // The cross product's sign depends on corner order, so a tip normal that points inward
            // is flipped to agree with its side.
            if (Vector3.Dot(tn, n) < 0) tn = -tn;
            int i0 = b.AddVertex(p0 + new Vector3(0, body, 0), tn, Vector2.Zero, Color.White);
            int i1 = b.AddVertex(p1 + new Vector3(0, body, 0), tn, Vector2.UnitX, Color.White);
            int i2 = b.AddVertex(apex, tn, Vector2.One, Color.White);
            b.AddTriangle(i0, i1, i2, tn);
        }
        return b.ToMesh("Crystal");
    }
}
