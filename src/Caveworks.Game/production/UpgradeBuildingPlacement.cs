namespace Caveworks.Game;

/// <summary>Where a level puts the upgrade shop; its ring lies on the −Z side.</summary>
public sealed class UpgradeBuildingPlacement : LevelPlacement
{
}
