namespace Caveworks.Game;

/// <summary>A tree of the level: how many trunk pieces it has and whether it is gone for good once felled.</summary>
public sealed class LevelTreePlacement : LevelPlacement
{
    public int Pieces = 4;
    /// <summary>True: the felled tree never regrows.</summary>
    public bool OneOff;
}
