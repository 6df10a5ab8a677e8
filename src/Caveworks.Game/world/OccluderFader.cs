using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// Keeps the caveman in sight from the high camera: every renderer whose bounds stand on a line from this camera
/// to a point of his body (a tree, a building, the logs piled on his back) fades to <see cref="fadedAlpha"/>, and
/// comes back once nothing of him is behind it. His own body and tools are never faded; what he carries is.
/// Runs after the frame's animation and movement; tests the box of each renderer near the lines (the registry's
/// grid finds them) against a few lines, and the triangles only of the few boxes they cross; no allocation.
/// </summary>
public sealed class OccluderFader : Behaviour
{
    /// <summary>Whom to keep in sight: usually the player.</summary>
    public Transform? target;

    /// <summary>Opacity of something standing in the way.</summary>
    public float fadedAlpha = 0.3f;

    /// <summary>Seconds to fade out fully, and to come back.</summary>
    public float fadeSeconds = 0.15f;

    /// <summary>Heights above the target's feet that must stay visible: knees, hips, chest, face, hair.</summary>
    public static readonly float[] SightHeights = { 0.4f, 0.9f, 1.4f, 1.9f, 2.4f };

    private readonly List<MeshRenderer> hits = new(32);
    private readonly List<MeshRenderer> near = new();
    private readonly List<MeshRenderer> faded = new(32);
    // The triangle runs of the scene's meshes are built a few a frame from the start, not as each first comes up.
    private const int ChunksPerFrame = 8;
    private int chunksPrepared;
    private readonly Vector3[] points = new Vector3[SightHeights.Length];
    // --- flying dinosaur ---
    private Worker? rider;
    // --- end ---

    /// <summary>What stands between the camera and the target now (filled by the last frame).</summary>
    public IReadOnlyList<MeshRenderer> Occluders => hits;

    protected override void LateUpdate()
    {
        hits.Clear();
        if (target != null && target.Exists && target.GameObject.ActiveInHierarchy)
        {
            // --- flying dinosaur ---
            // A rider is kept in sight up on the dinosaur's back, the mount with him; his feet below do not count.
            var seen = target;
            rider ??= target.GetComponent<Worker>();
            if (rider?.FlyDino is { } dino && !dino.IsDestroyed) seen = dino.Transform;
            // --- end ---
            var feet = seen.Position;
            for (int i = 0; i < points.Length; i++) points[i] = feet + new Vector3(0f, SightHeights[i], 0f);
            // Only the renderers near the lines are read, in the registry's own order.
            var eye = Transform.Position;
            near.Clear();
            // Room for all of them, grown when the registry grows rather than when the lines first pass many.
            near.EnsureCapacity(World.Rendering.Renderers.Length);
            World.Rendering.QueryBox(LinesMin(eye, points), LinesMax(eye, points), near);
            FindOccluders(CollectionsMarshal.AsSpan(near), eye, seen, points, hits);
        }
        Blend(Time.UnscaledDeltaTime);
        PrepareChunks();
    }

    private void PrepareChunks()
    {
        var renderers = World.Rendering.Renderers;
        for (int n = 0; n < ChunksPerFrame && chunksPrepared < renderers.Length; n++, chunksPrepared++)
            if (renderers[chunksPrepared].Mesh is { } mesh) TriangleChunks.Of(mesh);
    }

    /// <summary>
    /// Adds to <paramref name="into"/> every enabled renderer whose world box crosses a line from <paramref name="eye"/>
    /// to one of <paramref name="points"/>, leaving out the target's own parts but not the items it carries.
    /// </summary>
    public static void FindOccluders(ReadOnlySpan<MeshRenderer> renderers, Vector3 eye, Transform target, ReadOnlySpan<Vector3> points, List<MeshRenderer> into)
    {
        if (points.IsEmpty) return;
        // One box around every line first: most renderers are nowhere near them.
        var min = LinesMin(eye, points);
        var max = LinesMax(eye, points);
        foreach (var r in renderers)
        {
            if (r.Mesh == null || r.SharedMaterial == null) continue;
            var b = r.Bounds;
            var bMin = b.Min;
            var bMax = b.Max;
            if (bMax.X < min.X || bMin.X > max.X || bMax.Y < min.Y || bMin.Y > max.Y || bMax.Z < min.Z || bMin.Z > max.Z) continue;
            // Whatever the camera stands inside (a sky, a cloud) is not in the way.
            if (b.Contains(eye)) continue;
            // --- grass ---
            // Grass bends out of his way and never hides him; its one mesh spans the island.
            if (r.SharedMaterial.HasProperty(GrassGroup.PLAYER_POSITION_ID)) continue;
            // --- end ---
            bool crossed = false;
            foreach (var p in points)
            {
                if (SegmentCrossesBox(eye, p, bMin, bMax))
                {
                    crossed = true;
                    break;
                }
            }
            if (!crossed || IsPartOf(r.Transform, target)) continue;
            // A box is a loose fit: he may stand on a deck inside a house's box, in front of its walls. Only
            // a line that meets one of the mesh's own triangles counts.
            if (CrossesMesh(r, eye, points)) into.Add(r);
        }
    }

    private static Vector3 LinesMin(Vector3 eye, ReadOnlySpan<Vector3> points)
    {
        var min = eye;
        foreach (var p in points) min = Vector3.Min(min, p);
        return min;
    }

    private static Vector3 LinesMax(Vector3 eye, ReadOnlySpan<Vector3> points)
    {
        var max = eye;
        foreach (var p in points) max = Vector3.Max(max, p);
        return max;
    }

    private static bool CrossesMesh(MeshRenderer r, Vector3 eye, ReadOnlySpan<Vector3> points)
    {
        if (!Matrix4x4.Invert(r.Transform.LocalToWorldMatrix, out var toLocal)) return false;
        var mesh = r.Mesh!;
        var from = Vector3.Transform(eye, toLocal);
        if (mesh.TriangleCount < ChunkedFrom)
        {
            foreach (var p in points)
                if (SegmentHitsMesh(mesh, from, Vector3.Transform(p, toLocal))) return true;
            return false;
        }
        // A large mesh (a mountain ring, a house) whose box the lines cross is mostly far from them: its runs of
        // triangles, each with its own box, are tested by box first.
        var chunks = TriangleChunks.Of(mesh);
        Span<Vector3> local = stackalloc Vector3[points.Length];
        var min = from;
        var max = from;
        for (int i = 0; i < points.Length; i++)
        {
            local[i] = Vector3.Transform(points[i], toLocal);
            min = Vector3.Min(min, local[i]);
            max = Vector3.Max(max, local[i]);
        }
        for (int c = 0; c < chunks.Count; c++)
        {
            var bMin = chunks.Min[c];
            var bMax = chunks.Max[c];
            if (bMax.X < min.X || bMin.X > max.X || bMax.Y < min.Y || bMin.Y > max.Y || bMax.Z < min.Z || bMin.Z > max.Z) continue;
            int first = c * TriangleChunks.Size * 3;
            int end = Math.Min(first + TriangleChunks.Size * 3, mesh.Indices.Length);
            foreach (var p in local)
                if (SegmentCrossesBox(from, p, bMin, bMax) && SegmentHitsTriangles(mesh, from, p, first, end)) return true;
        }
        return false;
    }

    /// <summary>Meshes of this many triangles or more are tested through <see cref="TriangleChunks"/>.</summary>
    public const int ChunkedFrom = 64;

    /// <summary>True when the segment from <paramref name="a"/> to <paramref name="b"/> (in the mesh's own frame) meets one of its triangles.</summary>
    public static bool SegmentHitsMesh(Mesh mesh, Vector3 a, Vector3 b) => SegmentHitsTriangles(mesh, a, b, 0, mesh.Indices.Length);

    // The triangles whose indices lie in [first, end).
    private static bool SegmentHitsTriangles(Mesh mesh, Vector3 a, Vector3 b, int first, int end)
    {
        var v = mesh.Vertices;
        var idx = mesh.Indices;
        var d = b - a;
        for (int i = first; i + 2 < end; i += 3)
        {
            // Möller–Trumbore, both sides of the triangle, hit between the two ends.
            var p0 = v[idx[i]];
            var e1 = v[idx[i + 1]] - p0;
            var e2 = v[idx[i + 2]] - p0;
            var h = Vector3.Cross(d, e2);
            float det = Vector3.Dot(e1, h);
            if (MathF.Abs(det) < 1e-12f) continue;
            float inv = 1f / det;
            var s = a - p0;
            float u = Vector3.Dot(s, h) * inv;
            if (u < 0f || u > 1f) continue;
            var q = Vector3.Cross(s, e1);
            float w = Vector3.Dot(d, q) * inv;
            if (w < 0f || u + w > 1f) continue;
            float t = Vector3.Dot(e2, q) * inv;
            if (t >= 0f && t <= 1f) return true;
        }
        return false;
    }

    /// <summary>
    /// A mesh's triangles in runs of <see cref="Size"/>, in their own order, each with the box around it (a touch
    /// wider, so rounding never loses a hit). Builders add a part's faces one after another, so a run stays in one
    /// place: a peak of a mountain ring, a wall of a house. Built once per mesh and again when its data changes.
    /// </summary>
    public sealed class TriangleChunks
    {
        public const int Size = 16;

        private static readonly ConditionalWeakTable<Mesh, TriangleChunks> made = new();

        public Vector3[] Min { get; private set; } = [];
        public Vector3[] Max { get; private set; } = [];
        public int Count { get; private set; }
        private int version = -1;

        public static TriangleChunks Of(Mesh mesh)
        {
            var chunks = made.GetValue(mesh, static _ => new TriangleChunks());
            // Shared meshes are read by every world, and the level built ahead runs on a thread of its own: one
            // builds the runs while the others wait, so none reads them half made.
            lock (chunks)
            {
                if (chunks.version != mesh.Version) chunks.Build(mesh);
            }
            return chunks;
        }

        private void Build(Mesh mesh)
        {
            var v = mesh.Vertices;
            var idx = mesh.Indices;
            int triangles = idx.Length / 3;
            Count = (triangles + Size - 1) / Size;
            // Kept when the mesh changes but not its size: no allocation for a mesh rebuilt in place.
            if (Min.Length < Count)
            {
                Min = new Vector3[Count];
                Max = new Vector3[Count];
            }
            var slack = new Vector3(1e-3f + 1e-5f * mesh.Bounds.Size.Length());
            for (int c = 0; c < Count; c++)
            {
                int first = c * Size * 3;
                int end = Math.Min(first + Size * 3, triangles * 3);
                var lo = new Vector3(float.MaxValue);
                var hi = new Vector3(float.MinValue);
                for (int i = first; i < end; i++)
                {
                    lo = Vector3.Min(lo, v[idx[i]]);
                    hi = Vector3.Max(hi, v[idx[i]]);
                }
                Min[c] = lo - slack;
                Max[c] = hi + slack;
            }
            version = mesh.Version;
        }
    }

    /// <summary>True when the segment from <paramref name="a"/> to <paramref name="b"/> passes through the box.</summary>
    public static bool SegmentCrossesBox(Vector3 a, Vector3 b, Vector3 min, Vector3 max)
    {
        var d = b - a;
        float enter = 0f, leave = 1f;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = axis == 0 ? a.X : axis == 1 ? a.Y : a.Z;
            float v = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            float lo = axis == 0 ? min.X : axis == 1 ? min.Y : min.Z;
            float hi = axis == 0 ? max.X : axis == 1 ? max.Y : max.Z;
            if (MathF.Abs(v) < 1e-6f)
            {
                if (o < lo || o > hi) return false;
                continue;
            }
            float t0 = (lo - o) / v, t1 = (hi - o) / v;
            if (t0 > t1) (t0, t1) = (t1, t0);
            enter = MathF.Max(enter, t0);
            leave = MathF.Min(leave, t1);
            if (enter > leave) return false;
        }
        return true;
    }

    // The target's body and tools, but not what lies in a stack it carries: that is what hides it most.
    private static bool IsPartOf(Transform t, Transform target)
    {
        for (var at = t; at != null; at = at.Parent)
        {
            if (ReferenceEquals(at, target)) return true;
            if (at.GameObject.GetComponent<ItemStack>() != null) return false;
        }
        return false;
    }

    private void Blend(float deltaTime)
    {
        float step = fadeSeconds > 0f ? deltaTime * (1f - fadedAlpha) / fadeSeconds : 1f;
        foreach (var r in hits)
        {
            if (!faded.Contains(r)) faded.Add(r);
        }
        for (int i = faded.Count - 1; i >= 0; i--)
        {
            var r = faded[i];
            if (!r.Exists)
            {
                faded.RemoveAt(i);
                continue;
            }
            bool inTheWay = hits.Contains(r);
            r.Fade = inTheWay ? MathF.Max(fadedAlpha, r.Fade - step) : MathF.Min(1f, r.Fade + step);
            if (!inTheWay && r.Fade >= 1f) faded.RemoveAt(i);
        }
    }

    protected override void OnDisable()
    {
        // Nothing stays see-through once no one is watching for it.
        foreach (var r in faded)
            if (r.Exists) r.Fade = 1f;
        faded.Clear();
        hits.Clear();
    }
}
