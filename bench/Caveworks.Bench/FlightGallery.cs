using Caveworks.Engine;
using Caveworks.Game;
using Caveworks.Platform.Raylib;

namespace Caveworks.Bench;

/// <summary>
/// Not a timing run: plays a ride on the flying dinosaur over level 4 in a window with scripted keys and saves
/// pictures along the way (at rest on the perch, the lift, the flight with the gauge, the landing, home again), so
/// the ride can be checked by eye. Needs a display:
/// <c>xvfb-run -a -s "-screen 0 1280x720x24" dotnet run --project bench/Caveworks.Bench -- flight-shots</c>.
/// Pictures go to $GALLERY_DIR (default /tmp/caveworks-gallery).
/// </summary>
public sealed class FlightGallery : IBench
{
    public string Name => "flight-shots";

    public void Run(BenchContext context)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("flight-shots: needs a display; run it under xvfb-run");
            return;
        }
        var dir = Environment.GetEnvironmentVariable("GALLERY_DIR") ?? "/tmp/caveworks-gallery";
        Directory.CreateDirectory(dir);
        int level = int.TryParse(Environment.GetEnvironmentVariable("FLIGHT_LEVEL"), out var l) ? l : 4;
        var size = (Environment.GetEnvironmentVariable("FLIGHT_WINDOW") ?? "1280x720").Split('x');
        using var window = new WindowHost(int.Parse(size[0]), int.Parse(size[1]), "Caveworks flight");
        var input = new FakeInput();
        using var world = new World(1, new Log(new MemoryLogSink()), input);
        world.Resources.ContentRoot = GameSetting.AssetsDirectory;
        var store = new MemoryKeyValueStore();
        store.SetString(Profile.SaveKey, new UserData { Level = level, PlayNumber = 1, IsTutorial_FlyDinoComplete = true }.ToJson());
        world.Store = store;
        var parts = GameplayScene.Build(world);
        window.Run(world, 2, 0, null);
        // The window reads its own keyboard; the script's keys go in through the fake one.
        input.ScreenSize = new System.Numerics.Vector2(int.Parse(size[0]), int.Parse(size[1]));
        world.Input.Source = input;
        parts.Gameplay.ChangeState(GameStateKey.Playing);
        var dino = FlyDino.Instance!;
        // Stand beside the perch for the first picture.
        var beside = dino.HomePosition + new System.Numerics.Vector3(3f, 0f, 2f);
        parts.Player.Worker.Movement.Agent.Warp(beside);

        Shot(window, world, Path.Combine(dir, "flight-perch.png"), 90);
        dino.Active(null);
        Shot(window, world, Path.Combine(dir, "flight-lift.png"), 25);
        Shot(window, world, Path.Combine(dir, "flight-seated.png"), 40);
        input.SetKey(Key.W, true);
        Shot(window, world, Path.Combine(dir, "flight-north.png"), 70);
        input.SetKey(Key.W, false);
        input.SetKey(Key.D, true);
        Shot(window, world, Path.Combine(dir, "flight-east.png"), 60);
        input.SetKey(Key.D, false);
        input.SetKey(Key.S, true);
        Shot(window, world, Path.Combine(dir, "flight-south.png"), 80);
        input.SetKey(Key.S, false);
        Shot(window, world, Path.Combine(dir, "flight-hover.png"), 120);
        parts.Player.Worker.JumpOutFlyDino();
        Shot(window, world, Path.Combine(dir, "flight-landing.png"), 30);
        Shot(window, world, Path.Combine(dir, "flight-landed.png"), 40);
        Shot(window, world, Path.Combine(dir, "flight-home.png"), 240);
        Console.WriteLine($"flight-shots: dino {dino.CurrentState}, player {parts.Player.Worker.CurrentState}");
    }

    private static void Shot(WindowHost window, World world, string path, int frames)
    {
        window.Run(world, frames, 0, path);
        Console.WriteLine($"flight-shots: {path} {(window.Renderer.LastScreenshotSaved ? "saved" : "NOT saved")}");
    }
}
