namespace Caveworks.Engine;

/// <summary>
/// Yield to pause a routine for scaled game seconds (it never ends while the time scale is 0). The deadline
/// is taken when it is yielded, so one instance can be kept and yielded again and again; <see cref="Reset"/>
/// changes the length in place.
/// </summary>
public sealed class WaitForSeconds
{
    public float Seconds { get; set; }

    public WaitForSeconds(float seconds) => Seconds = seconds;

    /// <summary>Sets a new length and returns this instance, for <c>yield return wait.Reset(0.3f)</c>.</summary>
    public WaitForSeconds Reset(float seconds)
    {
        Seconds = seconds;
        return this;
    }
}
