using System.Diagnostics;
using Caveworks.Engine;
using Caveworks.Game;

namespace Caveworks.Bench;

/// <summary>
/// The fullest level (the tenth) with every factory slot built to the top and production kept going, ten hired
/// workers on their tasks (chopping, mining, carving, delivering, selling) and whatever creatures the level
/// places; stepped headless after a warm-up long enough for every worker to have done each kind of job and for
/// the items, timers and tweens in play to level off.
/// Our own bytes per frame are reported apart from what the physics library allocates inside its step.
/// </summary>
public sealed class WorkersBench : IBench
{
    private const int LevelNumber = 10;
    private const int HiredWorkers = 10;
    private const int WarmUpFrames = 60 * 360;
    private const int Frames = 3600;

    public string Name => "workers";

    public void Run(BenchContext context)
    {
        var lines = new MemoryLogSink();
        using var host = new HeadlessHost(log: new Log(lines));
        var world = host.World;
        // Half of each input store full; the feeder adds an item only when one runs low (the fourth factory's
        // goods no worker can fetch), so the hired workers do the carrying.
        var (parts, template, flow) = BusyLevel.Start(host, LevelNumber, HiredWorkers, inputFill: 0.5f, topUpBelow: 0.25f);
        // A won level is a scene change, not a steady frame.
        BaseManager.Instance?.MainBuilding?.GameObject.SetActive(false);
        host.Step(WarmUpFrames);

        var factories = FactoryManager.Instance?.LiveFactories ?? throw new InvalidOperationException("workers: no factory manager in the scene");
        if (factories.Count != template.FactorySlots.Count)
            throw new InvalidOperationException($"workers: {factories.Count} of the level's {template.FactorySlots.Count} factories stand");
        var hired = parts.Workers.Workers.Where(w => !w.IsPlayer).ToList();
        if (hired.Count != HiredWorkers) throw new InvalidOperationException($"workers: {hired.Count} hired workers arrived, not {HiredWorkers}");

        flow.ResetCounts();
        var physics = world.Physics;
        var times = new double[Frames];
        var sw = new Stopwatch();
        long ours = 0, library = 0, quietBytes = 0;
        int busySum = 0, logged = 0;
        for (int i = 0; i < Frames; i++)
        {
            int linesBefore = lines.Lines.Count;
            long lib = physics.LibraryAllocatedBytes;
            long before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            host.Step();
            sw.Stop();
            long all = GC.GetAllocatedBytesForCurrentThread() - before;
            long inLibrary = physics.LibraryAllocatedBytes - lib;
            times[i] = sw.Elapsed.TotalMilliseconds;
            ours += all - inLibrary;
            library += inLibrary;
            // A frame that writes a log line (a job handed out) makes that line's record by nature.
            if (lines.Lines.Count != linesBefore) logged++;
            else quietBytes += all - inLibrary;
            for (int k = 0; k < hired.Count; k++) if (hired[k].WorkingType != WorkerTaskType.None) busySum++;
        }
        context.Metric("ms_per_frame", BenchContext.Median(times), "ms");
        context.Metric("bytes_per_frame", ours / (double)Frames, "bytes");
        context.Metric("bytes_per_quiet_frame", quietBytes / (double)(Frames - logged), "bytes");
        context.Metric("frames_with_log_line", logged, "frames");
        context.Metric("physics_bytes_per_frame", library / (double)Frames, "bytes");
        context.Metric("workers_on_tasks", busySum / (double)Frames, "workers");
        context.Metric("deliveries", flow.Delivered, "items");
        context.Metric("sales", flow.Sold, "items");
        context.Metric("products_made", flow.Products, "items");
        if (flow.Delivered == 0) throw new InvalidOperationException("workers: no hired worker delivered anything while measured");
    }
}
