using System.Diagnostics.CodeAnalysis;

namespace Caveworks.Game;

/// <summary>
/// One state per key, the current key and state, and the two ways to move between them. Transitions run
/// synchronously on the caller's (main) thread; a transition started inside another completes first.
/// </summary>
public sealed class KeyedStateMachine<TKey, TState>
    where TKey : struct, Enum
    where TState : class, IKeyedState
{
    private readonly Dictionary<TKey, TState> states = new();

    // Bumped whenever a transition commits, so an outer transition can tell that its exit work started
    // a newer one; the newer one has then already entered its state and must not be overwritten.
    private int transitions;

    /// <summary>Starts as the enumeration's value 0, before any state is entered.</summary>
    public TKey CurrentKey { get; private set; }

    public TState? CurrentState { get; private set; }

    public int Count => states.Count;

    /// <summary>Adds a state; false (and the state already there) when the key is taken.</summary>
    public bool TryAdd(TKey key, TState state, [MaybeNullWhen(true)] out TState existing)
    {
        if (states.TryGetValue(key, out existing)) return false;
        states.Add(key, state);
        existing = null;
        return true;
    }

    public bool TryGetState(TKey key, [MaybeNullWhen(false)] out TState state) => states.TryGetValue(key, out state);

    /// <summary>
    /// Guarded transition: nothing happens for the current key, an unknown key, a current state that will
    /// not be left or a new state that will not be entered. The caller is not told of a refusal.
    /// </summary>
    public void ChangeState(TKey key)
    {
        if (EqualityComparer<TKey>.Default.Equals(key, CurrentKey)) return;
        if (!states.TryGetValue(key, out var next)) return;
        var current = CurrentState;
        if (current != null && !current.CanExitState()) return;
        if (!next.CanEnterState()) return;

        CurrentKey = key;
        int mark = ++transitions;
        current?.OnExitState();
        if (mark != transitions) return;
        CurrentState = next;
        next.OnEnterState();
    }

    /// <summary>
    /// Forced transition: leaves the current state (even one that refuses, even the target itself) and
    /// enters the state under <paramref name="key"/>, or none when no state has that key.
    /// </summary>
    public void ForceTo(TKey key)
    {
        states.TryGetValue(key, out var next);
        CurrentKey = key;
        int mark = ++transitions;
        CurrentState?.OnExitState();
        if (mark != transitions) return;
        CurrentState = next;
        next?.OnEnterState();
    }
}
