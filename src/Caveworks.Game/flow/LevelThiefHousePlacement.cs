namespace Caveworks.Game;

/// <summary>Where the level's thief house stands; the thief sets out from it to raid factory outputs.</summary>
public sealed class LevelThiefHousePlacement : LevelPlacement
{
}
