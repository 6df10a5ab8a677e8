namespace Caveworks.Game;

/// <summary>
/// A factory build slot of the level: the slot data the builder hands to the slot prefab. Position and yaw are the
/// placement's own; the rest starts from the type's usual slot and takes the template's overrides.
/// </summary>
public sealed class LevelFactorySlotPlacement : LevelPlacement
{
    public FactorySlotData Data = FactorySlotData.Default(FactoryType.Factory1, default);

    /// <summary>The slot data at this placement's position and turn.</summary>
    public FactorySlotData ToSlotData() => Data with { Position = Position, Yaw = Rotation };
}
