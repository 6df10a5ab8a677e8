/*
 * Measures frame time and allocations of a headless world in which each of 5,000 workers runs one
 * endless routine. Run starts them, steps through a warm-up, then times frames and counts bytes in
 * separate passes. The workers count their own resumes, and the sum serves both as a check for
 * stalled routines and as a metric.
 */
using System.Collections;
using Caveworks.Engine;

namespace Caveworks.Bench;

/// <summary>5,000 routines that keep waiting (scaled and real seconds, conditions, next frame) and resuming.</summary>
public sealed class RoutinesBench : IBench
{
    private const int Routines = 5_000;
    private const int Frames = 2_000;
    private const int WarmUpFrames = 200;

    public string Name => "routines";

    private sealed class Worker : Behaviour
    {
        public int Resumes;
        private WaitForSeconds wait = null!;
        private WaitForSecondsRealtime realWait = null!;
        private WaitUntil until = null!;

        public IEnumerator Work(int seed)
        {
            // Seeds give ten waits from 0.05 to 0.32 seconds, which spreads the resumes over
            // frames. The wait objects are created once and reused on each turn of the loop.
            wait = new WaitForSeconds(0.05f + (seed % 10) * 0.03f);
            realWait = new WaitForSecondsRealtime(0.1f);
            // Resumes is 3, 7, 11 and so on when this wait is reached, always odd, so it ends on a
            // frame count divisible by 3.
            until = new WaitUntil(() => (Resumes & 1) == 0 || Time.FrameCount % 3 == 0);
            while (true)
            {
                yield return wait;
                Resumes++;
                yield return null;
                Resumes++;
                yield return realWait;
                Resumes++;
                yield return until;
                Resumes++;
            }
        }
    }

    public void Run(BenchContext context)
    {
        using var host = new HeadlessHost(log: new Log());
        var workers = new Worker[Routines];
        for (int i = 0; i < Routines; i++)
        {
            workers[i] = host.World.CreateObject("worker").AddComponent<Worker>();
            workers[i].StartRoutine(workers[i].Work(i));
        }
        host.Step(WarmUpFrames);
        var times = BenchContext.TimeFrames(Frames, () => host.Step());
        double bytes = BenchContext.BytesPerCall(Frames, () => host.Step());
        long resumes = 0;
        foreach (var w in workers) resumes += w.Resumes;
        // Demands an average of ten resumes per worker, 50,000 in all.
        if (host.World.Routines.ActiveCount != Routines || resumes < Routines * 10L)
            throw new InvalidOperationException($"routines stalled: {host.World.Routines.ActiveCount} running, {resumes} resumes");
        context.Metric("ms_per_frame", BenchContext.Median(times), "ms");
        context.Metric("bytes_per_frame", bytes, "bytes");
        // Resumes add up over the warm-up and both passes, 200 + 2 * 2000 = 4200 frames.
        context.Metric("resumes_per_frame", resumes / (double)(WarmUpFrames + 2 * Frames), "count");
    }
}
