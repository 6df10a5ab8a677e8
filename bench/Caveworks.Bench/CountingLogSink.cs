using Caveworks.Engine;

namespace Caveworks.Bench;

/// <summary>
/// Counts the log's lines by level and keeps only the first warnings and errors, so hours of chatter cost no
/// memory: what the long benchmarks log to, since a sink that keeps every line would itself look like a leak.
/// </summary>
internal sealed class CountingLogSink : ILogSink
{
    private const int Kept = 20;
    private readonly int[] counts = new int[Enum.GetValues<LogLevel>().Length];
    private readonly List<string> problems = new();

    /// <summary>Lines below this level are neither counted nor, when no other sink takes them, built.</summary>
    public LogLevel MinimumLevel { get; init; } = LogLevel.Debug;

    public int Warnings => Count(LogLevel.Warning);
    public int Errors => Count(LogLevel.Error);

    /// <summary>The first warning and error lines, in order, each with its level.</summary>
    public IReadOnlyList<string> FirstProblems
    {
        get { lock (problems) return [.. problems]; }
    }

    public int Count(LogLevel level)
    {
        lock (problems) return counts[(int)level];
    }

    // Service completions may log from another thread.
    public void Write(LogLevel level, string message)
    {
        if (level < MinimumLevel) return;
        lock (problems)
        {
            counts[(int)level]++;
            if (level >= LogLevel.Warning && problems.Count < Kept)
                problems.Add((level == LogLevel.Error ? "error: " : "warning: ") + message.ReplaceLineEndings(" | "));
        }
    }
}
