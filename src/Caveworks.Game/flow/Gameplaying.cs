namespace Caveworks.Game;

/// <summary>The level is being played.</summary>
public sealed class Gameplaying : VellStateBehaviour<GameStateKey, Gameplay>
{
    public override GameStateKey KEY => GameStateKey.Playing;
}
