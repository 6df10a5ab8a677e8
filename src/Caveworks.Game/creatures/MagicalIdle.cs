namespace Caveworks.Game;

/// <summary>The magic ally standing by: nothing to do until it is called.</summary>
public sealed class MagicalIdle : VellStateBehaviour<MagicalState, Magical>
{
    public override MagicalState KEY => MagicalState.Idle;
}
