namespace Caveworks.Game;

/// <summary>A loose item lying in the level at its start, ready to be picked up.</summary>
public sealed class LevelItemPlacement : LevelPlacement
{
    public ItemType Type = ItemType.Wood;
}
