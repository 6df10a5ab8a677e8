using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Caveworks.Engine;

/// <summary>
/// A shape on an object that physics, queries and triggers see, on the object's layer. With a
/// <see cref="Rigidbody"/> on the object or an ancestor it is part of that body; without one it is static
/// (writing its transform still moves it). Changes take effect at the next physics step or query.
/// </summary>
public abstract class Collider : Behaviour
{
    private bool isTrigger;
    private Vector3 center;

    // Owned by PhysicsWorld, main thread only.
    internal PhysicsBody? body;
    internal RigidBodyShape? shape;
    internal int slot = -1;
    internal bool dirtyQueued, shapeStale, pairsStale;
    internal Rigidbody? lastRigidbody;
    internal Vector3 builtScale;
    // Kept while the collider is out of the world, so switching it back on (a pooled object) allocates nothing.
    internal RigidBodyShape? spareShape;
    internal PhysicsBody? spareBody;

    /// <summary>A trigger reports enters and exits but pushes nothing and is pushed by nothing.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value) return;
            isTrigger = value;
            pairsStale = true;
            MarkChanged();
        }
    }

    /// <summary>Offset of the shape in the object's local space.</summary>
    public Vector3 Center
    {
        get => center;
        set
        {
            if (center == value) return;
            center = value;
            MarkShapeChanged();
        }
    }

    public int Layer => GameObject.Layer;

    /// <summary>The body this collider is part of, or null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody => body?.Owner;

    /// <summary>The object contact reports name: the rigidbody's object when there is one, else the collider's own.</summary>
    public GameObject Owner => (body?.Owner ?? lastRigidbody)?.GameObject ?? GameObject;

    /// <summary>Builds the shape at the given world scale; <paramref name="owner"/> null means a plain inner shape.</summary>
    internal abstract RigidBodyShape CreateShape(Collider? owner, Vector3 scale);

    /// <summary>Sets a shape this collider built (the inner one of an offset shape) to the given world scale.</summary>
    internal abstract void ResizeShape(RigidBodyShape shape, Vector3 scale);

    /// <summary>Extra rotation of the shape inside the object (a capsule lying along X or Z).</summary>
    internal virtual Quaternion ShapeRotation => Quaternion.Identity;

    protected void MarkShapeChanged()
    {
        shapeStale = true;
        MarkChanged();
    }

    private void MarkChanged()
    {
        if (IsAttached && body != null) World.Physics.MarkDirty(this);
    }

    protected sealed override void OnEnable() => World.Physics.MarkDirty(this);

    protected sealed override void OnDisable()
    {
        // A collider switched off and on again before the next step still leaves and re-enters.
        pairsStale = true;
        World.Physics.MarkDirty(this);
    }

    // A collider destroyed while switched off still holds its parked static body.
    protected sealed override void OnDestroy()
    {
        if (spareBody != null) World.Physics.MarkDirty(this);
    }

    protected internal override void OnCloned()
    {
        base.OnCloned();
        body = null;
        shape = null;
        spareShape = null;
        spareBody = null;
        slot = -1;
        dirtyQueued = shapeStale = pairsStale = false;
        lastRigidbody = null;
    }
}
