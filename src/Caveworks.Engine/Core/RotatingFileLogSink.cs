using System.Globalization;
using System.Text;

namespace Caveworks.Engine;

/// <summary>
/// Keeps every line, debug included, in a log file: <c>caveworks.log</c>, and when it grows past
/// <see cref="MaxBytes"/> it becomes <c>caveworks.log.1</c> (the older ones shift up, the oldest of
/// <see cref="KeepFiles"/> goes), so the log never fills the disk. Each line is the local time, the level and
/// the message exactly as logged. Lines are flushed as they come, so a crash loses none. Safe to write from any
/// thread. A file that cannot be written switches the sink off after one report through <c>onFailure</c>.
/// </summary>
public sealed class RotatingFileLogSink : ILogSink, IDisposable
{
    public const string DefaultFileName = "caveworks.log";

    private readonly object gate = new();
    private readonly Action<string>? onFailure;
    private StreamWriter? writer;
    private long size;

    public string FilePath { get; }
    public long MaxBytes { get; }
    public int KeepFiles { get; }

    /// <summary>True once writing failed; the sink then drops every line.</summary>
    public bool Failed { get; private set; }

    /// <summary>Opens (appending) <paramref name="path"/>; throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when it cannot.</summary>
    public RotatingFileLogSink(string path, long maxBytes = 1 << 20, int keepFiles = 3, Action<string>? onFailure = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxBytes, 256);
        ArgumentOutOfRangeException.ThrowIfNegative(keepFiles);
        FilePath = Path.GetFullPath(path);
        MaxBytes = maxBytes;
        KeepFiles = keepFiles;
        this.onFailure = onFailure;
        Open();
        if (size >= MaxBytes) Rotate();
    }

    /// <summary>The file that <paramref name="generation"/> rotations ago was the current one (0 is the current one).</summary>
    public string RotatedPath(int generation) => generation == 0 ? FilePath : $"{FilePath}.{generation}";

    public void Write(LogLevel level, string message)
    {
#pragma warning disable RS0030 // a log file line is stamped with the reader's clock, not game time
        var line = string.Create(CultureInfo.InvariantCulture, $"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {Tag(level)} {message}");
#pragma warning restore RS0030
        lock (gate)
        {
            if (writer == null) return;
            try
            {
                long bytes = Encoding.UTF8.GetByteCount(line) + 1;
                if (size > 0 && size + bytes > MaxBytes) Rotate();
                if (writer == null) return;
                writer.Write(line);
                writer.Write('\n');
                writer.Flush();
                size += bytes;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                Fail(e.Message);
            }
        }
    }

    private static string Tag(LogLevel level) => level switch
    {
        LogLevel.Debug => "DEBUG",
        LogLevel.Info => "INFO ",
        LogLevel.Warning => "WARN ",
        _ => "ERROR",
    };

    private void Open()
    {
        var stream = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        size = stream.Length;
        writer = new StreamWriter(stream, new UTF8Encoding(false));
    }

    private void CloseWriter()
    {
        try { writer?.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        writer = null;
    }

    private void Rotate()
    {
        CloseWriter();
        try
        {
            if (KeepFiles == 0) File.Delete(FilePath);
            else
            {
                File.Delete(RotatedPath(KeepFiles));
                for (int g = KeepFiles - 1; g >= 1; g--)
                    if (File.Exists(RotatedPath(g))) File.Move(RotatedPath(g), RotatedPath(g + 1));
                File.Move(FilePath, RotatedPath(1));
            }
            Open();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Fail(e.Message);
        }
    }

    private void Fail(string problem)
    {
        CloseWriter();
        if (Failed) return;
        Failed = true;
        onFailure?.Invoke($"the log file '{FilePath}' cannot be written ({problem.ReplaceLineEndings(" ").Trim()}); logging to the console only");
    }

    public void Dispose()
    {
        lock (gate) CloseWriter();
    }
}
