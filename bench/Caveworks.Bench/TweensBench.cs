/*
 * Measures frame time and allocations of a headless world with 5,000 endless tweens, split evenly
 * over four kinds. Run creates them, steps through a warm-up, measures time and bytes in separate
 * passes, and finally checks that all are still active.
 */
using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Bench;

/// <summary>5,000 tweens running at once: transform moves, scales, rotations and float tweens, all endless.</summary>
public sealed class TweensBench : IBench
{
    private const int Tweens = 5_000;
    private const int Frames = 2_000;
    private const int WarmUpFrames = 200;

    public string Name => "tweens";

    public void Run(BenchContext context)
    {
        using var host = new HeadlessHost(log: new Log());
        var world = host.World;
        var values = new float[Tweens / 4];
        for (int i = 0; i < Tweens; i++)
        {
            var t = world.CreateObject("tweened").Transform;
            // Seven durations from 0.5 to 2 seconds keep the loops from all turning in the same
            // frame.
            float duration = 0.5f + (i % 7) * 0.25f;
            switch (i % 4)
            {
                case 0: t.MoveTo(new Vector3(i % 50, 1, i / 50), duration).SetLoops(-1, LoopType.Yoyo); break;
                case 1: t.ScaleTo(1.5f, duration).SetEase(Ease.OutBack).SetLoops(-1, LoopType.Yoyo); break;
                case 2: t.RotateTo(new Vector3(0, 360, 0), duration, RotateMode.FullTurns).SetEase(Ease.Linear).SetLoops(-1); break;
                default:
                    // Declared inside the loop so that each pair of lambdas captures its own slot,
                    // such as 1 for i = 7. Capturing i would share one variable that ends at 5000.
                    int k = i / 4;
                    world.Tweens.To(() => values[k], v => values[k] = v, 10f, duration).SetLoops(-1, LoopType.Incremental);
                    break;
            }
        }
        host.Step(WarmUpFrames);
        var times = BenchContext.TimeFrames(Frames, () => host.Step());
        double bytes = BenchContext.BytesPerCall(Frames, () => host.Step());
        // The loops have no end, so a lower count means that a tween stopped or was never started.
        if (world.Tweens.ActiveCount != Tweens) throw new InvalidOperationException($"only {world.Tweens.ActiveCount} tweens ran");
        context.Metric("ms_per_frame", BenchContext.Median(times), "ms");
        context.Metric("bytes_per_frame", bytes, "bytes");
    }
}
