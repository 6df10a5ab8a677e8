namespace Caveworks.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>Where log lines end up: the console on the desktop, a list in tests.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}
