namespace Caveworks.Engine;

/// <summary>
/// The desktop store: one JSON file, read once at construction and rewritten whole by <see cref="Flush"/>.
/// A flush writes a temporary file beside it, syncs it to disk and renames it over the old file, so after a
/// crash the file is either the previous save or the new one, never half of each. A file that cannot be
/// read is renamed aside (never deleted), one error line names it, and the store starts empty.
/// Main thread only.
/// </summary>
public sealed class FileKeyValueStore : IKeyValueStore
{
    private readonly KeyValueTable table = new();
    private readonly Log log;

    // Set when an unreadable file could not be moved aside: writing would destroy it, so we don't.
    private bool protectUnreadableFile;
    private bool refusalLogged;

    /// <summary>Full path of the store file.</summary>
    public string FilePath { get; }

    /// <summary>The temporary file a flush writes before the rename; one left from a crash is removed at load.</summary>
    public string TemporaryPath => FilePath + ".tmp";

    /// <summary>Where an unreadable file was moved at load, or null when the load went well.</summary>
    public string? SetAsidePath { get; private set; }

    public FileKeyValueStore(string path, Log log)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        FilePath = Path.GetFullPath(path);
        this.log = log;
        Load();
    }

    public int GetInt(string key, int defaultValue = 0) => table.GetInt(key, defaultValue);
    public void SetInt(string key, int value) => table.SetInt(key, value);
    public string GetString(string key, string defaultValue = "") => table.GetString(key, defaultValue);
    public void SetString(string key, string value) => table.SetString(key, value);
    public bool HasKey(string key) => table.HasKey(key);
    public void DeleteKey(string key) => table.DeleteKey(key);
    public void DeleteAll() => table.DeleteAll();

    /// <summary>True when a change has not been written yet (also after a failed flush, so the next one retries).</summary>
    public bool HasUnflushedChanges => table.Dirty;

    private void Load()
    {
        // The rename is the commit point: a temporary file still lying here never became the save.
        if (File.Exists(TemporaryPath))
        {
            TryDelete(TemporaryPath);
            log.Info($"Removed the unfinished save '{TemporaryPath}' left by an earlier run.");
        }
        if (!File.Exists(FilePath)) return;

        string problem;
        try
        {
            var bytes = File.ReadAllBytes(FilePath);
            StoreFileFormat.Read(bytes, table);
            return;
        }
        catch (FormatException e) { problem = e.Message; }
        catch (IOException e) { problem = e.Message; }
        catch (UnauthorizedAccessException e) { problem = e.Message; }

        table.Clear();
        var aside = SetAside();
        string outcome = aside != null
            ? $"kept it as '{aside}'"
            : "could not move it aside, so it is left untouched and this session will not save";
        log.Error($"Settings store '{FilePath}' could not be read ({OneLine(problem)}); {outcome}; starting from defaults.");
    }

    private string? SetAside()
    {
#pragma warning disable RS0030 // the set-aside file is named for the moment on the player's calendar, not in game time
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
#pragma warning restore RS0030
        var target = $"{FilePath}.corrupt-{stamp}";
        for (int i = 2; File.Exists(target) || Directory.Exists(target); i++) target = $"{FilePath}.corrupt-{stamp}-{i}";
        try
        {
            File.Move(FilePath, target);
            SetAsidePath = target;
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            protectUnreadableFile = true;
            return null;
        }
    }

    /// <summary>
    /// Writes the whole store when something changed. A failure (disk full, no permission) is logged as one
    /// error line; the previous file stays as it was and the changes stay pending for the next flush.
    /// </summary>
    public void Flush()
    {
        if (!table.Dirty) return;
        if (protectUnreadableFile)
        {
            if (!refusalLogged) log.Error($"Settings store '{FilePath}' is not saved: the unreadable file there could not be moved aside.");
            refusalLogged = true;
            return;
        }
        try
        {
            var bytes = StoreFileFormat.Write(table);
            var dir = Path.GetDirectoryName(FilePath);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            using (var stream = new FileStream(TemporaryPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(TemporaryPath, FilePath, overwrite: true);
            table.Dirty = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(TemporaryPath);
            log.Error($"Settings store '{FilePath}' could not be saved ({OneLine(e.Message)}); the previous save is kept.");
        }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private static string OneLine(string text) => text.ReplaceLineEndings(" ").Trim();
}
