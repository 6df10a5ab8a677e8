namespace Caveworks.Game;

/// <summary>Where a level puts the trader; customers come to the −Z side of his counter.</summary>
public sealed class TraderPlacement : LevelPlacement
{
}
