using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// What a built tree model offers its <c>Tree</c>: the transform that shakes, the trunk pieces in falling order,
/// the ice overlay of each piece and the launch point of each piece (one child per wood log it flings).
/// </summary>
public sealed class TreeParts
{
    public required Transform Model { get; init; }
    public required GameObject[] Bodies { get; init; }
    public required GameObject[] Ices { get; init; }
    public required Transform[] Spawnes { get; init; }
    /// <summary>The stump that stays when every piece is down.</summary>
    public required GameObject Stump { get; init; }
    /// <summary>Height of the whole standing tree, for its collider.</summary>
    public required float Height { get; init; }
}
