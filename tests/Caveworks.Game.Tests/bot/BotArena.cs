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

    public BotArena(LevelTemplate template, Vector3 buildingAt)
    {
        Building.ResetStatics();
        Level = LevelBuilder.Build(World, template);
        Ui = GameplayHudBuilder.Build(World);
        Building = MainBuildingPrefab.Create(World, new MainBuildingPlacement { Position = buildingAt });
        Player = Fixture.Worker(template.PlayerStart, player: true, sensorRange: 2.2f);
        Player.Player!.joystick = Ui.joystick;
        // The building stands on ground baked without it.
        World.Navigation.Build();
        Building.Init(template.Blocks);
        Host.Step();
    }

    public static LevelTemplate Template(int number) =>
        LevelTemplate.Parse(File.ReadAllText(Path.Combine(GameSetting.AssetsDirectory, LevelTemplate.Folder, $"Level{number}.json")), $"Level{number}.json");

    public void Dispose()
    {
        Fixture.Dispose();
        Building.ResetStatics();
    }
}
