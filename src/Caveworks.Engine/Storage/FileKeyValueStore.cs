namespace Caveworks.Engine;

/// <summary>
/// The desktop store: one JSON file, read once at construction and rewritten whole by <see cref="Flush"/>.
/// A flush writes a temporary file beside it, syncs it to disk and renames it over the old file, so after a
/// crash the file is either the previous save or the new one, never half of each. A file that cannot be
/// read at all is renamed aside (never deleted), one error line names it, and the store starts empty; a file
/// with some unreadable entries keeps every readable one, is copied aside whole, and one error line names the
/// keys left out. A store opened read-only loads the same way but never writes or moves a file.
/// Main thread only.
/// </summary>
public sealed class FileKeyValueStore : IKeyValueStore
{
    private readonly KeyValueTable table = new();
    private readonly Log log;

    // Set when an unreadable file could not be moved or copied aside: writing would destroy it, so we don't.
    private bool protectUnreadableFile;
    private bool refusalLogged;
    private readonly bool readOnly;

    /// <summary>Full path of the store file.</summary>
    public string FilePath { get; }

    /// <summary>The temporary file a flush writes before the rename; one left from a crash is removed at load.</summary>
    public string TemporaryPath => FilePath + ".tmp";

    /// <summary>Where an unreadable file (or a copy of a partly readable one) was put at load, or null when the load went well.</summary>
    public string? SetAsidePath { get; private set; }

    /// <summary>True while the latest flush with changes could not write them; cleared by the next one that can.</summary>
    public bool LastFlushFailed { get; private set; }

    /// <summary>Flushes that failed since saving last worked.</summary>
    public int FailedFlushCount { get; private set; }

    /// <summary>True when the store never writes (a session that must not change the saved data).</summary>
    public bool IsReadOnly => readOnly;

    public FileKeyValueStore(string path, Log log, bool readOnly = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        FilePath = Path.GetFullPath(path);
        this.log = log;
        this.readOnly = readOnly;
        Load();
    }

    public int GetInt(string key, int defaultValue = 0) => table.GetInt(key, defaultValue);
    public void SetInt(string key, int value) => table.SetInt(key, value);
    public string GetString(string key, string defaultValue = "") => table.GetString(key, defaultValue);
    public void SetString(string key, string value) => table.SetString(key, value);
    public void SetString(string key, ReadOnlySpan<char> value) => table.SetString(key, value);
    public bool HasKey(string key) => table.HasKey(key);
    public void DeleteKey(string key) => table.DeleteKey(key);
    public void DeleteAll() => table.DeleteAll();

    /// <summary>True when a change has not been written yet (also after a failed flush, so the next one retries).</summary>
    public bool HasUnflushedChanges => table.Dirty;

    private void Load()
    {
        // The rename is the commit point: a temporary file still lying here never became the save.
        if (File.Exists(TemporaryPath) && !readOnly)
        {
            TryDelete(TemporaryPath);
            log.Info($"Removed the unfinished save '{TemporaryPath}' left by an earlier run.");
        }
        if (!File.Exists(FilePath)) return;

        string problem;
        try
        {
            var bytes = File.ReadAllBytes(FilePath);
            var bad = StoreFileFormat.Read(bytes, table);
            if (bad.Count > 0) KeepReadableEntries(bad);
            return;
        }
        catch (FormatException e) { problem = e.Message; }
        catch (IOException e) { problem = e.Message; }
        catch (UnauthorizedAccessException e) { problem = e.Message; }

        table.Clear();
        string outcome;
        if (readOnly) outcome = "it is left untouched";
        else
        {
            var aside = SetAside(copy: false);
            outcome = aside != null
                ? $"kept it as '{aside}'"
                : "could not move it aside, so it is left untouched and this session will not save";
        }
        log.Error($"Settings store '{FilePath}' could not be read ({OneLine(problem)}); {outcome}; starting from defaults.");
    }

    private void KeepReadableEntries(List<StoreFileFormat.BadEntry> bad)
    {
        string outcome;
        if (readOnly) outcome = "the file is left untouched";
        else
        {
            var copy = SetAside(copy: true);
            outcome = copy != null
                ? $"a copy of the whole file is kept as '{copy}'"
                : "no copy of the file could be made, so it is left untouched and this session will not save";
            // The next flush writes the file again without the entries it could not read.
            if (copy != null) table.Dirty = true;
        }
        var shown = bad.Count <= 5 ? bad : bad.GetRange(0, 5);
        var more = bad.Count > shown.Count ? $" and {bad.Count - shown.Count} more" : "";
        var noun = bad.Count == 1 ? "entry" : "entries";
        log.Error($"Settings store '{FilePath}': {bad.Count} {noun} could not be read and {(bad.Count == 1 ? "was" : "were")} left out: " +
                  $"{OneLine(string.Join(", ", shown))}{more}; the other {table.Count} are kept; {outcome}.");
    }

    private string? SetAside(bool copy)
    {
#pragma warning disable RS0030 // the set-aside file is named for the moment on the player's calendar, not in game time
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
#pragma warning restore RS0030
        var target = $"{FilePath}.corrupt-{stamp}";
        for (int i = 2; File.Exists(target) || Directory.Exists(target); i++) target = $"{FilePath}.corrupt-{stamp}-{i}";
        try
        {
            if (copy) File.Copy(FilePath, target);
            else File.Move(FilePath, target);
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
    /// Writes the whole store when something changed. When that fails (disk full, no permission) the previous
    /// file stays as it was, the changes stay pending for the next flush, and <see cref="LastFlushFailed"/> is
    /// set: the first failure is one error line, later ones are quiet, and the first flush that works again
    /// says so in one warning line.
    /// </summary>
    public void Flush()
    {
        if (!table.Dirty) return;
        if (readOnly)
        {
            table.Dirty = false;
            return;
        }
        if (protectUnreadableFile)
        {
            if (!refusalLogged) log.Error($"Settings store '{FilePath}' is not saved: the unreadable file there could not be set aside.");
            refusalLogged = true;
            LastFlushFailed = true;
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
            FailedFlushCount++;
            if (LastFlushFailed) return;
            LastFlushFailed = true;
            log.Error($"Settings store '{FilePath}' could not be saved ({OneLine(e.Message)}); {PreviousSave()}; saving is tried again at every save.");
            return;
        }
        if (!LastFlushFailed) return;
        log.Warning($"Settings store '{FilePath}' is saved again, after {FailedFlushCount} failed {(FailedFlushCount == 1 ? "attempt" : "attempts")}.");
        LastFlushFailed = false;
        FailedFlushCount = 0;
    }

    private string PreviousSave()
    {
        try
        {
            if (!File.Exists(FilePath)) return "nothing has been saved there yet";
            var when = File.GetLastWriteTime(FilePath).ToString("yyyy-MM-dd HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture);
            return $"the previous save, from {when}, is kept";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "the previous save, if any, is kept";
        }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private static string OneLine(string text) => text.ReplaceLineEndings(" ").Trim();
}
