/*
 * Turns a radius, full height and axis into a Jitter capsule. The shape itself is built along Y,
 * and ShapeRotation supplies the turn onto the chosen axis. Creating and resizing share
 * Dimensions, while the setters store a value and mark the shape stale.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Caveworks.Engine;

/// <summary>
/// A capsule along <see cref="Axis"/>: <see cref="Height"/> is the full length, caps included (never less
/// than the diameter), around <see cref="Collider.Center"/>.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float radius = 0.5f;
    private float height = 2f;
    private CapsuleAxis axis = CapsuleAxis.Y;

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

    public float Height
    {
        get => height;
        set
        {
            if (height == value) return;
            height = MathF.Max(0f, value);
            MarkShapeChanged();
        }
    }

    public CapsuleAxis Axis
    {
        get => axis;
        set
        {
            if (axis == value) return;
            axis = value;
            MarkShapeChanged();
        }
    }

    /// <summary>
    /// A turn of -90 degrees about Z carries +Y to +X; +90 degrees about X carries +Y to +Z.
    /// </summary>
    internal override Quaternion ShapeRotation => axis switch
    {
        // Jitter's capsule runs along its local Y.
        CapsuleAxis.X => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2),
        CapsuleAxis.Z => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2),
        _ => Quaternion.Identity,
    };

    internal override RigidBodyShape CreateShape(Collider? owner, Vector3 scale)
    {
        var (r, length) = Dimensions(scale);
        return owner != null ? new ColliderCapsuleShape(owner, r, length) : new CapsuleShape(r, length);
    }

    internal override void ResizeShape(RigidBodyShape shape, Vector3 scale)
    {
        var capsule = (CapsuleShape)shape;
        var (r, length) = Dimensions(scale);
        capsule.Radius = r;
        capsule.Length = length;
    }

    private (float Radius, float Length) Dimensions(Vector3 scale)
    {
        float along = axis switch { CapsuleAxis.X => scale.X, CapsuleAxis.Z => scale.Z, _ => scale.Y };
        // The cross-section must stay round, so uneven scale across the axis uses its larger
        // component.
        float across = axis switch
        {
            CapsuleAxis.X => MathF.Max(scale.Y, scale.Z),
            CapsuleAxis.Z => MathF.Max(scale.X, scale.Y),
            _ => MathF.Max(scale.X, scale.Z),
        };
        float r = MathF.Max(radius * across, 1e-4f);
        // Jitter's length excludes the caps. Height 2 and radius 0.5 along Y at scale (1, 3, 2)
        // give radius 1 and length 6 - 2 = 4; a height below the diameter gives 0, a sphere.
        return (r, MathF.Max(height * along - 2f * r, 0f));
    }
}
