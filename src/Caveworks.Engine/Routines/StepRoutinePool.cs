namespace Caveworks.Engine;

/// <summary>Where ended <see cref="StepRoutine"/>s wait to be rented again.</summary>
public abstract class StepRoutinePool
{
    internal abstract void Return(StepRoutine routine);
}

/// <summary>
/// Spare step routines of one kind for one owner (main thread only). <see cref="Rent"/> hands out a spare one, or
/// a new one from the factory given at construction when none is spare; routines come back as they end. A pool
/// holds as many as ever ran at once, so after the first rounds renting allocates nothing.
/// </summary>
public sealed class StepRoutinePool<T> : StepRoutinePool where T : StepRoutine
{
    private readonly Func<T> create;
    private readonly Stack<T> spare;

    public StepRoutinePool(Func<T> create, int capacity = 4)
    {
        this.create = create ?? throw new ArgumentNullException(nameof(create));
        spare = new Stack<T>(capacity);
    }

    /// <summary>Routines back from their last run and waiting.</summary>
    public int SpareCount => spare.Count;

    /// <summary>Routines made by this pool so far.</summary>
    public int Created { get; private set; }

    /// <summary>Makes routines up front until this pool has made <paramref name="count"/>, so the first runs in play allocate nothing.</summary>
    public void Prewarm(int count)
    {
        while (Created < count)
        {
            spare.Push(create());
            Created++;
        }
    }

    /// <summary>A routine ready to run from its first step; set its arguments before starting it.</summary>
    public T Rent()
    {
        T routine;
        if (spare.Count > 0)
        {
            routine = spare.Pop();
        }
        else
        {
            routine = create();
            Created++;
        }
        routine.Rented(this);
        return routine;
    }

    internal override void Return(StepRoutine routine)
    {
        // Only routines of this pool come back here: Rented ties each to the pool that handed it out.
        spare.Push((T)routine);
    }
}
