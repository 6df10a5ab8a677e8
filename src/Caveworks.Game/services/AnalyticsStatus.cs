namespace Caveworks.Game;

/// <summary>Outcome of the analytics service's dependency check; only <see cref="Available"/> (0) lets events through.</summary>
public enum AnalyticsStatus
{
    Available = 0,
    Unavailable = 1,
    Failed = 2,
}
