/*
 * Builds a navigation surface over randomly placed circle and box obstacles, then reports build,
 * path and update timings, path lengths and allocations. Run works through its stages on one
 * surface and one random sequence: full build, path queries, area updates, then walking agents.
 * MeasurePaths repeats the same endpoint pairs at three search weights, so the summed lengths can
 * be divided by one another. The order matters, because later stages reuse the endpoints and take
 * the surface as earlier stages left it.
 */
using System.Diagnostics;
using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Bench;

/// <summary>
/// Navigation on a 120 × 120 level with 300 obstacles (0.5-unit cells): paths from one side to the other,
/// in-place re-bakes of a 10 × 10 area, allocation per path once warm, and a frame of walking agents.
/// </summary>
public sealed class NavBench : IBench
{
    /// <summary>
    /// Sizes the endpoint arrays and the timing array in MeasurePaths, and divides the summed
    /// length to give the mean.
    /// </summary>
    private const int Pairs = 400;

    public string Name => "nav";

    public void Run(BenchContext context)
    {
        using var host = new HeadlessHost(seed: 7, log: new Log(new MemoryLogSink()));
        var world = host.World;
        var surface = world.Navigation;
        surface.Bounds = new NavRect(-60f, -60f, 60f, 60f);
        surface.CellSize = 0.5f;
        surface.AgentRadius = 0.5f;

        // The fixed seed repeats the same level on every run. Later stages draw from the same
        // sequence, so adding or removing one draw shifts every value after it.
        var rng = new System.Random(12345);
        for (int i = 0; i < 300; i++)
        {
            var go = world.CreateObject("obstacle");
            go.Transform.Position = new Vector3(Range(rng, -55f, 55f), 0f, Range(rng, -55f, 55f));
            go.Transform.Rotation = Mathx.Euler(0f, Range(rng, 0f, 90f), 0f);
            var o = go.AddComponent<NavObstacle>();
            // Indices 0, 3, 6 and so on become circles, giving 100 circles and 200 boxes.
            if (i % 3 == 0)
            {
                o.Shape = NavObstacleShape.Circle;
                o.Radius = Range(rng, 0.5f, 2.5f);
            }
            else
            {
                o.Size = new Vector3(Range(rng, 1f, 6f), 2f, Range(rng, 1f, 6f));
            }
        }
        surface.Build(); // once to compile the code paths
        var build = Stopwatch.StartNew();
        surface.Build();
        context.Metric("nav.build_ms", build.Elapsed.TotalMilliseconds, "ms");

        // Queries from the west edge to the east edge, both ends on walkable ground.
        var from = new Vector3[Pairs];
        var to = new Vector3[Pairs];
        for (int i = 0; i < Pairs; i++)
        {
            surface.SamplePosition(new Vector3(-57f, 0f, Range(rng, -55f, 55f)), 10f, out from[i]);
            surface.SamplePosition(new Vector3(57f, 0f, Range(rng, -55f, 55f)), 10f, out to[i]);
        }
        var corners = new List<Vector3>(64);
        // 1,200 untimed queries take each pair three times, which also lets the shared corner list
        // grow before anything is measured.
        for (int i = 0; i < 3 * Pairs; i++) surface.CalculatePath(from[i % Pairs], to[i % Pairs], corners);

        // The total at weight 1 is the denominator of both length ratios. Weight 1.2 is run last,
        // so it stays in force for the allocation count and the agents below.
        surface.PathSearchWeight = 1f;
        double shortest = MeasurePaths(surface, from, to, corners, out _, out _);
        surface.PathSearchWeight = 1.5f;
        double fastLength = MeasurePaths(surface, from, to, corners, out double fastMedian, out _);
        surface.PathSearchWeight = 1.2f;
        double length = MeasurePaths(surface, from, to, corners, out double median, out double p95);
        context.Metric("nav.path_ms", median, "ms");
        context.Metric("nav.path_p95_ms", p95, "ms");
        context.Metric("nav.path_length_over_shortest", length / shortest, "ratio");
        context.Metric("nav.path_length_mean", length / Pairs, "units");
        context.Metric("nav.path_ms_weight1.5", fastMedian, "ms");
        context.Metric("nav.path_length_over_shortest_weight1.5", fastLength / shortest, "ratio");

        // The index wraps, so the callback stays within the arrays however often it is called.
        int k = 0;
        double bytes = BenchContext.BytesPerCall(Pairs, () =>
        {
            surface.CalculatePath(from[k], to[k], corners);
            k = (k + 1) % Pairs;
        });
        context.Metric("nav.bytes_per_path", bytes, "B");

        // The rectangles are made up front so that drawing random numbers stays out of the timed
        // loop.
        const int updates = 300;
        var areas = new NavRect[updates];
        for (int i = 0; i < updates; i++)
            areas[i] = NavRect.FromCenter(new Vector3(Range(rng, -50f, 50f), 0f, Range(rng, -50f, 50f)), 10f, 10f);
        for (int i = 0; i < 20; i++) surface.UpdateInPlace(areas[i]);
        var sw = new Stopwatch();
        var updateTimes = new double[updates];
        for (int i = 0; i < updates; i++)
        {
            sw.Restart();
            surface.UpdateInPlace(areas[i]);
            sw.Stop();
            updateTimes[i] = sw.Elapsed.TotalMilliseconds;
        }
        context.Metric("nav.update_ms", BenchContext.Median(updateTimes), "ms");

        // What the game does when a building grows: one obstacle changes and the surface finds its cells itself.
        var grown = surface.Obstacles[0];
        var grownTimes = new double[updates];
        for (int i = 0; i < updates; i++)
        {
            // The width cycles through 2, 3, 4, 5 and 6, so it differs from the previous pass each
            // time (i = 4 gives 6, i = 5 gives 2). It is set before the stopwatch restarts,
            // leaving only the update in the figure.
            grown.Size = new Vector3(2f + (i % 5), 2f, 3f);
            sw.Restart();
            surface.UpdateInPlace();
            sw.Stop();
            grownTimes[i] = sw.Elapsed.TotalMilliseconds;
        }
        context.Metric("nav.update_changed_ms", BenchContext.Median(grownTimes), "ms");

        // A frame of 40 agents walking across, each sent on again when it arrives.
        var agents = new NavAgent[40];
        for (int i = 0; i < agents.Length; i++)
        {
            var agent = world.CreateObject("agent").AddComponent<NavAgent>();
            agent.Speed = 6.5f;
            agent.Warp(from[i]);
            agent.SetDestination(to[i]);
            agents[i] = agent;
        }
        host.Step(10);
        int next = 0;
        var frames = BenchContext.TimeFrames(600, () =>
        {
            host.Step();
            // The counter moves on only when an agent has arrived, and wraps at 400. Even agents
            // draw from the east points, odd ones from the west.
            for (int i = 0; i < agents.Length; i++)
                if (agents[i].RemainingDistance == 0f) agents[i].SetDestination(i % 2 == 0 ? to[next++ % Pairs] : from[next++ % Pairs]);
        });
        context.Metric("nav.agents40_frame_ms", BenchContext.Median(frames), "ms");
    }

    /// <summary>Times every query; returns the summed path length.</summary>
    private static double MeasurePaths(NavSurface surface, Vector3[] from, Vector3[] to, List<Vector3> corners, out double median, out double p95)
    {
        var times = new double[Pairs];
        var sw = new Stopwatch();
        double total = 0;
        for (int i = 0; i < Pairs; i++)
        {
            sw.Restart();
            surface.CalculatePath(from[i], to[i], corners);
            sw.Stop();
            times[i] = sw.Elapsed.TotalMilliseconds;
            // Summed after the stopwatch stops, so it costs the timing nothing. A result with
            // fewer than two corners adds no length.
            for (int c = 1; c < corners.Count; c++) total += Vector3.Distance(corners[c - 1], corners[c]);
        }
        median = BenchContext.Median(times);
        Array.Sort(times);
        // With 400 sorted times the index is 380, which leaves 19 slower queries above it.
        p95 = times[(int)(Pairs * 0.95)];
        return total;
    }

    /// <summary>
    /// Scales a draw from [0, 1) linearly: for -55 to 55, a draw of 0.5 gives 0.
    /// </summary>
    private static float Range(System.Random rng, float min, float max) => min + (float)rng.NextDouble() * (max - min);
}
