using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Platform.Raylib;

/// <summary>
/// Which renderers are worth drawing into the shadow map: those whose shadow can fall into the view. The sun
/// box around the camera's focus holds far more than the camera sees, and under software GL every caster
/// triangle costs as much as a visible one.
/// </summary>
public static class ShadowCasters
{
    /// <summary>How far below the lowest of ground (y = 0) and the caster a shadow is followed.</summary>
    public const float GroundMargin = 1f;

    /// <summary>
    /// The box that <paramref name="bounds"/> and the shadow it throws along <paramref name="sunDirection"/>
    /// (pointing from the sun) fill down to the ground: the caster box and that box slid along the light until
    /// its top reaches the ground. A sun at or below the horizon gives the caster box alone.
    /// </summary>
    public static Bounds Reach(in Bounds bounds, Vector3 sunDirection)
    {
        if (sunDirection.Y > -1e-3f) return bounds;
        var dir = Vector3.Normalize(sunDirection);
        float ground = MathF.Min(bounds.Min.Y, 0f) - GroundMargin;
        float t = (bounds.Max.Y - ground) / -dir.Y;
        var slid = new Bounds(bounds.Center + dir * t, bounds.Extents);
        return bounds.Encapsulate(slid);
    }

    /// <summary>True when a renderer with <paramref name="bounds"/> can shadow what <paramref name="view"/> shows.</summary>
    public static bool CanShadowView(in Bounds bounds, Vector3 sunDirection, in Frustum view) =>
        view.Intersects(Reach(bounds, sunDirection));
}
