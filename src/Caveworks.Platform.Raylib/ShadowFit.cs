using System.Numerics;

namespace Caveworks.Platform.Raylib;

/// <summary>
/// The sun's shadow rectangle fitted to what the camera shows. Under software GL the shadow map's cost is its
/// texels (clearing and filling them), so the map covers the visible slab of the world, from just below the
/// ground up to the tallest receiver, instead of a fixed box around the focus, and keeps its texel size.
/// A caster's shadow lands where the caster itself sits in the sun's view, so covering every visible
/// receiver also covers every caster that can shadow one.
/// </summary>
public static class ShadowFit
{
    // The frustum's twelve edges as pairs of corner indices (corner bits: x, y, z of clip space).
    private static readonly (int A, int B)[] Edges =
    [
        (0, 1), (2, 3), (4, 5), (6, 7), // near → far
        (0, 2), (1, 3), (4, 6), (5, 7),
        (0, 4), (1, 5), (2, 6), (3, 7),
    ];

    /// <summary>
    /// The rectangle in the sun's view (x, y after <paramref name="toLight"/>) that holds the part of the view
    /// frustum between heights <paramref name="bottom"/> and <paramref name="top"/>. False when the view
    /// sees none of that slab.
    /// </summary>
    public static bool TryFit(in Matrix4x4 viewProjection, in Matrix4x4 toLight, float bottom, float top, out Vector2 min, out Vector2 max)
    {
        min = new Vector2(float.MaxValue);
        max = new Vector2(float.MinValue);
        if (!Matrix4x4.Invert(viewProjection, out var inverse)) return false;
        Span<Vector3> corners = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
        {
            var clip = new Vector4((i & 1) != 0 ? 1f : -1f, (i & 2) != 0 ? 1f : -1f, (i & 4) != 0 ? 1f : -1f, 1f);
            var w = Vector4.Transform(clip, inverse);
            if (MathF.Abs(w.W) < 1e-9f) return false;
            corners[i] = new Vector3(w.X, w.Y, w.Z) / w.W;
        }
        bool any = false;
        foreach (var (ia, ib) in Edges)
        {
            var a = corners[ia];
            var b = corners[ib];
            // Clip the edge to the slab bottom ≤ y ≤ top.
            float t0 = 0f, t1 = 1f, dy = b.Y - a.Y;
            if (MathF.Abs(dy) < 1e-7f)
            {
                if (a.Y < bottom || a.Y > top) continue;
            }
            else
            {
                float tb = (bottom - a.Y) / dy, tt = (top - a.Y) / dy;
                t0 = MathF.Max(t0, MathF.Min(tb, tt));
                t1 = MathF.Min(t1, MathF.Max(tb, tt));
                if (t0 > t1) continue;
            }
            Include(Vector3.Lerp(a, b, t0), toLight, ref min, ref max);
            Include(Vector3.Lerp(a, b, t1), toLight, ref min, ref max);
            any = true;
        }
        return any;
    }

    /// <summary>
    /// The sun's view turned about its own axis so that its y axis follows <paramref name="viewAhead"/> (the
    /// camera's heading): a view's footprint, wide at the far edge and narrow at the near one, then fills a
    /// rectangle with little to spare. A heading along the sun leaves the view as it is.
    /// </summary>
    public static Matrix4x4 AlignedToView(in Matrix4x4 toLight, Vector3 viewAhead)
    {
        var d = Vector3.TransformNormal(viewAhead, toLight);
        if (d.X * d.X + d.Y * d.Y < 1e-8f) return toLight;
        float angle = MathF.PI * 0.5f - MathF.Atan2(d.Y, d.X);
        return toLight * Matrix4x4.CreateRotationZ(angle);
    }

    private static void Include(Vector3 p, in Matrix4x4 toLight, ref Vector2 min, ref Vector2 max)
    {
        var l = Vector3.Transform(p, toLight);
        min = Vector2.Min(min, new Vector2(l.X, l.Y));
        max = Vector2.Max(max, new Vector2(l.X, l.Y));
    }

    /// <summary>
    /// The map side to draw with, in whole 64-texel tiles: <paramref name="needed"/> rounded up, kept at
    /// <paramref name="current"/> while that still covers it and is less than two tiles too big, so the map
    /// is not made anew every frame the view changes a little.
    /// </summary>
    public static int Settle(float needed, int current)
    {
        const int Tile = 64;
        if (current >= needed && current - needed < 2 * Tile) return current;
        return (int)MathF.Ceiling(needed / Tile) * Tile;
    }
}
