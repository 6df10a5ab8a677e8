namespace Caveworks.Game;

/// <summary>How one item type looks in a stack: its uniform scale and the height one item takes in a column.</summary>
public sealed class ItemStackSetting
{
    public ItemType Type;
    public float Scale = 1f;
    public float Height = 0.5f;
}
