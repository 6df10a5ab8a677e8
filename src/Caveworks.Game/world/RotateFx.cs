using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>Spins the object about its local Z, keeping its X and Y angles.</summary>
public sealed class RotateFx : Behaviour
{
    /// <summary>Degrees per second.</summary>
    public float speed = 50f;

    /// <summary>The current angle; starts over at 0 once it reaches a full turn.</summary>
    public float z;

    protected override void Update()
    {
        z += speed * Time.DeltaTime;
        if (z >= 360f) z = 0f;
        var e = Transform.LocalEulerAngles;
        Transform.LocalEulerAngles = new Vector3(e.X, e.Y, z);
    }
}
