/*
 * Pins the rules of a state machine whose states are components found by key: which states get
 * registered, when a change is refused, and in what order exit and entry hooks run. Most tests
 * build an actor and its states in one batch, so that keys are set before registration, then
 * request changes. They compare CurrentState, the states that are enabled, and the trace the
 * states write to their owner. Clearing Calls after the setup limits the trace to the change under
 * test.
 */
using Caveworks.Engine;

namespace Caveworks.Game.Tests.Core;

public class VellStateMachineTests
{
    /// <summary>
    /// Pass a sink to inspect logged errors. Exceptions from hooks are rethrown, so a failing state
    /// or machine fails its test.
    /// </summary>
    private static HeadlessHost NewHost(MemoryLogSink? sink = null)
    {
        var host = new HeadlessHost(log: sink != null ? new Log(sink) : new Log());
        host.World.ThrowOnHookException = true;
        return host;
    }

    /// <summary>
    /// Lists the keys of enabled states, inactive objects included, so a state left on beside the
    /// current one shows up as an extra entry.
    /// </summary>
    private static IEnumerable<string> Enabled(Actor actor)
    {
        foreach (var s in actor.GetComponentsInChildren<ActorState>(true))
            if (s.Enabled) yield return s.Key.ToString();
    }

    [Fact]
    public void Registration_CollectsStatesOnActiveObjectsOnly_AndEntersTheStartState()
    {
        using var host = NewHost();
        var world = host.World;
        Actor actor;
        ActorState own, child, hidden;
        // Awake is held back until the batch closes. Registration therefore sees the final keys,
        // start key and inactive object, not the half-built actor.
        using (world.Batch())
        {
            var go = world.CreateObject("actor");
            actor = go.AddComponent<Actor>();
            actor.startStateKey = ActorKey.Walk;
            own = go.AddComponent<ActorState>();
            own.Key = ActorKey.Idle;
            var childGo = world.CreateObject("legs", go.Transform);
            child = childGo.AddComponent<ActorState>();
            child.Key = ActorKey.Walk;
            var hiddenGo = world.CreateObject("hidden", go.Transform);
            hidden = hiddenGo.AddComponent<ActorState>();
            hidden.Key = ActorKey.Rest;
            hiddenGo.SetActive(false);
        }

        Assert.Equal(ActorKey.Walk, actor.CurrentState);
        Assert.Equal(new[] { "Walk" }, Enabled(actor));
        Assert.Same(actor, own.Owner);
        Assert.Same(actor, child.Owner);
        // Registration is what gives a state its owner, so a null owner shows that this one was
        // passed over.
        Assert.Null(hidden.Owner);
        Assert.Equal("Walk:enter", actor.Trace);

        actor.ChangeState(ActorKey.Rest); // the state on the inactive object was never registered
        Assert.Equal(ActorKey.Walk, actor.CurrentState);

        host.Step(2);
        Assert.Equal("Walk:enter Walk:update Walk:update", actor.Trace);
    }

    [Fact]
    public void Registration_WithUnregisteredStartKey_HasNoCurrentStateUntilAChange()
    {
        using var host = NewHost();
        var actor = ActorBuilder.Build(host.World, ActorKey.Rest, ActorKey.Idle, ActorKey.Walk);
        // CurrentState reports the requested start key even though no state has it; the empty list
        // of enabled states is what shows that nothing was entered.
        Assert.Equal(ActorKey.Rest, actor.CurrentState);
        Assert.Empty(Enabled(actor));

        actor.ChangeState(ActorKey.Idle);
        Assert.Equal(ActorKey.Idle, actor.CurrentState);
        // There is no exit before this entry, because no state was active to leave.
        Assert.Equal("Idle:enter", actor.Trace);
    }

    /// <summary>
    /// Every row starts in Idle. The refused rows expect no hooks at all, so both guards have to be
    /// asked before Idle is left: when Walk refuses entry, an "Idle:exit" would already be wrong.
    /// </summary>
    public static TheoryData<ActorKey, bool, bool, ActorKey, string> ChangeCases => new()
    {
        // target, Idle lets go, Walk lets in → current afterwards, hooks that ran
        { ActorKey.Walk, true, true, ActorKey.Walk, "Idle:exit Walk:enter" },
        { ActorKey.Idle, true, true, ActorKey.Idle, "" },
        { ActorKey.Unused, true, true, ActorKey.Idle, "" },
        { ActorKey.Walk, false, true, ActorKey.Idle, "" },
        { ActorKey.Walk, true, false, ActorKey.Idle, "" },
    };

    [Theory]
    [MemberData(nameof(ChangeCases))]
    public void ChangeState_FollowsItsGuards(ActorKey target, bool idleLetsGo, bool walkLetsIn, ActorKey expected, string hooks)
    {
        using var host = NewHost();
        var actor = ActorBuilder.Build(host.World, ActorKey.Idle, ActorKey.Idle, ActorKey.Walk);
        actor.State(ActorKey.Idle).AllowExit = idleLetsGo;
        actor.State(ActorKey.Walk).AllowEnter = walkLetsIn;
        // Drops the "Idle:enter" written by registration.
        actor.Calls.Clear();

        actor.ChangeState(target);

        Assert.Equal(expected, actor.CurrentState);
        Assert.Equal(hooks, actor.Trace);
        Assert.Equal(new[] { expected.ToString() }, Enabled(actor));
    }

    [Fact]
    public void ForceToStartState_LeavesAStateThatRefusesEveryChange()
    {
        using var host = NewHost();
        var actor = ActorBuilder.Build(host.World, ActorKey.Idle, ActorKey.Idle, ActorKey.Walk, ActorKey.Rest);
        actor.ChangeState(ActorKey.Walk);
        actor.State(ActorKey.Walk).AllowExit = false;
        actor.State(ActorKey.Idle).AllowEnter = false; // forcing asks neither guard
        actor.Calls.Clear();

        // Rest is refused by Walk's exit guard alone; Idle is refused by that guard and by its own
        // entry guard.
        actor.ChangeState(ActorKey.Rest);
        actor.ChangeState(ActorKey.Idle);
        Assert.Equal(ActorKey.Walk, actor.CurrentState);
        Assert.Equal("", actor.Trace);

        actor.ForceToStartState();
        Assert.Equal(ActorKey.Idle, actor.CurrentState);
        Assert.Equal("Walk:exit Idle:enter", actor.Trace);
        Assert.Equal(new[] { "Idle" }, Enabled(actor));
    }

    /// <summary>
    /// ChangeState to the current key does nothing, but forcing restarts the state, so its exit and
    /// entry work runs again.
    /// </summary>
    [Fact]
    public void ForceToStartState_WhileInTheStartState_RunsItsExitThenItsEntry()
    {
        using var host = NewHost();
        var actor = ActorBuilder.Build(host.World, ActorKey.Idle, ActorKey.Idle, ActorKey.Walk);
        actor.Calls.Clear();

        actor.ForceToStartState();

        Assert.Equal("Idle:exit Idle:enter", actor.Trace);
        Assert.Equal(new[] { "Idle" }, Enabled(actor));
    }

    [Fact]
    public void ChangeState_FromAnEntryHook_CompletesInsideTheOuterChange_AndTheLastWins()
    {
        using var host = NewHost();
        var actor = ActorBuilder.Build(host.World, ActorKey.Idle, ActorKey.Idle, ActorKey.Walk, ActorKey.Rest);
        // Walk's entry hook asks for Rest while the change to Walk is still running. Walk must
        // already be current by then, or the inner change would not run "Walk:exit". When the
        // inner change returns, the outer one must not put Walk back as the current state.
        actor.State(ActorKey.Walk).Entered = s => s.Owner.ChangeState(ActorKey.Rest);
        actor.Calls.Clear();

        actor.ChangeState(ActorKey.Walk);

        Assert.Equal("Idle:exit Walk:enter Walk:exit Rest:enter", actor.Trace);
        Assert.Equal(ActorKey.Rest, actor.CurrentState);
        Assert.Equal(new[] { "Rest" }, Enabled(actor));
        host.Step();
        // Only Rest gets the frame's update; Walk, entered and left within the same call, gets
        // none.
        Assert.EndsWith("Rest:enter Rest:update", actor.Trace);
    }

    [Fact]
    public void ChangeState_FromAnExitHook_WinsOverTheChangeThatLeftTheState()
    {
        using var host = NewHost();
        var actor = ActorBuilder.Build(host.World, ActorKey.Idle, ActorKey.Idle, ActorKey.Walk, ActorKey.Rest);
        // Idle's exit hook asks for Rest while the change to Walk is between its exit and its
        // entry. The inner change enters Rest without running Idle's exit a second time, and the
        // outer change must then give up, so Walk is never entered.
        actor.State(ActorKey.Idle).Exited = s => s.Owner.ChangeState(ActorKey.Rest);
        actor.Calls.Clear();

        actor.ChangeState(ActorKey.Walk);

        Assert.Equal("Idle:exit Rest:enter", actor.Trace);
        Assert.Equal(ActorKey.Rest, actor.CurrentState);
        Assert.Equal(new[] { "Rest" }, Enabled(actor));
    }

    [Fact]
    public void Registration_WithADuplicateKey_LogsBothStates_AndStops()
    {
        var sink = new MemoryLogSink();
        using var host = NewHost(sink);
        var world = host.World;
        Actor actor;
        using (world.Batch())
        {
            var go = world.CreateObject("raptor");
            actor = go.AddComponent<Actor>();
            actor.startStateKey = ActorKey.Idle;
            go.AddComponent<ActorState>().Key = ActorKey.Idle;
            var a = world.CreateObject("first walk", go.Transform);
            a.AddComponent<ActorState>().Key = ActorKey.Walk;
            var b = world.CreateObject("second walk", go.Transform);
            b.AddComponent<ActorState>().Key = ActorKey.Walk;
            // Placed after both Walk states so that registration, which stops at the second one,
            // does not reach it.
            var c = world.CreateObject("rest", go.Transform);
            c.AddComponent<ActorState>().Key = ActorKey.Rest;
        }

        var error = Assert.Single(sink.Errors);
        Assert.Contains("first walk", error);
        Assert.Contains("second walk", error);
        Assert.Contains("Walk", error);
        Assert.Empty(Enabled(actor));
        // Registration stopped before applying the start key, so although Idle was registered the
        // machine still holds the enum's default, None.
        Assert.Equal(ActorKey.None, actor.CurrentState);
        Assert.Null(actor.State(ActorKey.Rest).Owner);

        actor.ChangeState(ActorKey.Rest); // registered before the error: Idle and the first Walk only
        Assert.Empty(Enabled(actor));
        actor.ChangeState(ActorKey.Walk);
        Assert.Equal(new[] { "Walk" }, Enabled(actor));
        // Both duplicates print as "Walk" in the list of enabled states, so the object's name is
        // needed to tell that the first one was kept.
        Assert.True(world.FindObjectsOfType<ActorState>(true).Find(s => s.Name == "first walk")!.Enabled);
    }

    [Fact]
    public void Registration_OfAMachineThatIsNotItsOwnOwner_FailsWithAClearError()
    {
        using var host = NewHost();
        var world = host.World;
        // The batch has to close inside this lambda, because the held-back Awake runs at its end
        // and that is where the exception comes from.
        var e = Assert.Throws<InvalidOperationException>(() =>
        {
            using (world.Batch())
            {
                var go = world.CreateObject("odd");
                go.AddComponent<MisownedActor>();
                go.AddComponent<MisownedState>();
            }
        });
        Assert.Contains(nameof(MisownedActor), e.Message);
        Assert.Contains(nameof(Actor), e.Message);
    }

    [Fact]
    public void AMachineWithItsOwnCreationWork_RegistersWhereItChooses()
    {
        using var host = NewHost();
        var go = host.World.CreateObject("thief");
        SelfBuildingActor second;
        // The object already exists, but the component is added inside a batch so that the start
        // key is set before its Awake registers the states.
        using (host.World.Batch())
        {
            second = go.AddComponent<SelfBuildingActor>();
            second.startStateKey = ActorKey.Idle;
        }
        // The flag is read straight after RegisterStates, so it also proves that the start state
        // is entered within that call and not on a later frame.
        Assert.True(second.RegisteredAfterBuild);
        Assert.True(second.GetComponentInChildren<SelfBuiltState>()!.Enabled);
        Assert.Same(second, second.GetComponentInChildren<SelfBuiltState>()!.Owner);
    }

    [Fact]
    public void ACopyOfARunningActor_StartsInItsStartState_WithItsOwnStates()
    {
        using var host = NewHost();
        var original = ActorBuilder.Build(host.World, ActorKey.Idle, ActorKey.Idle, ActorKey.Walk);
        // The original is moved off its start state so that a copy which took over the running
        // state would show Walk instead of Idle.
        original.ChangeState(ActorKey.Walk);

        var copy = host.World.Instantiate(original);

        Assert.Equal(ActorKey.Idle, copy.CurrentState);
        Assert.Equal(new[] { "Idle" }, Enabled(copy));
        // The copied state must point to the copy; an owner carried over from the original would
        // let one actor's states drive the other.
        Assert.Same(copy, copy.State(ActorKey.Walk).Owner);

        // Moving the copy there and back must leave the original in Walk, which shows that they
        // share no registered states.
        copy.ChangeState(ActorKey.Walk);
        copy.ChangeState(ActorKey.Idle);
        Assert.Equal(ActorKey.Walk, original.CurrentState);
        Assert.Equal(new[] { "Walk" }, Enabled(original));
    }
}
