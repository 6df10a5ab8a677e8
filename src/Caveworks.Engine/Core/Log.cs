namespace Caveworks.Engine;

/// <summary>The world's log: plain, warning and error lines, nothing else. Sinks are swappable so tests can capture.</summary>
public sealed class Log
{
    private readonly List<ILogSink> sinks = new();

    public Log(params ILogSink[] initial) => sinks.AddRange(initial);

    public void AddSink(ILogSink sink) => sinks.Add(sink);
    public void RemoveSink(ILogSink sink) => sinks.Remove(sink);

    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        for (int i = 0; i < sinks.Count; i++) sinks[i].Write(level, message);
    }
}

/// <summary>Writes lines to standard error with a short level prefix for warnings and errors.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public bool Quiet { get; set; }

    public void Write(LogLevel level, string message)
    {
        if (Quiet && level == LogLevel.Info) return;
        var prefix = level switch { LogLevel.Warning => "warning: ", LogLevel.Error => "error: ", _ => "" };
#pragma warning disable RS0030 // this sink is the one place the log reaches the terminal
        System.Console.Error.WriteLine(prefix + message);
#pragma warning restore RS0030
    }
}

/// <summary>Keeps every line in memory; what tests read back. Safe to write from any thread.</summary>
public sealed class MemoryLogSink : ILogSink
{
    public readonly List<(LogLevel Level, string Message)> Lines = new();

    public void Write(LogLevel level, string message)
    {
        lock (Lines) Lines.Add((level, message));
    }

    public IEnumerable<string> Errors => Snapshot(LogLevel.Error);
    public IEnumerable<string> Warnings => Snapshot(LogLevel.Warning);

    public bool Contains(string text)
    {
        lock (Lines) return Lines.Any(l => l.Message.Contains(text, StringComparison.Ordinal));
    }

    public int Count(LogLevel level)
    {
        lock (Lines) return Lines.Count(l => l.Level == level);
    }

    /// <summary>Forgets what was captured so far, e.g. after a test's setup logged its own lines.</summary>
    public void Clear()
    {
        lock (Lines) Lines.Clear();
    }

    private string[] Snapshot(LogLevel level)
    {
        lock (Lines) return Lines.Where(l => l.Level == level).Select(l => l.Message).ToArray();
    }
}
