using Caveworks.Engine;
using Caveworks.Game.Tests.workers;

namespace Caveworks.Game.Tests.bot;

/// <summary>
/// A level template built on the worker fixture (trees, mines, slots, trader, the main building asking for its blocks),
/// the gameplay screen (its real stick) and a caveman steered by nothing but that stick: a playground for the bot.
/// </summary>
internal sealed class BotArena : IDisposable
{
    public WorkerFixture Fixture { get; } = new();
    public Building Building { get; }
    public Worker Player { get; }
    public GameplayUI Ui { get; }
    public BuiltLevel Level { get; }
    public HeadlessHost Host => Fixture.Host;
    public World World => Fixture.World;

    public IReadOnlyList<FactoryController> Slots => Level.FactorySlots;

    public BotArena(LevelTemplate template)
    {
        Ui = GameplayHudBuilder.Build(World);
        using (World.Batch()) World.CreateObject("FactoryManager").AddComponent<FactoryManager>();
        Level = LevelBuilder.Build(World, template);
        Building = Level.MainBuilding ?? throw new InvalidOperationException($"{template.File} places no main building");
        Player = Fixture.Worker(template.PlayerStart, player: true, sensorRange: 2.2f);
        Player.Player!.joystick = Ui.joystick;
        Building.Init(template.Blocks);
        Host.Step();
    }

    public static LevelTemplate Template(int number) =>
        LevelTemplate.Parse(File.ReadAllText(Path.Combine(GameSetting.AssetsDirectory, LevelTemplate.Folder, $"Level{number}.json")), $"Level{number}.json");

    public void Dispose()
    {
        Fixture.Dispose();
    }
}
