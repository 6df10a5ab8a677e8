namespace Caveworks.Game;

/// <summary>A stone or gem mine of the level and how many items it holds when full.</summary>
public sealed class LevelMinePlacement : LevelPlacement
{
    public ItemType Type = ItemType.Stone;
    public int Amount = 30;
}
