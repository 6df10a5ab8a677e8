/*
 * Runs the built game in child processes on folders below a temporary directory, and judges each
 * run by its exit code, its console output and the files it leaves. Save seeds a profile before a
 * run and Saved reads it back afterwards, both through the game's own store class. Where a run
 * must not touch the save, the store file is compared byte for byte instead. The runs here end
 * with 0 when clean, 1 for broken game data, 2 for an unusable data folder and
 * GameSession.LastSaveFailed when the final save did not succeed.
 */
using Caveworks.Engine;
using Caveworks.Game;

namespace Caveworks.Platform.Tests;

/// <summary>The game's start-up checks and its data folder, seen from the shell: exit codes, messages, files.</summary>
public sealed class SavedDataRunTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so fixed names such as "data" cannot collide
    /// between cases.
    /// </summary>
    private readonly string temp = Directory.CreateTempSubdirectory("caveworks-run-").FullName;

    public void Dispose() => Directory.Delete(temp, true);

    private string Dir(string name) => Path.Combine(temp, name);

    private static void Save(string dataDir, UserData record)
    {
        Directory.CreateDirectory(dataDir);
        var store = new FileKeyValueStore(DataPaths.StoreFile(dataDir), new Log());
        store.SetString(Profile.SaveKey, record.ToJson());
        // The record must be on disk before the child process starts or the test takes its byte
        // snapshot.
        store.Flush();
    }

    private static UserData Saved(string dataDir) =>
        UserData.FromJson(new FileKeyValueStore(DataPaths.StoreFile(dataDir), new Log()).GetString(Profile.SaveKey));

    /// <summary>
    /// .NET starts each stack frame it prints with this text, so a match in either stream means an
    /// exception was dumped on the console.
    /// </summary>
    private static void AssertNoStackTrace(GameProcess.Result r) => Assert.DoesNotContain("   at ", r.All);

    // A broken file of the game's own data stops the start before the data folder is even made.
    [Theory]
    [InlineData("Levels/Level9.json", "{ \"map\": { \"radius\": 10 }, ", "Levels/Level9.json: field 'line")]
    [InlineData("GameSetting.json", "{ \"PlayerSped\": 7 }", "GameSetting.json: field 'PlayerSped': unknown field; did you mean 'PlayerSpeed'?")]
    public void BrokenGameData_StopsTheStart_WithItsOneLine_AndExitOne_BeforeAnythingIsWritten(string file, string contents, string expected)
    {
        // The damage goes into a copy because other tests start the game from the shared output
        // directory.
        var app = GameProcess.CopyOfTheGame(Dir("app"));
        File.WriteAllText(Path.Combine(app, "assets", file), contents);
        var data = Dir("data");

        var r = GameProcess.RunFrom(app, "--headless", "--frames", "30", "--data-dir", data);

        Assert.True(r.Code == 1, r.ToString());
        // Dropping empty entries removes the piece after the final newline, so Single really
        // counts printed lines.
        var line = Assert.Single(r.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("caveworks: " + expected, line);
        Assert.False(Directory.Exists(data), "the data folder was made before the game's data was checked");
    }

    public static TheoryData<string> UnusableFolders => new() { "under-a-file", "is-a-file" };

    [Theory]
    [MemberData(nameof(UnusableFolders))]
    public void DataFolderThatCannotBeWritten_IsOneLine_AndExitTwo(string kind)
    {
        // One plain file serves both cases: "under-a-file" asks for a folder below it, "is-a-file"
        // names the file itself.
        File.WriteAllText(Dir("plain-file"), "not a folder");
        // Paths under a file fail for root too, where permissions would not.
        var folder = kind == "under-a-file" ? Path.Combine(Dir("plain-file"), "saves") : Dir("plain-file");

        var r = GameProcess.Run("--headless", "--frames", "30", "--data-dir", folder);

        Assert.True(r.Code == 2, r.ToString());
        var line = Assert.Single(r.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains($"'{folder}'", line);
        Assert.Contains("is a file", line);
        AssertNoStackTrace(r);
        // The refusal must also leave the user's file as it was, not replace it with a folder.
        Assert.Equal("not a folder", File.ReadAllText(Dir("plain-file")));
    }

    [Fact]
    public void UnusableUsersDataFolder_IsRefusedToo_WithAHintAtTheOption()
    {
        File.WriteAllText(Dir("plain-file"), "not a folder");
        // Without --data-dir the game takes its folder from XDG_DATA_HOME, which here points at a
        // plain file.
        var r = GameProcess.RunWith(null, new Dictionary<string, string> { ["XDG_DATA_HOME"] = Dir("plain-file") }, "--headless", "--frames", "30");
        Assert.True(r.Code == 2, r.ToString());
        Assert.Contains("choose a folder with --data-dir", Assert.Single(r.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
    }

    [Fact]
    public void ASecondGameOnTheSameFolder_SaysItIsInUse_AndExitsTwo_LeavingTheSaveAlone()
    {
        var data = Dir("data");
        Save(data, new UserData { Level = 4, PlayNumber = 2 });
        var before = File.ReadAllBytes(DataPaths.StoreFile(data));

        // This test process plays the first game by holding the folder. Leaving the using block
        // releases it, which the run after the block depends on.
        using (var running = DataFolder.TryOpen(data, out var refusal, out _))
        {
            Assert.NotNull(running);
            Assert.Equal(DataFolder.Refusal.None, refusal);
            // The claim is refused within one process as well; the child run below covers the case
            // across processes.
            Assert.Null(DataFolder.TryOpen(data, out var second, out var secondError));
            Assert.Equal(DataFolder.Refusal.InUse, second);
            Assert.Contains("in use", secondError);
            var r = GameProcess.Run("--headless", "--frames", "120", "--data-dir", data);
            Assert.True(r.Code == 2, r.ToString());
            Assert.Contains("is in use by another running game", r.Stderr);
            Assert.Equal(before, File.ReadAllBytes(DataPaths.StoreFile(data)));
        }

        // Once the first game is gone the folder is free again.
        var again = GameProcess.Run("--headless", "--frames", "30", "--data-dir", data);
        Assert.True(again.Code == 0, again.ToString());
        // Each saved start adds one to PlayNumber, so 2 becomes 3 here. A 4 would mean the refused
        // run had been counted too.
        Assert.Equal(3, Saved(data).PlayNumber);
    }

    [Fact]
    public void SavesThatKeepFailing_AreReportedOnce_AndTheRunExitsNonZero()
    {
        var data = Dir("data");
        // A folder where the store writes its temporary file: every save of this run fails.
        Directory.CreateDirectory(Path.Combine(data, DataPaths.StoreFileName + ".tmp"));

        var r = GameProcess.Run("--headless", "--frames", "900", "--autoplay", "--data-dir", data);

        Assert.True(r.Code == GameSession.LastSaveFailed, r.ToString());
        var failures = r.Stderr.Split('\n').Where(l => l.Contains("could not be saved")).ToArray();
        var failure = Assert.Single(failures);
        Assert.Contains("nothing has been saved there yet", failure);
        // No save ever succeeded in this folder, so the message must not tell the player that an
        // earlier one remains.
        Assert.DoesNotContain("previous save", r.Stderr);
        Assert.Contains("the last save to", r.Stderr);
    }

    [Fact]
    public void Reset_ClearsTheSave_ButKeepsCopiesOfDamagedSaves_AndSaysSo()
    {
        var data = Dir("data");
        Save(data, new UserData { Level = 6, PlayNumber = 5 });
        var damaged = Path.Combine(data, "store.json.corrupt-20261201-090000");
        File.WriteAllText(damaged, "{\"version\":1,\"entries\":[{\"key\":\"UserDataKey\",");

        var r = GameProcess.Run("--headless", "--frames", "30", "--reset", "--data-dir", data);

        Assert.True(r.Code == 0, r.ToString());
        Assert.True(File.Exists(damaged));
        Assert.Contains("store.json.corrupt-20261201-090000", r.Stdout);
        Assert.Equal(1, Saved(data).Level);
        // The seeded 5 is gone and this run counts as the first play. Had the reset missed the
        // record, the value would be 6.
        Assert.Equal(1, Saved(data).PlayNumber);
    }

    [Fact]
    public void LevelOption_PlaysThatLevel_WithoutChangingTheSavedProgress()
    {
        var data = Dir("data");
        Save(data, new UserData { Level = 5, PlayNumber = 3, CoinAmount = 70 });
        // Comparing the whole file also catches a changed PlayNumber, which an ordinary start
        // would raise from 3 to 4.
        var before = File.ReadAllBytes(DataPaths.StoreFile(data));

        var r = GameProcess.Run("--headless", "--frames", "600", "--level", "2", "--autoplay", "--data-dir", data);

        Assert.True(r.Code == 0, r.ToString());
        Assert.Contains("without saving", r.Stdout);
        // The run has no --verbose, so the bot's line is looked for in the log file and not on the
        // console.
        Assert.Contains("bot: playing level 2", File.ReadAllText(Path.Combine(data, RotatingFileLogSink.DefaultFileName)));
        Assert.Equal(before, File.ReadAllBytes(DataPaths.StoreFile(data)));
    }

    [Fact]
    public void Console_ShowsOnlyWarningsAndErrors_WhileTheLogFileKeepsEverything()
    {
        var data = Dir("data");

        var quiet = GameProcess.Run("--headless", "--frames", "900", "--autoplay", "--data-dir", data);
        Assert.True(quiet.Code == 0, quiet.ToString());
        Assert.DoesNotContain("asysn", quiet.All);
        Assert.DoesNotContain("bot: ", quiet.All);
        // Read before the second run, so these lines can only come from the quiet one.
        var log = File.ReadAllText(Path.Combine(data, RotatingFileLogSink.DefaultFileName));
        Assert.Contains(" DEBUG asysn2: ", log);
        Assert.Contains(" INFO  bot: playing level 1", log);

        // The folder is reused, so expecting level 1 again relies on the bot not winning it within
        // the first 900 frames.
        var verbose = GameProcess.Run("--headless", "--frames", "600", "--autoplay", "--verbose", "--data-dir", data);
        Assert.True(verbose.Code == 0, verbose.ToString());
        Assert.Contains("bot: playing level 1", verbose.Stderr);
        // --verbose lets info lines through to the console, but debug lines still go to the log
        // file only.
        Assert.DoesNotContain("asysn", verbose.All);
    }
}
