namespace Caveworks;

/// <summary>
/// The data folder of one running game: checked at start by really writing to it (permissions alone say nothing
/// when running as root, or on a full disk), and locked for as long as the game runs, so a second game on the
/// same folder cannot overwrite this one's saves. The lock is an exclusive lock on <see cref="LockFileName"/>,
/// which the system drops when the process ends, so a crash leaves no stale lock.
/// </summary>
public sealed class DataFolder : IDisposable
{
    public const string LockFileName = "caveworks.lock";

    private FileStream? lockStream;

    public string Path { get; }

    private DataFolder(string path, FileStream lockStream)
    {
        Path = path;
        this.lockStream = lockStream;
    }

    /// <summary>Why <see cref="TryOpen"/> refused a folder.</summary>
    public enum Refusal { None, Unusable, InUse }

    /// <summary>
    /// Makes the folder if needed, checks that a file can be written in it and takes its lock. On failure returns
    /// null with one line saying why in <paramref name="error"/>.
    /// </summary>
    public static DataFolder? TryOpen(string path, out Refusal refusal, out string? error)
    {
        path = System.IO.Path.GetFullPath(path);
        refusal = Refusal.Unusable;
        error = null;
        try
        {
            for (var at = path; !string.IsNullOrEmpty(at); at = System.IO.Path.GetDirectoryName(at))
            {
                if (!File.Exists(at)) continue;
                error = at == path ? $"the data folder '{path}' is a file, not a folder" : $"the data folder '{path}' cannot be made: '{at}' is a file";
                return null;
            }
            Directory.CreateDirectory(path);
            var probe = System.IO.Path.Combine(path, $".caveworks-write-check-{Environment.ProcessId}");
            using (var stream = new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
                stream.Write("caveworks"u8);
                stream.Flush(flushToDisk: true);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            error = $"the data folder '{path}' cannot be written ({OneLine(e.Message)})";
            return null;
        }

        var lockPath = System.IO.Path.Combine(path, LockFileName);
        try
        {
            // FileShare.None takes an exclusive advisory lock: a second game's open fails while this one runs.
            var stream = new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            refusal = Refusal.None;
            return new DataFolder(path, stream);
        }
        catch (IOException)
        {
            refusal = Refusal.InUse;
            error = $"the data folder '{path}' is in use by another running game; close it or choose another folder with --data-dir";
            return null;
        }
        catch (UnauthorizedAccessException e)
        {
            error = $"the data folder '{path}' cannot be locked ({OneLine(e.Message)})";
            return null;
        }
    }

    private static string OneLine(string text) => text.ReplaceLineEndings(" ").Trim();

    public void Dispose()
    {
        lockStream?.Dispose();
        lockStream = null;
    }
}
