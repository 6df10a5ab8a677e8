using System.Numerics;
using System.Runtime.InteropServices;

namespace Caveworks.Engine;

// A loose grid over the ground of the enabled renderers' world boxes, so a search near a few lines reads the
// renderers near them and not every one. Each renderer hangs in the one cell of its box's centre (linked through
// the renderers themselves: nothing to grow in a quiet frame); a search reaches one cell further than its box,
// as far as a filed box may stick out. A renderer is filed again only after its transform, an ancestor's or its
// mesh changed: transforms tell it when they turn dirty, a mesh's new data is counted across all meshes.
public sealed partial class RenderRegistry
{
    /// <summary>Width of a cell of the grid, in metres; boxes up to twice as wide are filed in cells.</summary>
    public const float CellSize = 4f;

    // Cells wrap around every GridCells along each axis: far-apart cells sharing a bucket only add candidates.
    private const int GridCells = 64;
    private const int GridMask = GridCells - 1;

    private readonly MeshRenderer?[] buckets = new MeshRenderer?[GridCells * GridCells];
    // Boxes wider than two cells (the ground, a mountain ring, the sky): always candidates.
    private MeshRenderer? large;
    private readonly List<MeshRenderer> moved = new();
    private int stamp;
    private int meshEditsSeen = -1;

    private static readonly Comparison<MeshRenderer> ByRegistryIndex = static (a, b) => a.registryIndex.CompareTo(b.registryIndex);

    private void Track(MeshRenderer r)
    {
        var t = r.Transform;
        r.nextOnTransform = t.renderers;
        t.renderers = r;
        // Room for every renderer to move at once (a mesh's new data files them all again), grown with the registry.
        if (moved.Capacity < renderers.Capacity) moved.Capacity = renderers.Capacity;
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
        for (var r = large; r != null; r = r.nextInCell) Consider(r, min, max, into);
        // A hair more than a cell, so rounding at a cell's edge never loses a box.
        var reach = new Vector3(CellSize + 0.01f, 0f, CellSize + 0.01f);
        if (!CellRange(min - reach, max + reach, out int x0, out int z0, out int x1, out int z1))
        {
            x0 = z0 = 0;
            x1 = z1 = GridMask;
        }
        for (int z = z0; z <= z1; z++)
        for (int x = x0; x <= x1; x++)
            for (var r = buckets[Bucket(x, z)]; r != null; r = r.nextInCell)
                Consider(r, min, max, into);
        // A span sort with a comparison allocates nothing.
        if (into.Count - from > 1) CollectionsMarshal.AsSpan(into)[from..].Sort(ByRegistryIndex);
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
            var e = b.Extents;
            var c = b.Center;
            // Large, or not a number: always a candidate.
            int cell = !(e.X <= CellSize && e.Z <= CellSize) || !CellOf(c, out int cx, out int cz) ? -1 : Bucket(cx, cz);
            if (r.filed && r.cell == cell) continue;
            Unfile(r);
            r.filed = true;
            r.cell = cell;
            ref var head = ref cell < 0 ? ref large : ref buckets[cell];
            r.prevInCell = null;
            r.nextInCell = head;
            if (head != null) head.prevInCell = r;
            head = r;
        }
        moved.Clear();
    }

    private void Unfile(MeshRenderer r)
    {
        if (!r.filed) return;
        r.filed = false;
        if (r.prevInCell != null) r.prevInCell.nextInCell = r.nextInCell;
        else if (r.cell < 0) large = r.nextInCell;
        else buckets[r.cell] = r.nextInCell;
        if (r.nextInCell != null) r.nextInCell.prevInCell = r.prevInCell;
        r.prevInCell = r.nextInCell = null;
    }

    private static int Bucket(int x, int z) => (x & GridMask) + GridCells * (z & GridMask);

    private static bool CellOf(Vector3 p, out int x, out int z)
    {
        float fx = MathF.Floor(p.X / CellSize), fz = MathF.Floor(p.Z / CellSize);
        x = z = 0;
        if (!(MathF.Abs(fx) < 1e6f && MathF.Abs(fz) < 1e6f)) return false;
        x = (int)fx;
        z = (int)fz;
        return true;
    }

    // The cells a box covers on the ground; false when it spans the whole grid or is not a number.
    private static bool CellRange(Vector3 min, Vector3 max, out int x0, out int z0, out int x1, out int z1)
    {
        x1 = z1 = 0;
        if (!CellOf(min, out x0, out z0) || !CellOf(max, out x1, out z1)) return false;
        return x1 - x0 < GridCells && z1 - z0 < GridCells;
    }
}
