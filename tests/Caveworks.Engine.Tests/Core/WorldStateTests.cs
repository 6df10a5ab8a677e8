/*
 * Checks what a World keeps for itself: one State object and one Registered slot per type, and the
 * work posted to it. Two worlds side by side show that writes in one do not reach the other, while
 * the static World members go to whichever world is current. Posted work waits until Step and runs
 * on the thread that calls it, so the tests assert both before and after stepping.
 */
namespace Caveworks.Engine.Tests.Core;

public class WorldStateTests
{
    private sealed class Counter { public int Value; public event Action? Raised; public void Raise() => Raised?.Invoke(); }

    [Fact]
    public void State_IsOnePerWorld_AndTwoWorldsKeepTheirsApart()
    {
        using var a = new World();
        using var b = new World();
        a.State<Counter>().Value = 3;
        int heardInB = 0;
        b.State<Counter>().Raised += () => heardInB++;

        // Nobody subscribed to the counter of a, so this raise must leave heardInB at 0.
        a.State<Counter>().Raise();
        Assert.Same(a.State<Counter>(), a.State<Counter>());
        Assert.Equal(0, b.State<Counter>().Value);
        Assert.Equal(0, heardInB);

        b.MakeCurrent();
        World.CurrentState<Counter>().Raise();
        Assert.Equal(1, heardInB);
    }

    [Fact]
    public void Posted_RunsOnTheWorldsThread_AtTheNextFrame_InOrder()
    {
        using var world = new World();
        var ran = new List<(int, int)>();
        int worldThread = Environment.CurrentManagedThreadId;
        var t = new Thread(() =>
        {
            world.Post(() => ran.Add((1, Environment.CurrentManagedThreadId)));
            world.Post(() => ran.Add((2, Environment.CurrentManagedThreadId)));
        });
        t.Start();
        // Joining first means both posts have been made before the check, so an empty list shows
        // that Post itself ran nothing.
        t.Join();
        Assert.Empty(ran);

        world.Step(1f / 60f);
        Assert.Equal(new[] { (1, worldThread), (2, worldThread) }, ran);
    }

    [Fact]
    public void Posted_WorkThatPostsMore_RunsTheNewWorkAFrameLater()
    {
        using var world = new World();
        int runs = 0;
        // Reposts itself on every run: if a step also ran the work added during it, that step
        // would never end.
        void Again() { runs++; world.Post(Again); }
        world.Post(Again);
        world.Step(1f / 60f);
        world.Step(1f / 60f);
        Assert.Equal(2, runs);
    }

    [Fact]
    public void PostWhenDone_RunsOnTheWorldsThread_AtTheFirstFrameAfterTheTaskEnded_InTheOrderAsked()
    {
        using var world = new World();
        var first = new TaskCompletionSource<int>();
        var second = new TaskCompletionSource();
        var ran = new List<(string, int)>();
        int worldThread = Environment.CurrentManagedThreadId;
        // Asked for first, though its task ends later and with an exception. The callback must
        // still run, and run ahead of the other.
        world.PostWhenDone(second.Task, () => ran.Add(("second", Environment.CurrentManagedThreadId)));
        world.PostWhenDone(first.Task, () => ran.Add(("first " + first.Task.Result, Environment.CurrentManagedThreadId)));

        world.Step(1f / 60f);
        Assert.Empty(ran);

        var t = new Thread(() => { first.SetResult(7); second.SetException(new IOException("gone")); });
        t.Start();
        t.Join();
        Assert.Empty(ran);

        world.Step(1f / 60f);
        Assert.Equal(new[] { ("second", worldThread), ("first 7", worldThread) }, ran);
        // One more step shows that a callback is dropped once it has run.
        world.Step(1f / 60f);
        Assert.Equal(2, ran.Count);
    }

    [Fact]
    public void PostWhenDone_OfAnEndedTask_RunsAtTheNextFrame()
    {
        using var world = new World();
        int runs = 0;
        world.PostWhenDone(Task.CompletedTask, () => runs++);
        Assert.Equal(0, runs);
        world.Step(1f / 60f);
        Assert.Equal(1, runs);
    }

    private sealed class SeesCurrent : Behaviour
    {
        public World? AtAwake, AtEnable;
        protected override void Awake() => AtAwake = World.Current;
        protected override void OnEnable() => AtEnable = World.Current;
    }

    [Fact]
    public void Registered_IsOneSlotPerWorld_AndHooksRunWithTheirOwnWorldCurrent()
    {
        using var a = new World();
        using var b = new World();
        Assert.Same(b, World.Current);

        // Built in the first world while the second is current: its hooks still see their own world.
        var probe = a.CreateObject("probe").AddComponent<SeesCurrent>();
        // No step has run yet, so the hooks must have fired inside AddComponent.
        Assert.Same(a, probe.AtAwake);
        Assert.Same(a, probe.AtEnable);
        Assert.Same(b, World.Current);

        a.Registered<SeesCurrent>() = probe;
        Assert.Same(probe, a.Registered<SeesCurrent>());
        Assert.Null(b.Registered<SeesCurrent>());
        Assert.Null(World.CurrentRegistered<SeesCurrent>());
        a.MakeCurrent();
        Assert.Same(probe, World.CurrentRegistered<SeesCurrent>());
        // Writes through the slot of the current world, which is a by now, so reading it from a
        // gives null too.
        World.RegisteredInCurrent<SeesCurrent>() = null;
        Assert.Null(a.Registered<SeesCurrent>());
    }
}
