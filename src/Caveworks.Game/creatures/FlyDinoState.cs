namespace Caveworks.Game;

/// <summary>The states of the flying dinosaur: resting on its perch, carrying the rider, flying back home.</summary>
public enum FlyDinoState
{
    Idle = 0,
    Fly = 1,
    BackToHome = 2,
}
