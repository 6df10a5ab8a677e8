namespace Caveworks.Engine.Tests.Core;

/// <summary>An interpolated debug or info line is put together only when some sink takes its level, and then reads as before.</summary>
public sealed class LogLevelTests
{
    private sealed class WarningsOnly : ILogSink
    {
        public readonly List<string> Lines = new();
        public LogLevel MinimumLevel => LogLevel.Warning;
        public void Write(LogLevel level, string message) => Lines.Add(message);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void InterpolatedLines_AreBuiltOnlyWhenASinkTakesTheirLevel(bool withMemorySink, bool built)
    {
        var warnings = new WarningsOnly();
        var memory = new MemoryLogSink();
        var log = withMemorySink ? new Log(warnings, memory) : new Log(warnings);
        int formatted = 0;
        int Count() => ++formatted;

        log.Info($"task {Count()} of {2.5}");
        log.Debug($"debug {Count()}");
        log.Warning($"warned {Count()}");

        Assert.Equal(built ? 3 : 1, formatted);
        Assert.Equal(built, log.IsEnabled(LogLevel.Info));
        Assert.True(log.IsEnabled(LogLevel.Error));
        if (built)
            Assert.Equal(new[] { $"task 1 of {2.5}", "debug 2", "warned 3" }, memory.Lines.Select(l => l.Message));
        // The warning sink still sees every line that was written, as before.
        Assert.Equal(built ? 3 : 1, warnings.Lines.Count);
    }

    [Fact]
    public void ConsoleSink_TakesFromItsMinimumLevel()
    {
        var log = new Log(new ConsoleLogSink(LogLevel.Info));
        Assert.True(log.IsEnabled(LogLevel.Info));
        Assert.False(log.IsEnabled(LogLevel.Debug));
        Assert.False(new Log().IsEnabled(LogLevel.Error));
    }
}
