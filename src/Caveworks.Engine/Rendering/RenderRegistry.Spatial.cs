using System.Numerics;

namespace Caveworks.Engine;

// A grid over the ground of the enabled renderers' world boxes, so a search near a few lines reads the renderers
// near them and not every one. A renderer is filed again only after its transform, an ancestor's or its mesh
// changed: transforms tell it when they turn dirty, a mesh's new data is counted across all meshes.
public sealed partial class RenderRegistry
{
    /// <summary>Width of a cell of the grid, in metres.</summary>
    public const float CellSize = 4f;

    // Cells wrap around every GridCells along each axis: far-apart cells sharing a bucket only add candidates.
    private const int GridCells = 64;
    private const int GridMask = GridCells - 1;
    // Boxes over more cells than this a side (the ground, a mountain ring, the sky) are always candidates.
    private const int LargeSpan = 8;

    private readonly List<MeshRenderer>?[] buckets = new List<MeshRenderer>?[GridCells * GridCells];
    private readonly List<MeshRenderer> large = new();
    private readonly List<MeshRenderer> moved = new();
    private int stamp;
    private int meshEditsSeen = -1;

    private static readonly Comparer<MeshRenderer> ByRegistryIndex = Comparer<MeshRenderer>.Create(static (a, b) => a.registryIndex.CompareTo(b.registryIndex));

    private void Track(MeshRenderer r)
    {
        var t = r.Transform;
        r.nextOnTransform = t.renderers;
        t.renderers = r;
        QueueMoved(r);
    }

    private void Untrack(MeshRenderer r)
    {
        var t = r.Transform;
        if (ReferenceEquals(t.renderers, r)) t.renderers = r.nextOnTransform;
        else
            for (var at = t.renderers; at != null; at = at.nextOnTransform)
                if (ReferenceEquals(at.nextOnTransform, r))
                {
                    at.nextOnTransform = r.nextOnTransform;
                    break;
                }
        r.nextOnTransform = null;
        Unfile(r);
        // A queued entry stays in the list and is dropped when met.
    }

    internal void QueueMoved(MeshRenderer r)
    {
        if (r.movedQueued) return;
        r.movedQueued = true;
        moved.Add(r);
    }

    /// <summary>
    /// Adds to <paramref name="into"/> every enabled renderer whose world <see cref="MeshRenderer.Bounds"/> overlaps the
    /// box from <paramref name="min"/> to <paramref name="max"/> (touching counts), in the order of <see cref="Renderers"/>.
    /// </summary>
    public void QueryBox(Vector3 min, Vector3 max, List<MeshRenderer> into)
    {
        Refile();
        int from = into.Count;
        stamp++;
        for (int i = 0; i < large.Count; i++) Consider(large[i], min, max, into);
        CellRange(min, max, out int x0, out int z0, out int x1, out int z1, out bool wide);
        if (wide)
        {
            x0 = z0 = 0;
            x1 = z1 = GridMask;
        }
        for (int z = z0; z <= z1; z++)
        for (int x = x0; x <= x1; x++)
        {
            var bucket = buckets[Bucket(x, z)];
            if (bucket == null) continue;
            for (int i = 0; i < bucket.Count; i++) Consider(bucket[i], min, max, into);
        }
        if (into.Count - from > 1) into.Sort(from, into.Count - from, ByRegistryIndex);
    }

    private void Consider(MeshRenderer r, Vector3 min, Vector3 max, List<MeshRenderer> into)
    {
        if (r.queryStamp == stamp) return;
        r.queryStamp = stamp;
        var b = r.Bounds;
        var bMin = b.Min;
        var bMax = b.Max;
        if (bMax.X < min.X || bMin.X > max.X || bMax.Y < min.Y || bMin.Y > max.Y || bMax.Z < min.Z || bMin.Z > max.Z) return;
        into.Add(r);
    }

    // Files again whatever moved since the last search; everything after a mesh got new data.
    private void Refile()
    {
        int edits = Mesh.Edits;
        if (edits != meshEditsSeen)
        {
            meshEditsSeen = edits;
            foreach (var r in renderers) QueueMoved(r);
        }
        for (int i = 0; i < moved.Count; i++)
        {
            var r = moved[i];
            r.movedQueued = false;
            if (r.registryIndex < 0) continue;
            var b = r.Bounds;
            CellRange(b.Min, b.Max, out int x0, out int z0, out int x1, out int z1, out bool wide);
            bool isLarge = wide || x1 - x0 >= LargeSpan || z1 - z0 >= LargeSpan;
            if (r.filed && r.filedLarge == isLarge && (isLarge || (r.cellMinX == x0 && r.cellMinZ == z0 && r.cellMaxX == x1 && r.cellMaxZ == z1))) continue;
            Unfile(r);
            r.filed = true;
            r.filedLarge = isLarge;
            if (isLarge)
            {
                large.Add(r);
                continue;
            }
            r.cellMinX = x0;
            r.cellMinZ = z0;
            r.cellMaxX = x1;
            r.cellMaxZ = z1;
            for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
                (buckets[Bucket(x, z)] ??= new List<MeshRenderer>()).Add(r);
        }
        moved.Clear();
    }

    private void Unfile(MeshRenderer r)
    {
        if (!r.filed) return;
        r.filed = false;
        if (r.filedLarge)
        {
            SwapRemove(large, r);
            return;
        }
        for (int z = r.cellMinZ; z <= r.cellMaxZ; z++)
        for (int x = r.cellMinX; x <= r.cellMaxX; x++)
        {
            var bucket = buckets[Bucket(x, z)];
            if (bucket != null) SwapRemove(bucket, r);
        }
    }

    private static void SwapRemove(List<MeshRenderer> list, MeshRenderer r)
    {
        int i = list.IndexOf(r);
        if (i < 0) return;
        list[i] = list[^1];
        list.RemoveAt(list.Count - 1);
    }

    private static int Bucket(int x, int z) => (x & GridMask) + GridCells * (z & GridMask);

    // The cells a box covers on the ground; wide when it spans the whole grid or is not a number.
    private static void CellRange(Vector3 min, Vector3 max, out int x0, out int z0, out int x1, out int z1, out bool wide)
    {
        float fx0 = MathF.Floor(min.X / CellSize), fz0 = MathF.Floor(min.Z / CellSize);
        float fx1 = MathF.Floor(max.X / CellSize), fz1 = MathF.Floor(max.Z / CellSize);
        wide = !(fx1 - fx0 < GridCells && fz1 - fz0 < GridCells) || !(MathF.Abs(fx0) < 1e6f && MathF.Abs(fz0) < 1e6f);
        if (wide)
        {
            x0 = z0 = x1 = z1 = 0;
            return;
        }
        x0 = (int)fx0;
        z0 = (int)fz0;
        x1 = (int)fx1;
        z1 = (int)fz1;
    }
}
