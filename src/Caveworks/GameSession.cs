using Caveworks.Engine;
using Caveworks.Game;

namespace Caveworks;

/// <summary>
/// What one run of the game holds outside its world: the checked game data, the locked data folder, the log
/// (console and log file) and the store. <see cref="Begin"/> does the start-up checks in an order that writes
/// nothing before the game's own data has been read; <see cref="Finish"/> gives the exit code once the world is gone.
/// </summary>
public sealed class GameSession : IDisposable
{
    /// <summary>Exit codes: the game's own data is broken (1), the command line or the data folder (2), the last save failed (3).</summary>
    public const int BrokenGameData = 1, UnusableSetup = 2, LastSaveFailed = 3;

    private readonly DataFolder folder;
    private readonly RotatingFileLogSink? fileSink;
    private FileKeyValueStore? store;
    private readonly bool readOnly;

    public Log Log { get; }
    public string DataDirectory => folder.Path;

    private GameSession(DataFolder folder, Log log, RotatingFileLogSink? fileSink, bool readOnly)
    {
        this.folder = folder;
        Log = log;
        this.fileSink = fileSink;
        this.readOnly = readOnly;
    }

    /// <summary>
    /// Checks the settings and all level templates (unless only the demo runs), then the data folder and its lock,
    /// then clears it for <c>--reset</c> and opens the log file. Null, with the exit code, when the run cannot start;
    /// the reason has been printed as one line.
    /// </summary>
    public static GameSession? Begin(CommandLineOptions options, out int exitCode)
    {
        exitCode = 0;
        try
        {
            // Read from the files, not through the game's cached instance: no world exists yet.
            GameSetting.LoadFile(Path.Combine(GameSetting.AssetsDirectory, GameSetting.FileName));
            LevelTemplate.CheckAll(GameSetting.AssetsDirectory);
        }
        catch (DesignDataException e)
        {
            Console.Error.WriteLine($"caveworks: {e.Message}");
            exitCode = BrokenGameData;
            return null;
        }

        string dataDir;
        try { dataDir = SavedData.Folder(options.DataDir); }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine($"caveworks: {e.Message}");
            exitCode = UnusableSetup;
            return null;
        }
        var folder = DataFolder.TryOpen(dataDir, out _, out var error);
        if (folder == null)
        {
            var hint = options.DataDir == null ? "; choose a folder with --data-dir" : "";
            Console.Error.WriteLine($"caveworks: {error}{hint}");
            exitCode = UnusableSetup;
            return null;
        }

        if (options.Reset)
        {
            try
            {
                var result = SavedData.Clear(dataDir);
                Console.WriteLine($"caveworks: cleared {result.Removed} saved file(s) in {dataDir}");
                if (result.Kept.Count > 0)
                    Console.WriteLine($"caveworks: kept {result.Kept.Count} copy(ies) of damaged saves: {string.Join(", ", result.Kept.Select(Path.GetFileName))}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"caveworks: could not clear saved data in {dataDir}: {e.Message}");
                folder.Dispose();
                exitCode = BrokenGameData;
                return null;
            }
        }

        var console = new ConsoleLogSink(options.Verbose ? LogLevel.Info : LogLevel.Warning);
        RotatingFileLogSink? file = null;
        try
        {
            file = new RotatingFileLogSink(Path.Combine(dataDir, RotatingFileLogSink.DefaultFileName),
                onFailure: message => Console.Error.WriteLine("caveworks: " + message));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"caveworks: the log file cannot be opened in {dataDir} ({e.Message}); logging to the console only");
        }
        var log = file != null ? new Log(console, file) : new Log(console);

        bool readOnly = options.Level != null;
        if (options.Level is int level)
            Console.WriteLine($"caveworks: playing level {level} without saving; the saved progress stays as it is");
        return new GameSession(folder, log, file, readOnly);
    }

    /// <summary>Gives <paramref name="world"/> the store in the data folder (read-only for a run with <c>--level</c>).</summary>
    public void Attach(World world)
    {
        store = new FileKeyValueStore(DataPaths.StoreFile(DataDirectory), Log, readOnly);
        world.Store = store;
    }

    /// <summary>The exit code after the world is disposed (its last save done): <paramref name="code"/>, unless that save failed.</summary>
    public int Finish(int code)
    {
        if (store is { LastFlushFailed: true })
        {
            Console.Error.WriteLine($"caveworks: the last save to {store.FilePath} failed; progress since the last good save is lost");
            return code == 0 ? LastSaveFailed : code;
        }
        return code;
    }

    public void Dispose()
    {
        fileSink?.Dispose();
        folder.Dispose();
    }
}
