using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>Level-building aid: walks <see cref="model"/> out along an Archimedean spiral, r = a × θ, in its parent's frame.</summary>
public sealed class VellSpiral : Behaviour
{
    public Transform? model;
    /// <summary>Degrees turned so far.</summary>
    public float angle;
    public float a = 5f;
    /// <summary>Degrees added per second of frame time.</summary>
    public float step = 5f;

    /// <summary>Turns on by one step and puts the model on the spiral at the new angle.</summary>
    public void Caculate()
    {
        angle += step * Time.DeltaTime;
        float theta = angle * MathF.PI / 180f;
        if (model != null) model.LocalPosition = GetPosition(a * theta, theta);
    }

    /// <summary>The point at distance <paramref name="r"/> in direction <paramref name="angle"/> (radians) from +Z towards +X.</summary>
    public Vector3 GetPosition(float r, float angle) => r * new Vector3(MathF.Sin(angle), 0f, MathF.Cos(angle));

    /// <summary>Degrees between +Z and the model's horizontal position (0…180); 0 at the centre.</summary>
    public float GetAngle()
    {
        if (model == null) return 0f;
        var flat = Mathx.Flat(model.LocalPosition);
        if (flat.LengthSquared() < 1e-12f) return 0f;
        float z = Math.Clamp(Vector3.Normalize(flat).Z, -1f, 1f);
        return MathF.Acos(z) * 180f / MathF.PI;
    }
}
