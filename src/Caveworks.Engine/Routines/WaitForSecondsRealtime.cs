namespace Caveworks.Engine;

/// <summary>
/// Yield to pause a routine for real seconds, whatever the time scale (menus and pause screens use it).
/// Reusable like <see cref="WaitForSeconds"/>: the deadline is taken when it is yielded.
/// </summary>
public sealed class WaitForSecondsRealtime
{
    public float Seconds { get; set; }

    public WaitForSecondsRealtime(float seconds) => Seconds = seconds;

    /// <summary>Sets a new length and returns this instance, for <c>yield return wait.Reset(1f)</c>.</summary>
    public WaitForSecondsRealtime Reset(float seconds)
    {
        Seconds = seconds;
        return this;
    }
}
