namespace Caveworks.Game;

/// <summary>Where the level's magic ally stands: open ground near the base centre, in the camera's sight.</summary>
public sealed class LevelMagicalPlacement : LevelPlacement
{
}
