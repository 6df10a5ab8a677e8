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
        System.Console.Error.WriteLine(prefix + message);
    }
}

/// <summary>Keeps every line in memory; what tests read back.</summary>
public sealed class MemoryLogSink : ILogSink
{
    public readonly List<(LogLevel Level, string Message)> Lines = new();

    public void Write(LogLevel level, string message) => Lines.Add((level, message));

    public IEnumerable<string> Errors => Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message);
    public IEnumerable<string> Warnings => Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message);
    public bool Contains(string text) => Lines.Any(l => l.Message.Contains(text, StringComparison.Ordinal));
}
