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
        var s = Vector3.Max(size * scale, new Vector3(1e-4f));
        return owner != null ? new ColliderBoxShape(owner, s) : new BoxShape(s);
    }
}
