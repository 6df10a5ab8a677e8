using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Game;

public static partial class GameUtils
{
    /// <summary>The stick's direction on the ground plane (stick up is world forward); zero without a stick.</summary>
    public static Vector3 GetTopDownDirection(Joystick? joystick) =>
        joystick == null ? Vector3.Zero : GetTopDownDirection(joystick.Direction);
}
