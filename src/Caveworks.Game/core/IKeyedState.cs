namespace Caveworks.Game;

/// <summary>What a <see cref="KeyedStateMachine{TKey, TState}"/> asks of each of its states.</summary>
public interface IKeyedState
{
    bool CanEnterState();
    bool CanExitState();
    void OnEnterState();
    void OnExitState();
}
