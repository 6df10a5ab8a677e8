namespace Caveworks.Game;

/// <summary>The analytics service events are sent to.</summary>
public interface IAnalyticsService
{
    /// <summary>Checks (and where it can, fixes) what the service needs; may complete on a worker thread.</summary>
    Task<AnalyticsStatus> CheckDependenciesAsync();

    /// <summary>Sends one event by name; called on the main thread.</summary>
    void LogEvent(string name);

    /// <summary>Sends one event with its parameters; called on the main thread.</summary>
    void LogEvent(string name, AnalyticsParameter[] parameters);
}
