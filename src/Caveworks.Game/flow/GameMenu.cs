namespace Caveworks.Game;

/// <summary>The level has been set up and not yet started.</summary>
public sealed class GameMenu : VellStateBehaviour<GameStateKey, Gameplay>
{
    public override GameStateKey KEY => GameStateKey.Menu;
}
