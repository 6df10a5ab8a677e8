using System.Diagnostics;
using Caveworks.Engine;
using Caveworks.Game;
using Xunit.Abstractions;

namespace Caveworks.Platform.Tests;

/// <summary>
/// The game killed the hard way while it starts or while the bot plays, again and again on one data folder, each
/// time a seeded random stretch of wall time in: what is on disk after each kill must read back whole, and the next
/// start must go on from it. The first kill comes just after level 1 is won, whatever the machine's speed, so
/// every run has a win behind it for the kills after it to keep.
/// </summary>
public sealed class KillAndResumeTests : IDisposable
{
    private const int Kills = 6;
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    private readonly string temp = Directory.CreateTempSubdirectory("caveworks-kill-").FullName;
    private readonly ITestOutputHelper output;

    public KillAndResumeTests(ITestOutputHelper output) => this.output = output;

    public void Dispose() => Directory.Delete(temp, true);

    /// <summary>What a killed game left: the saved level and what the main building had received on it.</summary>
    private readonly record struct Saved(int Level, int Delivered);

    [Fact]
    public void KilledAtRandomMoments_TheSaveAlwaysReadsBack_AndEachStartResumesIt_WithoutTheLevelGoingBack()
    {
        var data = Path.Combine(temp, "data");
        var random = new Random(20270102);
        var saved = new Saved(1, 0); // a fresh profile plays level 1 with nothing delivered
        var history = new List<string>();
        void CheckResumed(int playing) =>
            Assert.True(playing == saved.Level, $"started on level {playing}, but level {saved.Level} was saved; so far: {string.Join("; ", history)}");

        for (int round = 0; round < Kills; round++)
        {
            using var game = RunningGame.Start(data);
            // Every other kill comes while the game is still starting (loading, first saves); the rest while it plays.
            bool duringStart = round % 2 == 1;
            bool afterWin = round == 0;
            if (!duringStart) CheckResumed(game.WaitForLevelLine(Patience));
            // The win is saved as it happens, before the ending plays and its popup offers the next level.
            if (afterWin) game.WaitForWinPopup(Patience);
            int ms = afterWin ? random.Next(0, 400) : random.Next(300, 2500);
            Assert.True(game.KeepsRunningFor(TimeSpan.FromMilliseconds(ms)), "the game ended by itself: " + game.Tail());
            game.Kill();
            Assert.True(game.Errors.Count == 0, "the game reported errors: " + string.Join(" | ", game.Errors));
            int? playing = game.LevelPlayed();
            if (duringStart && playing is int level) CheckResumed(level);

            var now = ReadSave(data);
            string when = duringStart ? $"{ms} ms after the start{(playing is int p ? $", on level {p}" : ", before any level")}"
                : afterWin ? $"{ms} ms after the win popup of level {playing}" : $"{ms} ms into level {playing}";
            history.Add($"killed {when}: saved level {now.Level}, {now.Delivered} delivered");
            output.WriteLine(history[^1]);
            if (afterWin) Assert.True(now.Level == playing + 1, "the win was not saved by the time its popup showed: " + string.Join("; ", history));
            Assert.True(now.Level >= saved.Level, string.Join("; ", history));
            if (now.Level == saved.Level)
                Assert.True(now.Delivered >= saved.Delivered, "the main building lost deliveries: " + string.Join("; ", history));
            saved = now;
        }
        Assert.True(saved.Level > 1, "no level was won across the runs, so no kill came after a win: " + string.Join("; ", history));

        // And what the last kill left starts cleanly too.
        var last = GameProcess.Run("--headless", "--frames", "60", "--data-dir", data);
        Assert.True(last.Code == 0 && !last.Stderr.Contains("error: ", StringComparison.Ordinal), last.ToString());
        Assert.Equal(saved.Level, ReadSave(data).Level);
    }

    // Reads the store as the next start would, but read-only so a leftover temporary file stays for that start to see.
    private static Saved ReadSave(string data)
    {
        var lines = new MemoryLogSink();
        var store = new FileKeyValueStore(DataPaths.StoreFile(data), new Log(lines), readOnly: true);
        Assert.True(store.SetAsidePath == null && !lines.Errors.Any(), "the store did not read back whole: " + string.Join(" | ", lines.Errors));
        Assert.True(store.HasKey(Profile.SaveKey), "no saved record after the kill");
        var problems = new List<string>();
        var record = UserData.FromJson(store.GetString(Profile.SaveKey), problems);
        Assert.True(problems.Count == 0, "the saved record has unreadable members: " + string.Join(", ", problems));
        int delivered = 0;
        if (store.HasKey(Building.DefaultID))
        {
            var received = new Dictionary<ItemType, int>();
            Assert.True(BuildingSaveData.TryRead(store.GetString(Building.DefaultID), received, problems), string.Join(", ", problems));
            delivered = received.Values.Sum();
        }
        return new Saved(record.Level, delivered);
    }

    /// <summary>The headless game with the bot, its info lines read as they come.</summary>
    private sealed class RunningGame : IDisposable
    {
        private const string LevelLine = "bot: playing level ";
        private const string WinLine = " on 'WinPopup'";
        private readonly Process process;
        private readonly List<string> lines = new();

        private RunningGame(Process process) => this.process = process;

        public static RunningGame Start(string data)
        {
            var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Caveworks.dll"));
            // No length given: the game plays until it is killed. --verbose puts the bot's lines on the console.
            foreach (var a in new[] { "--headless", "--autoplay", "--verbose", "--data-dir", data }) psi.ArgumentList.Add(a);
            psi.Environment.Remove("DISPLAY");
            var game = new RunningGame(new Process { StartInfo = psi });
            game.process.ErrorDataReceived += (_, e) => game.Add(e.Data);
            game.process.OutputDataReceived += (_, e) => game.Add(e.Data);
            game.process.Start();
            game.process.BeginErrorReadLine();
            game.process.BeginOutputReadLine();
            return game;
        }

        private void Add(string? line)
        {
            if (line == null) return;
            lock (lines)
            {
                lines.Add(line);
                Monitor.PulseAll(lines);
            }
        }

        private bool WaitUntil(Func<bool> condition, TimeSpan timeout)
        {
            var watch = Stopwatch.StartNew();
            lock (lines)
            {
                while (!condition())
                {
                    var left = timeout - watch.Elapsed;
                    if (left <= TimeSpan.Zero || process.HasExited && !condition()) return condition();
                    Monitor.Wait(lines, left < TimeSpan.FromMilliseconds(200) ? left : TimeSpan.FromMilliseconds(200));
                }
                return true;
            }
        }

        /// <summary>The level the bot says it plays first, once the gameplay is up.</summary>
        public int WaitForLevelLine(TimeSpan timeout)
        {
            Assert.True(WaitUntil(() => LevelPlayed() != null, timeout), "the game never started playing: " + Tail());
            return LevelPlayed()!.Value;
        }

        /// <summary>Waits until the bot taps the win popup, the first thing it does once a level's ending has played.</summary>
        public void WaitForWinPopup(TimeSpan timeout)
        {
            bool Shown()
            {
                lock (lines) return lines.Exists(l => l.StartsWith("bot: tapping ", StringComparison.Ordinal) && l.EndsWith(WinLine, StringComparison.Ordinal));
            }
            Assert.True(WaitUntil(Shown, timeout), "the bot never won its level: " + Tail());
        }

        /// <summary>The first level the bot said it plays, or null when it has said none yet.</summary>
        public int? LevelPlayed()
        {
            lock (lines)
            {
                var line = lines.Find(l => l.StartsWith(LevelLine, StringComparison.Ordinal));
                return line == null ? null : int.Parse(line[LevelLine.Length..], System.Globalization.CultureInfo.InvariantCulture);
            }
        }

        /// <summary>The error lines the game printed so far.</summary>
        public List<string> Errors
        {
            get { lock (lines) return lines.FindAll(l => l.StartsWith("error: ", StringComparison.Ordinal)); }
        }

        /// <summary>False when the game exits within <paramref name="time"/>.</summary>
        public bool KeepsRunningFor(TimeSpan time) => !process.WaitForExit(time);

        public string Tail()
        {
            lock (lines) return string.Join(" | ", lines.Skip(Math.Max(0, lines.Count - 8)));
        }

        /// <summary>Ends the game as a crash or a power cut would: no shutdown save, no cleanup.</summary>
        public void Kill()
        {
            Assert.False(process.HasExited, "the game ended by itself: " + Tail());
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
        }

        public void Dispose()
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            process.Dispose();
        }
    }
}
