using System.Numerics;
using Caveworks.Engine;
using Caveworks.Game;
using Caveworks.Platform.Raylib;

namespace Caveworks.Bench;

/// <summary>
/// Not a timing run: the caveman walks through a meadow of the first level in a window, in each of the three
/// looks, and pictures are saved as he stands in it and as he walks out, so the blades bending away from him can
/// be checked by eye. Needs a display:
/// <c>xvfb-run -a -s "-screen 0 1280x720x24" dotnet run --project bench/Caveworks.Bench -- grass-shots</c>.
/// Pictures go to $GALLERY_DIR (default /tmp/caveworks-gallery).
/// </summary>
public sealed class GrassGallery : IBench
{
    public string Name => "grass-shots";

    public void Run(BenchContext context)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("grass-shots: needs a display; run it under xvfb-run");
            return;
        }
        var dir = Environment.GetEnvironmentVariable("GALLERY_DIR") ?? "/tmp/caveworks-gallery";
        Directory.CreateDirectory(dir);
        // One level of each look.
        foreach (int level in new[] { 1, 5, 9 })
        {
            using var window = new WindowHost(1280, 720, "Caveworks grass");
            var input = new FakeInput { ScreenSize = new Vector2(1280, 720) };
            using var world = new World(1, new Log(new MemoryLogSink()), input);
            world.Resources.ContentRoot = GameSetting.AssetsDirectory;
            var store = new MemoryKeyValueStore();
            store.SetString(Profile.SaveKey, BusyLevel.PastItsQuests(new UserData { Level = level, PlayNumber = 1 }).ToJson());
            world.Store = store;
            string path = Gameplay.TemplatePath(level);
            var template = GameplayLevel.LoadTemplate(world, path);
            var parts = GameplayScene.Build(world, template, path);
            window.Run(world, 2, 0, null);
            world.Input.Source = input;
            parts.Gameplay.ChangeState(GameStateKey.Playing);
            var meadow = template.Grass.OrderByDescending(p => p.Radius).First();
            // In the middle of the biggest meadow, then walking east out of it.
            parts.Player.Worker.Movement.Agent.Warp(meadow.Center);
            Shot(window, world, Path.Combine(dir, $"grass-{level}-in.png"), 90);
            input.SetKey(Key.D, true);
            Shot(window, world, Path.Combine(dir, $"grass-{level}-walk.png"), 20);
            input.SetKey(Key.D, false);
        }
    }

    private static void Shot(WindowHost window, World world, string path, int frames)
    {
        window.Run(world, frames, 0, path);
        Console.WriteLine($"grass-shots: {path} {(window.Renderer.LastScreenshotSaved ? "saved" : "NOT saved")}");
    }
}
