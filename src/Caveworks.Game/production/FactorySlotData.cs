using System.Numerics;

namespace Caveworks.Game;

/// <summary>
/// What a level says about one factory build slot: its saved identity, where it stands, the factory it holds
/// (type, input and output, one entry per factory level) and the cost of every level step, entry i taking the
/// slot from level i to level i + 1.
/// </summary>
public sealed record FactorySlotData
{
    public string ID { get; init; } = "Fac01";
    public FactoryType Type { get; init; } = FactoryType.Factory1;
    public ItemType InputItem { get; init; } = ItemType.Wood;
    public ItemType OutputItem { get; init; } = ItemType.Polyme;
    public Vector3 Position { get; init; }
    /// <summary>Turn about the vertical axis in degrees; at 0 the machine's front faces −Z.</summary>
    public float Yaw { get; init; }
    public IReadOnlyList<UpgradeFactoryData> Upgrades { get; init; } = Array.Empty<UpgradeFactoryData>();
    public IReadOnlyList<FactoryLevelData> Levels { get; init; } = new[] { new FactoryLevelData() };

    /// <summary>The usual slot of each factory type: its input and output, three levels and their costs.</summary>
    public static FactorySlotData Default(FactoryType type, Vector3 position, float yaw = 0f)
    {
        var (input, output, id) = type switch
        {
            FactoryType.Factory1 => (ItemType.Wood, ItemType.Polyme, "Fac01"),
            FactoryType.Factory2 => (ItemType.Meat, ItemType.MeatBaked, "Fac02"),
            FactoryType.Factory3 => (ItemType.Stone, ItemType.Fe, "Fac03"),
            FactoryType.Factory4 => (ItemType.Polyme, ItemType.Oil, "Fac04"),
            _ => throw new ArgumentOutOfRangeException(nameof(type), type, "not exist found factory : " + type),
        };
        int n = (int)type + 1;
        return new FactorySlotData
        {
            ID = id,
            Type = type,
            InputItem = input,
            OutputItem = output,
            Position = position,
            Yaw = yaw,
            Upgrades = new[]
            {
                new UpgradeFactoryData(new ItemBlocks(ItemType.Wood, 5 * n)),
                new UpgradeFactoryData(new ItemBlocks(ItemType.Wood, 10 * n), new ItemBlocks(ItemType.Stone, 5 * n)),
                new UpgradeFactoryData(new ItemBlocks(ItemType.Stone, 10 * n), new ItemBlocks(ItemType.Fe, 5 * n)),
            },
            Levels = new[]
            {
                new FactoryLevelData { InputMax = 5, OutputMax = 5, MakeOneTime = 1.5f },
                new FactoryLevelData { InputMax = 8, OutputMax = 8, MakeOneTime = 1.2f },
                new FactoryLevelData { InputMax = 12, OutputMax = 12, MakeOneTime = 1f },
            },
        };
    }
}
