namespace Caveworks.Game;

/// <summary>The states of a level's run; each has one state component beside <see cref="Gameplay"/>.</summary>
public enum GameStateKey
{
    Menu = 0,
    Playing = 1,
    Lose = 2,
    Win = 3,
}
