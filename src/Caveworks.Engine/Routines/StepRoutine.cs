using System.Collections;

namespace Caveworks.Engine;

/// <summary>
/// A routine written as numbered steps on an object that is used again, for timed work that starts many times a
/// minute (an item through a machine, a timer restarted for every landing) where an iterator method would be a
/// new object each start. Rent one from a <see cref="StepRoutinePool{T}"/>, give it its arguments and start it
/// (or yield it from another routine); when it ends or is stopped it goes back to its pool by itself, so a caller
/// must not keep it past that.
/// <para>
/// <see cref="Step"/> is called with 0, 1, 2… once per resume; it does that step's work and returns what to wait
/// for before the next one: <c>null</c> (the next frame), <see cref="Seconds"/>, <see cref="RealSeconds"/>,
/// <see cref="ForTween"/>, any other wait or routine the scheduler knows, or <see cref="End"/>; the steps go in
/// order unless a step picks the next one with <see cref="ContinueAt"/>.
/// The waits are the routine's own, so yielding them allocates nothing.
/// </para>
/// </summary>
public abstract class StepRoutine : IEnumerator, IDisposable
{
    /// <summary>Returned from <see cref="Step"/> to end the routine there.</summary>
    protected static readonly object End = new();

    private readonly WaitForSeconds seconds = new(0f);
    private readonly WaitForSecondsRealtime realSeconds = new(0f);
    private readonly WaitForTween tween = new(Tween.None);
    private StepRoutinePool? pool;
    private int step;
    private bool live;

    public object? Current { get; private set; }

    /// <summary>True from the time it is rented until it ends or is stopped.</summary>
    public bool IsLive => live;

    /// <summary>Does step <paramref name="index"/> and returns what to wait for before the next, or <see cref="End"/>.</summary>
    protected abstract object? Step(int index);

    /// <summary>
    /// Runs once as the routine ends, before it goes back to its pool: <paramref name="completed"/> is false when it
    /// was stopped (its owner deactivated, a step threw). Drop references to the items it worked on here.
    /// </summary>
    protected virtual void OnEnded(bool completed) { }

    /// <summary>Waits <paramref name="duration"/> seconds of game time (paused by a time scale of 0).</summary>
    protected WaitForSeconds Seconds(float duration) => seconds.Reset(duration);

    /// <summary>Waits <paramref name="duration"/> real seconds, whatever the time scale.</summary>
    protected WaitForSecondsRealtime RealSeconds(float duration) => realSeconds.Reset(duration);

    /// <summary>Waits until <paramref name="t"/> completes or is killed.</summary>
    protected WaitForTween ForTween(Tween t) => tween.Reset(t);

    /// <summary>
    /// Makes <paramref name="index"/> the step run at the next resume instead of the one after this: for a step that
    /// did a later step's work at once (so it must not run twice), or to go round a loop.
    /// </summary>
    protected void ContinueAt(int index) => step = index;

    public bool MoveNext()
    {
        // Ended (or never rented): an enumerator past its end just says so.
        if (!live) return false;
        object? next = Step(step++);
        if (!ReferenceEquals(next, End))
        {
            Current = next;
            return true;
        }
        Finish(completed: true);
        return false;
    }

    /// <summary>The scheduler disposes an unfinished routine when it stops it: the routine ends and goes home.</summary>
    public void Dispose()
    {
        if (live) Finish(completed: false);
    }

    void IEnumerator.Reset() => throw new NotSupportedException("A step routine is started again by renting it from its pool.");

    internal void Rented(StepRoutinePool home)
    {
        pool = home;
        step = 0;
        Current = null;
        live = true;
    }

    private void Finish(bool completed)
    {
        live = false;
        Current = null;
        tween.Reset(Tween.None);
        try
        {
            OnEnded(completed);
        }
        finally
        {
            pool?.Return(this);
        }
    }
}
