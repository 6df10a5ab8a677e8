using System.Numerics;
using Caveworks.Engine;
using Caveworks.Game;
using Caveworks.Platform.Raylib;

namespace Caveworks.Bench;

/// <summary>
/// Not a timing run: plays the base's threat and its answer in a window and saves pictures along the way, so they
/// can be checked by eye: the thief sneaking to a factory, grabbing, carrying its sack home; the house broken and
/// its reward shower; then the magic ally's meteor strike from the rise through the dark to the light's return.
/// Needs a display: <c>xvfb-run -a -s "-screen 0 1280x720x24" dotnet run --project bench/Caveworks.Bench -- raid-shots</c>.
/// Pictures go to $GALLERY_DIR (default /tmp/caveworks-gallery).
/// </summary>
public sealed class RaidGallery : IBench
{
    private const int LevelNumber = 4;

    public string Name => "raid-shots";

    public void Run(BenchContext context)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("raid-shots: needs a display; run it under xvfb-run");
            return;
        }
        var dir = Environment.GetEnvironmentVariable("GALLERY_DIR") ?? "/tmp/caveworks-gallery";
        Directory.CreateDirectory(dir);
        using var window = new WindowHost(1280, 720, "Caveworks raid");
        var input = new FakeInput { ScreenSize = new Vector2(1280, 720) };
        using var world = new World(1, new Log(new MemoryLogSink()), input);
        world.Resources.ContentRoot = GameSetting.AssetsDirectory;
        var store = new MemoryKeyValueStore();
        store.SetString(Profile.SaveKey, BusyLevel.PastItsQuests(new UserData { Level = LevelNumber, PlayNumber = 1 }).ToJson());
        world.Store = store;
        // The first two factories stand with products waiting, so the house is up and the thief has a target.
        string path = Gameplay.TemplatePath(LevelNumber);
        var template = GameplayLevel.LoadTemplate(world, path);
        foreach (var slot in template.FactorySlots)
            if (slot.Data.Type is FactoryType.Factory1 or FactoryType.Factory2)
                store.SetInt(FactoryController.LevelKeyPrefix + slot.Data.ID, 1);
        store.SetInt(FactoryType.Factory1 + Factory.OutputKeySuffix, 8);
        var parts = GameplayScene.Build(world, template, path);
        GameSetting.Instance.ThiefWaitingDuration = 2f;
        window.Run(world, 2, 0, null);
        world.Input.Source = input;
        parts.Gameplay.ChangeState(GameStateKey.Playing);

        var house = BaseManager.Instance?.ThiefHouse ?? throw new InvalidOperationException("raid-shots: the level has no thief house");
        var thief = house.Thief ?? throw new InvalidOperationException("raid-shots: the house has no thief");
        // The caveman watches from between the factory and the house, out of spear range of both.
        var factory = BaseManager.Instance!.Factory1!;
        var watch = Vector3.Lerp(factory.Transform.Position, house.Transform.Position, 0.5f) + new Vector3(0f, 0f, 9f);
        parts.Player.Worker.Movement.Agent.Warp(watch);

        // For each picture the caveman steps to a little way up-screen of the thief, out of his spears' reach.
        void Beside() => parts.Player.Worker.Movement.Agent.Warp(thief.Transform.Position + new Vector3(-5f, 0f, -6f));
        ShotWhen(window, world, Path.Combine(dir, "raid-seeking.png"), () => thief.CurrentState == ThiefState.Seeking, 40, Beside);
        ShotWhen(window, world, Path.Combine(dir, "raid-taking.png"), () => thief.CurrentState == ThiefState.Taking, 90, Beside);
        ShotWhen(window, world, Path.Combine(dir, "raid-carrying.png"), () => thief.CurrentState == ThiefState.BringFoodToHouse, 45, Beside);
        Console.WriteLine($"raid-shots: the thief carries {thief.ItemStack.Count}");
        ShotWhen(window, world, Path.Combine(dir, "raid-home.png"), () => thief.CurrentState == ThiefState.Idle, 10);

        // Break the house as the spears would, blow by blow, and watch the reward shower.
        parts.Player.Worker.Movement.Agent.Warp(house.Transform.Position + new Vector3(0f, 0f, 8f));
        window.Run(world, 30, 0, null);
        while (!house.IsDead) house.TakeDamage(1, parts.Player.Transform);
        Shot(window, world, Path.Combine(dir, "raid-shower.png"), 25);
        Shot(window, world, Path.Combine(dir, "raid-rewards.png"), 120);

        // The meteor strike over the dinosaurs.
        var ally = Magical.Instance ?? throw new InvalidOperationException("raid-shots: the level has no magic ally");
        ally.GameObject.SetActive(true);
        foreach (var d in BaseManager.Instance!.Dinosaurs) d.GameObject.SetActive(true);
        parts.Player.Worker.Movement.Agent.Warp(ally.Transform.Position + new Vector3(2f, 0f, 3f));
        window.Run(world, 30, 0, null);
        ally.Active(null);
        Shot(window, world, Path.Combine(dir, "strike-rise.png"), 60);
        for (int i = 1; i <= 8; i++) Shot(window, world, Path.Combine(dir, $"strike-{i}.png"), 60);
        Shot(window, world, Path.Combine(dir, "strike-after.png"), 300);
        Console.WriteLine($"raid-shots: ally {ally.CurrentState}, dinosaurs alive {BaseManager.Instance!.Dinosaurs.Count(d => d.GameObject.ActiveInHierarchy && !d.IsDead)}");
    }

    private static void ShotWhen(WindowHost window, World world, string path, Func<bool> ready, int afterFrames, Action? then = null)
    {
        for (int i = 0; i < 60 * 60 && !ready(); i++) window.Run(world, 1, 0, null);
        if (!ready()) Console.WriteLine($"raid-shots: {Path.GetFileName(path)} never came");
        then?.Invoke();
        Shot(window, world, path, afterFrames);
    }

    private static void Shot(WindowHost window, World world, string path, int frames)
    {
        window.Run(world, frames, 0, path);
        Console.WriteLine($"raid-shots: {path} {(window.Renderer.LastScreenshotSaved ? "saved" : "NOT saved")}");
    }
}
