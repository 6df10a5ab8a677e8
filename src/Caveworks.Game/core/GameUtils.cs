using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>Turning and joystick helpers shared by the player, workers and creatures.</summary>
public static partial class GameUtils
{
    /// <summary>The joystick direction on the ground plane: stick up is world forward.</summary>
    public static Vector3 GetTopDownDirection(Vector2 stick) => new(stick.X, 0f, stick.Y);

    /// <summary>
    /// Turns <paramref name="t"/> toward <paramref name="direction"/> (its vertical part dropped) by the fraction
    /// frame time × <paramref name="turnSpeed"/> of the way, so calling it every frame turns smoothly.
    /// </summary>
    public static void Turn(Transform t, Vector3 direction, float turnSpeed)
    {
        var flat = Mathx.Flat(direction);
        if (flat.LengthSquared() < 1e-10f) return;
        var target = Mathx.LookRotation(Vector3.Normalize(flat));
        float k = Math.Clamp(t.World.Time.DeltaTime * turnSpeed, 0f, 1f);
        t.Rotation = Quaternion.Slerp(t.Rotation, target, k);
    }
}
