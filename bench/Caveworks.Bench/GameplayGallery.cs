using Caveworks.Engine;
using Caveworks.Game;
using Caveworks.Platform.Raylib;

namespace Caveworks.Bench;

/// <summary>
/// Not a timing run: plays the gameplay scene in a window with scripted keys (walk north to the trees, let go,
/// chop) and saves pictures along the way, so the scene can be checked by eye. Needs a display:
/// <c>xvfb-run -a -s "-screen 0 1280x720x24" dotnet run --project bench/Caveworks.Bench -- gameplay-shots</c>.
/// Pictures go to $GALLERY_DIR (default /tmp/caveworks-gallery).
/// </summary>
public sealed class GameplayGallery : IBench
{
    public string Name => "gameplay-shots";

    public void Run(BenchContext context)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("gameplay-shots: needs a display; run it under xvfb-run");
            return;
        }
        var dir = Environment.GetEnvironmentVariable("GALLERY_DIR") ?? "/tmp/caveworks-gallery";
        Directory.CreateDirectory(dir);
        using var window = new WindowHost(1280, 720, "Caveworks gameplay");
        var input = new FakeInput();
        using var world = new World(1, new Log(new MemoryLogSink()), input);
        world.Resources.ContentRoot = GameSetting.AssetsDirectory;
        var store = new MemoryKeyValueStore();
        // A roomy stack, so the pile on his back grows tall.
        store.SetString(Profile.SaveKey, new UserData { PlayNumber = 1, PlayerStackLevel = 20 }.ToJson());
        world.Store = store;
        var parts = GameplayScene.Build(world);
        var script = world.CreateObject("Script").AddComponent<ChopScript>();
        script.input = input;
        script.player = parts.Player;

        Shot(window, world, Path.Combine(dir, "gameplay-start.png"), 30);
        Shot(window, world, Path.Combine(dir, "gameplay-walk.png"), 60);
        Shot(window, world, Path.Combine(dir, "gameplay-chop.png"), 110);
        Shot(window, world, Path.Combine(dir, "gameplay-stack.png"), 240);
        var tree = parts.Player.Worker.AttackTagert as Tree;
        Console.WriteLine($"gameplay-shots: stack {parts.Player.Worker.ItemStack.Count}/{parts.Player.Worker.ItemStack.Max}, tree {(tree == null ? "none" : $"{tree.Health}/{tree.FullHealth}")}");
        Ending(window, dir);
    }

    // A level with a main building beside the start, won at once: the run, the jump, the lift-off, the popup.
    private static void Ending(WindowHost window, string dir)
    {
        using var world = new World(2, new Log(new MemoryLogSink()), new FakeInput());
        world.Resources.ContentRoot = GameSetting.AssetsDirectory;
        var store = new MemoryKeyValueStore();
        store.SetString(Profile.SaveKey, new UserData { PlayNumber = 1, WorkerLevel = 2 }.ToJson());
        world.Store = store;
        var template = LevelTemplate.Load(world, 1);
        template.MainBuildings.Clear();
        template.MainBuildings.Add(new MainBuildingPlacement { Position = new System.Numerics.Vector3(6f, 0f, -9f) });
        var parts = GameplayScene.Build(world, template, Gameplay.TemplatePath(1));
        Shot(window, world, Path.Combine(dir, "ending-before.png"), 200);
        // The house as a finished level leaves it, so the ride is seen on its roof deck.
        BaseManager.Instance?.MainBuilding?.SetUpBuilding(1f);
        parts.Gameplay.ChangeState(GameStateKey.Win);
        Shot(window, world, Path.Combine(dir, "ending-run.png"), 40);
        Shot(window, world, Path.Combine(dir, "ending-seated.png"), 30);
        Shot(window, world, Path.Combine(dir, "ending-ride.png"), 30);
        Shot(window, world, Path.Combine(dir, "ending-lift.png"), 60);
        Shot(window, world, Path.Combine(dir, "ending-popup.png"), 300);
    }

    private static void Shot(WindowHost window, World world, string path, int frames)
    {
        window.Run(world, frames, 0, path);
        Console.WriteLine($"gameplay-shots: {path} {(window.Renderer.LastScreenshotSaved ? "saved" : "NOT saved")}");
    }

    /// <summary>Fills the stack, walks north until a tree is in reach and lets go so the chopping starts.</summary>
    private sealed class ChopScript : Behaviour
    {
        public FakeInput? input;
        public Player? player;
        private bool filled, arrived;

        protected override void Update()
        {
            if (input == null || player == null) return;
            var worker = player.Worker;
            if (!filled && Time.FrameCount > 2)
            {
                filled = true;
                for (int i = 0; i < 14; i++) worker.Add(ItemManager.Instance.GetItem(ItemType.Wood));
            }
            if (arrived) return;
            bool inReach = worker.treeRaySensor != null && worker.treeRaySensor.DetectedTargets.Count > 0;
            input.SetKey(Key.W, !inReach && Time.FrameCount > 20);
            if (inReach) arrived = true;
        }
    }
}
