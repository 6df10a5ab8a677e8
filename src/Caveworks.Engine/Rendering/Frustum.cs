using System.Numerics;

namespace Caveworks.Engine;

/// <summary>The six planes of what a camera sees, in world space; used to skip objects off screen.</summary>
public readonly struct Frustum
{
    // Planes as (normal, distance): a point p is inside when Dot(normal, p) + distance >= 0.
    private readonly Vector4 left, right, bottom, top, near, far;

    /// <summary>Planes of a world → clip matrix (row-vector convention, clip depth −w…w).</summary>
    public Frustum(in Matrix4x4 viewProjection)
    {
        var m = viewProjection;
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        left = Normalize(c4 + c1);
        right = Normalize(c4 - c1);
        bottom = Normalize(c4 + c2);
        top = Normalize(c4 - c2);
        near = Normalize(c4 + c3);
        far = Normalize(c4 - c3);
    }

    private static Vector4 Normalize(Vector4 p)
    {
        float len = MathF.Sqrt(p.X * p.X + p.Y * p.Y + p.Z * p.Z);
        return len > 0f ? p / len : p;
    }

    /// <summary>False only when the box lies wholly outside one plane (a cheap, conservative test).</summary>
    public bool Intersects(in Bounds bounds) =>
        Inside(left, bounds) && Inside(right, bounds) && Inside(bottom, bounds) &&
        Inside(top, bounds) && Inside(near, bounds) && Inside(far, bounds);

    public bool Contains(Vector3 point) => Intersects(new Bounds(point, Vector3.Zero));

    private static bool Inside(Vector4 plane, in Bounds b)
    {
        float d = plane.X * b.Center.X + plane.Y * b.Center.Y + plane.Z * b.Center.Z + plane.W;
        float r = MathF.Abs(plane.X) * b.Extents.X + MathF.Abs(plane.Y) * b.Extents.Y + MathF.Abs(plane.Z) * b.Extents.Z;
        return d >= -r;
    }
}
