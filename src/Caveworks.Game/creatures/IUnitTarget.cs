using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>Anything a unit can aim at: what to aim for, its marker and its kind.</summary>
public interface IUnitTarget
{
    /// <summary>The world point spears and eyes aim at.</summary>
    Vector3 CenterPosition { get; }

    Transform Transform { get; }

    void ShowAttackArrow(bool show);

    /// <summary>Tints the marker with the "on" colour (true) or the "off" colour (false).</summary>
    void SetArrowColor(bool on);

    AttackTargetType Type { get; }
}
