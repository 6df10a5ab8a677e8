/*
 * Runs the game from an empty profile with the autoplay bot and compares the tutorial events it
 * sends with a list worked out from the level templates. For each level the loop waits for the
 * player, adds that level's expected events, and steps until the saved profile names the next
 * level. The comparison comes after the last level and covers order as well as content, so a quest
 * skipped, repeated or left unclaimed shows up as a difference. The saved completion flags are
 * checked last.
 */
using System.Diagnostics;
using Caveworks.Game.Tests.flow;
using Xunit.Abstractions;

namespace Caveworks.Game.Tests.tutorial;

/// <summary>The bot follows the quest bar from a fresh profile through the first four levels, claiming every quest.</summary>
public sealed class TutorialPlaythroughTests
{
    private const int Levels = 4;
    /// <summary>
    /// The most simulated seconds one level may take before the run is given up. It is game time,
    /// not real time.
    /// </summary>
    private const double SecondsPerLevel = 700;

    private readonly ITestOutputHelper output;

    public TutorialPlaythroughTests(ITestOutputHelper output) => this.output = output;

    [Fact]
    public void Bot_FromAFreshProfile_PlaysEveryQuestOfTheFirstLevels_InOrder_AndClaimsEachReward()
    {
        using var game = new GameplayWorld();
        GameScenes.Start(game.World);
        var bot = AutoplayBot.Create(game.World);
        game.AnalyticsReady();
        var watch = Stopwatch.StartNew();
        // Filled level by level in template order, which is the order the events must come in.
        var expected = new List<string>();
        try
        {
            for (int level = 1; level <= Levels; level++)
            {
                double started = game.World.Time.Time;
                Assert.True(game.Host.StepUntil(() => Player.Instance != null && Profile.Instance.Level == level, 60), $"no caveman for level {level}");
                // Kept so that the end of the loop can tell the next level's player from this one.
                var caveman = Player.Instance;
                var template = LevelTemplate.Load(game.World, level);
                Assert.NotEmpty(template.Tutorial);
                Assert.Equal("LevelFinish", template.Tutorial[^1].Kind);
                foreach (var p in template.Tutorial)
                {
                    string type = TypeName(p.Kind);
                    // Start and complete events carry the factory for an UpgradeFactory quest. The
                    // reward event below uses the bare type for every kind.
                    string id = p.Kind == "UpgradeFactory" ? type + p.Factory : type;
                    expected.Add(Analytic.TutorialEventName(p.StepIndex, "_start_", id));
                    // The level's goal quest sends only a start event: it is neither completed nor
                    // claimed.
                    if (p.Kind == "LevelFinish") continue;
                    expected.Add(Analytic.TutorialEventName(p.StepIndex, "_complete_", id));
                    expected.Add(Analytic.TutorialEventName(p.StepIndex, "_rewardx1_", type));
                }
                // A win is read from the stored profile, not from the live one, so the level
                // counts as won only once the progress is saved.
                bool won = game.Host.StepUntil(() => SavedLevel(game) == level + 1, SecondsPerLevel);
                output.WriteLine($"level {level}: {game.World.Time.Time - started:0} s simulated, {watch.ElapsedMilliseconds} ms real so far");
                Assert.True(won, $"level {level} not won in {SecondsPerLevel} s; the bot is {bot.Activity}; quest {UIQuest.Instance?.currentStep?.Description}");
                // Profile and player may change at different moments. A different player instance
                // shows that the next level has really been set up; after the last level there is
                // nothing to wait for.
                if (level < Levels)
                    Assert.True(game.Host.StepUntil(() => Player.Instance != null && Player.Instance != caveman, 60), $"level {level + 1} never started");
            }
            // Events still queued go out one a frame.
            game.Host.Step(30);
        }
        finally
        {
            // Written in the finally block so that the bot's log is also there when a level is not
            // won in time.
            foreach (var line in game.LogLines.Lines)
                if (line.Message.StartsWith(AutoplayBot.LogPrefix, StringComparison.Ordinal) || line.Message.StartsWith("Analytic Event: tutorial", StringComparison.Ordinal))
                    output.WriteLine(line.Message);
        }

        var tutorialEvents = game.Analytics.Names.Where(n => n.StartsWith("tutorial", StringComparison.Ordinal)).ToArray();
        foreach (var e in tutorialEvents) output.WriteLine(e);
        // A reward is claimed plain or, once the doubled claim is offered, doubled for a video: once either way.
        Assert.Equal(expected, tutorialEvents.Select(e => e.Replace("_rewardx2_", "_rewardx1_", StringComparison.Ordinal)));

        // Every teaching quest is saved as done; the rewards were paid into the coins.
        var saved = game.Saved;
        Assert.True(saved.IsTutorial_Chop10WoodComplete && saved.IsTutorial_BuildFactory1Complete && saved.IsTutorial_Chop10WoodForFactoryComplete
            && saved.IsTutorial_MakeOilComplete && saved.IsTutorial_BuildFactory2Complete && saved.IsTutorial_HuntDinorComplete
            && saved.IsTutorial_TakeMeatComplete && saved.IsTutorial_BuyAWorkerComplete && saved.IsTutorial_TradeComplete
            && saved.IsTutorial_FlyDinoComplete && saved.IsTutorial_MagicalComplete && saved.IsTutorial_BuildFactory4Complete,
            "a teaching quest is not saved as done");
        // Winning four levels leaves this flag unset, in line with the goal quest never
        // completing.
        Assert.False(saved.IsTutorial_LevelFinish);
    }

    /// <summary>
    /// Translates a template's quest kind into the type name used in event names. An unlisted kind
    /// throws, so a new kind in these levels fails here instead of giving a wrong expected event.
    /// </summary>
    private static string TypeName(string kind) => kind switch
    {
        "CutTree" => nameof(StepTutorialType.step_get10woods),
        "GetTreeForFactory" => nameof(StepTutorialType.step_getmorewoods),
        "MakeOil" => nameof(StepTutorialType.step_make10oil),
        "HuntDinor" => nameof(StepTutorialType.step_huntdino),
        "TakeMeat" => nameof(StepTutorialType.step_take_10meats),
        "BuyAWorker" => nameof(StepTutorialType.step_buy_1worker),
        "Trade" => nameof(StepTutorialType.step_get_100gold_shop),
        "FlyDino" => nameof(StepTutorialType.step_flydino),
        "Magical" => nameof(StepTutorialType.step_meoteor),
        "UpgradeFactory" => nameof(StepTutorialType.step_update_factory),
        "LevelFinish" => nameof(StepTutorialType.step_level_finish),
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "no such quest kind in the first levels"),
    };

    /// <summary>
    /// Returns 0 while no profile has been stored, which matches no level, so the caller can poll
    /// from the very start.
    /// </summary>
    private static int SavedLevel(GameplayWorld game) =>
        game.Store.HasKey(Profile.SaveKey) ? game.Saved.Level : 0;
}
