namespace Caveworks.Game;

/// <summary>Where the flying dinosaur waits for the player to climb on.</summary>
public sealed class LevelFlyingDinosaurPlacement : LevelPlacement
{
}
