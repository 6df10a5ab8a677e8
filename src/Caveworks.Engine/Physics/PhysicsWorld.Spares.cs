using Jitter2.Dynamics;

namespace Caveworks.Engine;

// Bodies and shapes built ahead for objects that are not in the world yet (a pool's fresh objects), so their
// first switch-on takes a parked spare, as every later one does, instead of building mid-game.
public sealed partial class PhysicsWorld
{
    private readonly List<Rigidbody> scratchRigidbodies = new(4);

    /// <summary>
    /// Gives every rigidbody and collider on <paramref name="go"/> and below the spare body and shape it would
    /// build when first switched on, parked (static, shapeless, out of the step). Call it while they are off.
    /// </summary>
    internal void PrepareSpares(GameObject go)
    {
        if (disposed || stepping) return;
        scratchRigidbodies.Clear();
        go.GetComponentsInChildren(true, scratchRigidbodies);
        for (int i = 0; i < scratchRigidbodies.Count; i++)
        {
            var rb = scratchRigidbodies[i];
            if (rb.IsDestroyed || rb.body != null || rb.spareBody != null) continue;
            rb.spareBody = NewParkedBody(rb, rb.Transform);
        }

        scratchColliders.Clear();
        go.GetComponentsInChildren(true, scratchColliders);
        for (int i = 0; i < scratchColliders.Count; i++)
        {
            var c = scratchColliders[i];
            if (c.IsDestroyed || c.body != null || c.spareShape != null) continue;
            var rb = ExpectedRigidbody(c, go);
            if (rb == null) c.spareBody ??= NewParkedBody(null, c.Transform);
            c.spareShape = BuildShape(c, rb?.Transform ?? c.Transform, null);
            rb?.spareBody?.Colliders.Add(c); // listed for GrowShapeList only
        }
        scratchColliders.Clear();
        for (int i = 0; i < scratchRigidbodies.Count; i++)
            if (scratchRigidbodies[i].spareBody is { } body) GrowShapeList(body);
        scratchRigidbodies.Clear();
    }

    // A body of several colliders gets their shapes once and loses them again, so Jitter's list of its shapes
    // (and ours of its colliders) is grown here rather than on the first spawn. One shape needs no growing.
    private static void GrowShapeList(PhysicsBody body)
    {
        var list = body.Colliders;
        if (list.Count > 1)
        {
            for (int i = 0; i < list.Count; i++) body.Jitter.AddShape(list[i].spareShape!, MassInertiaUpdateMode.Preserve);
            for (int i = list.Count - 1; i >= 0; i--) body.Jitter.RemoveShape(list[i].spareShape!, MassInertiaUpdateMode.Preserve);
        }
        list.Clear();
    }

    /// <summary>
    /// Removes the parked bodies of the rigidbodies and colliders on <paramref name="go"/> and below: the object
    /// is going, and one that never woke (a pool's unused object) gets no destroy hook to free them.
    /// </summary>
    internal void ReleaseSpares(GameObject go)
    {
        if (disposed) return;
        scratchRigidbodies.Clear();
        go.GetComponentsInChildren(true, scratchRigidbodies);
        for (int i = 0; i < scratchRigidbodies.Count; i++)
        {
            var rb = scratchRigidbodies[i];
            if (rb.spareBody == null) continue;
            if (stepping) { MarkDirty(rb); continue; }
            jitter.Remove(rb.spareBody.Jitter);
            rb.spareBody = null;
        }
        scratchRigidbodies.Clear();
        scratchColliders.Clear();
        go.GetComponentsInChildren(true, scratchColliders);
        for (int i = 0; i < scratchColliders.Count; i++)
        {
            var c = scratchColliders[i];
            if (c.spareBody == null) continue;
            if (stepping) { MarkDirty(c); continue; }
            jitter.Remove(c.spareBody.Jitter);
            c.spareBody = null;
            c.spareShape = null;
        }
        scratchColliders.Clear();
    }

    // A body as ParkBody leaves one: static, no shapes, in neither list.
    private PhysicsBody NewParkedBody(Rigidbody? owner, Transform transform)
    {
        var body = new PhysicsBody(this, jitter.CreateRigidBody(), owner, transform);
        body.Jitter.MotionType = MotionType.Static;
        return body;
    }

    // The rigidbody whose body the collider will join when its object is switched on: the nearest enabled one on
    // the collider's object or above, within the object being prepared (its parent then may be another).
    private static Rigidbody? ExpectedRigidbody(Collider c, GameObject top)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var rb = t.GameObject.GetComponent<Rigidbody>();
            if (rb != null && rb.Enabled && !rb.IsDestroyed) return rb;
            if (t.GameObject == top) break;
        }
        return null;
    }
}
