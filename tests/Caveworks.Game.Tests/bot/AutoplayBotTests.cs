/*
 * Lets the autoplay bot play whole levels in a simulated arena and checks that it reaches the goal
 * without help. Each test prepares a level template, builds a BotArena from it, creates the bot in
 * that arena's world, and steps the host until a condition holds or the timeout passes. The
 * template has to be complete before the arena is built. Bot log lines and counters go to the test
 * output ahead of the final assertions, so a failed run still shows what the bot was doing.
 */
using System.Diagnostics;
using System.Numerics;
using Xunit.Abstractions;

namespace Caveworks.Game.Tests.bot;

public sealed class AutoplayBotTests
{
    /// <summary>
    /// Supplied by xUnit through the constructor; it ties the written lines to the test that is
    /// running.
    /// </summary>
    private readonly ITestOutputHelper output;

    public AutoplayBotTests(ITestOutputHelper output) => this.output = output;

    [Theory]
    [InlineData(BotSteering.Joystick)]
    [InlineData(BotSteering.Keys)]
    public void Bot_FinishesTheFirstLevelsBuilding_WithTheStickOrTheKeysOnly(BotSteering steering)
    {
        using var arena = new BotArena(BotArena.Template(1));
        var bot = AutoplayBot.Create(arena.World, steering);
        var watch = Stopwatch.StartNew();
        // StepUntil reports whether the condition was met, so a stuck bot ends in the assertion
        // below, with its current activity, and not in an endless loop.
        bool done = arena.Host.StepUntil(() => arena.Building.IsCompleted, timeoutSeconds: 600);
        output.WriteLine($"{steering}: {arena.World.Time.Time:0} s simulated, {watch.ElapsedMilliseconds} ms real, {bot.TasksStarted} tasks, {bot.GiveUps} give-ups");
        foreach (var line in arena.Fixture.LogLines.Lines)
            if (line.Message.StartsWith(AutoplayBot.LogPrefix, StringComparison.Ordinal)) output.WriteLine($"{line.Message}");
        Assert.True(done, $"the building still owes {Building.GetSum(arena.Building.CurrentBlocks)} items; the bot is {bot.Activity}");
    }

    [Fact]
    public void Bot_LeavesATreeItCannotReach_AndFinishesWithTheOthers()
    {
        // The nearest tree stands in a fenced pen, too far inside for the axe to reach over the fence.
        var template = BotArena.Template(1);
        var pen = new Vector3(0f, 0f, 1.5f);
        template.Trees.Add(new LevelTreePlacement { Position = pen, Pieces = 4 });
        // Three fence pieces per side, centred at -1, 0 and 1 fence lengths, on four sides that
        // each stand 3 units from the tree. The pieces on the two X sides are turned by 90
        // degrees.
        for (int i = -1; i <= 1; i++)
        {
            float along = i * DecorationModels.FenceLength;
            template.Decorations.Add(new LevelDecoration { Kind = DecorationKind.Fence, Position = pen + new Vector3(along, 0, -3f) });
            template.Decorations.Add(new LevelDecoration { Kind = DecorationKind.Fence, Position = pen + new Vector3(along, 0, 3f) });
            template.Decorations.Add(new LevelDecoration { Kind = DecorationKind.Fence, Position = pen + new Vector3(-3f, 0, along), Rotation = 90f });
            template.Decorations.Add(new LevelDecoration { Kind = DecorationKind.Fence, Position = pen + new Vector3(3f, 0, along), Rotation = 90f });
        }
        using var arena = new BotArena(template);
        // The penned tree was added to the template last, so it is the last one in the level.
        var penned = arena.Level.Trees[^1].Tree;
        var bot = AutoplayBot.Create(arena.World);
        bool done = arena.Host.StepUntil(() => arena.Building.IsCompleted, timeoutSeconds: 600);
        foreach (var line in arena.Fixture.LogLines.Lines)
            if (line.Message.StartsWith(AutoplayBot.LogPrefix, StringComparison.Ordinal)) output.WriteLine(line.Message);
        Assert.True(done, $"the building still owes {Building.GetSum(arena.Building.CurrentBlocks)} items; the bot is {bot.Activity}");
        // Finishing is not enough: the bot must have given up at least once, and the full health
        // below shows that the penned tree was never left damaged.
        Assert.True(bot.GiveUps >= 1);
        Assert.Equal(penned.FullHealth, penned.Health);
    }

    [Theory]
    [InlineData(2)]
    public void Bot_BuildsAndFeedsTheFactories_WhoseProductsTheHallAsksFor(int level)
    {
        // These halls ask for factory products; every slot stands unbuilt.
        using var arena = new BotArena(BotArena.Template(level));
        // Guards the premise: at least one block the hall asks for must be the output of a factory
        // slot, or the level would not exercise factories at all.
        Assert.Contains(arena.Level.Template.Blocks, b => arena.Slots.Any(s => s.factory!.outputItem == b.Type));
        var bot = AutoplayBot.Create(arena.World);
        var watch = Stopwatch.StartNew();
        bool done = arena.Host.StepUntil(() => arena.Building.IsCompleted, timeoutSeconds: 600);
        output.WriteLine($"{arena.World.Time.Time:0} s simulated, {watch.ElapsedMilliseconds} ms real, {bot.TasksStarted} tasks, {bot.GiveUps} give-ups");
        foreach (var line in arena.Fixture.LogLines.Lines)
            if (line.Message.StartsWith(AutoplayBot.LogPrefix, StringComparison.Ordinal)) output.WriteLine(line.Message);
        Assert.True(done, $"the building still owes {Building.GetSum(arena.Building.CurrentBlocks)} items; the bot is {bot.Activity}");
        // For a block that no factory makes, the filtered list is empty and Assert.All passes, so
        // the check bears just on slots whose product is needed. Those must stand at exactly level
        // 1.
        foreach (var b in arena.Level.Template.Blocks)
            Assert.All(arena.Slots.Where(s => s.factory!.outputItem == b.Type), s => Assert.Equal(1, s.CurrentLevel));
    }

    [Fact]
    public void Bot_GetsTheFallenCavemanBackUp_ByTappingTheDeathPopup()
    {
        using var arena = new BotArena(BotArena.Template(1));
        var bot = AutoplayBot.Create(arena.World);
        // Gives the bot a few seconds to get going, so the death interrupts it in the middle of
        // play.
        arena.Host.StepSeconds(3);
        var player = arena.Player.Player!;
        player.TakeDamage(1000, arena.Player.Transform);
        Assert.True(player.IsDead);
        Assert.True(arena.Host.StepUntil(() => !player.IsDead, timeoutSeconds: 60), $"still dead; the bot is {bot.Activity}");
        // The test itself does nothing to revive the player, so the click count ties the recovery
        // to the bot's tapping.
        Assert.True(bot.Clicks >= 1);
        Assert.False(arena.Ui.playerDeadPopup!.IsShowing);
        // And it goes back to work.
        var stackAtRevive = arena.Player.ItemStack.Count;
        // Either sign of work will do: more items on the stack than at the revive, since some may
        // have been carried already, or progress on the building.
        Assert.True(arena.Host.StepUntil(() => arena.Player.ItemStack.Count > stackAtRevive || arena.Building.GetCurrentBlock() > 0, timeoutSeconds: 60));
    }
}
