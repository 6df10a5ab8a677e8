using System.Diagnostics;
using Caveworks.Game.Tests.flow;
using Xunit.Abstractions;

namespace Caveworks.Game.Tests.bot;

/// <summary>The bot plays the game as it ships: a fresh profile, the loading scene, the intro, then level after level.</summary>
public sealed class AutoplayRunTests
{
    /// <summary>Simulated seconds any one level may take, the intro and the ending included.</summary>
    private const double SecondsPerLevel = 600;

    private readonly ITestOutputHelper output;

    public AutoplayRunTests(ITestOutputHelper output) => this.output = output;

    [Fact]
    public void Bot_PlaysTheFirstThreeLevelsFromAFreshProfile_WithTheStickAndPointerOnly_AndTheSavedLevelFollows()
    {
        using var game = new GameplayWorld();
        GameScenes.Start(game.World);
        var bot = AutoplayBot.Create(game.World);
        var watch = Stopwatch.StartNew();
        try
        {
            for (int level = 1; level <= 3; level++)
            {
                double started = game.World.Time.Time;
                Assert.True(game.Host.StepUntil(() => Player.Instance != null, 60), $"no caveman for level {level}");
                var caveman = Player.Instance;
                bool won = game.Host.StepUntil(() => SavedLevel(game) == level + 1, SecondsPerLevel);
                output.WriteLine($"level {level}: {game.World.Time.Time - started:0} s simulated, {watch.ElapsedMilliseconds} ms real so far");
                Assert.True(won, $"level {level} not won in {SecondsPerLevel} s: saved level {SavedLevel(game)}, the bot is {bot.Activity}");
                // The next level comes only through the win popup, which only a tap leaves.
                if (level < 3)
                    Assert.True(game.Host.StepUntil(() => Player.Instance != null && Player.Instance != caveman, 60),
                        $"level {level + 1} never started; the bot is {bot.Activity}");
            }
        }
        finally
        {
            foreach (var line in game.LogLines.Lines)
                if (line.Message.StartsWith(AutoplayBot.LogPrefix, StringComparison.Ordinal)) output.WriteLine(line.Message);
        }
        Assert.Equal(4, game.Saved.Level);
        // Level 3 has the trader and the shop: the bot earns there and spends.
        var saved = game.Saved;
        output.WriteLine($"after level 3: {saved.CoinAmount} coins, workers {saved.WorkerLevel}, stack {saved.PlayerStackLevel}, speed {saved.PlayerSpeedLevel}");
        Assert.True(saved.WorkerLevel + saved.PlayerStackLevel + saved.PlayerSpeedLevel >= 1, "the bot bought no upgrade by the end of level 3");
        Assert.True(bot.Clicks >= 3, "each win popup is left by a tap");
    }

    private static int SavedLevel(GameplayWorld game) =>
        game.Store.HasKey(Profile.SaveKey) ? game.Saved.Level : 0;
}
