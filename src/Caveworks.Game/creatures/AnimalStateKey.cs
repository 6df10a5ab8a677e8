namespace Caveworks.Game;

/// <summary>The states of a dinosaur.</summary>
public enum AnimalStateKey
{
    Idle = 0,
    BackToHome = 1,
    Dead = 2,
    Patrol = 3,
    Chasing = 4,
    Attack = 5,
}
