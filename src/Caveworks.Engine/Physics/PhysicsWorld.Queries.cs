using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Caveworks.Engine;

// Queries see bodies where the last physics step left them, plus colliders switched on or off since.
// Main thread only; they allocate nothing.
public sealed partial class PhysicsWorld
{
    private int queryMask;
    private bool queryTriggers;
    private DynamicTree.RayCastFilterPre? rayPre;
    private DynamicTree.RayCastFilterPost? rayPost;

    /// <summary>
    /// Fills <paramref name="results"/> with the colliders on <paramref name="layerMask"/> that overlap the sphere
    /// and returns how many; stops when the buffer is full.
    /// </summary>
    public int OverlapSphere(Vector3 center, float radius, Collider[] results, int layerMask = ~0, bool includeTriggers = true)
    {
        ArgumentNullException.ThrowIfNull(results);
        Flush();
        if (radius < 0f || results.Length == 0) return 0;
        var extent = new JVector(radius);
        JVector c = center;
        var box = new JBoundingBox(c - extent, c + extent);
        candidates.Clear();
        var sink = new ProxySink(candidates);
        jitter.DynamicTree.Query(ref sink, in box);

        var sphere = SupportPrimitives.CreateSphere(radius);
        var identity = JQuaternion.Identity;
        int count = 0;
        for (int i = 0; i < candidates.Count && count < results.Length; i++)
        {
            if (candidates[i] is not IColliderShape owned) continue;
            var col = owned.Owner;
            var body = col.body;
            if (body == null) continue;
            if (!includeTriggers && col.IsTrigger) continue;
            if ((layerMask & (1 << col.GameObject.Layer)) == 0) continue;
            var shape = col.shape!;
            var orientation = body.Jitter.Orientation;
            var position = body.Jitter.Position;
            if (!NarrowPhase.Overlap(in sphere, in shape, in identity, in orientation, in c, in position)) continue;
            results[count++] = col;
        }
        candidates.Clear();
        return count;
    }

    /// <summary>
    /// The nearest collider on <paramref name="layerMask"/> along the ray within <paramref name="maxDistance"/>.
    /// Colliders the ray starts inside are not hit; triggers only when asked for.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit, bool includeTriggers = false)
    {
        hit = default;
        Flush();
        float length = direction.Length();
        if (length < 1e-12f || !(maxDistance > 0f)) return false;
        JVector dir = direction / length;
        JVector from = origin;
        float max = float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance;
        queryMask = layerMask;
        queryTriggers = includeTriggers;
        rayPre ??= RayPre;
        rayPost ??= RayPost;
        if (!jitter.DynamicTree.RayCast(from, dir, max, rayPre, rayPost, out var proxy, out var normal, out float lambda)) return false;
        if (proxy is not IColliderShape owned) return false;
        hit.Collider = owned.Owner;
        hit.Distance = lambda;
        hit.Normal = normal;
        hit.Point = origin + (Vector3)dir * lambda;
        return true;
    }

    /// <summary>The same as the full form, with every layer and no length limit.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit) =>
        Raycast(origin, direction, float.PositiveInfinity, ~0, out hit);

    private bool RayPre(IDynamicTreeProxy proxy)
    {
        if (proxy is not IColliderShape owned) return false;
        var col = owned.Owner;
        if (col.body == null) return false;
        if (!queryTriggers && col.IsTrigger) return false;
        return (queryMask & (1 << col.GameObject.Layer)) != 0;
    }

    // An origin inside a shape reports lambda 0 with no normal; such a shape is not in the ray's way.
    private static bool RayPost(DynamicTree.RayCastResult result) =>
        !(result.Lambda <= 0f && result.Normal == JVector.Zero);
}
