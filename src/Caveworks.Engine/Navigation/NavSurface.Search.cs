namespace Caveworks.Engine;

public sealed partial class NavSurface
{
    private const float Sqrt2 = 1.41421356f;

    private struct SearchNode
    {
        public float G;
        public int Parent;
        public int Seen;   // search stamp when G became valid
        public int Closed; // search stamp when expanded
    }

    private struct HeapEntry
    {
        public float F;
        public float G;
        public int Cell;
    }

    // The walkable flags again with a blocked one-cell border, so the scans below never test bounds;
    // index = (z + 1) * stride + x + 1. Search nodes use the same indexing. Refreshed lazily after a bake.
    private byte[] open = Array.Empty<byte>();
    private int stride;
    private bool openDirty = true;
    private SearchNode[] nodes = Array.Empty<SearchNode>();
    private HeapEntry[] heap = Array.Empty<HeapEntry>();
    private int[] jumpPath = Array.Empty<int>();
    private int heapCount;
    private int stamp;
    private int goalCell; // padded index of the goal while a search runs

    /// <summary>Jump points expanded by the last path search (for benchmarks and tuning).</summary>
    internal int LastExpandedCells { get; private set; }

    private void EnsureSearchGrid()
    {
        if (!openDirty) return;
        openDirty = false;
        stride = width + 2;
        int count = stride * (depth + 2);
        if (open.Length != count)
        {
            open = new byte[count];
            nodes = new SearchNode[count];
            // A cell per entry: a long detour on a crowded level (ten workers round the factories) filled a quarter of
            // that and grew the heap mid-game.
            heap = new HeapEntry[Math.Max(64, count)];
            jumpPath = new int[count];
            stamp = 0;
        }
        // The border is never written, so it stays blocked.
        for (int z = 0; z < depth; z++) Array.Copy(cells, z * width, open, (z + 1) * stride + 1, width);
    }

    /// <summary>
    /// Shortest-path search over the 8-connected grid (diagonal steps only where both side cells are open, so paths
    /// never clip a blocked corner), leaning toward the goal by <see cref="PathSearchWeight"/>. Jump-point pruning:
    /// runs of cells with nothing new beside them are scanned instead of queued, which finds a path of the same
    /// length as a plain cell-by-cell search. Start and goal must share a component. Returns the cell count of the
    /// path written to <see cref="cellPath"/>, start first (0 if the goal was not reached).
    /// </summary>
    private int FindCellPath(int start, int goal)
    {
        EnsureSearchGrid();
        if (++stamp == int.MaxValue)
        {
            Array.Clear(nodes);
            stamp = 1;
        }
        int w = stride, s = stamp;
        var o = open;
        var nodesLocal = nodes;
        int sp = (start / width + 1) * w + start % width + 1;
        int gp = (goal / width + 1) * w + goal % width + 1;
        goalCell = gp;
        heapCount = 0;
        ref var first = ref nodesLocal[sp];
        first.G = 0f;
        first.Parent = -1;
        first.Seen = s;
        HeapPush(searchWeight * Heuristic(sp), 0f, sp);
        int expanded = 0;
        while (heapCount > 0)
        {
            var top = HeapPop();
            int current = top.Cell;
            ref var node = ref nodesLocal[current];
            if (node.Closed == s || top.G > node.G) continue; // a stale entry: the cell was reached cheaper since
            if (current == gp) break;
            node.Closed = s;
            expanded++;
            int parent = node.Parent;
            bool east = o[current + 1] != 0, west = o[current - 1] != 0;
            bool north = o[current + w] != 0, south = o[current - w] != 0;
            if (parent < 0)
            {
                if (east) Jump(current, 1, 0);
                if (west) Jump(current, -1, 0);
                if (north) Jump(current, 0, 1);
                if (south) Jump(current, 0, -1);
                if (north && east) Jump(current, 1, 1);
                if (north && west) Jump(current, -1, 1);
                if (south && east) Jump(current, 1, -1);
                if (south && west) Jump(current, -1, -1);
                continue;
            }
            int cz = current / w, pz = parent / w;
            int dx = Math.Sign(current - cz * w - (parent - pz * w)), dz = Math.Sign(cz - pz);
            if (dx != 0 && dz != 0)
            {
                // Heading diagonally: on along both axes, and on diagonally where both side cells allow it.
                bool alongX = dx > 0 ? east : west, alongZ = dz > 0 ? north : south;
                if (alongX) Jump(current, dx, 0);
                if (alongZ) Jump(current, 0, dz);
                if (alongX && alongZ) Jump(current, dx, dz);
            }
            else if (dx != 0)
            {
                // Heading along x: straight on, and to either side where that side is open (diagonally too when
                // the cell ahead is open as well). A jump point is where something opened up beside the run.
                bool ahead = dx > 0 ? east : west;
                if (ahead)
                {
                    Jump(current, dx, 0);
                    if (north) Jump(current, dx, 1);
                    if (south) Jump(current, dx, -1);
                }
                if (north) Jump(current, 0, 1);
                if (south) Jump(current, 0, -1);
            }
            else
            {
                bool ahead = dz > 0 ? north : south;
                if (ahead)
                {
                    Jump(current, 0, dz);
                    if (east) Jump(current, 1, dz);
                    if (west) Jump(current, -1, dz);
                }
                if (east) Jump(current, 1, 0);
                if (west) Jump(current, -1, 0);
            }
        }
        LastExpandedCells = expanded;
        // Only a grid out of step with its component labels could leave the goal unreached; stay put then
        // rather than follow parents left over from an earlier search.
        if (nodesLocal[gp].Seen != s) return 0;
        return ExpandJumpPath(sp, gp);
    }

    /// <summary>The cells (index = z * <see cref="Width"/> + x) of the searched path between two cells, start first; empty when none joins them.</summary>
    internal void GetCellPath(int startCell, int goalCell, List<int> path)
    {
        path.Clear();
        if (!IsBuilt || cells[startCell] == 0 || cells[goalCell] == 0) return;
        EnsureComponents();
        if (component[startCell] != component[goalCell]) return;
        int length = FindCellPath(startCell, goalCell);
        for (int i = 0; i < length; i++) path.Add(cellPath[i]);
    }

    /// <summary>Scans from <paramref name="from"/> in one direction and queues the jump point it finds, if any.</summary>
    private void Jump(int from, int dx, int dz)
    {
        int step = dx + dz * stride;
        int steps;
        int found = dx == 0 || dz == 0
            ? ScanStraight(from + step, step, dx != 0 ? stride : 1, out steps)
            : ScanDiagonal(from + step, dx, dz * stride, out steps);
        if (found < 0) return;
        ref var origin = ref nodes[from];
        float g = origin.G + (dx != 0 && dz != 0 ? steps * Sqrt2 : steps);
        ref var n = ref nodes[found];
        if (n.Seen == stamp && (n.Closed == stamp || g >= n.G)) return;
        n.Seen = stamp;
        n.G = g;
        n.Parent = from;
        HeapPush(g + searchWeight * Heuristic(found), g, found);
    }

    /// <summary>
    /// Walks a straight run starting at <paramref name="p"/>; returns the first cell that is the goal or has a side
    /// cell open whose counterpart beside the previous cell was blocked (a way round only this cell offers), or −1
    /// at a blocked cell. <paramref name="steps"/> is the run length to it.
    /// </summary>
    private int ScanStraight(int p, int step, int side, out int steps)
    {
        var o = open;
        int goal = goalCell;
        steps = 1;
        while (true)
        {
            if (o[p] == 0) return -1;
            if (p == goal) return p;
            if ((o[p + side] != 0 && o[p - step + side] == 0) || (o[p - side] != 0 && o[p - step - side] == 0)) return p;
            p += step;
            steps++;
        }
    }

    /// <summary>Walks a diagonal starting at <paramref name="p"/>; a cell is a jump point when a straight scan from it along either axis finds one.</summary>
    private int ScanDiagonal(int p, int dx, int dzStride, out int steps)
    {
        var o = open;
        int goal = goalCell;
        steps = 1;
        while (true)
        {
            if (o[p] == 0) return -1;
            if (p == goal) return p;
            if (ScanStraight(p + dx, dx, stride, out _) >= 0 || ScanStraight(p + dzStride, dzStride, 1, out _) >= 0) return p;
            if (o[p + dx] == 0 || o[p + dzStride] == 0) return -1;
            p += dx + dzStride;
            steps++;
        }
    }

    /// <summary>Writes the cells between the jump points (each pair joined by a straight or diagonal run) to <see cref="cellPath"/>.</summary>
    private int ExpandJumpPath(int sp, int gp)
    {
        int count = 0;
        for (int c = gp; c >= 0; c = nodes[c].Parent) jumpPath[count++] = c;
        int w = stride;
        int az = sp / w, ax = sp - az * w;
        int length = 0;
        cellPath[length++] = (az - 1) * width + ax - 1;
        for (int k = count - 2; k >= 0; k--)
        {
            int b = jumpPath[k];
            int bz = b / w, bx = b - bz * w;
            int dx = Math.Sign(bx - ax), dz = Math.Sign(bz - az);
            int cell = (az - 1) * width + ax - 1, step = dx + dz * width;
            while (ax != bx || az != bz)
            {
                ax += dx;
                az += dz;
                cell += step;
                cellPath[length++] = cell;
            }
        }
        return length;
    }

    /// <summary>
    /// Straight-line distance to the goal in cells. It never overestimates, so weight 1 still finds the shortest
    /// grid path; unlike the grid distance it ranks the many equally short grid routes by how close they keep to
    /// the straight line, which is the route that string-pulls shortest.
    /// </summary>
    private float Heuristic(int p)
    {
        int pz = p / stride, gz = goalCell / stride;
        float dx = p - pz * stride - (goalCell - gz * stride), dz = pz - gz;
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    // A binary heap without decrease-key: a cheaper path pushes a new entry and the old one is skipped when popped.
    private void HeapPush(float f, float g, int cell)
    {
        if (heapCount == heap.Length) Array.Resize(ref heap, heap.Length * 2); // only when cells are reached cheaper again and again
        var entry = new HeapEntry { F = f, G = g, Cell = cell };
        int i = heapCount++;
        var h = heap;
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            if (!Before(in entry, in h[p])) break;
            h[i] = h[p];
            i = p;
        }
        h[i] = entry;
    }

    private HeapEntry HeapPop()
    {
        var h = heap;
        var top = h[0];
        var last = h[--heapCount];
        int n = heapCount, i = 0;
        while (true)
        {
            int l = 2 * i + 1;
            if (l >= n) break;
            int r = l + 1;
            int child = r < n && Before(in h[r], in h[l]) ? r : l;
            if (!Before(in h[child], in last)) break;
            h[i] = h[child];
            i = child;
        }
        if (n > 0) h[i] = last;
        return top;
    }

    // Lower f first; among equals the deeper node, which heads straight on instead of fanning out.
    private static bool Before(in HeapEntry a, in HeapEntry b) => a.F < b.F || (a.F == b.F && a.G > b.G);
}
