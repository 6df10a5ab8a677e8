using System.Diagnostics;
using Caveworks.Game.Tests.flow;
using Xunit.Abstractions;

namespace Caveworks.Game.Tests.bot;

/// <summary>
/// The whole game end to end: the bot plays a fresh profile through all ten templates with the stick and the
/// pointer only, buying upgrades as it goes, and the eleventh level starts on the first template again.
/// </summary>
public sealed class CampaignRunTests
{
    /// <summary>Simulated seconds a level may take from its caveman appearing to its win being saved.</summary>
    private const double SecondsPerLevel = 25 * 60;

    private readonly ITestOutputHelper output;

    public CampaignRunTests(ITestOutputHelper output) => this.output = output;

    // A seeded campaign plays the same every run, so a failure here is a change of behaviour, not chance.
    [Fact]
    public void Bot_FinishesTheTenLevelsFromAFreshProfile_EachWithinTwentyFiveMinutes_AndLevelElevenStartsOnTheFirstTemplate()
    {
        using var game = new GameplayWorld();
        GameScenes.Start(game.World);
        var bot = AutoplayBot.Create(game.World);
        var first = LevelTemplate.Load(game.World, 1);
        var watch = Stopwatch.StartNew();
        double Now() => game.World.Time.RealtimeAsDouble;
        Player? caveman = null;
        try
        {
            for (int level = 1; level <= Gameplay.TotalLevelNumber + 1; level++)
            {
                Assert.True(game.Host.StepUntil(() => Player.Instance != null && Player.Instance != caveman, 120),
                    $"level {level} never started; the bot is {bot.Activity}");
                caveman = Player.Instance;
                Assert.Equal(level, Profile.Instance.Level);
                if (level > Gameplay.TotalLevelNumber) break;
                double started = Now();
                bool won = game.Host.StepUntil(() => Profile.Instance.Level > level, SecondsPerLevel);
                output.WriteLine($"level {level}: {(Now() - started) / 60:0.0000} simulated minutes, {watch.Elapsed.TotalSeconds:0} s real so far");
                Assert.True(won, $"level {level} not won within {SecondsPerLevel / 60:0} simulated minutes; the bot is {bot.Activity}");
            }
        }
        finally
        {
            int shown = 0;
            for (int i = game.LogLines.Lines.Count - 1; i >= 0 && shown < 40; i--)
                if (game.LogLines.Lines[i].Message.StartsWith(AutoplayBot.LogPrefix, StringComparison.Ordinal)) { output.WriteLine(game.LogLines.Lines[i].Message); shown++; }
        }

        // Level 11 plays the first template again: its hall asks for the first level's list.
        Assert.Equal(first.Blocks.Select(b => (b.Type, b.Number)), Level.Instance!.Blocks.Select(b => (b.Type, b.Number)));
        var saved = game.Saved;
        output.WriteLine($"at level 11: workers {saved.WorkerLevel}, stack {saved.PlayerStackLevel}, speed {saved.PlayerSpeedLevel}, {saved.CoinAmount} coins");
        Assert.True(saved.WorkerLevel > 0 && saved.PlayerStackLevel > 0 && saved.PlayerSpeedLevel > 0, "the bot left an upgrade unbought the whole game");
        Assert.Empty(game.LogLines.Errors);
    }
}
