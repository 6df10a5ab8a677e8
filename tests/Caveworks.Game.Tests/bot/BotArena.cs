using System.Numerics;
using Caveworks.Engine;
using Caveworks.Game;
using Caveworks.Game.Tests.workers;

namespace Caveworks.Game.Tests.bot;

/// <summary>
/// A level template's trees and mines on the worker fixture, with a main building asking for the template's blocks,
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

    public List<FactoryController> Slots { get; } = new();

    public BotArena(LevelTemplate template, Vector3 buildingAt, params FactorySlotData[] slots)
    {
        ResetStatics();
        Level = LevelBuilder.Build(World, template);
        if (slots.Length > 0)
        {
            using (World.Batch())
            {
                World.CreateObject("FactoryManager").AddComponent<FactoryManager>();
                foreach (var s in slots) Slots.Add(FactoryPrefabs.BuildSlot(World, s));
            }
        }
        Ui = GameplayHudBuilder.Build(World);
        Building = MainBuildingPrefab.Create(World, new MainBuildingPlacement { Position = buildingAt });
        Player = Fixture.Worker(template.PlayerStart, player: true, sensorRange: 2.2f);
        Player.Player!.joystick = Ui.joystick;
        // The buildings stand on ground baked without them.
        World.Navigation.Build();
        Building.Init(template.Blocks);
        Host.Step();
    }

    public static LevelTemplate Template(int number) =>
        LevelTemplate.Parse(File.ReadAllText(Path.Combine(GameSetting.AssetsDirectory, LevelTemplate.Folder, $"Level{number}.json")), $"Level{number}.json");

    private static void ResetStatics()
    {
        Building.ResetStatics();
        Factory.ResetStatics();
        FactoryManager.ResetStatics();
    }

    public void Dispose()
    {
        Fixture.Dispose();
        ResetStatics();
    }
}
