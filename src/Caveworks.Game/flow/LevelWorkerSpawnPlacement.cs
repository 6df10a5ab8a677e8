namespace Caveworks.Game;

/// <summary>Where hired AI workers appear.</summary>
public sealed class LevelWorkerSpawnPlacement : LevelPlacement
{
}
