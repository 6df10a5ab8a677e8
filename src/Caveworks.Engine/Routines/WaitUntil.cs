namespace Caveworks.Engine;

/// <summary>Yield to pause a routine until a condition holds; checked once per routine pass. Keep and reuse one per routine.</summary>
public sealed class WaitUntil : IRoutineWait
{
    public Func<bool> Condition { get; set; }

    public WaitUntil(Func<bool> condition) => Condition = condition ?? throw new ArgumentNullException(nameof(condition));

    public bool KeepWaiting => !Condition();
}
