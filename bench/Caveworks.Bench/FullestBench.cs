using System.Globalization;
using Caveworks.Engine;
using Caveworks.Game;
using Caveworks.Platform.Raylib;

namespace Caveworks.Bench;

/// <summary>
/// The fullest level in the window, shadows on, uncapped at 1280×720: level 10's template (all four factories,
/// the mines, the trader and the upgrade building, the magic ally, the perch, the thief's house, a dinosaur,
/// grass) for a returning player whose every factory slot is built to its top level with its input store full,
/// ten hired workers and the bot playing. Gameplay runs until the thief has left its house (it rests 20 s first),
/// then 30 s are measured (<c>CAVEWORKS_FULLEST_SECONDS</c> changes that; <c>CAVEWORKS_PLAY_SHOTS=DIR</c> saves
/// the last frame as fullest.png):
/// <c>xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Caveworks.Bench -- fullest</c>.
/// Figures: fps (median of 1 s windows), the simulation's share of a frame, the bytes the main thread allocates
/// per frame (game, bot, renderer and UI together), and the play benchmark's pass timings with the suffix "_fullest".
/// </summary>
public sealed class FullestBench : IBench
{
    private const int Level = 10;
    private const int HiredWorkers = 10;
    private const double MaxThiefWaitSeconds = 45;
    // The level's lists, stores and pools reach their high-water marks in its first two minutes; the steady state
    // is measured after that, once no pool has grown for a while either.
    private const double MinWarmSeconds = 120, PoolQuietSeconds = 30, MaxPoolWarmSeconds = 150;

    public string Name => "fullest";

    public void Run(BenchContext context)
    {
        double seconds = double.TryParse(Environment.GetEnvironmentVariable("CAVEWORKS_FULLEST_SECONDS"), NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s > 0 ? s : 30;
        if (Environment.GetEnvironmentVariable("CAVEWORKS_FULLEST_HEADLESS") == "1")
        {
            RunHeadless(context, seconds);
            return;
        }
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("fullest: needs a display; run it under xvfb-run -a -s \"-screen 0 1280x720x24\"");
            return;
        }
        string? shotDir = Environment.GetEnvironmentVariable("CAVEWORKS_PLAY_SHOTS");
        using var window = new WindowHost(1280, 720, "Caveworks fullest bench") { Uncapped = true };
        PlayBench.ApplySwitches(window);
        using var world = PlayBench.EnterLevel(window, Level, PrepareBase, out _);

        long warmMade = world.Pools.ObjectsMade;
        var quiet = PoolsQuiet(world);
        window.Run(world, maxSeconds: MaxPoolWarmSeconds, stopWhen: _ => quiet());
        context.Metric("pool_objects_made_warming", world.Pools.ObjectsMade - warmMade, "objects");

        // The thief rests in its house first; the stretch is measured with it out raiding (or running home).
        var thieves = world.FindObjectsOfType<Thief>(includeInactive: true);
        if (thieves.Count == 0) throw new InvalidOperationException("fullest: the level has no thief");
        var thief = thieves[0];
        window.Run(world, maxSeconds: MaxThiefWaitSeconds, stopWhen: _ => thief.CurrentState != ThiefState.Idle);
        if (thief.CurrentState == ThiefState.Idle) Console.Error.WriteLine($"fullest: the thief was still resting after {MaxThiefWaitSeconds} s");

        int thiefOut = 0;
        using var noise = new FrameNoise(world);
        var stretch = new PlayStretch(window, seconds) { Noise = noise, EachFrame = _ => { if (thief.CurrentState != ThiefState.Idle) thiefOut++; } };
        var probe = StartProbe(world);
        long poolObjectsBefore = world.Pools.ObjectsMade;
        int collectionsBefore = GC.CollectionCount(0);
        stretch.Run(world, shotDir != null ? Path.Combine(shotDir, "fullest.png") : null);
        int collections = GC.CollectionCount(0) - collectionsBefore;
        if (probe != null)
        {
            world.AllocationProbe = null;
            Print("steady frames", stretch.SteadyProbe, stretch.QuietFrames);
            Print("other frames", stretch.NoisyProbe, stretch.Frames - stretch.QuietFrames);
        }
        stretch.Report(context, "_fullest");
        // The goals' names without a suffix.
        context.Metric("fps", window.Stats.Summarize().MedianFps, "fps");
        context.Metric("sim_ms_per_frame", stretch.SimMillisecondsPerFrame, "ms");
        context.Metric("bytes_per_frame", stretch.BytesPerFrame, "B");
        context.Metric("render_bytes_per_frame", stretch.RenderBytesPerFrame, "B");
        context.Metric("ui_draw_bytes_per_frame", stretch.OverlayBytesPerFrame, "B");
        context.Metric("physics_library_bytes_per_frame", stretch.LibraryBytesPerFrame, "B");
        context.Metric("allocating_frames", stretch.AllocatingFrames, "frames");
        // The frames that saved nothing, logged nothing, took no service answer and grew no pool, and what they allocated.
        context.Metric("steady_frames", stretch.QuietFrames, "frames");
        context.Metric("steady_bytes_per_frame", stretch.QuietBytesPerFrame, "B");
        context.Metric("allocating_steady_frames", stretch.AllocatingQuietFrames, "frames");
        context.Metric("pool_objects_made", world.Pools.ObjectsMade - poolObjectsBefore, "objects");
        context.Metric("tween_slots", world.Tweens.SlotCount, "slots");
        context.Metric("routine_slots", world.Routines.SlotCount, "slots");
        context.Metric("frames", stretch.Frames, "frames");
        context.Metric("gc_collections", collections, "collections");

        // What stood while measured, so a figure is never read off an emptier level than it claims.
        var factories = FactoryManager.Instance?.LiveFactories ?? throw new InvalidOperationException("fullest: no factory manager in the scene");
        int workers = world.FindObjectsOfType<Worker>().Count(w => !w.IsPlayer);
        int dinosaurs = world.FindObjectsOfType<Animal>().Count;
        int grass = window.Renderer.LastGrassCount;
        context.Metric("factories", factories.Count, "factories");
        context.Metric("hired_workers", workers, "workers");
        context.Metric("dinosaurs", dinosaurs, "dinosaurs");
        context.Metric("grass_patches_drawn", grass, "renderers");
        context.Metric("thief_out_share", stretch.Frames > 0 ? thiefOut / (double)stretch.Frames : 0, "share");
        if (factories.Count < 4) throw new InvalidOperationException($"fullest: {factories.Count} factories stand, not 4");
        if (workers != HiredWorkers) throw new InvalidOperationException($"fullest: {workers} hired workers, not {HiredWorkers}");
        if (Gameplay.Instance == null) throw new InvalidOperationException("fullest: the level left the gameplay scene while measured");
    }

    // The same level and bot stepped headless at 1/60 s: the simulation's cost without the window's drawing
    // (and without software GL's threads competing for the cores).
    private static void RunHeadless(BenchContext context, double seconds)
    {
        using var host = new HeadlessHost(1, log: new Log(new ConsoleLogSink(LogLevel.Warning)));
        var world = host.World;
        world.Resources.ContentRoot = GameSetting.AssetsDirectory;
        var store = new MemoryKeyValueStore();
        PrepareBase(world, store);
        world.Store = store;
        GameScenes.Start(world);
        AutoplayBot.Create(world);
        if (!host.StepUntil(() => Gameplay.Instance != null && Player.Instance != null, 60)) throw new InvalidOperationException("fullest: level 10 did not appear");
        long warmMade = world.Pools.ObjectsMade;
        var quiet = PoolsQuiet(world);
        host.StepUntil(quiet, MaxPoolWarmSeconds);
        context.Metric("headless_pool_objects_made_warming", world.Pools.ObjectsMade - warmMade, "objects");
        var thief = world.FindObjectsOfType<Thief>(includeInactive: true)[0];
        host.StepUntil(() => thief.CurrentState != ThiefState.Idle, MaxThiefWaitSeconds);
        // For comparisons: the occluder fading off, to see its share.
        if (Environment.GetEnvironmentVariable("CAVEWORKS_FULLEST_NO_FADER") == "1")
            foreach (var f in world.FindObjectsOfType<OccluderFader>()) f.Enabled = false;
        int frames = (int)(seconds * 60);
        // For hunting garbage: what the stepping allocates, by type (CAVEWORKS_FULLEST_ALLOCATIONS=1, a long run).
        using var types = Environment.GetEnvironmentVariable("CAVEWORKS_FULLEST_ALLOCATIONS") == "1" ? new AllocationTypes() : null;
        types?.Start();
        var times = BenchContext.TimeFrames(frames, () => host.Step());
        long library = world.Physics.LibraryAllocatedBytes;
        var probe = StartProbe(world);
        using var noise = new FrameNoise(world);
        AllocationProbe steady = new(), other = new();
        int steadyFrames = 0;
        long steadyBytes = 0, lastNoise = noise.Mark, poolObjectsBefore = world.Pools.ObjectsMade;
        long start = GC.GetAllocatedBytesForCurrentThread(), last = start, lastLibrary = library;
        for (int i = 0; i < frames; i++)
        {
            host.Step();
            long now = GC.GetAllocatedBytesForCurrentThread(), lib = world.Physics.LibraryAllocatedBytes, mark = noise.Mark;
            if (mark == lastNoise) { steadyFrames++; steadyBytes += now - last - (lib - lastLibrary); }
            probe?.MoveTo(mark == lastNoise ? steady : other);
            (last, lastLibrary, lastNoise) = (now, lib, mark);
        }
        double bytes = (GC.GetAllocatedBytesForCurrentThread() - start - (world.Physics.LibraryAllocatedBytes - library)) / (double)frames;
        if (probe != null)
        {
            world.AllocationProbe = null;
            Print("steady frames", steady, steadyFrames);
            Print("other frames", other, frames - steadyFrames);
        }
        context.Metric("headless_ms_per_frame", BenchContext.Median(times), "ms");
        context.Metric("headless_mean_ms_per_frame", times.Average(), "ms");
        context.Metric("headless_bytes_per_frame", bytes, "B");
        context.Metric("headless_steady_frames", steadyFrames, "frames");
        context.Metric("headless_steady_bytes_per_frame", steadyFrames > 0 ? steadyBytes / (double)steadyFrames : 0, "B");
        context.Metric("headless_pool_objects_made", world.Pools.ObjectsMade - poolObjectsBefore, "objects");
        context.Metric("headless_tween_slots", world.Tweens.SlotCount, "slots");
        context.Metric("headless_routine_slots", world.Routines.SlotCount, "slots");
        types?.Stop();
        types?.Print(25);
    }

    // True once MinWarmSeconds have passed and no pool has made an object for PoolQuietSeconds of game time.
    private static Func<bool> PoolsQuiet(World world)
    {
        long made = world.Pools.ObjectsMade;
        double start = world.Time.RealtimeAsDouble, since = start;
        return () =>
        {
            double now = world.Time.RealtimeAsDouble;
            if (world.Pools.ObjectsMade != made) (made, since) = (world.Pools.ObjectsMade, now);
            return now - since >= PoolQuietSeconds && now - start >= MinWarmSeconds;
        };
    }

    // For naming garbage (CAVEWORKS_FULLEST_PROBE=1): the measured frames' allocations by hook, system and routine.
    private static AllocationProbe? StartProbe(World world)
    {
        if (Environment.GetEnvironmentVariable("CAVEWORKS_FULLEST_PROBE") != "1") return null;
        return world.AllocationProbe = new AllocationProbe();
    }

    private static void Print(string title, AllocationProbe probe, int frames)
    {
        Console.WriteLine($"{title} ({frames}):");
        foreach (var e in probe.Entries().Take(40))
            Console.WriteLine($"allocated {e.Bytes / (double)Math.Max(1, frames),9:0.0} B/frame {e.Bytes,9} B in {e.AllocatingCalls,6} calls (largest {e.LargestCall,6} B)  {e.Pass} {e.Name}");
    }

    // Saved as a player leaves a finished base: every slot built to its top level, every input store full.
    private static void PrepareBase(World world, MemoryKeyValueStore store)
    {
        store.SetString(Profile.SaveKey, new UserData { Level = Level, PlayNumber = 1, WorkerLevel = HiredWorkers }.ToJson());
        var template = GameplayLevel.LoadTemplate(world, Gameplay.TemplatePath(Level));
        foreach (var slot in template.FactorySlots)
        {
            var data = slot.Data;
            store.SetInt(FactoryController.LevelKeyPrefix + data.ID, data.Upgrades.Count);
            store.SetInt(data.Type + Factory.InputKeySuffix, data.Levels[^1].InputMax);
        }
    }
}
