using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// The parts of one built caveman: the model transform that clips animate and the props the work states
/// show and hide (axe, pick, spear) and the holder his carried stack sits on.
/// </summary>
public sealed class CavemanRig
{
    public required Transform Model { get; init; }
    public required Transform Hips { get; init; }
    public required Transform Torso { get; init; }
    public required Transform Head { get; init; }
    public required Transform ArmL { get; init; }
    public required Transform ArmR { get; init; }
    public required Transform LegL { get; init; }
    public required Transform LegR { get; init; }
    /// <summary>Where the right hand holds a tool; the props are its children.</summary>
    public required Transform HandR { get; init; }
    public required GameObject Axe { get; init; }
    public required GameObject Pick { get; init; }
    public required GameObject Spear { get; init; }
    /// <summary>The point on his back the carried stack is laid out from.</summary>
    public required Transform StackHolder { get; init; }
    /// <summary>The wings of the flying pose; hidden (scale 0) until a flight opens them.</summary>
    public Transform? Wings { get; init; }
}
