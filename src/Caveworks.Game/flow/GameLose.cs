namespace Caveworks.Game;

/// <summary>Kept for symmetry: nothing ends a level but the win.</summary>
public sealed class GameLose : VellStateBehaviour<GameStateKey, Gameplay>
{
    public override GameStateKey KEY => GameStateKey.Lose;
}
