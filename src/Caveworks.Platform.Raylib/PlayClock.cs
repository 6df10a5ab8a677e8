using System.Diagnostics;

namespace Caveworks.Platform.Raylib;

/// <summary>
/// A world's real-time clock in the window: it goes on from where the world's clock stands (a world run a
/// second time must not see its real time go back, or every real-time wait set before would stall) and
/// stands still while the game is paused, so nothing catches up after.
/// </summary>
public sealed class PlayClock
{
    private readonly double start;
    private readonly Stopwatch played = Stopwatch.StartNew();

    public PlayClock(double startSeconds) => start = startSeconds;

    /// <summary>Real seconds to hand the world this frame.</summary>
    public double Seconds => start + played.Elapsed.TotalSeconds;

    public bool IsPaused => !played.IsRunning;

    public void Pause() => played.Stop();

    public void Resume() => played.Start();
}
