using System.Diagnostics;
using Caveworks.Engine;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Caveworks.Platform.Raylib;

/// <summary>
/// The desktop window: opens it, steps a world with real time on the main thread until the window
/// closes, the world quits or a frame / time limit is reached, and draws each frame through
/// <see cref="RaylibRenderer"/>. Create, use and dispose it on one thread.
/// </summary>
public sealed class WindowHost : IDisposable
{
    /// <summary>Frames longer than this (a stall, a breakpoint) count as this long, so the game does not jump.</summary>
    public const float MaxFrameDelta = 0.25f;

    private bool disposed;

    public RaylibRenderer Renderer { get; }

    /// <summary>Draws the world's screen-space UI on top of the 3D picture.</summary>
    public UiPainter UiPainter { get; }

    /// <summary>Give this to the world: it reads the window's keyboard, mouse, gamepad and size.</summary>
    public IInputSource Input { get; }

    public WindowHost(int width = 1280, int height = 720, string title = "Caveworks")
    {
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        RL.InitWindow(width, height, title);
        if (!RL.IsWindowReady()) throw new InvalidOperationException("The window could not be opened (no display? try xvfb-run -a).");
        RL.SetWindowMinSize(320, 240);
        RL.SetExitKey(KeyboardKey.Null); // Escape belongs to the game (menus, popups)
        Input = new RaylibInput();
        Renderer = new RaylibRenderer();
        UiPainter = new UiPainter();
        Renderer.DrawOverlay = UiPainter.Draw;
    }

    /// <summary>
    /// Runs <paramref name="world"/> until the window closes, the world quits, <paramref name="maxFrames"/>
    /// frames (0: no limit) or <paramref name="maxSeconds"/> of real time (0: no limit) have passed. With a
    /// <paramref name="screenshotPath"/>, the final picture is saved there. Returns the frames run.
    /// </summary>
    public int Run(World world, int maxFrames = 0, double maxSeconds = 0, string? screenshotPath = null)
    {
        world.Renderer = Renderer;
        int targetFps = int.MinValue;
        bool focused = RL.IsWindowFocused();
        var clock = Stopwatch.StartNew();
        int frames = 0;
        while (!RL.WindowShouldClose() && !world.QuitRequested)
        {
            if (maxFrames > 0 && frames >= maxFrames) break;
            if (maxSeconds > 0 && clock.Elapsed.TotalSeconds >= maxSeconds) break;
            if (world.TargetFrameRate != targetFps)
            {
                targetFps = world.TargetFrameRate;
                RL.SetTargetFPS(targetFps > 0 ? targetFps : 0);
            }
            bool nowFocused = RL.IsWindowFocused();
            if (nowFocused != focused)
            {
                focused = nowFocused;
                world.SetPaused(!focused);
            }
            // The last frame of a frame-limited run is the one to keep.
            if (screenshotPath != null && maxFrames > 0 && frames == maxFrames - 1) Renderer.CaptureNextFrame(screenshotPath);
            float dt = frames == 0 ? 1f / 60f : Math.Clamp(RL.GetFrameTime(), 0f, MaxFrameDelta);
            world.Step(dt, clock.Elapsed.TotalSeconds);
            frames++;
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
        UiPainter.Dispose();
        Renderer.Dispose();
        RL.CloseWindow();
    }
}
