using System.Collections.Concurrent;
using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// Builds a tiered pine: a stump and 3 to 5 tiers (a trunk section with its layer of needles). The top tier falls
/// first, so a tree being chopped shrinks from the crown down to its stump. Each tier has a snowy ice overlay
/// (hidden until the ice look switches it on) and a launch point whose children aim the flung logs outward and up.
/// </summary>
public static class TreeModel
{
    public const int MinPieces = 3;
    public const int MaxPieces = 5;
    public const float TierHeight = 0.62f;
    public const float StumpHeight = 0.4f;
    public const float TrunkRadius = 0.34f;

    private static readonly ConcurrentDictionary<(int, int), Mesh> tierMeshes = new();
    private static Mesh? stumpMesh;

    /// <summary>
    /// Builds the model under <paramref name="parent"/>: "model" (the shaking part) with "stump", "body0"… (falling order),
    /// "ice0"… and, beside the model so the shake does not move them, "spawn0"… with <paramref name="logsPerPiece"/> children each.
    /// </summary>
    public static TreeParts Build(World world, Transform parent, int pieces, int logsPerPiece = 3)
    {
        if (pieces < MinPieces || pieces > MaxPieces)
            throw new ArgumentOutOfRangeException(nameof(pieces), pieces, $"A tree has {MinPieces} to {MaxPieces} pieces.");
        if (logsPerPiece < 0) throw new ArgumentOutOfRangeException(nameof(logsPerPiece), logsPerPiece, "Logs per piece cannot be negative.");
        var model = ModelKit.Pivot(world, parent, "model", Vector3.Zero);
        var stump = ModelKit.Part(world, model, "stump", Vector3.Zero, SharedContent.Get(ref stumpMesh, StumpMesh)).GameObject;
        var bodies = new GameObject[pieces];
        var ices = new GameObject[pieces];
        var spawnes = new Transform[pieces];
        for (int k = 0; k < pieces; k++)
        {
            int tier = pieces - 1 - k; // piece 0 is the top tier
            var at = new Vector3(0, StumpHeight + tier * TierHeight, 0);
            bodies[k] = ModelKit.Part(world, model, "body" + k, at, TierMesh(tier, pieces, ice: false)).GameObject;
            ices[k] = ModelKit.Part(world, model, "ice" + k, at, TierMesh(tier, pieces, ice: true), castShadows: false).GameObject;
            ices[k].SetActive(false);
            spawnes[k] = ModelKit.Pivot(world, parent, "spawn" + k, at + new Vector3(0, TierHeight * 0.6f, 0));
            for (int i = 0; i < logsPerPiece; i++)
            {
                var dir = ModelKit.Pivot(world, spawnes[k], "log" + i, Vector3.Zero);
                float yaw = 360f * i / Math.Max(1, logsPerPiece) + 40f * k + ModelKit.Hash01(k * 31 + i) * 30f;
                dir.LocalRotation = Mathx.Euler(-40f, yaw, 0f);
            }
        }
        return new TreeParts
        {
            Model = model, Bodies = bodies, Ices = ices, Spawnes = spawnes, Stump = stump,
            Height = StumpHeight + pieces * TierHeight + 0.6f,
        };
    }

    private static Mesh StumpMesh()
    {
        var b = new MeshBuilder();
        b.AddCylinder(new Vector3(0, StumpHeight * 0.5f, 0), TrunkRadius + 0.04f, StumpHeight, Palette.Bark);
        b.AddCylinder(new Vector3(0, StumpHeight - 0.01f, 0), TrunkRadius - 0.04f, 0.03f, Palette.Cut);
        // Roots, so the stump sits in the grass instead of on it.
        for (int i = 0; i < 4; i++)
        {
            float a = i * MathF.PI * 0.5f + 0.4f;
            var dir = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            b.Rod(dir * 0.2f + new Vector3(0, 0.14f, 0), dir * 0.55f + new Vector3(0, 0.02f, 0), 0.09f, Palette.Bark);
        }
        return b.ToMesh("Tree stump");
    }

    /// <summary>One tier: a trunk section and a layer of needles that narrows toward the crown.</summary>
    private static Mesh TierMesh(int tier, int pieces, bool ice)
    {
        if (tierMeshes.TryGetValue((tier * 16 + pieces, ice ? 1 : 0), out var cached)) return cached;
        var b = new MeshBuilder();
        float t = pieces > 1 ? tier / (float)(pieces - 1) : 0f;
        float radius = Mathx.Lerp(1.35f, 0.7f, t);
        float coneHeight = TierHeight * 1.75f;
        float coneY = TierHeight * 0.95f;
        bool top = tier == pieces - 1;
        if (!ice)
        {
            b.AddCylinder(new Vector3(0, TierHeight * 0.5f, 0), TrunkRadius - tier * 0.03f, TierHeight, tier % 2 == 0 ? Palette.Bark : Palette.BarkLight);
            var leaves = tier % 2 == 0 ? Palette.Leaves : Palette.LeavesLight;
            b.AddCone(new Vector3(0, coneY, 0), radius, coneHeight, leaves);
            if (top) b.AddCone(new Vector3(0, coneY + coneHeight * 0.55f, 0), radius * 0.6f, coneHeight * 0.9f, Palette.LeavesLight);
        }
        else
        {
            // A frosted shell just outside the needles, with snow lumps and icicles along the rim.
            b.AddCone(new Vector3(0, coneY + 0.02f, 0), radius * 1.04f, coneHeight * 1.02f, Palette.Ice);
            for (int i = 0; i < 6; i++)
            {
                float a = i * MathF.Tau / 6f + tier;
                var rim = new Vector3(MathF.Sin(a) * radius * 0.98f, coneY - coneHeight * 0.5f, MathF.Cos(a) * radius * 0.98f);
                b.AddPrimitive(MeshKind.Cone, rim - new Vector3(0, 0.08f, 0), Mathx.Euler(180, 0, 0), new Vector3(0.1f, 0.22f, 0.1f), Palette.Ice);
                b.Blob(rim + new Vector3(0, 0.04f, 0), new Vector3(0.32f, 0.12f, 0.32f), Palette.Snow);
            }
            if (top) b.AddCone(new Vector3(0, coneY + coneHeight * 0.55f + 0.02f, 0), radius * 0.62f, coneHeight * 0.92f, Palette.Snow);
        }
        var mesh = b.ToMesh($"Tree tier {tier}/{pieces}{(ice ? " ice" : "")}");
        return tierMeshes.GetOrAdd((tier * 16 + pieces, ice ? 1 : 0), mesh);
    }
}
