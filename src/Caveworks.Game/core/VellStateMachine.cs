using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// A behaviour driven by keyed states: the <see cref="VellStateBehaviour{TKey, TOwner}"/> components on its
/// object and its active descendants. The machine is its own owner:
/// <c>class Worker : VellStateMachine&lt;WorkerStateKey, Worker&gt;</c>.
/// </summary>
/// <remarks>
/// States are registered in <see cref="Awake"/>. A machine with creation work of its own overrides Awake
/// and calls <see cref="RegisterStates"/> where that work needs it (before or after its own steps).
/// </remarks>
public abstract class VellStateMachine<TKey, TOwner> : Behaviour
    where TKey : struct, Enum
    where TOwner : VellStateMachine<TKey, TOwner>
{
    protected KeyedStateMachine<TKey, VellStateBehaviour<TKey, TOwner>> stateMachine = new();

    /// <summary>The state entered at creation and by <see cref="ForceToStartState"/>; set by the designer.</summary>
    public TKey startStateKey;

    private bool registered;

    /// <summary>The key of the current state.</summary>
    public TKey CurrentState => stateMachine.CurrentKey;

    /// <summary>Guarded transition; a refusal or an unknown key leaves everything as it was.</summary>
    public void ChangeState(TKey key) => stateMachine.ChangeState(key);

    /// <summary>Leaves the current state whatever it says and enters the start state (again, if it is current).</summary>
    public void ForceToStartState() => stateMachine.ForceTo(startStateKey);

    protected override void Awake() => RegisterStates();

    /// <summary>
    /// Collects the states (inactive state components included, states on inactive objects not), hands
    /// each its owner and enters the start state. Runs once per machine; later calls do nothing.
    /// </summary>
    protected void RegisterStates()
    {
        if (registered) return;
        registered = true;
        if (this is not TOwner owner)
            throw new InvalidOperationException(
                $"{GetType().Name} on '{Name}' is a state machine owned by {typeof(TOwner).Name} but is not one; a machine must be its own owner.");

        var found = new List<VellStateBehaviour<TKey, TOwner>>();
        GetComponentsInChildren(false, found);
        foreach (var state in found)
        {
            var key = state.KEY;
            if (!stateMachine.TryAdd(key, state, out var existing))
            {
                Log.Error($"{GetType().Name} on '{Name}': states {existing} and {state} both have key {key}; registration stopped.");
                return;
            }
            state.Init(owner);
        }
        ForceToStartState();
    }

    protected override void OnCloned()
    {
        base.OnCloned();
        // The copy registers its own states when it wakes; it must not share the original's table.
        stateMachine = new KeyedStateMachine<TKey, VellStateBehaviour<TKey, TOwner>>();
        registered = false;
    }
}
