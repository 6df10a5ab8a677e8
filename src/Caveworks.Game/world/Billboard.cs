using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>Faces away from the camera along the line of sight, after everything else has moved this frame.</summary>
public sealed class Billboard : Behaviour
{
    protected override void LateUpdate()
    {
        var camera = World.Rendering.MainCamera;
        if (camera == null) return;
        var away = Transform.Position - camera.Transform.Position;
        if (away.LengthSquared() < 1e-10f) return;
        Transform.Forward = away;
    }
}
