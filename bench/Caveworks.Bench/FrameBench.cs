/*
 * Times the engine's update loop over 10,000 objects whose own work is one small addition, so the
 * result mostly reflects the loop itself. Run creates them in a batch and steps 200 unmeasured
 * frames before measuring.
 */
using Caveworks.Engine;

namespace Caveworks.Bench;

/// <summary>The bare frame loop: 10,000 behaviours with an Update, stepped headless.</summary>
public sealed class FrameBench : IBench
{
    private const int Behaviours = 10_000;
    private const int Frames = 2_000;
    private const int WarmUpFrames = 200;

    public string Name => "frame";

    private sealed class Spinner : Behaviour
    {
        public float Angle;
        protected override void Update() => Angle += Time.DeltaTime * 90f;
    }

    public void Run(BenchContext context)
    {
        using var host = new HeadlessHost(log: new Log());
        using (host.World.Batch())
        {
            for (int i = 0; i < Behaviours; i++) host.World.CreateObject("spinner").AddComponent<Spinner>();
        }
        host.Step(WarmUpFrames);
        var times = BenchContext.TimeFrames(Frames, () => host.Step());
        // A separate pass of 2,000 frames, so the timing and the byte count do not disturb each
        // other.
        double bytes = BenchContext.BytesPerCall(Frames, () => host.Step());
        context.Metric("ms_per_frame", BenchContext.Median(times), "ms");
        context.Metric("bytes_per_frame", bytes, "bytes");
    }
}
