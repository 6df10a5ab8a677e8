using System.Diagnostics;
using System.Numerics;
using Caveworks.Engine;
using Caveworks.Game;
using Xunit.Abstractions;

namespace Caveworks.Game.Tests.bot;

public sealed class AutoplayBotTests
{
    private readonly ITestOutputHelper output;

    public AutoplayBotTests(ITestOutputHelper output) => this.output = output;

    [Theory]
    [InlineData(BotSteering.Joystick)]
    [InlineData(BotSteering.Keys)]
    public void Bot_FinishesTheFirstLevelsBuilding_WithTheStickOrTheKeysOnly(BotSteering steering)
    {
        using var arena = new BotArena(BotArena.Template(1), new Vector3(6f, 0f, -9f));
        var bot = AutoplayBot.Create(arena.World, steering);
        var watch = Stopwatch.StartNew();
        bool done = arena.Host.StepUntil(() => arena.Building.IsCompleted, timeoutSeconds: 600);
        output.WriteLine($"{steering}: {arena.World.Time.Time:0} s simulated, {watch.ElapsedMilliseconds} ms real, {bot.TasksStarted} tasks, {bot.GiveUps} give-ups");
        foreach (var line in arena.Fixture.LogLines.Lines)
            if (line.Message.StartsWith(AutoplayBot.LogPrefix, StringComparison.Ordinal)) output.WriteLine($"{line.Message}");
        Assert.True(done, $"the building still owes {Building.GetSum(arena.Building.CurrentBlocks)} items; the bot is {bot.Activity}");
    }
}
