using Caveworks.Engine;
using Caveworks.Platform.Raylib;

namespace Caveworks.Bench;

/// <summary>
/// Not a timing run: the renderer's demo clearing in a window (WASD moves the walker), for checking the
/// engine's looks apart from the game. Runs until the window closes, or for $DEMO_FRAMES frames and then
/// saves the last one to $DEMO_SHOT (default /tmp/caveworks-demo.png).
/// </summary>
public sealed class DemoShow : IBench
{
    public string Name => "demo";

    public void Run(BenchContext context)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("demo: needs a display; run it under xvfb-run");
            return;
        }
        int frames = int.TryParse(Environment.GetEnvironmentVariable("DEMO_FRAMES"), out int n) && n > 0 ? n : 0;
        string? shot = frames > 0 ? Environment.GetEnvironmentVariable("DEMO_SHOT") ?? "/tmp/caveworks-demo.png" : null;
        using var window = new WindowHost(1280, 720, "Caveworks demo");
        using var world = new World(1, null, window.Input);
        DemoHud.Build(world, DemoScene.Build(world));
        window.Run(world, frames, 0, shot);
        if (shot != null) Console.WriteLine($"demo: {shot} {(window.Renderer.LastScreenshotSaved ? "saved" : "NOT saved")}");
    }
}
