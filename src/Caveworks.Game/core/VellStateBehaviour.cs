using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// One state of a <see cref="VellStateMachine{TKey, TOwner}"/>. A state is active (enabled) exactly while it
/// is current: entry work goes in OnEnable, exit work in OnDisable, per-frame work in Update.
/// </summary>
public abstract class VellStateBehaviour<TKey, TOwner> : Behaviour, IKeyedState
    where TKey : struct, Enum
    where TOwner : VellStateMachine<TKey, TOwner>
{
    // States are created switched off; only their machine switches them on.
    protected VellStateBehaviour() => Enabled = false;

    /// <summary>The machine that registered this state; set by <see cref="Init"/>.</summary>
    public TOwner Owner { get; set; } = null!;

    /// <summary>The key this state registers under; each concrete state returns a constant.</summary>
    public abstract TKey KEY { get; }

    /// <summary>Called once by the machine when it registers its states.</summary>
    public virtual void Init(TOwner owner) => Owner = owner;

    public virtual bool CanEnterState() => true;

    public virtual bool CanExitState() => true;

    public virtual void OnEnterState() => Enabled = true;

    public virtual void OnExitState()
    {
        if (Exists) Enabled = false;
    }

    protected override void OnCloned()
    {
        base.OnCloned();
        // A copy of a running actor starts fresh: its machine enters the start state itself.
        Enabled = false;
    }
}
