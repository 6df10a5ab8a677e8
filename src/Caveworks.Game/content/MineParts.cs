using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// A built mine: four stages under one holder. The container hides <see cref="Level1"/> first and
/// <see cref="Level4"/> (the base) last, and scales the holder back up when the mine refills.
/// </summary>
public sealed class MineParts
{
    public required Transform Root { get; init; }
    public required Transform Holder { get; init; }
    public required GameObject Level1 { get; init; }
    public required GameObject Level2 { get; init; }
    public required GameObject Level3 { get; init; }
    public required GameObject Level4 { get; init; }
    /// <summary>Radius of the full mine's footprint, for its collider and its navigation obstacle.</summary>
    public required float Radius { get; init; }
}
