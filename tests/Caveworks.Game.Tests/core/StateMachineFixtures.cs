using Caveworks.Engine;

namespace Caveworks.Game.Tests.Core;

public enum ActorKey { None, Idle, Walk, Rest, Unused }

public sealed class Actor : VellStateMachine<ActorKey, Actor>
{
    public readonly List<string> Calls = new();
    public string Trace => string.Join(" ", Calls);
}

/// <summary>A state whose key and guards a test sets; it records its entry, exit and per-frame work on its owner.</summary>
public sealed class ActorState : VellStateBehaviour<ActorKey, Actor>
{
    public ActorKey Key;
    public bool AllowEnter = true, AllowExit = true;
    public Action<ActorState>? Entered, Exited;

    public override ActorKey KEY => Key;
    public override bool CanEnterState() => AllowEnter;
    public override bool CanExitState() => AllowExit;

    protected override void OnEnable()
    {
        Owner.Calls.Add(Key + ":enter");
        Entered?.Invoke(this);
    }

    protected override void OnDisable()
    {
        Owner.Calls.Add(Key + ":exit");
        Exited?.Invoke(this);
    }

    protected override void Update() => Owner.Calls.Add(Key + ":update");
}

/// <summary>A machine whose class is not the owner it names.</summary>
public sealed class MisownedActor : VellStateMachine<ActorKey, Actor>;

public sealed class MisownedState : VellStateBehaviour<ActorKey, Actor>
{
    public override ActorKey KEY => ActorKey.Idle;
}

/// <summary>A machine with creation work of its own: it builds its states' object, then registers.</summary>
public sealed class SelfBuildingActor : VellStateMachine<ActorKey, SelfBuildingActor>
{
    public bool RegisteredAfterBuild;

    protected override void Awake()
    {
        var parts = World.CreateObject("parts", Transform);
        parts.AddComponent<SelfBuiltState>();
        RegisterStates();
        RegisteredAfterBuild = CurrentState == ActorKey.Idle;
    }
}

public sealed class SelfBuiltState : VellStateBehaviour<ActorKey, SelfBuildingActor>
{
    public override ActorKey KEY => ActorKey.Idle;
}

internal static class ActorBuilder
{
    /// <summary>An actor with one state per key on its own object, built as one batch so fields are set before Awake.</summary>
    public static Actor Build(World world, ActorKey start, params ActorKey[] keys)
    {
        using (world.Batch())
        {
            var go = world.CreateObject("actor");
            var actor = go.AddComponent<Actor>();
            actor.startStateKey = start;
            foreach (var key in keys) go.AddComponent<ActorState>().Key = key;
            return actor;
        }
    }

    public static ActorState State(this Actor actor, ActorKey key)
    {
        foreach (var s in actor.GetComponentsInChildren<ActorState>(true))
            if (s.Key == key) return s;
        throw new InvalidOperationException($"no state {key}");
    }
}
