namespace Caveworks.Engine;

/// <summary>Yield to pause a routine for as long as a condition holds; checked once per routine pass.</summary>
public sealed class WaitWhile : IRoutineWait
{
    public Func<bool> Condition { get; set; }

    public WaitWhile(Func<bool> condition) => Condition = condition ?? throw new ArgumentNullException(nameof(condition));

    public bool KeepWaiting => Condition();
}
