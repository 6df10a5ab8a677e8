namespace Caveworks.Engine;

/// <summary>How much a line matters, lowest first: sinks compare levels to decide what they show.</summary>
public enum LogLevel { Debug, Info, Warning, Error }

/// <summary>Where log lines end up: the console and the log file on the desktop, a list in tests.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);

    /// <summary>The lowest level this sink keeps or shows; the log builds no line below every sink's level.</summary>
    LogLevel MinimumLevel => LogLevel.Debug;
}
