namespace Caveworks.Game;

/// <summary>Where a level puts its main building, and the key its deliveries are saved under. Its cost is the level's blocks.</summary>
public sealed class MainBuildingPlacement : LevelPlacement
{
    public string Id = Building.DefaultID;
}
