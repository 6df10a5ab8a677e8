using System.Diagnostics;
using System.Globalization;
using Caveworks.Game;

namespace Caveworks.Bench;

/// <summary>
/// The whole game end to end: the bot plays a fresh profile headless from the loading scene and the intro
/// through the ten levels and into the eleventh (which must play the first template again), as fast as the machine steps it:
/// <c>dotnet run -c Release --project bench/Caveworks.Bench -- campaign</c>.
/// Prints <c>game.sim_minutes_level_N</c> (simulated minutes from the level's caveman appearing to its win being
/// saved) for each level reached and <c>game.real_seconds_total</c>. A level gets <see cref="CapMinutes"/>
/// simulated minutes (<c>CAVEWORKS_CAMPAIGN_CAP_MINUTES</c> sets another cap); the run stops at the first level
/// that does not finish in time and says where and why, with what the bot was doing.
/// </summary>
public sealed class CampaignBench : IBench
{
    private const double CapMinutes = 25;
    /// <summary>Simulated seconds from a win to the next level's gameplay: the ending, the popup and the load.</summary>
    private const double NextLevelSeconds = 120;

    public string Name => "campaign";

    public void Run(BenchContext context)
    {
        double cap = double.TryParse(Environment.GetEnvironmentVariable("CAVEWORKS_CAMPAIGN_CAP_MINUTES"), NumberStyles.Float, CultureInfo.InvariantCulture, out double c) && c > 0 && double.IsFinite(c) ? c : CapMinutes;
        var watch = Stopwatch.StartNew();
        using var run = new BotRun(seed: 1);
        int won = 0;
        string stop = "";
        bool levelWon = false;
        double wonAt = 0;
        try
        {
            while (stop.Length == 0)
            {
                var moment = run.Step();
                double now = run.Now;
                if (moment == BotRun.Moment.LevelStarted)
                {
                    levelWon = false;
                    Console.WriteLine($"campaign: level {run.Level} started at {now / 60:0.0} simulated minutes, {watch.Elapsed.TotalSeconds:0.0} s real");
                    if (run.Level > Gameplay.TotalLevelNumber)
                    {
                        // The round begins again: the level after the last plays the first template.
                        var first = LevelTemplate.Load(run.World, 1);
                        bool again = Level.Instance is { } played && played.Blocks.Length == first.Blocks.Count
                            && played.Blocks.Select(b => (b.Type, b.Number)).SequenceEqual(first.Blocks.Select(b => (b.Type, b.Number)));
                        context.Metric("game.level_11_on_template_1", again ? 1 : 0, "bool");
                        stop = again ? $"all {Gameplay.TotalLevelNumber} levels won; level {run.Level} started on template 1"
                            : $"all {Gameplay.TotalLevelNumber} levels won, but level {run.Level} did not start on template 1";
                    }
                }
                else if (moment == BotRun.Moment.LevelWon)
                {
                    won++;
                    levelWon = true;
                    wonAt = now;
                    context.Metric($"game.sim_minutes_level_{run.Level}", run.SecondsOnLevel / 60, "min");
                }

                if (run.World.QuitRequested) stop = $"the game quit on level {run.Level}";
                else if (run.Level == 0 && now > NextLevelSeconds * 2) stop = $"no level started within {NextLevelSeconds * 2:0} simulated seconds; the bot is {run.Bot.Activity}";
                else if (run.Level > 0 && !levelWon && run.SecondsOnLevel > cap * 60)
                {
                    context.Metric($"game.sim_minutes_level_{run.Level}", run.SecondsOnLevel / 60, "min");
                    stop = $"level {run.Level} not won within {cap:0.#} simulated minutes; the bot is {run.Bot.Activity}";
                }
                else if (levelWon && now - wonAt > NextLevelSeconds)
                    stop = $"level {run.Level + 1} did not start within {NextLevelSeconds:0} simulated seconds of the win; the bot is {run.Bot.Activity}";
            }
        }
        catch (Exception e)
        {
            stop = $"the game threw on level {run.Level}: {e.GetType().Name}: {e.Message}";
        }
        watch.Stop();
        context.Metric("game.levels_won", won, "levels");
        context.Metric("game.stopped_at_level", run.Level, "level");
        context.Metric("game.real_seconds_total", watch.Elapsed.TotalSeconds, "s");
        context.Metric("game.sim_minutes_total", run.Now / 60, "min");
        Console.WriteLine($"campaign: stopped after {won} level(s) won: {stop}");
        Console.WriteLine($"campaign: {run.LogLines.Warnings} warning and {run.LogLines.Errors} error line(s) logged");
        foreach (var line in run.LogLines.FirstProblems) Console.WriteLine("  " + line);
    }
}
