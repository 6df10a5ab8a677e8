/*
 * Builds a Jitter sphere from the radius and scale or resizes one in place, both through the same
 * size formula.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Caveworks.Engine;

/// <summary>A sphere of <see cref="Radius"/> around <see cref="Collider.Center"/>; the largest axis of the object's scale scales it.</summary>
public sealed class SphereCollider : Collider
{
    private float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set
        {
            if (radius == value) return;
            radius = MathF.Max(0f, value);
            MarkShapeChanged();
        }
    }

    internal override RigidBodyShape CreateShape(Collider? owner, Vector3 scale)
    {
        float r = ScaledRadius(scale);
        return owner != null ? new ColliderSphereShape(owner, r) : new SphereShape(r);
    }

    /// <summary>
    /// The cast throws unless the shape is a sphere, as CreateShape makes.
    /// </summary>
    internal override void ResizeShape(RigidBodyShape shape, Vector3 scale) => ((SphereShape)shape).Radius = ScaledRadius(scale);

    /// <summary>
    /// Radius 0.5 at scale (1, 3, 2) gives 1.5; the floor keeps the result positive when radius or
    /// scale is zero.
    /// </summary>
    private float ScaledRadius(Vector3 scale) => MathF.Max(radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)), 1e-4f);
}
