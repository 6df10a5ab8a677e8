using System.Text.Json;
using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// Appends one JSON object per line to a file. The first write that fails logs one error naming the file;
/// later records are dropped quietly so a full or read-only disk never stops the game.
/// Not thread-safe: each owner writes from one thread.
/// </summary>
internal sealed class AnalyticsJsonLineFile
{
    private static readonly byte[] NewLine = [(byte)'\n'];
    private static readonly JsonWriterOptions WriterOptions = new() { Indented = false };

    private readonly Log log;
    private readonly MemoryStream buffer = new(256);
    private readonly Utf8JsonWriter writer;

    /// <param name="path">The file; null keeps nothing.</param>
    /// <param name="log">Where the first failed write is reported.</param>
    public AnalyticsJsonLineFile(string? path, Log log)
    {
        Path = path;
        this.log = log;
        writer = new Utf8JsonWriter(buffer, WriterOptions);
    }

    public string? Path { get; }

    /// <summary>True once a write has failed; nothing more is written.</summary>
    public bool Broken { get; private set; }

    /// <summary>Writes one object: <paramref name="fill"/> adds its members after the "time" member.</summary>
    public void Append<TState>(TState state, Action<Utf8JsonWriter, TState> fill)
    {
        if (Broken || Path == null) return;
        buffer.SetLength(0);
        writer.Reset(buffer);
        writer.WriteStartObject();
#pragma warning disable RS0030 // a record carries the wall-clock moment it was written, as the outside service's would
        writer.WriteString("time", DateTime.UtcNow);
#pragma warning restore RS0030
        fill(writer, state);
        writer.WriteEndObject();
        writer.Flush();
        buffer.Write(NewLine);
        try
        {
            var folder = System.IO.Path.GetDirectoryName(Path);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            using var file = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            file.Write(buffer.GetBuffer(), 0, (int)buffer.Length);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Broken = true;
            log.Error($"{Path}: could not write ({e.Message}); further records are dropped for this run");
        }
    }
}
