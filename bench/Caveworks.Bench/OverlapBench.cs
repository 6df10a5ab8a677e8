/*
 * Measures sphere overlap queries against a fixed, seeded scatter of colliders on sixteen layers.
 * Run fills the world, prepares the centres and the result buffer, warms up, then times each query
 * singly while counting hits and allocated bytes over the whole loop.
 */
using System.Diagnostics;
using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Bench;

/// <summary>10,000 sphere queries (radius 3, random centres) among 5,000 static boxes and spheres.</summary>
public sealed class OverlapBench : IBench
{
    private const int ColliderCount = 5000, QueryCount = 10000;

    public string Name => "overlap";

    public void Run(BenchContext context)
    {
        using var world = new World(log: new Log());
        var random = new System.Random(7);
        for (int i = 0; i < ColliderCount; i++)
        {
            var go = world.CreateObject("C");
            go.Layer = i % 16;
            go.Transform.Position = new Vector3(Next(random, 200f), Next(random, 2f), Next(random, 200f));
            if (i % 2 == 0) go.AddComponent<BoxCollider>().Size = new Vector3(1, 2, 1);
            else go.AddComponent<SphereCollider>().Radius = 0.5f;
        }
        var physics = world.Physics;
        var centres = new Vector3[QueryCount];
        for (int i = 0; i < QueryCount; i++) centres[i] = new Vector3(Next(random, 200f), 0f, Next(random, 200f));
        var buffer = new Collider[32];
        for (int i = 0; i < 1000; i++) physics.OverlapSphere(centres[i], 3f, buffer, ~0, true); // warm-up, first flush

        var times = new double[QueryCount];
        long found = 0;
        long ticks0;
        // Microseconds per stopwatch tick; at 10 million ticks a second this is 0.1.
        double tickUs = 1e6 / Stopwatch.Frequency;
        // Read after the timing array and buffer exist, so their allocation is not charged to the
        // queries.
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < QueryCount; i++)
        {
            ticks0 = Stopwatch.GetTimestamp();
            // The mask clears bit 15, so the 312 colliders on layer 15 are filtered out.
            found += physics.OverlapSphere(centres[i], 3f, buffer, ~0 & ~(1 << 15), true);
            times[i] = (Stopwatch.GetTimestamp() - ticks0) * tickUs;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;

        context.Metric("overlap.hits_per_query", found / (double)QueryCount, "colliders");
        context.Metric("overlap.us_per_query", BenchContext.Median(times), "us");
        context.Metric("overlap.bytes_per_query", bytes / (double)QueryCount, "bytes");
    }

    /// <summary>
    /// The range is the full width, centred on zero: 200 gives -100 to 100.
    /// </summary>
    private static float Next(System.Random random, float range) => (float)(random.NextDouble() - 0.5) * range;
}
