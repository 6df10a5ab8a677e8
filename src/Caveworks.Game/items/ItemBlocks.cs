namespace Caveworks.Game;

/// <summary>One line of a cost list or a count: an item type and a number. JSON: {"Type":n,"Number":n}.</summary>
public sealed class ItemBlocks
{
    public ItemType Type;
    public int Number;

    public ItemBlocks() { }

    public ItemBlocks(ItemType type, int number)
    {
        Type = type;
        Number = number;
    }

    public ItemBlocks Copy() => new(Type, Number);

    public override string ToString() => $"{Type} x{Number}";
}
