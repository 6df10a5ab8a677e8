/*
 * Drives coroutines written as C# iterators through a headless host and checks when they resume,
 * wait, end and fail. StartRoutine runs a body up to its first yield, and later host steps resume
 * it once the yielded object allows it: null, a wait, a nested iterator, a handle or a tween. The
 * iterators write to lists or call back, so the tests read timing from what was recorded and when.
 * Most tests get their host and owner from Build and must dispose the host themselves; those that
 * read logged errors make their own host with a memory sink.
 */
using System.Collections;

namespace Caveworks.Engine.Tests.Routines;

/// <summary>
/// Has no hooks of its own, so whatever a test observes comes from the routines started on it.
/// </summary>
public sealed class RoutineOwner : Behaviour
{
}

public class RoutineTests
{
    /// <summary>
    /// With ThrowOnHookException set, an exception inside a routine comes out of the host's step
    /// and fails the test instead of only being logged. The caller owns the host and has to dispose
    /// it.
    /// </summary>
    private static (HeadlessHost Host, RoutineOwner Owner) Build()
    {
        var host = new HeadlessHost();
        host.World.ThrowOnHookException = true;
        var owner = host.World.CreateObject("owner").AddComponent<RoutineOwner>();
        return (host, owner);
    }

    /// <summary>
    /// Two yields split the body into three parts: "a" at the start, "b" after one frame and "c"
    /// after two, when the iterator also ends.
    /// </summary>
    private static IEnumerator Steps(List<string> log)
    {
        log.Add("a");
        yield return null;
        log.Add("b");
        yield return null;
        log.Add("c");
    }

    [Fact]
    public void Routine_RunsToFirstYieldAtStart_ThenOneStepPerFrame()
    {
        var (host, owner) = Build();
        using var _ = host;
        var log = new List<string>();
        var handle = owner.StartRoutine(Steps(log));
        Assert.Equal(new[] { "a" }, log);
        Assert.True(host.World.Routines.IsRunning(handle));
        host.Step();
        Assert.Equal(new[] { "a", "b" }, log);
        host.Step();
        // The second step already logged "c" and ended the routine; this third one shows that
        // nothing runs again.
        host.Step();
        Assert.Equal(new[] { "a", "b", "c" }, log);
        Assert.False(host.World.Routines.IsRunning(handle));
    }

    private sealed class StartsInUpdate : Behaviour
    {
        public List<int> Frames = new();
        protected override void Update()
        {
            // The frame count equals 2 in one Update, so exactly one routine is started although
            // Update goes on running.
            if (Time.FrameCount == 2) StartRoutine(Body());
        }

        private IEnumerator Body()
        {
            Frames.Add(Time.FrameCount);
            yield return null;
            Frames.Add(Time.FrameCount);
        }
    }

    [Fact]
    public void RoutineStartedInUpdate_ResumesOnTheNextFrame_NotInTheSameRoutinePass()
    {
        using var host = new HeadlessHost();
        var b = host.World.CreateObject("b").AddComponent<StartsInUpdate>();
        host.Step(4);
        // The start in frame 2 records 2 at once. If the routine pass of that same frame picked up
        // the new routine, the second entry would be 2 as well.
        Assert.Equal(new[] { 2, 3 }, b.Frames);
    }

    /// <summary>
    /// Yields the given object once, so the moment the callback runs is the moment the wait ended.
    /// </summary>
    private static IEnumerator WaitThen(object wait, Action done)
    {
        yield return wait;
        done();
    }

    [Fact]
    public void ScaledWait_HoldsUnderTimeScaleZero_WhileRealtimeWaitEnds()
    {
        var (host, owner) = Build();
        using var _ = host;
        bool scaledDone = false, realDone = false;
        host.World.Time.TimeScale = 0f;
        owner.StartRoutine(WaitThen(new WaitForSeconds(0.5f), () => scaledDone = true));
        owner.StartRoutine(WaitThen(new WaitForSecondsRealtime(0.5f), () => realDone = true));

        // The checks at 0.45 s and 0.55 s lie on either side of the 0.5 s deadline, which leaves
        // room for whole frames that do not hit it exactly.
        host.StepSeconds(0.45);
        Assert.False(realDone);
        host.StepSeconds(0.1);
        Assert.True(realDone);
        host.StepSeconds(2);
        Assert.False(scaledDone);

        host.World.Time.TimeScale = 1f;
        // Over 2.5 s of real time have passed, yet the scaled wait still has its full 0.5 s to go,
        // because no game time went by at scale zero.
        host.StepSeconds(0.45);
        Assert.False(scaledDone);
        host.StepSeconds(0.1);
        Assert.True(scaledDone);
    }

    private static IEnumerator Ticker(WaitForSeconds wait, List<double> times, GameTime time)
    {
        for (int i = 0; i < 3; i++)
        {
            // Reset sets the new length and returns the wait, so the same object can be yielded in
            // each round. The recorded times are rounded so that small floating-point differences
            // do not matter.
            yield return wait.Reset(0.25f * (i + 1));
            times.Add(Math.Round(time.TimeAsDouble, 3));
        }
    }

    [Fact]
    public void OneWaitObject_CanBeResetAndYieldedAgain()
    {
        var (host, owner) = Build();
        using var _ = host;
        var times = new List<double>();
        owner.StartRoutine(Ticker(new WaitForSeconds(0f), times, host.World.Time));
        host.StepSeconds(2);
        // 0.25, then 0.5 more, then 0.75 more; each resumes on the first frame at or past its deadline.
        Assert.Equal(new[] { 0.25, 0.75, 1.5 }, times);
    }

    [Fact]
    public void WaitUntilAndWaitWhile_ResumeOnTheFrameTheConditionChanges()
    {
        var (host, owner) = Build();
        using var _ = host;
        bool flag = false;
        bool untilDone = false, whileDone = false;
        owner.StartRoutine(WaitThen(new WaitUntil(() => flag), () => untilDone = true));
        // WaitWhile holds as long as its condition is true, so the flag is negated to make both
        // waits end on the same change.
        owner.StartRoutine(WaitThen(new WaitWhile(() => !flag), () => whileDone = true));
        host.Step(5);
        Assert.False(untilDone || whileDone);
        flag = true;
        host.Step();
        Assert.True(untilDone && whileDone);
    }

    /// <summary>
    /// The loop has no exit, so the finally block can run only when the iterator is disposed.
    /// "finally" in the log therefore proves that the scheduler disposed the body and did not
    /// merely drop it.
    /// </summary>
    private static IEnumerator Forever(List<string> log)
    {
        try
        {
            while (true) yield return null;
        }
        finally
        {
            log.Add("finally");
        }
    }

    [Theory]
    [InlineData("deactivate", true)]
    [InlineData("destroy", true)]
    [InlineData("stop", true)]
    [InlineData("disable behaviour", false)]
    public void Routine_StopsWhenItsObjectGoesAway_ButNotWhenOnlyTheBehaviourIsDisabled(string action, bool stops)
    {
        var (host, owner) = Build();
        using var _ = host;
        var log = new List<string>();
        var handle = owner.StartRoutine(Forever(log));
        host.Step();
        switch (action)
        {
            case "deactivate": owner.GameObject.SetActive(false); break;
            case "destroy": host.World.Destroy(owner.GameObject); break;
            case "stop": owner.StopRoutine(handle); break;
            case "disable behaviour": owner.Enabled = false; break;
        }
        // One more frame before the checks, so that a stop may take effect at once or during the
        // next step.
        host.Step();
        Assert.Equal(!stops, host.World.Routines.IsRunning(handle));
        Assert.Equal(stops ? new[] { "finally" } : Array.Empty<string>(), log);
    }

    private static IEnumerator Inner(List<string> log)
    {
        log.Add("inner 1");
        yield return null;
        log.Add("inner 2");
    }

    private static IEnumerator Outer(List<string> log)
    {
        log.Add("outer start");
        yield return Inner(log);
        log.Add("outer end");
    }

    [Fact]
    public void NestedRoutine_StartsAtOnceAndFinishesBeforeItsParentGoesOn()
    {
        var (host, owner) = Build();
        using var _ = host;
        var log = new List<string>();
        owner.StartRoutine(Outer(log));
        // The inner iterator ran to its own first yield inside StartRoutine, without costing the
        // parent a frame.
        Assert.Equal(new[] { "outer start", "inner 1" }, log);
        host.Step();
        // A single step ends the inner iterator and resumes the parent; there is no idle frame
        // between the two.
        Assert.Equal(new[] { "outer start", "inner 1", "inner 2", "outer end" }, log);
    }

    private static IEnumerator WaitForHandle(RoutineHandle other, Action done)
    {
        yield return other;
        done();
    }

    [Fact]
    public void YieldingAHandle_WaitsUntilThatRoutineEnds()
    {
        var (host, owner) = Build();
        using var _ = host;
        var other = owner.StartRoutine(WaitThen(new WaitForSeconds(1f), () => { }));
        bool done = false;
        owner.StartRoutine(WaitForHandle(other, () => done = true));
        // The other routine waits 1 s: at 0.9 s it still runs, and at 1.1 s both it and the one
        // waiting on its handle are through.
        host.StepSeconds(0.9);
        Assert.False(done);
        host.StepSeconds(0.2);
        Assert.True(done);
    }

    [Fact]
    public void Routine_CanWaitForATweenToComplete()
    {
        var (host, owner) = Build();
        using var _ = host;
        float value = 0f;
        var tween = host.World.Tweens.To(() => value, v => value = v, 1f, 0.5f);
        // The tween moves the value between 0 and 1, so -1 can only mean that the routine has not
        // resumed yet.
        float seen = -1f;
        owner.StartRoutine(WaitThen(tween.WaitForCompletion(), () => seen = value));
        host.StepSeconds(0.4);
        Assert.Equal(-1f, seen);
        host.StepSeconds(0.2);
        // Seeing exactly 1 shows that the tween had written its end value before the waiting
        // routine went on.
        Assert.Equal(1f, seen);
    }

    [Fact]
    public void StartRoutine_OnInactiveObject_LogsAnErrorAndReturnsNone()
    {
        var sink = new MemoryLogSink();
        using var host = new HeadlessHost(log: new Log(sink));
        var owner = host.World.CreateObject("sleeper").AddComponent<RoutineOwner>();
        owner.GameObject.SetActive(false);
        var log = new List<string>();
        var handle = owner.StartRoutine(Steps(log));
        Assert.True(handle.IsNone);
        // Steps would log "a" as soon as it was started, so an empty list shows that the body was
        // not entered.
        Assert.Empty(log);
        Assert.Contains(sink.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("sleeper"));
    }

    /// <summary>
    /// Yields first, so the exception arises during a host step and not inside StartRoutine.
    /// </summary>
    private static IEnumerator Throws(List<string> log)
    {
        yield return null;
        log.Add("before");
        throw new InvalidOperationException("boom");
    }

    [Fact]
    public void ExceptionInRoutine_IsLoggedAndEndsOnlyThatRoutine()
    {
        var sink = new MemoryLogSink();
        // Build is not used here because its ThrowOnHookException would rethrow the exception
        // instead of leaving it in the log.
        using var host = new HeadlessHost(log: new Log(sink));
        var owner = host.World.CreateObject("o").AddComponent<RoutineOwner>();
        var log = new List<string>();
        var bad = owner.StartRoutine(Throws(log));
        var good = owner.StartRoutine(Forever(new List<string>()));
        host.Step(3);
        Assert.Equal(new[] { "before" }, log);
        Assert.False(host.World.Routines.IsRunning(bad));
        Assert.True(host.World.Routines.IsRunning(good));
        Assert.Contains(sink.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("boom"));
    }

    [Fact]
    public void ExceptionInRoutine_IsRethrown_WhenTheWorldAsksForIt()
    {
        var (host, owner) = Build();
        using var _ = host;
        owner.StartRoutine(Throws(new List<string>()));
        Assert.Throws<InvalidOperationException>(() => host.Step());
        host.Step(); // the scheduler stays usable
    }

    [Fact]
    public void StaleHandle_CannotStopTheRoutineThatReusedItsSlot()
    {
        var (host, owner) = Build();
        using var _ = host;
        var first = owner.StartRoutine(Steps(new List<string>()));
        owner.StopRoutine(first);
        var second = owner.StartRoutine(Forever(new List<string>()));
        // The check is meaningful only if the slot really was reused. With equal slots, the stale
        // handle must differ from the new one in something else, or the next stop would hit the
        // wrong routine.
        Assert.Equal(first.Slot, second.Slot);
        owner.StopRoutine(first);
        Assert.True(host.World.Routines.IsRunning(second));
    }

    private sealed class SelfStopper : Behaviour
    {
        public List<string> Calls = new();
        public IEnumerator Body()
        {
            try
            {
                yield return null;
                Calls.Add("deactivating");
                // The body is still executing here, so the scheduler cannot dispose it yet. The
                // step goes on to its next yield, and then the iterator is disposed, which runs
                // the finally block.
                GameObject.SetActive(false);
                Calls.Add("after deactivate");
                yield return null;
                Calls.Add("never");
            }
            finally
            {
                Calls.Add("finally");
            }
        }
    }

    [Fact]
    public void RoutineThatDeactivatesItsOwnObject_FinishesThatStepThenStops()
    {
        using var host = new HeadlessHost();
        host.World.ThrowOnHookException = true;
        var b = host.World.CreateObject("s").AddComponent<SelfStopper>();
        b.StartRoutine(b.Body());
        host.Step(3);
        Assert.Equal(new[] { "deactivating", "after deactivate", "finally" }, b.Calls);
        Assert.Equal(0, host.World.Routines.ActiveCount);
    }
}
