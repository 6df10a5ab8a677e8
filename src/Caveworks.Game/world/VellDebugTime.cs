namespace Caveworks.Game;

/// <summary>Wraps a labelled action (navigation builds, boarding) so the call sites read as named steps.</summary>
public static class VellDebugTime
{
    /// <summary>Runs <paramref name="action"/> at once; <paramref name="name"/> only labels it.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE0060", Justification = "The label names the step at the call site.")]
    public static void Execute(string name, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        action();
    }
}
