/*
 * Tests routines written as numbered steps, which can be rented from a pool and used again without
 * allocating. The scheduler calls Step with an index; the returned value is the wait before the
 * next step, and End finishes the routine. OnEnded then runs and the object goes back to its pool,
 * whether it completed, failed or was stopped. The private routine classes record their steps and
 * endings in fields that outlive a rental, which lets a test follow one instance through several
 * uses.
 */
using System.Collections;
using System.Numerics;

namespace Caveworks.Engine.Tests.Routines;

public class StepRoutineTests
{
    /// <summary>Logs each step with the frame it ran in; waits in turn for seconds, a frame, a tween and real seconds.</summary>
    private sealed class Timed : StepRoutine
    {
        public readonly List<(int Step, int Frame)> Log = new();
        public readonly List<bool> Ends = new();
        public World World = null!;
        public Transform Mover = null!;

        protected override object? Step(int index)
        {
            Log.Add((index, World.Time.FrameCount));
            switch (index)
            {
                case 0: return Seconds(0.5f);
                case 1: return null;
                // The tween is created when this step runs, so its 0.25 s count from here and not
                // from the start of the routine.
                case 2: return ForTween(Mover.MoveTo(new Vector3(1f, 0f, 0f), 0.25f));
                case 3: return RealSeconds(0.1f);
                default: return End;
            }
        }

        protected override void OnEnded(bool completed) => Ends.Add(completed);
    }

    /// <summary>Waits a frame, then ends; or throws in its second step when told to.</summary>
    private sealed class Short : StepRoutine
    {
        public bool Throw;
        /// <summary>
        /// Not reset between rentals, so it counts the endings of one instance over its whole life.
        /// </summary>
        public int Ended;

        protected override object? Step(int index)
        {
            if (index == 0) return null;
            if (Throw) throw new InvalidOperationException("broken step");
            return End;
        }

        protected override void OnEnded(bool completed) => Ended++;
    }

    /// <summary>Step 0 goes round three times a frame apart; step 1 is skipped, step 2 ends.</summary>
    private sealed class Looping : StepRoutine
    {
        public readonly List<int> Steps = new();
        private int rounds;

        /// <summary>
        /// ContinueAt only chooses the next index; the returned null still makes the routine wait a
        /// frame. The counter goes 1, 2, 3: the first two rounds lead back to step 0 and the third
        /// jumps to step 2. Step 1 throws, so falling through to it would fail the test.
        /// </summary>
        protected override object? Step(int index)
        {
            Steps.Add(index);
            if (index == 2) return End;
            if (index == 1) throw new InvalidOperationException("step 1 is skipped");
            if (++rounds < 3) ContinueAt(0);
            else ContinueAt(2);
            return null;
        }

        /// <summary>
        /// The pool hands out the same object again, so the counter must go back to zero. Left at
        /// 3, the next run would jump to step 2 after one round.
        /// </summary>
        protected override void OnEnded(bool completed) => rounds = 0;
    }

    [Fact]
    public void ContinueAt_PicksTheNextStep_ForLoopsAndSkips()
    {
        var (host, owner) = Build();
        using var _ = host;
        var pool = new StepRoutinePool<Looping>(() => new Looping());
        var routine = pool.Rent();
        owner.StartRoutine(routine);
        host.Step(5);
        Assert.Equal(new[] { 0, 0, 0, 2 }, routine.Steps);
        Assert.False(routine.IsLive);
        // Rented again, it starts from step 0.
        routine.Steps.Clear();
        // The check below reads the first reference, so it also relies on the pool handing back
        // that very object.
        owner.StartRoutine(pool.Rent());
        host.Step(5);
        Assert.Equal(new[] { 0, 0, 0, 2 }, routine.Steps);
    }

    private static (HeadlessHost Host, RoutineOwner Owner) Build(bool throwOnHookException = true)
    {
        var host = new HeadlessHost();
        host.World.ThrowOnHookException = throwOnHookException;
        var owner = host.World.CreateObject("owner").AddComponent<RoutineOwner>();
        return (host, owner);
    }

    [Fact]
    public void Steps_RunOnePerWait_GameSecondsAFrameATweenAndRealSeconds_ThenEnd()
    {
        var (host, owner) = Build();
        using var _ = host;
        // The pool creates instances through this factory, so the world and the transform to move
        // are set there and stay set from one rental to the next.
        var pool = new StepRoutinePool<Timed>(() => new Timed { World = host.World, Mover = owner.Transform });
        var routine = pool.Rent();
        var handle = owner.StartRoutine(routine);

        // Step 0 runs at the start; 0.5 s is 30 frames, the next frame 1 more, the 0.25 s tween 15, 0.1 real s 6.
        host.Step(70);
        Assert.Equal(new[] { (0, 0), (1, 30), (2, 31), (3, 46), (4, 52) }, routine.Log);
        Assert.False(host.World.Routines.IsRunning(handle));
        Assert.Equal(new[] { true }, routine.Ends);
        Assert.Equal(1f, owner.Transform.Position.X, 4);
    }

    [Fact]
    public void RealSeconds_PassWhileGameTimeStands_GameSecondsDoNot()
    {
        var (host, owner) = Build();
        using var _ = host;
        var pool = new StepRoutinePool<Timed>(() => new Timed { World = host.World, Mover = owner.Transform });
        host.World.Time.TimeScale = 0f;
        var routine = pool.Rent();
        owner.StartRoutine(routine);
        host.Step(120);
        // At 60 frames a second this is 2 s of real time, but the first wait counts game seconds,
        // which stand still at scale zero. The routine stays in its first wait with one log entry.
        Assert.Single(routine.Log);
        Assert.True(routine.IsLive);
    }

    [Fact]
    public void Routine_GoesBackToItsPool_WhenItEnds_AndWhenItsOwnerIsDeactivated()
    {
        var (host, owner) = Build();
        using var _ = host;
        var pool = new StepRoutinePool<Short>(() => new Short());
        var first = pool.Rent();
        owner.StartRoutine(first);
        Assert.Equal(0, pool.SpareCount);
        // Step 0 ran inside StartRoutine, so this frame runs step 1, which returns End and sends
        // the object home.
        host.Step();
        Assert.Equal(1, pool.SpareCount);
        Assert.False(first.IsLive);
        // A reference kept past the end does nothing.
        Assert.False(first.MoveNext());

        var again = pool.Rent();
        Assert.Same(first, again);
        owner.StartRoutine(again);
        owner.GameObject.SetActive(false);
        Assert.Equal(1, pool.SpareCount);
        // One ending came from completing and one from deactivating the owner: OnEnded runs for
        // both.
        Assert.Equal(2, again.Ended);
        Assert.Equal(1, pool.Created);
    }

    private static IEnumerator Outer(StepRoutinePool<Short> pool, List<string> log)
    {
        log.Add("before");
        // A rented step routine can be yielded like a nested iterator; it goes home when it ends,
        // and this body does not return it.
        yield return pool.Rent();
        log.Add("after");
        yield return pool.Rent();
        log.Add("never");
    }

    [Fact]
    public void Nested_RunsToItsEndInsideItsParent_AndStoppingTheParentSendsItHomeToo()
    {
        var (host, owner) = Build();
        using var _ = host;
        var pool = new StepRoutinePool<Short>(() => new Short());
        var log = new List<string>();
        var handle = owner.StartRoutine(Outer(pool, log));
        // In this one frame the first nested routine ends, the parent goes on to log "after", and
        // the second rental starts its own wait.
        host.Step();
        Assert.Equal(new[] { "before", "after" }, log);
        Assert.Equal(0, pool.SpareCount); // the first went home and was rented again for the second
        owner.StopRoutine(handle);
        Assert.Equal(1, pool.SpareCount);
        Assert.Equal(1, pool.Created);
        host.Step(3);
        Assert.Equal(new[] { "before", "after" }, log);
    }

    [Fact]
    public void FailingStep_EndsTheRoutine_LogsTheError_AndTheRoutineGoesHome()
    {
        var sink = new MemoryLogSink();
        var host = new HeadlessHost(log: new Log(sink));
        using var _ = host;
        // ThrowOnHookException is not set here, so the exception goes to the log and the step
        // returns normally.
        var owner = host.World.CreateObject("owner").AddComponent<RoutineOwner>();
        var pool = new StepRoutinePool<Short>(() => new Short { Throw = true });
        var routine = pool.Rent();
        var handle = owner.StartRoutine(routine);
        host.Step();
        Assert.False(host.World.Routines.IsRunning(handle));
        Assert.Equal(1, pool.SpareCount);
        Assert.Equal(1, routine.Ended);
        Assert.Contains(sink.Lines, l => l.Message.Contains("broken step"));
    }

    [Fact]
    public void RentingAndRunningAgainAndAgain_AllocatesNothing_OnceThePoolHoldsEnough()
    {
        var (host, owner) = Build();
        using var _ = host;
        var pool = new StepRoutinePool<Timed>(() => new Timed { World = host.World, Mover = owner.Transform });
        // Three at a time, started a few frames apart; the log lists are cleared so they never grow.
        void Round()
        {
            // The starts are 5 frames apart and a run takes 52 frames, so the three overlap and
            // the pool needs three objects. The last one starts at frame 10 and ends at 62, within
            // the 75 frames of a round, so each round ends with the pool full.
            for (int i = 0; i < 3; i++)
            {
                var r = pool.Rent();
                r.Log.Clear();
                r.Ends.Clear();
                owner.StartRoutine(r);
                host.Step(5);
            }
            host.Step(60);
        }
        // Two rounds before measuring fill the pool and let lists and internal buffers reach their
        // size; what they allocate is not counted.
        Round();
        Round();
        // Round by round, leaving out a round with a collection (set off by other tests' threads), which retires
        // this thread's allocation block and so reads as bytes.
        long bytes = 0;
        int measured = 0;
        for (int i = 0; i < 20; i++)
        {
            int collections = GC.CollectionCount(0);
            // This counter covers the current thread alone, so allocations by tests running in
            // parallel are not added.
            long before = GC.GetAllocatedBytesForCurrentThread();
            Round();
            long used = GC.GetAllocatedBytesForCurrentThread() - before;
            if (GC.CollectionCount(0) != collections) continue;
            bytes += used;
            measured++;
        }
        // Skipped rounds prove nothing, so at least half must have been measured before a total of
        // zero means anything.
        Assert.True(measured >= 10, $"only {measured} of 20 rounds went without a collection");
        Assert.Equal(0, bytes);
        Assert.Equal(3, pool.Created);
        Assert.Equal(3, pool.SpareCount);
    }
}
