namespace Caveworks.Game;

/// <summary>The icon of one item type, by sprite name.</summary>
public sealed class ItemStore
{
    public ItemType Type;
    public string Icon = "";
}
