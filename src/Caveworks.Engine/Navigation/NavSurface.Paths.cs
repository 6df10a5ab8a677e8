using System.Numerics;

namespace Caveworks.Engine;

public sealed partial class NavSurface
{
    // Search buffers, sized with the grid and reused by every query: no allocation once built.
    private int[] component = Array.Empty<int>();
    private int[] cellPath = Array.Empty<int>();
    private bool componentsDirty = true;

    private void AllocatePathBuffers(int count)
    {
        component = new int[count];
        cellPath = new int[count];
    }

    /// <summary>
    /// Fills <paramref name="corners"/> with the path from <paramref name="from"/> to <paramref name="to"/>: the start,
    /// the turning points and the end, all at <see cref="Height"/>. A destination that cannot be reached gives the path
    /// to the nearest reachable point. False (and no corners) when there is no grid or no walkable ground at all.
    /// </summary>
    public bool CalculatePath(Vector3 from, Vector3 to, List<Vector3> corners) => CalculatePath(from, to, corners, out _);

    /// <summary>As <see cref="CalculatePath(Vector3, Vector3, List{Vector3})"/>; <paramref name="partial"/> tells whether the path stops short of <paramref name="to"/>.</summary>
    public bool CalculatePath(Vector3 from, Vector3 to, List<Vector3> corners, out bool partial)
    {
        corners.Clear();
        partial = false;
        if (!IsBuilt) return false;
        if (!FindNearestWalkable(from.X, from.Z, -1, float.PositiveInfinity, out float sx, out float sz, out int startCell))
            return false;

        float ex = to.X, ez = to.Z;
        int endCell;
        if (IsWalkablePoint(ex, ez) && LineOfSight(sx, sz, ex, ez))
        {
            corners.Add(new Vector3(sx, Height, sz));
            corners.Add(new Vector3(ex, Height, ez));
            return true;
        }
        EnsureComponents();
        endCell = CellIndex(ex, ez);
        if (endCell < 0 || cells[endCell] == 0 || component[endCell] != component[startCell])
        {
            FindNearestWalkable(to.X, to.Z, component[startCell], float.PositiveInfinity, out ex, out ez, out endCell);
            partial = true;
            if (LineOfSight(sx, sz, ex, ez))
            {
                corners.Add(new Vector3(sx, Height, sz));
                corners.Add(new Vector3(ex, Height, ez));
                return true;
            }
        }
        int length = FindCellPath(startCell, endCell);
        if (length == 0)
        {
            corners.Add(new Vector3(sx, Height, sz));
            corners.Add(new Vector3(sx, Height, sz));
            partial = true;
            return true;
        }
        Smooth(sx, sz, ex, ez, length, corners);
        return true;
    }

    /// <summary>String-pulls the cell path: from each corner, go straight to the farthest point still in sight.</summary>
    private void Smooth(float sx, float sz, float ex, float ez, int length, List<Vector3> corners)
    {
        corners.Add(new Vector3(sx, Height, sz));
        float ax = sx, az = sz;
        int anchor = 0;
        while (true)
        {
            // The end point replaces the last cell's centre, the start point the first.
            int next = anchor + 1;
            if (next >= length - 1) break;
            int farthest = next;
            for (int j = next + 1; j < length; j++)
            {
                PointOf(j, length, ex, ez, out float jx, out float jz);
                if (!LineOfSight(ax, az, jx, jz)) break;
                farthest = j;
            }
            if (farthest >= length - 1) break;
            PointOf(farthest, length, ex, ez, out ax, out az);
            corners.Add(new Vector3(ax, Height, az));
            anchor = farthest;
        }
        corners.Add(new Vector3(ex, Height, ez));
        Tighten(corners);
    }

    /// <summary>
    /// Corners picked from cell centres sit a little off the obstacles they turn round. Pull each toward the line
    /// joining its neighbours as far as both its segments stay clear, and drop the ones no longer needed, so the
    /// path wraps obstacles tightly instead of wobbling.
    /// </summary>
    private void Tighten(List<Vector3> corners)
    {
        for (int pass = 0; pass < 3; pass++)
        {
            bool moved = false;
            for (int i = 1; i < corners.Count - 1; i++)
            {
                var p = corners[i - 1];
                var c = corners[i];
                var n = corners[i + 1];
                if (LineOfSight(p.X, p.Z, n.X, n.Z))
                {
                    corners.RemoveAt(i--);
                    moved = true;
                    continue;
                }
                var pn = n - p;
                float t = Math.Clamp(Vector3.Dot(c - p, pn) / MathF.Max(pn.LengthSquared(), 1e-12f), 0f, 1f);
                var toward = p + pn * t - c;
                float lo = 0f, hi = 1f;
                for (int k = 0; k < 7; k++)
                {
                    float mid = (lo + hi) * 0.5f;
                    var q = c + toward * mid;
                    if (LineOfSight(p.X, p.Z, q.X, q.Z) && LineOfSight(q.X, q.Z, n.X, n.Z)) lo = mid;
                    else hi = mid;
                }
                if (lo > 0f)
                {
                    corners[i] = c + toward * lo;
                    moved = true;
                }
            }
            if (!moved) break;
        }
    }

    private void PointOf(int pathIndex, int length, float ex, float ez, out float x, out float z)
    {
        if (pathIndex == length - 1) { x = ex; z = ez; return; }
        int c = cellPath[pathIndex];
        x = originX + (c % width + 0.5f) * cs;
        z = originZ + (c / width + 0.5f) * cs;
    }

    /// <summary>
    /// True when the straight segment crosses walkable cells only. Where it passes exactly through a cell corner
    /// both side cells must be walkable, the same rule the search uses for diagonal steps.
    /// </summary>
    internal bool LineOfSight(float ax, float az, float bx, float bz)
    {
        float gx0 = (ax - originX) * invCs, gz0 = (az - originZ) * invCs;
        float gx1 = (bx - originX) * invCs, gz1 = (bz - originZ) * invCs;
        int x = (int)MathF.Floor(gx0), z = (int)MathF.Floor(gz0);
        int endX = (int)MathF.Floor(gx1), endZ = (int)MathF.Floor(gz1);
        if (!IsWalkableCell(x, z)) return false;
        float dx = gx1 - gx0, dz = gz1 - gz0;
        int stepX = dx > 0 ? 1 : dx < 0 ? -1 : 0;
        int stepZ = dz > 0 ? 1 : dz < 0 ? -1 : 0;
        float tDeltaX = stepX != 0 ? 1f / MathF.Abs(dx) : float.PositiveInfinity;
        float tDeltaZ = stepZ != 0 ? 1f / MathF.Abs(dz) : float.PositiveInfinity;
        float tMaxX = stepX > 0 ? (x + 1 - gx0) * tDeltaX : stepX < 0 ? (gx0 - x) * tDeltaX : float.PositiveInfinity;
        float tMaxZ = stepZ > 0 ? (z + 1 - gz0) * tDeltaZ : stepZ < 0 ? (gz0 - z) * tDeltaZ : float.PositiveInfinity;
        int guard = Math.Abs(endX - x) + Math.Abs(endZ - z) + 2;
        while ((x != endX || z != endZ) && guard-- > 0)
        {
            float diff = tMaxX - tMaxZ;
            if (diff < -1e-5f)
            {
                x += stepX;
                tMaxX += tDeltaX;
            }
            else if (diff > 1e-5f)
            {
                z += stepZ;
                tMaxZ += tDeltaZ;
            }
            else
            {
                if (!IsWalkableCell(x + stepX, z) || !IsWalkableCell(x, z + stepZ)) return false;
                x += stepX;
                z += stepZ;
                tMaxX += tDeltaX;
                tMaxZ += tDeltaZ;
            }
            if (tMaxX > 1f && tMaxZ > 1f && (x != endX || z != endZ))
            {
                // Rounding carried us past the end cell; finish on it.
                return IsWalkableCell(x, z) && IsWalkableCell(endX, endZ);
            }
            if (!IsWalkableCell(x, z)) return false;
        }
        return IsWalkableCell(endX, endZ);
    }

    /// <summary>
    /// Nearest point of a walkable cell (of <paramref name="componentId"/>, or any when −1) to (px, pz), searching
    /// square rings of cells outward until no closer cell can exist.
    /// </summary>
    private bool FindNearestWalkable(float px, float pz, int componentId, float maxDistance, out float hx, out float hz, out int cell)
    {
        hx = px; hz = pz; cell = CellIndex(px, pz);
        if (cell >= 0 && cells[cell] != 0 && (componentId < 0 || component[cell] == componentId)) return true;
        cell = -1;
        int cx = Math.Clamp((int)MathF.Floor((px - originX) * invCs), 0, width - 1);
        int cz = Math.Clamp((int)MathF.Floor((pz - originZ) * invCs), 0, depth - 1);
        float best = float.IsPositiveInfinity(maxDistance) ? float.PositiveInfinity : maxDistance * maxDistance * (1f + 1e-5f) + 1e-9f;
        int maxRing = Math.Max(width, depth);
        // Keep results strictly inside their cell, so the point's own cell is the one that was found.
        float inset = cs * 1e-3f;
        for (int r = 0; r <= maxRing; r++)
        {
            float lower = (r - 1) * cs;
            if (lower > 0f && lower * lower > best) break;
            int zMin = cz - r, zMax = cz + r;
            for (int z = Math.Max(0, zMin); z <= Math.Min(depth - 1, zMax); z++)
            {
                bool edgeRow = z == zMin || z == zMax;
                int xStep = edgeRow ? 1 : 2 * r;
                for (int x = cx - r; x <= cx + r; x += Math.Max(1, xStep))
                {
                    if ((uint)x >= (uint)width) continue;
                    int i = z * width + x;
                    if (cells[i] == 0 || (componentId >= 0 && component[i] != componentId)) continue;
                    float minX = originX + x * cs + inset, maxX = originX + (x + 1) * cs - inset;
                    float minZ = originZ + z * cs + inset, maxZ = originZ + (z + 1) * cs - inset;
                    float qx = Math.Clamp(px, minX, maxX), qz = Math.Clamp(pz, minZ, maxZ);
                    float d = (qx - px) * (qx - px) + (qz - pz) * (qz - pz);
                    if (d < best)
                    {
                        best = d;
                        hx = qx; hz = qz; cell = i;
                    }
                    if (r == 0) break;
                }
            }
        }
        return cell >= 0;
    }

    private int CellIndex(float x, float z)
    {
        int ix = (int)MathF.Floor((x - originX) * invCs), iz = (int)MathF.Floor((z - originZ) * invCs);
        return (uint)ix < (uint)width && (uint)iz < (uint)depth ? iz * width + ix : -1;
    }

    /// <summary>Labels connected walkable areas (4-connected, which diagonal steps without corner cutting never leave).</summary>
    private void EnsureComponents()
    {
        if (!componentsDirty) return;
        componentsDirty = false;
        Array.Fill(component, -1);
        int label = 0;
        var queue = cellPath; // free between searches
        for (int seed = 0; seed < cells.Length; seed++)
        {
            if (cells[seed] == 0 || component[seed] >= 0) continue;
            int head = 0, tail = 0;
            queue[tail++] = seed;
            component[seed] = label;
            while (head < tail)
            {
                int c = queue[head++];
                int x = c % width, z = c / width;
                if (x > 0) Visit(c - 1);
                if (x < width - 1) Visit(c + 1);
                if (z > 0) Visit(c - width);
                if (z < depth - 1) Visit(c + width);
            }
            label++;

            void Visit(int n)
            {
                if (cells[n] == 0 || component[n] >= 0) return;
                component[n] = label;
                queue[tail++] = n;
            }
        }
    }
}
