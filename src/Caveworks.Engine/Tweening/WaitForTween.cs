namespace Caveworks.Engine;

/// <summary>A routine wait that ends when a tween completes or is killed. Reusable through <see cref="Reset"/>.</summary>
public sealed class WaitForTween : IRoutineWait
{
    public Tween Tween { get; private set; }

    public WaitForTween(Tween tween) => Tween = tween;

    /// <summary>Points this wait at another tween and returns it, for <c>yield return wait.Reset(next)</c>.</summary>
    public WaitForTween Reset(Tween tween)
    {
        Tween = tween;
        return this;
    }

    public bool KeepWaiting => Tween.IsActive;
}
