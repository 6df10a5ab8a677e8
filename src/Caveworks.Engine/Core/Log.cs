using System.Runtime.CompilerServices;

namespace Caveworks.Engine;

/// <summary>
/// The world's log: debug, info, warning and error lines. Every sink gets every line and decides what it keeps
/// (the console shows warnings and errors, the log file everything), so tests can capture all of it. A debug or
/// info line written as an interpolated string is only put together when some sink takes its level.
/// </summary>
public sealed class Log
{
    private readonly List<ILogSink> sinks = new();

    public Log(params ILogSink[] initial) => sinks.AddRange(initial);

    public void AddSink(ILogSink sink) => sinks.Add(sink);
    public void RemoveSink(ILogSink sink) => sinks.Remove(sink);

    /// <summary>Chatter that helps when something goes wrong: the log file keeps it, the console never shows it.</summary>
    public void Debug(string message) => Write(LogLevel.Debug, message);
    public void Info(string message) => Write(LogLevel.Info, message);

    public void Debug([InterpolatedStringHandlerArgument("")] ref DebugLine line)
    {
        if (line.Enabled) Write(LogLevel.Debug, line.ToStringAndClear());
    }

    public void Info([InterpolatedStringHandlerArgument("")] ref InfoLine line)
    {
        if (line.Enabled) Write(LogLevel.Info, line.ToStringAndClear());
    }

    /// <summary>True when some sink takes lines of <paramref name="level"/>: a caller building a costly line asks first.</summary>
    public bool IsEnabled(LogLevel level)
    {
        for (int i = 0; i < sinks.Count; i++)
            if (level >= sinks[i].MinimumLevel) return true;
        return false;
    }
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        for (int i = 0; i < sinks.Count; i++) sinks[i].Write(level, message);
    }
}

/// <summary>Writes lines from <see cref="MinimumLevel"/> up to standard error, with a short prefix for warnings and errors.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    /// <summary>The lowest level shown; warnings by default, so real problems are not drowned by chatter.</summary>
    public LogLevel MinimumLevel { get; set; } = LogLevel.Warning;

    public ConsoleLogSink() { }

    public ConsoleLogSink(LogLevel minimumLevel) => MinimumLevel = minimumLevel;

    public void Write(LogLevel level, string message)
    {
        if (level < MinimumLevel) return;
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

/// <summary>A debug line's text, formatted only when some sink takes debug lines.</summary>
[InterpolatedStringHandler]
public ref struct DebugLine
{
    private LogLineBuilder builder;

    public DebugLine(int literalLength, int formattedCount, Log log, out bool enabled) =>
        builder = new LogLineBuilder(literalLength, formattedCount, enabled = log.IsEnabled(LogLevel.Debug));

    internal readonly bool Enabled => builder.Enabled;
    public void AppendLiteral(string value) => builder.AppendLiteral(value);
    public void AppendFormatted<T>(T value) => builder.AppendFormatted(value);
    public void AppendFormatted<T>(T value, string? format) => builder.AppendFormatted(value, format);
    public void AppendFormatted(ReadOnlySpan<char> value) => builder.AppendFormatted(value);
    public void AppendFormatted(string? value) => builder.AppendFormatted(value);
    internal string ToStringAndClear() => builder.ToStringAndClear();
}

/// <summary>An info line's text, formatted only when some sink takes info lines.</summary>
[InterpolatedStringHandler]
public ref struct InfoLine
{
    private LogLineBuilder builder;

    public InfoLine(int literalLength, int formattedCount, Log log, out bool enabled) =>
        builder = new LogLineBuilder(literalLength, formattedCount, enabled = log.IsEnabled(LogLevel.Info));

    internal readonly bool Enabled => builder.Enabled;
    public void AppendLiteral(string value) => builder.AppendLiteral(value);
    public void AppendFormatted<T>(T value) => builder.AppendFormatted(value);
    public void AppendFormatted<T>(T value, string? format) => builder.AppendFormatted(value, format);
    public void AppendFormatted(ReadOnlySpan<char> value) => builder.AppendFormatted(value);
    public void AppendFormatted(string? value) => builder.AppendFormatted(value);
    internal string ToStringAndClear() => builder.ToStringAndClear();
}

// The text of a line as a plain interpolated string would make it, current culture and all.
internal ref struct LogLineBuilder
{
    private DefaultInterpolatedStringHandler inner;

    public LogLineBuilder(int literalLength, int formattedCount, bool enabled)
    {
        Enabled = enabled;
        if (enabled) inner = new DefaultInterpolatedStringHandler(literalLength, formattedCount);
    }

    public bool Enabled { get; }

    public void AppendLiteral(string value) { if (Enabled) inner.AppendLiteral(value); }
    public void AppendFormatted<T>(T value) { if (Enabled) inner.AppendFormatted(value); }
    public void AppendFormatted<T>(T value, string? format) { if (Enabled) inner.AppendFormatted(value, format); }
    public void AppendFormatted(ReadOnlySpan<char> value) { if (Enabled) inner.AppendFormatted(value); }
    public void AppendFormatted(string? value) { if (Enabled) inner.AppendFormatted(value); }
    public string ToStringAndClear() => inner.ToStringAndClear();
}
