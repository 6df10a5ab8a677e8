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
/// folder for screenshots; <c>CAVEWORKS_PLAY_BATCHES=1</c> lists the heaviest batches):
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
        // For comparisons: another shadow map size (0 turns shadows off).
        if (int.TryParse(Environment.GetEnvironmentVariable("CAVEWORKS_PLAY_SHADOW_MAP"), NumberStyles.None, CultureInfo.InvariantCulture, out int map))
            window.Renderer.ShadowMapSize = map;
        // For comparisons: the shadow map drawn every N frames, and over its whole box instead of fitted to the view.
        if (int.TryParse(Environment.GetEnvironmentVariable("CAVEWORKS_PLAY_SHADOW_EVERY"), NumberStyles.None, CultureInfo.InvariantCulture, out int every))
            window.Renderer.ShadowRefreshFrames = every;
        if (Environment.GetEnvironmentVariable("CAVEWORKS_PLAY_SHADOW_UNFITTED") == "1") window.Renderer.FitShadowsToView = false;
        foreach (int level in levels) RunLevel(context, window, level, seconds, shotDir);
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
        var log = new Log(new MemoryLogSink());
        using var world = new World(1, log, window.Input);
        window.Platform.Apply(world);
        world.Resources.ContentRoot = GameSetting.AssetsDirectory;
        var store = new MemoryKeyValueStore();
        // A returning player on this level: no intro, the hired workers a player would have by then.
        store.SetString(Profile.SaveKey, new UserData { Level = level, PlayNumber = 1, WorkerLevel = Math.Min(level, 10) }.ToJson());
        world.Store = store;
        // As the game does: the level is built once unseen on a spare thread while the loading screen shows.
        if (Environment.GetEnvironmentVariable("CAVEWORKS_PLAY_NO_WARMUP") != "1")
            new Thread(() => ContentWarmup.BuildLevel(level, w => window.Renderer.Rehearse(w, TimeSpan.FromSeconds(30)))) { IsBackground = true, Priority = ThreadPriority.BelowNormal }.Start();
        GameScenes.Start(world);
        AutoplayBot.Create(world);

        // Until gameplay shows: the frame that builds it is the hitch a player sees as the bar goes.
        bool appeared = false;
        double firstFrameMs = 0, firstRenderMs = 0, nextFrameMs = 0, firstUploadMs = 0, firstUploads = 0;
        int sinceAppeared = -1;
        Action<Scene, LoadSceneMode> loaded = (scene, _) => { if (scene.Name == GameplayScene.Name) appeared = true; };
        world.Scenes.SceneLoaded += loaded;
        window.FrameDone = w =>
        {
            if (appeared) sinceAppeared++;
            if (sinceAppeared == 0)
            {
                (firstFrameMs, firstRenderMs) = (window.LastStepMilliseconds, window.Renderer.LastRenderMilliseconds);
                (firstUploadMs, firstUploads) = (window.Renderer.LastUploadMilliseconds, window.Renderer.LastUploadCount);
            }
            if (sinceAppeared == 1) nextFrameMs = window.LastStepMilliseconds;
        };
        window.Run(world, maxSeconds: 60, stopWhen: _ => sinceAppeared >= 1);
        world.Scenes.SceneLoaded -= loaded;
        if (!appeared) throw new InvalidOperationException($"play: level {level} did not appear within 60 s");

        // A second of play to settle (first draws upload meshes), then the measured stretch.
        window.FrameDone = null;
        // The opening view, before the bot has gone far: the picture to compare between builds.
        window.Run(world, maxSeconds: 1, screenshotPath: shotDir != null ? Path.Combine(shotDir, $"play-level{level}-start.png") : null);
        var shadowMs = new List<double>();
        var mainMs = new List<double>();
        var triangles = new List<double>();
        var shadowTriangles = new List<double>();
        var effectsMs = new List<double>();
        var uiMs = new List<double>();
        var presentMs = new List<double>();
        var gatherMs = new List<double>();
        var renderMs = new List<double>();
        var mapSizes = new List<double>();
        double simTotal = 0;
        window.Stats.Clear();
        var renderer = window.Renderer;
        window.FrameDone = w =>
        {
            // The pass's own time where it ran: the map is drawn every other frame.
            if (renderer.LastShadowRedrawn) shadowMs.Add(renderer.LastShadowMilliseconds);
            mainMs.Add(renderer.LastMainPassMilliseconds);
            triangles.Add(renderer.LastTriangles);
            if (renderer.LastShadowRedrawn) shadowTriangles.Add(renderer.LastShadowTriangles);
            effectsMs.Add(renderer.LastEffectsMilliseconds);
            uiMs.Add(renderer.LastOverlayMilliseconds);
            presentMs.Add(renderer.LastPresentMilliseconds);
            gatherMs.Add(renderer.LastGatherMilliseconds);
            renderMs.Add(renderer.LastRenderMilliseconds);
            mapSizes.Add(renderer.LastShadowMapTexels);
            simTotal += Math.Max(0, window.LastStepMilliseconds - renderer.LastRenderMilliseconds);
        };
        string? shot = shotDir != null ? Path.Combine(shotDir, $"play-level{level}.png") : null;
        // CPU time of the whole process (software GL's threads included) per frame: on a shared machine this
        // moves far less with the load than the frame rate does.
        var cpuBefore = System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime;
        window.Run(world, maxSeconds: seconds, screenshotPath: shot);
        var cpuMs = (System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime - cpuBefore).TotalMilliseconds;
        window.FrameDone = null;
        if (Environment.GetEnvironmentVariable("CAVEWORKS_PLAY_BATCHES") == "1") PrintHeaviest(renderer, level);
        var summary = window.Stats.Summarize();
        string suffix = "_level" + level.ToString(CultureInfo.InvariantCulture);
        context.Metric("fps" + suffix, summary.MedianFps, "fps");
        context.Metric("frame_ms_p95" + suffix, summary.P95FrameMs, "ms");
        context.Metric("shadow_ms" + suffix, shadowMs.Count > 0 ? BenchContext.Median([.. shadowMs]) : 0, "ms");
        context.Metric("shadow_redraws_per_frame" + suffix, renderMs.Count > 0 ? (double)shadowMs.Count / renderMs.Count : 0, "share");
        context.Metric("main_pass_ms" + suffix, BenchContext.Median([.. mainMs]), "ms");
        context.Metric("effects_ms" + suffix, BenchContext.Median([.. effectsMs]), "ms");
        context.Metric("ui_ms" + suffix, BenchContext.Median([.. uiMs]), "ms");
        context.Metric("present_ms" + suffix, BenchContext.Median([.. presentMs]), "ms");
        context.Metric("gather_ms" + suffix, BenchContext.Median([.. gatherMs]), "ms");
        context.Metric("render_ms" + suffix, BenchContext.Median([.. renderMs]), "ms");
        context.Metric("frame_ms_median" + suffix, summary.MedianFrameMs, "ms");
        context.Metric("triangles" + suffix, BenchContext.Median([.. triangles]), "triangles");
        context.Metric("shadow_map_texels" + suffix, BenchContext.Median([.. mapSizes]), "texels");
        context.Metric("shadow_triangles" + suffix, shadowTriangles.Count > 0 ? BenchContext.Median([.. shadowTriangles]) : 0, "triangles");
        context.Metric("sim_ms_per_frame" + suffix, renderMs.Count > 0 ? simTotal / renderMs.Count : 0, "ms");
        context.Metric("cpu_ms_per_frame" + suffix, renderMs.Count > 0 ? cpuMs / renderMs.Count : 0, "ms");
        context.Metric("first_gameplay_frame_ms" + suffix, firstFrameMs, "ms");
        context.Metric("first_gameplay_render_ms" + suffix, firstRenderMs, "ms");
        context.Metric("first_gameplay_upload_ms" + suffix, firstUploadMs, "ms");
        context.Metric("first_gameplay_uploads" + suffix, firstUploads, "meshes");
        context.Metric("next_gameplay_frame_ms" + suffix, nextFrameMs, "ms");
        if (Gameplay.Instance == null) throw new InvalidOperationException($"play: level {level} left the gameplay scene while measured");
    }
}
