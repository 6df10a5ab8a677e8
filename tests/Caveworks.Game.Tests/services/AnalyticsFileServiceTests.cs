/*
 * Checks the services that append analytics events and attribution revenue records to files as one
 * JSON object per line, and the choice of the folder they write to. xUnit creates a new instance
 * of the class for each test, so the temp folder and the log sink are not shared between tests.
 * Disk trouble is expected to surface as a log entry or a status, not as an exception in the
 * caller.
 */
using System.Text.Json;
using Caveworks.Engine;

namespace Caveworks.Game.Tests.services;

public sealed class AnalyticsFileServiceTests : IDisposable
{
    /// <summary>
    /// Only the path is made here. The folder itself comes from the service, or from a test that
    /// has to plant an obstacle in it, and the GUID keeps parallel tests apart.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "caveworks-analytics-" + Guid.NewGuid().ToString("N"));
    private readonly MemoryLogSink lines = new();
    private readonly Log log;

    public AnalyticsFileServiceTests() => log = new Log(lines);

    public void Dispose()
    {
        // A test that never created the folder ends up here as well: the
        // DirectoryNotFoundException from Delete is an IOException, so it is swallowed. A file
        // still held open must not fail the test either.
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    [Fact]
    public async Task Events_AreAppendedOneJsonLineEach_WithTextEscaped()
    {
        var service = new AnalyticsFileService(folder, log);
        Assert.Equal(AnalyticsStatus.Available, await service.CheckDependenciesAsync());
        // Quotes, a backslash and a line break would each damage a line written without escaping;
        // a raw line break alone would turn three records into more than three lines.
        const string awkward = "say \"hi\"\\ \n\tnext line <b>&</b> caf\u00e9 \u2603";

        service.LogEvent("start_level1");
        service.LogEvent(awkward);
        // JSON has no number for NaN, so that value is expected as the string "NaN", while 12.5
        // stays a number.
        service.LogEvent("with_parameters", [new AnalyticsParameter("where", awkward), new AnalyticsParameter("coins", 12.5), new AnalyticsParameter("odd", double.NaN)]);

        var written = File.ReadAllLines(service.FilePath!);
        Assert.Equal(3, written.Length);
        var parsed = written.Select(l => JsonDocument.Parse(l).RootElement).ToArray();
        Assert.Equal(["start_level1", awkward, "with_parameters"], parsed.Select(p => p.GetProperty("event").GetString()));
        Assert.All(parsed, p => Assert.True(p.GetProperty("time").TryGetDateTime(out _)));
        var parameters = parsed[2].GetProperty("parameters");
        Assert.Equal(awkward, parameters.GetProperty("where").GetString());
        Assert.Equal(12.5, parameters.GetProperty("coins").GetDouble());
        Assert.Equal("NaN", parameters.GetProperty("odd").GetString());
        Assert.Empty(lines.Errors);
    }

    [Fact]
    public void AttributionRecords_AreAppendedAsJsonLines_WithTheNarrowedRevenue()
    {
        var service = new AttributionFileService(folder, log);
        // The quote in the network name needs escaping, and the null placement must appear as a
        // JSON null and not be left out.
        var record = new AttributionAdRevenue(AttributionAdRevenue.SourceHouseAdNetwork) { Network = "net\"work", Unit = "rewarded_video", Placement = null };
        record.SetRevenue((float)0.0123, "USD");

        // Tracking the same record twice must give two lines: the file is appended to and repeats
        // are kept.
        service.Track(record);
        service.Track(record);

        var written = File.ReadAllLines(service.FilePath!);
        Assert.Equal(2, written.Length);
        // The float must be written with its own shortest digits; widened to double first, 0.0123
        // would show a longer tail. The comma in the expected text makes sure that the number ends
        // there.
        Assert.Contains("\"revenue\":0.0123,", written[0]);
        var root = JsonDocument.Parse(written[1]).RootElement;
        Assert.Equal("net\"work", root.GetProperty("network").GetString());
        Assert.Equal(JsonValueKind.Null, root.GetProperty("placement").ValueKind);
    }

    [Fact]
    public void FileThatCannotBeWritten_LogsOneErrorNamingIt_AndLaterEventsAreDroppedQuietly()
    {
        Directory.CreateDirectory(folder);
        // A folder where the file should be: every open for writing fails.
        Directory.CreateDirectory(Path.Combine(folder, AnalyticsFileService.FileName));
        var service = new AnalyticsFileService(folder, log);

        // The first failed write logs the error and the next two add nothing, with or without
        // parameters, so a broken disk cannot flood the log.
        service.LogEvent("one");
        service.LogEvent("two");
        service.LogEvent("three", [new AnalyticsParameter("n", 3)]);

        var error = Assert.Single(lines.Errors);
        Assert.Contains(AnalyticsFileService.FileName, error);
    }

    [Fact]
    public async Task DataFolderThatCannotBeMade_ReportsTheServiceUnavailable()
    {
        Directory.CreateDirectory(folder);
        var blocker = Path.Combine(folder, "not-a-folder");
        // A plain file now occupies the path that the service wants as its folder, so the folder
        // cannot be created.
        File.WriteAllText(blocker, "");
        var service = new AnalyticsFileService(blocker, log);

        Assert.Equal(AnalyticsStatus.Unavailable, await service.CheckDependenciesAsync());
    }

    [Fact]
    public void ServiceFiles_GoBesideAStoreFile_AndNowhereWhenTheStoreKeepsNothingOnDisk()
    {
        // A store in memory (a test, a tool): nothing lands in the player's own data folder.
        using (var host = new HeadlessHost(log: log))
        {
            host.World.Store = new MemoryKeyValueStore();
            Assert.Null(AnalyticsDataFolder.Resolve(host.World, null));
            // Without a folder the service has no FilePath, and logging an event is a silent
            // no-op: the error check at the end covers this call too.
            var analytics = new AnalyticsFileService(AnalyticsDataFolder.Resolve(host.World, null), log);
            analytics.LogEvent("start_level1");
            Assert.Null(analytics.FilePath);
            // A folder passed in explicitly wins over what the store would suggest.
            Assert.Equal(folder, AnalyticsDataFolder.Resolve(host.World, folder));
        }
        using (var host = new HeadlessHost(log: log))
        {
            host.World.Store = new FileKeyValueStore(Path.Combine(folder, "store.json"), log);
            // The folder is taken from the store file's own path: a store at folder/store.json
            // puts the events file directly into folder.
            var analytics = new AnalyticsFileService(AnalyticsDataFolder.Resolve(host.World, null), log);
            analytics.LogEvent("start_level1");
            Assert.Equal(Path.Combine(folder, AnalyticsFileService.FileName), analytics.FilePath);
            Assert.Single(File.ReadAllLines(analytics.FilePath!));
        }
        Assert.Empty(lines.Errors);
    }
}
