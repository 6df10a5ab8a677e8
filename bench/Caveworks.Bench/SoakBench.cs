using System.Diagnostics;
using System.Globalization;
using System.Text;
using Caveworks.Engine;
using Caveworks.Game;

namespace Caveworks.Bench;

/// <summary>
/// Hours of play in one process: the bot plays a fresh profile headless, as fast as the machine steps it, for
/// two simulated hours (<c>CAVEWORKS_SOAK_MINUTES</c> sets another length, <c>CAVEWORKS_SOAK_SEED</c> the seed):
/// <c>dotnet run -c Release --project bench/Caveworks.Bench -- soak</c>.
/// Two seconds into every level, and every <see cref="CheckpointMinutes"/> while one level lasts, it counts what
/// the world holds (objects, components, frame hooks, routines, tweens, physics bodies, each pool's objects) and
/// the managed heap after a full collection, so that what the levels before left behind shows as growth; the
/// heap at a level's start is the heap after the level before it. It prints one row per count, the warning and
/// error lines seen since the row before, and fails at the end if the game logged an error or a hook threw.
/// </summary>
public sealed class SoakBench : IBench
{
    private const double DefaultMinutes = 120;
    private const double SettleSeconds = 2;
    private const double CheckpointMinutes = 15;
    // The issue's bound for a level: a bot stuck past it is reported and the level is won for it, so that the
    // levels after it are still played and compared.
    private const double DefaultStuckMinutes = 25;

    public string Name => "soak";

    private sealed record Row(string Label, int Level, double AtMinutes, WorldCensus Census, double HeapMb, int Warnings, int Errors);

    public void Run(BenchContext context)
    {
        double minutes = ReadPositive("CAVEWORKS_SOAK_MINUTES", DefaultMinutes);
        double stuckMinutes = ReadPositive("CAVEWORKS_SOAK_STUCK_MINUTES", DefaultStuckMinutes);
        int seed = int.TryParse(Environment.GetEnvironmentVariable("CAVEWORKS_SOAK_SEED"), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int s) ? s : 1;
        long frames = (long)Math.Round(minutes * 60 * 60);
        Console.WriteLine($"soak: {minutes:0.#} simulated minutes ({frames} frames of 1/60 s), seed {seed}, fresh profile; a level the bot has not won in {stuckMinutes:0.#} min is won for it");

        var rows = new List<Row>();
        var levelMinutes = new SortedDictionary<int, (double Minutes, bool Won)>();
        var forced = new SortedSet<int>();
        var watch = Stopwatch.StartNew();
        using var run = new BotRun(seed);
        int warningsSeen = 0, errorsSeen = 0;
        // Objects by name for the "grew" lines: of the row before, and of each template's last visit. Only these
        // are kept, so what the bench itself holds stays the same however long it runs.
        Dictionary<string, int>? namesBefore = null;
        var namesOfVisit = new Dictionary<int, (int Level, Dictionary<string, int> Names)>();
        double censusAt = double.MaxValue, checkpointAt = double.MaxValue;
        Exception? failure = null;

        Row Take(string label)
        {
            var census = run.World.TakeCensus();
            double heap = BotRun.HeapMegabytesAfterFullCollection();
            int w = run.LogLines.Warnings, e = run.LogLines.Errors;
            var row = new Row(label, run.Level, run.Now / 60, census, heap, w - warningsSeen, e - errorsSeen);
            (warningsSeen, errorsSeen) = (w, e);
            var before = rows.Count == 0 ? null : rows[^1];
            Print(row, before);
            var names = CountNames(run.World);
            // Within one level, what grew names the objects that pile up; from visit to visit of a template, too.
            if (before != null && before.Level == row.Level && namesBefore != null) PrintGrowth("grew", names, namesBefore);
            int template = Gameplay.TemplateNumber(row.Level);
            if (IsLevelStart(row))
            {
                if (namesOfVisit.TryGetValue(template, out var visit)) PrintGrowth($"more than at L{visit.Level}", names, visit.Names);
                namesOfVisit[template] = (row.Level, names);
            }
            namesBefore = names;
            rows.Add(row);
            return row;
        }

        try
        {
            for (long f = 0; f < frames && !run.World.QuitRequested; f++)
            {
                var moment = run.Step();
                double now = run.Now;
                if (moment == BotRun.Moment.LevelStarted)
                {
                    censusAt = now + SettleSeconds;
                    checkpointAt = double.MaxValue;
                }
                else if (moment == BotRun.Moment.LevelWon)
                    levelMinutes[run.Level] = (run.SecondsOnLevel / 60, true);

                if (now >= censusAt)
                {
                    censusAt = double.MaxValue;
                    Take("level " + run.Level.ToString(CultureInfo.InvariantCulture));
                    checkpointAt = now + CheckpointMinutes * 60;
                }
                else if (now >= checkpointAt)
                {
                    Take($"level {run.Level} +{run.SecondsOnLevel / 60:0} min");
                    checkpointAt = now + CheckpointMinutes * 60;
                }

                // The same state change the finished main building makes.
                if (run.Level > 0 && !levelMinutes.ContainsKey(run.Level) && !forced.Contains(run.Level) &&
                    run.SecondsOnLevel >= stuckMinutes * 60 && Gameplay.Instance is { } gameplay && gameplay.CurrentState != GameStateKey.Win)
                {
                    forced.Add(run.Level);
                    Console.WriteLine($"soak: the bot is stuck on level {run.Level} after {run.SecondsOnLevel / 60:0.0} min (the bot: {run.Bot.Activity}); the level is won for it");
                    gameplay.ChangeState(GameStateKey.Win);
                }
            }
        }
        catch (Exception e)
        {
            failure = e;
            Console.WriteLine($"soak: the run stopped at {run.Now / 60:0.0} simulated minutes: {e.GetType().Name}: {e.Message}");
        }
        if (run.Level > 0 && !levelMinutes.ContainsKey(run.Level)) levelMinutes[run.Level] = (run.SecondsOnLevel / 60, false);
        var last = Take("end");
        watch.Stop();

        Console.WriteLine("soak: minutes per level (simulated, from the caveman appearing to the win being saved):");
        foreach (var (level, (m, won)) in levelMinutes)
            Console.WriteLine($"  level {level,3} (template {Gameplay.TemplateNumber(level),2}): {m,6:0.0} min{(forced.Contains(level) ? "  the bot was stuck: won for it" : won ? "" : "  not won when the run ended")}");
        PrintByTemplate(rows);
        // Files grow outside the heap: the store should stay small, the services' line files grow with play.
        var files = new DirectoryInfo(run.DataDirectory).GetFiles().OrderBy(f => f.Name, StringComparer.Ordinal)
            .Select(f => string.Create(CultureInfo.InvariantCulture, $"{f.Name} {f.Length / 1024.0:0.#} KB"));
        Console.WriteLine("soak: the data folder after the run: " + string.Join(", ", files));
        var problems = run.LogLines.FirstProblems;
        if (problems.Count > 0)
        {
            Console.WriteLine($"soak: first warning and error lines ({run.LogLines.Warnings} warnings, {run.LogLines.Errors} errors in all):");
            foreach (var line in problems) Console.WriteLine("  " + line);
        }

        foreach (var row in rows)
        {
            if (!IsLevelStart(row)) continue;
            string suffix = "_level" + row.Level.ToString(CultureInfo.InvariantCulture);
            context.Metric("objects" + suffix, row.Census.Objects, "objects");
            context.Metric("pooled" + suffix, row.Census.PooledObjects, "objects");
            context.Metric("bodies" + suffix, row.Census.PhysicsBodies, "bodies");
            context.Metric("heap_mb" + suffix, row.HeapMb, "MB");
        }
        context.Metric("heap_mb_end", last.HeapMb, "MB");
        context.Metric("heap_mb_max", rows.Max(r => r.HeapMb), "MB");
        context.Metric("levels_won", levelMinutes.Count(l => l.Value.Won && !forced.Contains(l.Key)), "levels");
        context.Metric("levels_stuck", forced.Count, "levels");
        context.Metric("held_dead_max", rows.Max(r => r.Census.HeldDead), "references");
        context.Metric("stale_registrations_max", rows.Max(r => r.Census.StaleRegistrations), "registrations");
        context.Metric("sim_minutes", run.Now / 60, "min");
        context.Metric("real_seconds", watch.Elapsed.TotalSeconds, "s");
        context.Metric("warnings", run.LogLines.Warnings, "lines");
        context.Metric("errors", run.LogLines.Errors, "lines");
        context.Metric("hook_exceptions", run.World.HookExceptionCount, "exceptions");

        if (failure != null) throw new InvalidOperationException("soak: the game threw while the bot played", failure);
        if (run.LogLines.Errors > 0 || run.World.HookExceptionCount > 0)
            throw new InvalidOperationException($"soak: the game logged {run.LogLines.Errors} error line(s) and {run.World.HookExceptionCount} hook exception(s); the first are listed above");
    }

    private static void Print(Row row, Row? before)
    {
        if (before == null)
            Console.WriteLine($"{"when",-22} {"at min",7} {"objects",8} {"comps",7} {"hooks",6} {"routines",8} {"tweens",6} {"bodies",6} {"pooled",6} {"held",5} {"dead",5} {"stale",5} {"heap MB",8} {"warn",5} {"err",4}");
        var c = row.Census;
        Console.WriteLine($"{row.Label,-22} {row.AtMinutes,7:0.0} {c.Objects,8} {c.Components,7} {c.FrameHooks,6} {c.Routines,8} {c.Tweens,6} {c.PhysicsBodies,6} {c.PooledObjects,6} {c.HeldItems,5} {c.HeldDead,5} {c.StaleRegistrations,5} {row.HeapMb,8:0.0} {row.Warnings,5} {row.Errors,4}");
        var pools = new StringBuilder("    pools (free+out):");
        foreach (var p in c.Pools) pools.Append(CultureInfo.InvariantCulture, $" {p.Name} {p.Free}+{p.Spawned}");
        Console.WriteLine(pools.ToString());
        // Class-wide events and collections: all of them at first, then those that changed or hold the dead.
        var held = new StringBuilder("    held (items/dead):");
        int shown = 0;
        foreach (var h in c.Held)
        {
            if (before != null && h.Dead == 0 && before.Census.Held.Contains(h)) continue;
            held.Append(CultureInfo.InvariantCulture, $" {h.Name} {h.Items}/{h.Dead}");
            shown++;
        }
        if (before != null)
            foreach (var h in before.Census.Held)
                if (!c.Held.Any(n => n.Name == h.Name)) { held.Append(CultureInfo.InvariantCulture, $" {h.Name} 0/0"); shown++; }
        if (shown > 0) Console.WriteLine(held.ToString());
    }

    private static void PrintGrowth(string what, Dictionary<string, int> now, Dictionary<string, int> then)
    {
        var grew = now.Select(n => (n.Key, By: n.Value - then.GetValueOrDefault(n.Key))).Where(n => n.By > 0)
            .OrderByDescending(n => n.By).ThenBy(n => n.Key, StringComparer.Ordinal).Take(8).ToList();
        if (grew.Count > 0) Console.WriteLine($"    {what}: " + string.Join(", ", grew.Select(g => $"{g.Key} +{g.By}")));
    }

    // Live objects by name, for the rows' "grew" line.
    private static Dictionary<string, int> CountNames(World world)
    {
        var names = new Dictionary<string, int>(StringComparer.Ordinal);
        void Visit(GameObject go)
        {
            if (go.IsDestroyed) return;
            names[go.Name] = names.GetValueOrDefault(go.Name) + 1;
            foreach (var child in go.Transform.Children) Visit(child.GameObject);
        }
        foreach (var scene in world.Scenes.LoadedScenes.Append(world.Scenes.PersistentScene).Distinct())
            foreach (var root in scene.RootObjects) Visit(root);
        return names;
    }

    // The same level played again should hold what it held the first time: growth from visit to visit is a leak.
    private static void PrintByTemplate(List<Row> rows)
    {
        var starts = rows.Where(IsLevelStart).GroupBy(r => Gameplay.TemplateNumber(r.Level)).Where(g => g.Count() > 1).OrderBy(g => g.Key).ToList();
        if (starts.Count == 0) return;
        Console.WriteLine("soak: the same level on each visit (objects / bodies / pooled / heap MB at its start):");
        foreach (var g in starts)
        {
            Console.WriteLine($"  template {g.Key,2}: " + string.Join("  ", g.Select(r =>
                string.Create(CultureInfo.InvariantCulture, $"L{r.Level} {r.Census.Objects}/{r.Census.PhysicsBodies}/{r.Census.PooledObjects}/{r.HeapMb:0.0}"))));
        }
    }

    private static bool IsLevelStart(Row row) => row.Label.StartsWith("level ", StringComparison.Ordinal) && !row.Label.Contains('+');

    private static double ReadPositive(string variable, double fallback) =>
        double.TryParse(Environment.GetEnvironmentVariable(variable), NumberStyles.Float, CultureInfo.InvariantCulture, out double v) && v > 0 && double.IsFinite(v) ? v : fallback;
}
