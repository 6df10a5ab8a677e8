namespace Caveworks.Game;

/// <summary>The cost of one level step of a factory build slot.</summary>
public sealed class UpgradeFactoryData
{
    public ItemBlocks[] itemBlocks = Array.Empty<ItemBlocks>();

    public UpgradeFactoryData() { }

    public UpgradeFactoryData(params ItemBlocks[] blocks) => itemBlocks = blocks;
}
