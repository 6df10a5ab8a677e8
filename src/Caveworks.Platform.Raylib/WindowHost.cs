using System.Diagnostics;
using Caveworks.Engine;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Caveworks.Platform.Raylib;

/// <summary>
/// The desktop window: opens it, steps a world with real time on the main thread until the window
/// closes, the world quits or a frame / time limit is reached, and draws each frame through the
/// <see cref="Platform"/>'s renderer. F11 or Alt+Enter switch fullscreen; while the window has lost focus
/// the game stands still (it is drawn, not stepped). Create, use and dispose it on one thread.
/// </summary>
public sealed class WindowHost : IDisposable
{
    /// <summary>Frames longer than this (a stall, a breakpoint) count as this long, so the game does not jump.</summary>
    public const float MaxFrameDelta = 0.25f;

    /// <summary>Frames per second drawn while the game stands still without focus.</summary>
    public const int PausedFps = 15;

    public const int MinWidth = 320, MinHeight = 240;

    private bool disposed;
    private WindowPlacement windowed;

    /// <summary>Renderer, input, screen capture and sound for the worlds this window runs.</summary>
    public DesktopPlatform Platform { get; }

    public RaylibRenderer Renderer => Platform.Renderer;

    /// <summary>Draws the world's screen-space UI on top of the 3D picture.</summary>
    public UiPainter UiPainter => Platform.UiPainter;

    /// <summary>Give this to the world: it reads the window's keyboard, mouse, gamepad and size.</summary>
    public IInputSource Input => Platform.Input;

    /// <summary>The monitor the window opened on.</summary>
    public MonitorArea Monitor { get; }

    /// <summary>Frame times of every stepped frame (start to start), for the readout and the exit summary.</summary>
    public FrameStats Stats { get; } = new();

    /// <summary>Shows the frame-time readout in the bottom-right corner; F3 switches it.</summary>
    public bool ShowFrameStats { get; set; }

    /// <summary>Ignores the world's frame-rate cap (benchmarks measure how fast frames can go).</summary>
    public bool Uncapped { get; set; }

    /// <summary>Milliseconds of the last stepped frame, start to start.</summary>
    public double LastFrameMilliseconds { get; private set; }

    /// <summary>Milliseconds of the last <see cref="World.Step"/>, its drawing included (<see cref="RaylibRenderer.LastRenderMilliseconds"/>).</summary>
    public double LastStepMilliseconds { get; private set; }

    /// <summary>Called after every stepped frame (benchmarks read the frame's figures here).</summary>
    public Action<World>? FrameDone { get; set; }

    public bool IsFullscreen => RL.IsWindowState(ConfigFlags.BorderlessWindowMode) || RL.IsWindowFullscreen();

    /// <summary>
    /// A window of exactly <paramref name="width"/> × <paramref name="height"/> for benchmarks and galleries;
    /// its worlds are silent unless <see cref="DesktopPlatform.SoundEnabled"/> is switched on.
    /// </summary>
    public WindowHost(int width = 1280, int height = 720, string title = "Caveworks")
        : this(title, _ => new WindowPlacement(width, height), exact: true)
    {
    }

    /// <summary>
    /// Opens a window placed by <paramref name="place"/>, which is given the monitor's area (the window is
    /// opened hidden first, since the monitor is only known once the display is open).
    /// </summary>
    public WindowHost(string title, Func<MonitorArea, WindowPlacement> place) : this(title, place, exact: false)
    {
    }

    private WindowHost(string title, Func<MonitorArea, WindowPlacement> place, bool exact)
    {
        NativeHeap.KeepWarm();
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        // A window of a known size opens at it; a fitted one opens hidden until the monitor is known.
        var asked = exact ? place(default) : default;
        RL.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | (exact ? 0 : ConfigFlags.HiddenWindow));
        RL.InitWindow(exact ? asked.Width : MinWidth, exact ? asked.Height : MinHeight, title);
        if (!RL.IsWindowReady()) throw new InvalidOperationException("The window could not be opened (no display? try xvfb-run -a).");
        int m = RL.GetCurrentMonitor();
        var origin = RL.GetMonitorPosition(m);
        Monitor = new MonitorArea((int)origin.X, (int)origin.Y, RL.GetMonitorWidth(m), RL.GetMonitorHeight(m));

        RL.SetWindowMinSize(MinWidth, MinHeight);
        var p = exact ? asked : place(Monitor);
        if (!exact)
        {
            int w = Math.Max(MinWidth, p.Width), h = Math.Max(MinHeight, p.Height);
            int x = p.X ?? Monitor.X + (Monitor.Width - w) / 2, y = p.Y ?? Monitor.Y + (Monitor.Height - h) / 2;
            RL.SetWindowSize(w, h);
            RL.SetWindowPosition(x, y);
            RL.ClearWindowState(ConfigFlags.HiddenWindow);
            RL.PollInputEvents(); // so the first frame already has the new size
        }
        windowed = ReadWindowed();
        RL.SetExitKey(KeyboardKey.Null); // Escape belongs to the game (menus, popups)
        Platform = new DesktopPlatform { SoundEnabled = !exact };
        if (p.Fullscreen) ToggleFullscreen();
    }

    /// <summary>The window's size and place when not fullscreen (while fullscreen: the ones it will return to).</summary>
    public WindowPlacement WindowedPlacement
    {
        get
        {
            if (!IsFullscreen) windowed = ReadWindowed();
            return windowed with { Fullscreen = IsFullscreen };
        }
    }

    /// <summary>Fullscreen on the window's monitor, or back to the window it was.</summary>
    public void ToggleFullscreen()
    {
        if (!IsFullscreen) windowed = ReadWindowed();
        RL.ToggleBorderlessWindowed();
    }

    private static WindowPlacement ReadWindowed()
    {
        var pos = RL.GetWindowPosition();
        return new WindowPlacement(RL.GetScreenWidth(), RL.GetScreenHeight(), (int)pos.X, (int)pos.Y);
    }

    /// <summary>
    /// Runs <paramref name="world"/> until the window closes, the world quits, <paramref name="maxFrames"/>
    /// frames (0: no limit) or <paramref name="maxSeconds"/> of real time (0: no limit) have passed. With a
    /// <paramref name="screenshotPath"/>, the final picture is saved there. Returns the frames run. A world
    /// not yet wired to this window gets the <see cref="Platform"/> first. <paramref name="stopWhen"/>, when given,
    /// ends the run after the first frame for which it is true.
    /// </summary>
    public int Run(World world, int maxFrames = 0, double maxSeconds = 0, string? screenshotPath = null, Func<World, bool>? stopWhen = null)
    {
        if (!Platform.IsAppliedTo(world)) Platform.Apply(world);
        int targetFps = int.MinValue;
        var focus = new FocusPause();
        bool paused = false;
        var clock = Stopwatch.StartNew();
        var played = new PlayClock(world.Time.RealtimeAsDouble);
        int frames = 0;
        long lastStart = 0;
        while (!RL.WindowShouldClose() && !world.QuitRequested)
        {
            if (maxFrames > 0 && frames >= maxFrames) break;
            if (maxSeconds > 0 && clock.Elapsed.TotalSeconds >= maxSeconds) break;
            if (focus.Update(RL.IsWindowFocused()) != paused)
            {
                paused = focus.Paused;
                if (paused) played.Pause(); else played.Resume();
                world.Log.Info(paused ? "Paused: the window lost focus." : "Resumed: the window has focus again.");
                world.SetPaused(paused);
                (world.Audio.Device as RaylibAudioDevice)?.SetPaused(paused);
                targetFps = int.MinValue;
            }
            int wantFps = paused ? PausedFps : Uncapped ? 0 : world.TargetFrameRate;
            if (wantFps != targetFps)
            {
                targetFps = wantFps;
                RL.SetTargetFPS(targetFps > 0 ? targetFps : 0);
            }
            if (paused)
            {
                // Still drawn, so the window repaints and its events (focus coming back) are read.
                Renderer.Render(world);
                lastStart = 0; // a paused stretch is no frame time
                continue;
            }
            // The last frame of a frame-limited run is the one to keep.
            if (screenshotPath != null && maxFrames > 0 && frames == maxFrames - 1) Renderer.CaptureNextFrame(screenshotPath);
            float dt = frames == 0 ? 1f / 60f : Math.Clamp(RL.GetFrameTime(), 0f, MaxFrameDelta);
            long start = Stopwatch.GetTimestamp();
            if (lastStart != 0)
            {
                LastFrameMilliseconds = Stopwatch.GetElapsedTime(lastStart, start).TotalMilliseconds;
                Stats.Add(LastFrameMilliseconds);
            }
            lastStart = start;
            Renderer.CornerText = ShowFrameStats ? Stats.Readout : null;
            world.Step(dt, played.Seconds);
            LastStepMilliseconds = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            frames++;
            FrameDone?.Invoke(world);
            // Read through the world's input, which also catches taps shorter than a frame.
            var keys = world.Input;
            if (keys.GetKeyDown(Key.F11) || (keys.GetKeyDown(Key.Enter) && (keys.GetKey(Key.LeftAlt) || keys.GetKey(Key.RightAlt))))
                ToggleFullscreen();
            if (keys.GetKeyDown(Key.F3)) ShowFrameStats = !ShowFrameStats;
            if (stopWhen != null && stopWhen(world)) break;
        }
        if (paused)
        {
            world.SetPaused(false);
            (world.Audio.Device as RaylibAudioDevice)?.SetPaused(false);
        }
        // Time-limited or closed early: draw the final state once more to capture it.
        if (screenshotPath != null && (maxFrames <= 0 || frames < maxFrames) && !RL.WindowShouldClose())
        {
            Renderer.CaptureNextFrame(screenshotPath);
            Renderer.Render(world);
        }
        return frames;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Platform.Dispose();
        RL.CloseWindow();
    }
}
