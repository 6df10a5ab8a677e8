/*
 * Checks the surface's cell search against an independent shortest-path search on the same
 * walkable grid. Each case fills a level with seeded random obstacles, builds it and draws random
 * pairs of cells. For each connected pair the returned path is walked step by step to prove it
 * legal and to add up its cost, which is then compared with the reference cost. Both sides number
 * cells as z * width + x, and must agree on step costs and on the corner rule.
 */
using System.Numerics;

namespace Caveworks.Engine.Tests.Navigation;

public class NavSearchTests
{
    [Theory]
    [InlineData(1, 25, 1f)]
    [InlineData(2, 40, 1f)]
    [InlineData(3, 60, 1f)] // crowded: many narrow gaps and dead ends
    [InlineData(4, 40, 1.2f)]
    [InlineData(5, 60, 1.5f)]
    public void CellPath_IsALegalGridWalk_AsShortAsTheBestGridRoute_WithinTheSearchWeight(int seed, int obstacles, float weight)
    {
        using var f = new NavFixture();
        // Obstacles and cell pairs are all drawn from this one seeded generator, so adding or
        // reordering a draw changes everything that follows it.
        var rng = new System.Random(seed);
        for (int i = 0; i < obstacles; i++)
        {
            var p = new Vector3(Range(rng, -9f, 9f), 0f, Range(rng, -9f, 9f));
            if (i % 3 == 0) f.Circle(p, Range(rng, 0.2f, 1.2f));
            else f.Box(p, new Vector3(Range(rng, 0.3f, 3f), 1f, Range(rng, 0.3f, 3f)), Range(rng, 0f, 90f));
        }
        f.Surface.PathSearchWeight = weight;
        f.Surface.Build();
        var grid = f.Surface.GetWalkableGrid();
        int w = f.Surface.Width, d = f.Surface.Depth;
        var path = new List<int>();
        int checkedPairs = 0;

        for (int attempt = 0; attempt < 200 && checkedPairs < 25; attempt++)
        {
            // A cell number splits into x = c % w and z = c / w; with w = 80, cell 4208 is (48,
            // 52).
            int start = rng.Next(w * d), goal = rng.Next(w * d);
            if (!grid[start % w, start / w] || !grid[goal % w, goal / w]) continue;
            double best = ShortestGridCost(grid, start, goal);
            f.Surface.GetCellPath(start, goal, path);
            // With no route the path must come back empty. The list is reused between pairs, so
            // the search also has to clear what the last one left.
            if (double.IsPositiveInfinity(best))
            {
                Assert.Empty(path);
                continue;
            }
            checkedPairs++;

            Assert.Equal(start, path[0]);
            Assert.Equal(goal, path[^1]);
            double cost = 0;
            for (int i = 1; i < path.Count; i++)
            {
                int ax = path[i - 1] % w, az = path[i - 1] / w, bx = path[i] % w, bz = path[i] / w;
                int dx = bx - ax, dz = bz - az;
                Assert.True(Math.Abs(dx) <= 1 && Math.Abs(dz) <= 1 && (dx != 0 || dz != 0), $"step {i} jumps from ({ax},{az}) to ({bx},{bz})");
                Assert.True(grid[bx, bz], $"step {i} enters blocked cell ({bx},{bz})");
                if (dx != 0 && dz != 0)
                {
                    // A diagonal step from (3, 3) to (4, 4) needs both (4, 3) and (3, 4) open.
                    Assert.True(grid[ax + dx, az] && grid[ax, az + dz], $"step {i} cuts a blocked corner at ({ax},{az})");
                    cost += Math.Sqrt(2);
                }
                else cost += 1;
            }
            // Weight 1 must give the optimum. A larger weight may lengthen the route, but by no
            // more than that factor: a best cost of 50 at weight 1.2 allows up to 60.
            if (weight == 1f) Assert.Equal(best, cost, 3);
            else Assert.InRange(cost, best - 1e-3, best * weight + 1e-3);
        }
        // Keeps a level with too few connected pairs from passing with hardly anything checked.
        Assert.True(checkedPairs >= 10, $"only {checkedPairs} connected pairs drawn");
    }

    /// <summary>Plain Dijkstra over 8-neighbour steps that never cut a blocked corner.</summary>
    private static double ShortestGridCost(bool[,] grid, int start, int goal)
    {
        int w = grid.GetLength(0), d = grid.GetLength(1);
        var dist = new double[w * d];
        Array.Fill(dist, double.PositiveInfinity);
        var queue = new PriorityQueue<int, double>();
        dist[start] = 0;
        queue.Enqueue(start, 0);
        while (queue.TryDequeue(out int c, out double dc))
        {
            // An improved cell is queued again rather than updated in place, so older entries with
            // a larger cost turn up later and are skipped.
            if (dc > dist[c]) continue;
            // Steps have positive cost and the cheapest entry comes out first, so the goal's cost
            // is final here.
            if (c == goal) return dc;
            int x = c % w, z = c / w;
            for (int dz = -1; dz <= 1; dz++)
                for (int dx = -1; dx <= 1; dx++)
                {
                    int nx = x + dx, nz = z + dz;
                    // The bounds tests must come before the grid read, which would throw outside
                    // the array.
                    if ((dx == 0 && dz == 0) || nx < 0 || nz < 0 || nx >= w || nz >= d || !grid[nx, nz]) continue;
                    if (dx != 0 && dz != 0 && (!grid[nx, z] || !grid[x, nz])) continue;
                    double nd = dc + (dx != 0 && dz != 0 ? Math.Sqrt(2) : 1);
                    int n = nz * w + nx;
                    if (nd < dist[n])
                    {
                        dist[n] = nd;
                        queue.Enqueue(n, nd);
                    }
                }
        }
        // The queue ran dry without meeting the goal, so the two cells are not connected.
        return double.PositiveInfinity;
    }

    /// <summary>
    /// Scales a draw from 0 up to 1 onto the range: 0.25 between -9 and 9 gives -4.5.
    /// </summary>
    private static float Range(System.Random rng, float min, float max) => min + (float)rng.NextDouble() * (max - min);
}
