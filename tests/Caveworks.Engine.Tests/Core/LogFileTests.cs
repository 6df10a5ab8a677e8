/*
 * Checks the rotating log file sink on real files: the text and order of lines, appending across
 * runs, rotation by size, and what happens when rotation is blocked. Each test writes through a
 * Log into a temporary folder and then reads the files back. In the first two tests the sink is
 * disposed before the reading, so the file is complete and closed.
 */
using Caveworks.Engine.Tests.Storage;

namespace Caveworks.Engine.Tests.Core;

public sealed class LogFileTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so no test sees another's log files.
    /// </summary>
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    private string LogPath => folder.File(RotatingFileLogSink.DefaultFileName);

    [Fact]
    public void LogFile_KeepsEveryLevel_WithTheExactText_AndAppendsAcrossRuns()
    {
        using (var sink = new RotatingFileLogSink(LogPath))
        {
            var log = new Log(sink);
            log.Debug("asysn2: 0.5");
            log.Info("item stack save json: [1,1]");
            log.Warning("careful");
            log.Error("broken: 'x'");
        }
        using (var sink = new RotatingFileLogSink(LogPath)) new Log(sink).Info("second run");

        var lines = File.ReadAllLines(LogPath);
        Assert.Equal(5, lines.Length);
        string[] expected = ["DEBUG asysn2: 0.5", "INFO  item stack save json: [1,1]", "WARN  careful", "ERROR broken: 'x'", "INFO  second run"];
        // Compares line ends because the text before the level is not pinned here. Level names are
        // padded to five characters, hence two spaces after INFO and WARN.
        for (int i = 0; i < expected.Length; i++) Assert.EndsWith(" " + expected[i], lines[i]);
    }

    [Fact]
    public void LogFile_PastItsSize_RotatesAndKeepsOnlyTheNewestFiles()
    {
        // The messages alone come to 100 times 69 characters, far more than three files of 1000
        // bytes can hold, so the oldest lines must go. keepFiles counts the rotated files, not the
        // current one.
        using (var sink = new RotatingFileLogSink(LogPath, maxBytes: 1000, keepFiles: 2))
        {
            var log = new Log(sink);
            for (int i = 0; i < 100; i++) log.Info($"line {i:000} " + new string('x', 60));
        }

        Assert.Equal(new[] { "caveworks.log", "caveworks.log.1", "caveworks.log.2" }, folder.Names());
        foreach (var name in folder.Names()) Assert.InRange(new FileInfo(folder.File(name)).Length, 1, 1000);
        // The newest lines are in the current file, the ones before it in .1, and the oldest are gone.
        Assert.EndsWith("line 099 " + new string('x', 60), File.ReadAllLines(LogPath).Last());
        var previous = File.ReadAllLines(folder.File("caveworks.log.1"));
        var current = File.ReadAllLines(LogPath);
        // The numbers run on across the file boundary, so rotation neither loses nor repeats a
        // line there.
        Assert.Equal(Number(previous.Last()) + 1, Number(current.First()));
        Assert.DoesNotContain(File.ReadAllLines(folder.File("caveworks.log.2")), l => l.Contains("line 000 "));

        static int Number(string line) => int.Parse(line.Split("line ")[1][..3]);
    }

    [Fact]
    public void LogFile_ThatCannotBeWritten_ReportsOnce_AndDropsLines()
    {
        var reports = new List<string>();
        var sink = new RotatingFileLogSink(LogPath, maxBytes: 300, keepFiles: 1, onFailure: reports.Add);
        var log = new Log(sink);
        log.Info("first");
        // Something takes the rotated name, so the rotation cannot move the full file aside.
        Directory.CreateDirectory(folder.File("caveworks.log.1"));
        // A directory that is not empty cannot be removed by a plain delete, so the name stays
        // taken.
        File.WriteAllText(folder.File("caveworks.log.1/keep"), "x");
        // 20 messages of 45 characters pass the 300 byte limit and force a rotation. The failure
        // must not reach the caller of Info, as an exception here would fail the test.
        for (int i = 0; i < 20; i++) log.Info("more " + new string('y', 40));

        Assert.True(sink.Failed);
        var report = Assert.Single(reports);
        Assert.Contains(LogPath, report);
        Assert.DoesNotContain('\n', report);
        sink.Dispose();
    }
}
