using System.Globalization;
using Caveworks.Engine;
using Caveworks.Game;
using Caveworks.Platform.Raylib;

namespace Caveworks.Bench;

/// <summary>
/// The real game in the window: the loading scene, a level from a prepared profile and the bot playing it,
/// uncapped at 1280×720. After the loading bar, 30 s of play are measured per level (1, 3 and 10, or the
/// levels in <c>CAVEWORKS_PLAY_LEVELS</c>, e.g. "10"; <c>CAVEWORKS_PLAY_SECONDS</c> shortens the run,
/// <c>CAVEWORKS_PLAY_SHADOW_MAP</c> sets the shadow map's size, 0 for none, <c>CAVEWORKS_PLAY_SHADOW_EVERY=N</c>
/// draws it every N frames, <c>CAVEWORKS_PLAY_SHADOW_UNFITTED=1</c> over its whole box; <c>CAVEWORKS_PLAY_SHOTS</c> names a
/// folder for screenshots, with <c>CAVEWORKS_PLAY_COMPARE_ORDER=1</c> also a still frame drawn with the backdrops first
/// and last, compared pixel by pixel; <c>CAVEWORKS_PLAY_BACKDROP_LAST=0</c> draws them in the old order;
/// <c>CAVEWORKS_PLAY_NO_BOT=1</c> leaves the caveman standing; <c>CAVEWORKS_PLAY_FIRST_SHOTS</c> names a folder for
/// pictures of the hand-over from the loading bar to gameplay; <c>CAVEWORKS_PLAY_ALLOC_FRAMES=1</c> sums up the frames
/// that allocate; <c>CAVEWORKS_PLAY_BATCHES=1</c> lists the heaviest batches):
/// <c>xvfb-run -a -s "-screen 0 1920x1080x24" dotnet run -c Release --project bench/Caveworks.Bench -- play</c>.
/// Figures per level: fps (median of 1 s windows), frame p95, the shadow and lit passes' CPU time, triangles
/// on screen and in the shadow map, the simulation's share of a frame, and the frame in which gameplay appears.
/// </summary>
public sealed class PlayBench : IBench
{
    private static readonly int[] DefaultLevels = [1, 3, 10];

    public string Name => "play";

    public void Run(BenchContext context)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("play: needs a display; run it under xvfb-run -a -s \"-screen 0 1920x1080x24\"");
            return;
        }
        var levels = ReadLevels(Environment.GetEnvironmentVariable("CAVEWORKS_PLAY_LEVELS"));
        double seconds = double.TryParse(Environment.GetEnvironmentVariable("CAVEWORKS_PLAY_SECONDS"), NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s > 0 ? s : 30;
        string? shotDir = Environment.GetEnvironmentVariable("CAVEWORKS_PLAY_SHOTS");
        using var window = new WindowHost(1280, 720, "Caveworks play bench") { Uncapped = true };
        ApplySwitches(window);
        foreach (int level in levels) RunLevel(context, window, level, seconds, shotDir);
    }

    /// <summary>The renderer's settings for comparisons, from the environment (see the class summary).</summary>
    internal static void ApplySwitches(WindowHost window)
    {
        // For comparisons: another shadow map size (0 turns shadows off).
        if (int.TryParse(Environment.GetEnvironmentVariable("CAVEWORKS_PLAY_SHADOW_MAP"), NumberStyles.None, CultureInfo.InvariantCulture, out int map))
            window.Renderer.ShadowMapSize = map;
        // For comparisons: the shadow map drawn every N frames, and over its whole box instead of fitted to the view.
        if (int.TryParse(Environment.GetEnvironmentVariable("CAVEWORKS_PLAY_SHADOW_EVERY"), NumberStyles.None, CultureInfo.InvariantCulture, out int every))
            window.Renderer.ShadowRefreshFrames = every;
        if (Environment.GetEnvironmentVariable("CAVEWORKS_PLAY_SHADOW_UNFITTED") == "1") window.Renderer.FitShadowsToView = false;
        if (Environment.GetEnvironmentVariable("CAVEWORKS_PLAY_BACKDROP_LAST") is { } last) window.Renderer.BackdropLast = last == "1";
    }

    // Where the triangles go on the last frame: the batches by triangles on screen plus in the shadow map.
    private static void PrintHeaviest(RaylibRenderer renderer, int level)
    {
        var batches = new List<(string Mesh, int Visible, int Casters, int Triangles)>();
        renderer.CopyLastBatches(batches);
        foreach (var b in batches.OrderByDescending(b => (long)(b.Visible + b.Casters) * b.Triangles).Take(25))
            Console.WriteLine($"level {level}: {b.Mesh,-28} {b.Triangles,6} tris  {b.Visible,4} shown  {b.Casters,4} casting");
    }

    private static int[] ReadLevels(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return DefaultLevels;
        var list = new List<int>();
        foreach (var part in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            if (int.TryParse(part, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= 1) list.Add(n);
        return list.Count > 0 ? [.. list] : DefaultLevels;
    }

    private static void RunLevel(BenchContext context, WindowHost window, int level, double seconds, string? shotDir)
    {
        using var world = EnterLevel(window, level, prepare: null, out var first);
        // A second of play to settle (first draws upload meshes), then the measured stretch.
        // The opening view, before the bot has gone far: the picture to compare between builds.
        window.Run(world, maxSeconds: 1, screenshotPath: shotDir != null ? Path.Combine(shotDir, $"play-level{level}-start.png") : null);
        if (shotDir != null && Environment.GetEnvironmentVariable("CAVEWORKS_PLAY_COMPARE_ORDER") == "1") CompareOrder(window, world, shotDir, level);
        var stretch = new PlayStretch(window, seconds);
        stretch.Run(world, shotDir != null ? Path.Combine(shotDir, $"play-level{level}.png") : null);
        if (Environment.GetEnvironmentVariable("CAVEWORKS_PLAY_BATCHES") == "1") PrintHeaviest(window.Renderer, level);
        string suffix = "_level" + level.ToString(CultureInfo.InvariantCulture);
        stretch.Report(context, suffix);
        context.Metric("first_gameplay_frame_ms" + suffix, first.FrameMs, "ms");
        context.Metric("first_gameplay_render_ms" + suffix, first.RenderMs, "ms");
        context.Metric("first_gameplay_upload_ms" + suffix, first.UploadMs, "ms");
        context.Metric("first_gameplay_uploads" + suffix, first.Uploads, "meshes");
        context.Metric("next_gameplay_frame_ms" + suffix, first.NextFrameMs, "ms");
        // The first frame's work outside drawing (the activation's share), and the frames after it to compare with:
        // the next frame alone may be one that skips the shadow map.
        context.Metric("first_gameplay_sim_ms" + suffix, first.FrameMs - first.RenderMs, "ms");
        context.Metric("later_gameplay_frame_ms" + suffix, first.LaterFrameMs, "ms");
        context.Metric("later_gameplay_sim_ms" + suffix, first.LaterSimMs, "ms");
        if (Gameplay.Instance == null) throw new InvalidOperationException($"play: level {level} left the gameplay scene while measured");
    }

    // The same still frame drawn with the backdrops first and last: the pictures must match pixel for pixel.
    private static void CompareOrder(WindowHost window, World world, string shotDir, int level)
    {
        var renderer = window.Renderer;
        world.SetPaused(true);
        var paths = new[] { Path.Combine(shotDir, $"order-level{level}-first.png"), Path.Combine(shotDir, $"order-level{level}-last.png") };
        for (int i = 0; i < 2; i++)
        {
            renderer.BackdropLast = i == 1;
            renderer.CaptureNextFrame(paths[i]);
            renderer.Render(world);
        }
        renderer.BackdropLast = true;
        world.SetPaused(false);
        var a = Raylib_cs.Raylib.LoadImage(paths[0]);
        var b = Raylib_cs.Raylib.LoadImage(paths[1]);
        int differ = 0;
        for (int y = 0; y < a.Height; y++)
            for (int x = 0; x < a.Width; x++)
            {
                var ca = Raylib_cs.Raylib.GetImageColor(a, x, y);
                var cb = Raylib_cs.Raylib.GetImageColor(b, x, y);
                if (ca.R != cb.R || ca.G != cb.G || ca.B != cb.B) differ++;
            }
        Raylib_cs.Raylib.UnloadImage(a);
        Raylib_cs.Raylib.UnloadImage(b);
        Console.WriteLine($"level {level}: backdrops first against last: {differ} of {a.Width * a.Height} pixels differ");
    }

    /// <summary>The frame in which gameplay appeared, the one after it, and the medians of the <see cref="LaterFrames"/> after that.</summary>
    internal readonly record struct FirstGameplayFrame(double FrameMs, double RenderMs, double UploadMs, int Uploads, double NextFrameMs, double LaterFrameMs, double LaterSimMs);

    private const int LaterFrames = 30;

    /// <summary>
    /// Starts the game in <paramref name="window"/> on <paramref name="level"/> for a returning player (no intro,
    /// min(level, 10) hired workers, the bot playing) and runs it through the loading scene until gameplay has
    /// shown for a frame and <see cref="LaterFrames"/> more. <paramref name="prepare"/> may add to the saved data before the game reads it.
    /// </summary>
    internal static World EnterLevel(WindowHost window, int level, Action<World, MemoryKeyValueStore>? prepare, out FirstGameplayFrame first)
    {
        // As the game's console: warnings and errors (no log file, so debug and info lines are never built).
        var log = new Log(new ConsoleLogSink(LogLevel.Warning));
        var world = new World(1, log, window.Input);
        window.Platform.Apply(world);
        world.Resources.ContentRoot = GameSetting.AssetsDirectory;
        var store = new MemoryKeyValueStore();
        // A returning player on this level: no intro, the hired workers a player would have by then.
        store.SetString(Profile.SaveKey, new UserData { Level = level, PlayNumber = 1, WorkerLevel = Math.Min(level, 10) }.ToJson());
        prepare?.Invoke(world, store);
        world.Store = store;
        // As the game does: the level is built once unseen on a spare thread while the loading screen shows.
        if (Environment.GetEnvironmentVariable("CAVEWORKS_PLAY_NO_WARMUP") != "1")
            new Thread(() => ContentWarmup.BuildLevel(level, w => window.Renderer.Rehearse(w, TimeSpan.FromSeconds(30)), withBot: Environment.GetEnvironmentVariable("CAVEWORKS_PLAY_NO_BOT") != "1")) { IsBackground = true, Priority = ThreadPriority.BelowNormal }.Start();
        GameScenes.Start(world);
        // For comparisons: no bot, the caveman standing where the level puts him (the workers still work).
        if (Environment.GetEnvironmentVariable("CAVEWORKS_PLAY_NO_BOT") != "1") AutoplayBot.Create(world);

        // Until gameplay shows: the frame that builds it is the hitch a player sees as the bar goes.
        bool appeared = false;
        double firstFrameMs = 0, firstRenderMs = 0, nextFrameMs = 0, firstUploadMs = 0;
        int firstUploads = 0;
        int sinceAppeared = -1;
        var later = new List<double>(LaterFrames);
        var laterSim = new List<double>(LaterFrames);
        // For a look at the hand-over: a loading frame now and then, the first gameplay frame and the two after it.
        string? firstShots = Environment.GetEnvironmentVariable("CAVEWORKS_PLAY_FIRST_SHOTS");
        int loadingFrames = 0;
        Action<Scene, LoadSceneMode> loaded = (scene, _) =>
        {
            if (scene.Name != GameplayScene.Name) return;
            appeared = true;
            if (firstShots != null) window.Renderer.CaptureNextFrame(Path.Combine(firstShots, $"first-level{level}-0.png"));
        };
        world.Scenes.SceneLoaded += loaded;
        window.FrameDone = w =>
        {
            if (firstShots != null && !appeared && ++loadingFrames % 40 == 0)
                window.Renderer.CaptureNextFrame(Path.Combine(firstShots, $"first-level{level}-loading{loadingFrames:0000}.png"));
            if (firstShots != null && sinceAppeared is 0 or 1) window.Renderer.CaptureNextFrame(Path.Combine(firstShots, $"first-level{level}-{sinceAppeared + 2}.png"));
            if (appeared) sinceAppeared++;
            if (sinceAppeared == 0)
            {
                (firstFrameMs, firstRenderMs) = (window.LastStepMilliseconds, window.Renderer.LastRenderMilliseconds);
                (firstUploadMs, firstUploads) = (window.Renderer.LastUploadMilliseconds, window.Renderer.LastUploadCount);
            }
            if (sinceAppeared == 1) nextFrameMs = window.LastStepMilliseconds;
            if (sinceAppeared >= 1 && later.Count < LaterFrames)
            {
                later.Add(window.LastStepMilliseconds);
                laterSim.Add(window.LastStepMilliseconds - window.Renderer.LastRenderMilliseconds);
            }
        };
        window.Run(world, maxSeconds: 60, stopWhen: _ => later.Count >= LaterFrames);
        world.Scenes.SceneLoaded -= loaded;
        window.FrameDone = null;
        if (!appeared)
        {
            world.Dispose();
            throw new InvalidOperationException($"play: level {level} did not appear within 60 s");
        }
        first = new FirstGameplayFrame(firstFrameMs, firstRenderMs, firstUploadMs, firstUploads, nextFrameMs,
            later.Count > 0 ? BenchContext.Median([.. later]) : 0, laterSim.Count > 0 ? BenchContext.Median([.. laterSim]) : 0);
        return world;
    }
}

/// <summary>
/// A measured stretch of play in the window: per frame the passes' times, the triangles and the simulation's
/// share, and the main thread's allocations over the whole stretch. The lists are sized up front so that the
/// measuring allocates nothing itself while it runs.
/// </summary>
internal sealed class PlayStretch
{
    private const int Capacity = 1 << 16;
    private readonly WindowHost window;
    private readonly double seconds;
    private readonly List<double> shadowMs = new(Capacity), mainMs = new(Capacity), triangles = new(Capacity), shadowTriangles = new(Capacity),
        effectsMs = new(Capacity), uiMs = new(Capacity), presentMs = new(Capacity), gatherMs = new(Capacity), renderMs = new(Capacity),
        mapSizes = new(Capacity), grassTriangles = new(Capacity);
    private double simTotal, cpuMs;
    private long bytes, libraryBytes, lastBytes, lastLibraryBytes;
    private int allocatingFrames;
    private long renderBytes, overlayBytes;
    private readonly List<double> renderAllocations = new(Capacity), otherAllocations = new(Capacity);
    private int quietFrames, allocatingQuietFrames;
    private long quietBytes, lastNoise;

    public PlayStretch(WindowHost window, double seconds)
    {
        this.window = window;
        this.seconds = seconds;
    }

    /// <summary>Frames measured.</summary>
    public int Frames => renderMs.Count;

    /// <summary>Bytes our code (game, bot, renderer, UI) allocated on the main thread per measured frame: all of it less the physics library's own.</summary>
    public double BytesPerFrame => Frames > 0 ? (bytes - libraryBytes) / (double)Frames : 0;

    /// <summary>Bytes the physics library allocated inside its step per measured frame.</summary>
    public double LibraryBytesPerFrame => Frames > 0 ? libraryBytes / (double)Frames : 0;

    /// <summary>Of <see cref="BytesPerFrame"/>: what the drawing allocated (the UI's drawing included), and the UI's drawing alone.</summary>
    public double RenderBytesPerFrame => Frames > 0 ? renderBytes / (double)Frames : 0;

    public double OverlayBytesPerFrame => Frames > 0 ? overlayBytes / (double)Frames : 0;

    /// <summary>Measured frames in which our code allocated anything.</summary>
    public int AllocatingFrames => allocatingFrames;

    /// <summary>Milliseconds per measured frame outside drawing: the simulation, the bot and the UI's layout.</summary>
    public double SimMillisecondsPerFrame => Frames > 0 ? simTotal / Frames : 0;

    /// <summary>Set to tell the steady frames from those that saved, logged, took a service's answer or grew a pool.</summary>
    public FrameNoise? Noise { get; set; }

    /// <summary>Measured frames that were steady (see <see cref="Noise"/>), and our bytes per steady frame.</summary>
    public int QuietFrames => quietFrames;

    public double QuietBytesPerFrame => quietFrames > 0 ? quietBytes / (double)quietFrames : 0;

    /// <summary>Steady frames in which our code allocated anything.</summary>
    public int AllocatingQuietFrames => allocatingQuietFrames;

    /// <summary>With <see cref="Noise"/> and the world's probe set: the probe's counts of steady frames alone, and of the others.</summary>
    public AllocationProbe SteadyProbe { get; } = new();

    public AllocationProbe NoisyProbe { get; } = new();

    /// <summary>Called after each measured frame, after the figures are taken.</summary>
    public Action<World>? EachFrame { get; set; }

    public void Run(World world, string? screenshotPath)
    {
        window.Stats.Clear();
        var renderer = window.Renderer;
        window.FrameDone = w =>
        {
            if (renderMs.Count >= Capacity) return;
            // The pass's own time where it ran: the map is drawn every other frame.
            if (renderer.LastShadowRedrawn) shadowMs.Add(renderer.LastShadowMilliseconds);
            mainMs.Add(renderer.LastMainPassMilliseconds);
            triangles.Add(renderer.LastTriangles);
            grassTriangles.Add(renderer.LastGrassTriangles);
            if (renderer.LastShadowRedrawn) shadowTriangles.Add(renderer.LastShadowTriangles);
            effectsMs.Add(renderer.LastEffectsMilliseconds);
            uiMs.Add(renderer.LastOverlayMilliseconds);
            presentMs.Add(renderer.LastPresentMilliseconds);
            gatherMs.Add(renderer.LastGatherMilliseconds);
            renderMs.Add(renderer.LastRenderMilliseconds);
            mapSizes.Add(renderer.LastShadowMapTexels);
            simTotal += Math.Max(0, window.LastStepMilliseconds - renderer.LastRenderMilliseconds);
            EachFrame?.Invoke(w);
            renderBytes += renderer.LastRenderAllocatedBytes;
            overlayBytes += renderer.LastOverlayAllocatedBytes;
            long now = GC.GetAllocatedBytesForCurrentThread(), library = w.Physics.LibraryAllocatedBytes;
            long ours = now - lastBytes - (library - lastLibraryBytes);
            if (ours > 0) allocatingFrames++;
            if (Noise != null)
            {
                long noise = Noise.Mark, lastNoiseBefore = lastNoise;
                if (noise == lastNoise)
                {
                    quietFrames++;
                    quietBytes += ours;
                    if (ours > 0) allocatingQuietFrames++;
                }
                lastNoise = noise;
                w.AllocationProbe?.MoveTo(noise == lastNoiseBefore ? SteadyProbe : NoisyProbe);
            }
            if (renderer.LastRenderAllocatedBytes > 0) renderAllocations.Add(renderer.LastRenderAllocatedBytes);
            if (ours - renderer.LastRenderAllocatedBytes > 0) otherAllocations.Add(ours - renderer.LastRenderAllocatedBytes);
            (lastBytes, lastLibraryBytes) = (now, library);
        };
        // CPU time of the whole process (software GL's threads included) per frame: on a shared machine this
        // moves far less with the load than the frame rate does.
        var cpuBefore = System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime;
        long libraryBefore = world.Physics.LibraryAllocatedBytes;
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        (lastBytes, lastLibraryBytes) = (bytesBefore, libraryBefore);
        lastNoise = Noise?.Mark ?? 0;
        window.Run(world, maxSeconds: seconds, screenshotPath: screenshotPath);
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        libraryBytes = world.Physics.LibraryAllocatedBytes - libraryBefore;
        cpuMs = (System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime - cpuBefore).TotalMilliseconds;
        window.FrameDone = null;
    }

    public void Report(BenchContext context, string suffix)
    {
        if (Environment.GetEnvironmentVariable("CAVEWORKS_PLAY_ALLOC_FRAMES") == "1")
        {
            static string Describe(List<double> a) => a.Count == 0 ? "none" : $"{a.Count} frames, median {BenchContext.Median([.. a]):0} B, max {a.Max():0} B, total {a.Sum():0} B";
            Console.WriteLine($"allocating frames{suffix}: drawing {Describe(renderAllocations)}; the rest {Describe(otherAllocations)}");
        }
        var summary = window.Stats.Summarize();
        context.Metric("fps" + suffix, summary.MedianFps, "fps");
        context.Metric("frame_ms_p95" + suffix, summary.P95FrameMs, "ms");
        context.Metric("shadow_ms" + suffix, shadowMs.Count > 0 ? BenchContext.Median([.. shadowMs]) : 0, "ms");
        context.Metric("shadow_redraws_per_frame" + suffix, Frames > 0 ? (double)shadowMs.Count / Frames : 0, "share");
        context.Metric("main_pass_ms" + suffix, BenchContext.Median([.. mainMs]), "ms");
        context.Metric("effects_ms" + suffix, BenchContext.Median([.. effectsMs]), "ms");
        context.Metric("ui_ms" + suffix, BenchContext.Median([.. uiMs]), "ms");
        context.Metric("present_ms" + suffix, BenchContext.Median([.. presentMs]), "ms");
        context.Metric("gather_ms" + suffix, BenchContext.Median([.. gatherMs]), "ms");
        context.Metric("render_ms" + suffix, BenchContext.Median([.. renderMs]), "ms");
        context.Metric("frame_ms_median" + suffix, summary.MedianFrameMs, "ms");
        context.Metric("triangles" + suffix, BenchContext.Median([.. triangles]), "triangles");
        context.Metric("grass_triangles" + suffix, BenchContext.Median([.. grassTriangles]), "triangles");
        context.Metric("shadow_map_texels" + suffix, BenchContext.Median([.. mapSizes]), "texels");
        context.Metric("shadow_triangles" + suffix, shadowTriangles.Count > 0 ? BenchContext.Median([.. shadowTriangles]) : 0, "triangles");
        context.Metric("sim_ms_per_frame" + suffix, SimMillisecondsPerFrame, "ms");
        context.Metric("cpu_ms_per_frame" + suffix, Frames > 0 ? cpuMs / Frames : 0, "ms");
    }
}
