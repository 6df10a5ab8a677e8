/*
 * Backs a box-sized collider with a Jitter box shape; creating and resizing both take their
 * dimensions from Extents, so they agree at a given scale.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Caveworks.Engine;

/// <summary>A box of <see cref="Size"/> (full extents, local space) around <see cref="Collider.Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 size = Vector3.One;

    public Vector3 Size
    {
        get => size;
        set
        {
            if (size == value) return;
            size = Vector3.Max(value, Vector3.Zero);
            MarkShapeChanged();
        }
    }

    internal override RigidBodyShape CreateShape(Collider? owner, Vector3 scale)
    {
        var s = Extents(scale);
        return owner != null ? new ColliderBoxShape(owner, s) : new BoxShape(s);
    }

    internal override void ResizeShape(RigidBodyShape shape, Vector3 scale) => ((BoxShape)shape).Size = Extents(scale);

    /// <summary>
    /// Floors each extent at 0.0001, so a flat or negative result keeps some thickness: size (2, 0,
    /// 1) at scale 1 gives (2, 0.0001, 1).
    /// </summary>
    private Vector3 Extents(Vector3 scale) => Vector3.Max(size * scale, new Vector3(1e-4f));
}
