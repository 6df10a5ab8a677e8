using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.LinearMath;

namespace Caveworks.Engine;

// Contacts: every touching pair of colliders is kept in a table keyed by their slots.
// Trigger pairs are seen again each step (by Jitter's narrow phase, or by our own query for kinematic and
// static bodies); one not seen is gone only if one of its bodies moved, since sleeping bodies stop
// reaching the narrow phase. Collision pairs live as long as Jitter keeps an arbiter for the two shapes:
// the narrow phase is not consulted every step for a resting contact.
public sealed partial class PhysicsWorld
{
    private struct Pair
    {
        public Collider A, B;
        public long Key;
        public int Seen, FirstStep;
        public bool Trigger;
        public bool Pending; // a collision predicted by a speculative contact, not yet touching
        public Vector3 Point, Normal, RelativeVelocity;
    }

    // Continuous collision stops bodies just short of each other; within this gap they touch.
    private const float TouchSlop = 0.01f;
    // A landing body's contact flickers for a step or two while it settles: one landing, one enter.
    private const int CollisionGraceSteps = 5;

    private enum ContactKind : byte
    {
        TriggerEnter,
        TriggerExit,
        CollisionEnter,
    }

    private struct ContactEvent
    {
        public ContactKind Kind;
        public Collider A, B;
        public Vector3 Point, Normal, RelativeVelocity; // normal pushes B away from A; velocity is A's minus B's
    }

    private Pair[] pairs = new Pair[256];
    private int pairCount;
    private readonly Dictionary<long, int> pairIndex = new(256);
    private readonly List<ContactEvent> events = new(64);
    private readonly List<IDynamicTreeProxy> candidates = new(64);
    private readonly Collision collisionA = new(), collisionB = new();
    private bool delivering;

    private static long Key(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    private static bool Moved(PhysicsBody? body, int step) => body == null || body.MovedStep >= step;

    /// <summary>Records that two colliders touch (or, for a collision, are about to) in this step; a new touch queues its enter callback.</summary>
    private void Touch(Collider a, Collider b, bool trigger, bool touching, in Vector3 point, in Vector3 normal, in Vector3 relativeVelocity)
    {
        long key = Key(a.slot, b.slot);
        ref int index = ref CollectionsMarshal.GetValueRefOrAddDefault(pairIndex, key, out bool exists);
        if (exists)
        {
            ref var p = ref pairs[index];
            p.Seen = StepIndex;
            if (p.Pending && touching)
            {
                p.Point = point;
                p.Normal = normal;
                Promote(ref p);
            }
            return;
        }
        if (pairCount == pairs.Length) Array.Resize(ref pairs, pairs.Length * 2);
        index = pairCount;
        ref var added = ref pairs[pairCount++];
        added = new Pair
        {
            A = a, B = b, Key = key, Seen = StepIndex, FirstStep = StepIndex, Trigger = trigger, Pending = true,
            Point = point, Normal = normal, RelativeVelocity = relativeVelocity,
        };
        if (trigger || touching) Promote(ref added);
    }

    private void Promote(ref Pair p)
    {
        p.Pending = false;
        events.Add(new ContactEvent
        {
            Kind = p.Trigger ? ContactKind.TriggerEnter : ContactKind.CollisionEnter,
            A = p.A,
            B = p.B,
            Point = p.Point,
            Normal = p.Normal,
            RelativeVelocity = p.RelativeVelocity, // as first reported: the speed of the impact
        });
    }

    private bool HasArbiter(Collider a, Collider b)
    {
        if (a.shape == null || b.shape == null) return false;
        Jitter2.Dynamics.Arbiter? arbiter = null;
        return jitter.GetArbiter(a.shape.ShapeId, b.shape.ShapeId, out arbiter) ||
               jitter.GetArbiter(b.shape.ShapeId, a.shape.ShapeId, out arbiter);
    }

    private void RemovePairAt(int i)
    {
        pairIndex.Remove(pairs[i].Key);
        int last = --pairCount;
        if (i != last)
        {
            pairs[i] = pairs[last];
            pairIndex[pairs[i].Key] = i;
        }
        pairs[last] = default;
    }

    private void QueueExit(in Pair p) => events.Add(new ContactEvent { Kind = ContactKind.TriggerExit, A = p.A, B = p.B });

    /// <summary>Ends every pair of a collider that leaves the world or changes kind; trigger pairs get their exit.</summary>
    private void DropPairs(Collider c)
    {
        for (int i = pairCount - 1; i >= 0; i--)
        {
            if (pairs[i].A != c && pairs[i].B != c) continue;
            if (pairs[i].Trigger) QueueExit(pairs[i]);
            RemovePairAt(i);
        }
    }

    /// <summary>Adds the colliders that touch a trigger collider of <paramref name="go"/> (or that a trigger of theirs touches).</summary>
    internal void GetTriggerContacts(GameObject go, List<Collider> results)
    {
        Flush();
        int first = results.Count;
        for (int i = 0; i < pairCount; i++)
        {
            ref var p = ref pairs[i];
            if (!p.Trigger) continue;
            if (p.A.IsAttached && p.A.GameObject == go) results.Add(p.B);
            else if (p.B.IsAttached && p.B.GameObject == go) results.Add(p.A);
        }
        // The table's order follows the order the narrow phase and the tree found the pairs in, which differs
        // from process to process; the colliders go out in slot order.
        if (results.Count - first > 1) results.Sort(first, results.Count - first, SlotOrder.Instance);
    }

    private sealed class SlotOrder : IComparer<Collider>
    {
        public static readonly SlotOrder Instance = new();
        public int Compare(Collider? a, Collider? b) => a!.slot.CompareTo(b!.slot);
    }

    private void ExpirePairs()
    {
        int step = StepIndex;
        for (int i = pairCount - 1; i >= 0; i--)
        {
            ref var p = ref pairs[i];
            if (!p.Trigger)
            {
                if (p.Seen == step || HasArbiter(p.A, p.B))
                {
                    p.Seen = step;
                    if (p.Pending && step > p.FirstStep) Promote(ref p); // resting in contact the narrow phase no longer reports
                }
                else if (step - p.Seen > CollisionGraceSteps) RemovePairAt(i);
                continue;
            }
            if (p.Seen == step) continue;
            if (!Moved(p.A.body, step) && !Moved(p.B.body, step)) continue;
            QueueExit(p);
            RemovePairAt(i);
        }
    }

    /// <summary>Jitter's narrow phase calls this (inside its step) for every touching shape pair that has a dynamic body.</summary>
    private bool OnContact(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB,
        ref JVector normal, ref float penetration, INarrowPhaseFilter? inner)
    {
        // This runs inside Jitter's step; what it allocates is ours, not the library's.
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        try
        {
            return FilterContact(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration, inner);
        }
        finally
        {
            ownAllocatedInStep += GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        }
    }

    private bool FilterContact(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB,
        ref JVector normal, ref float penetration, INarrowPhaseFilter? inner)
    {
        if (shapeA is not IColliderShape ownedA || shapeB is not IColliderShape ownedB)
            return inner?.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration) ?? true;
        var a = ownedA.Owner;
        var b = ownedB.Owner;
        if (a.IsTrigger || b.IsTrigger)
        {
            if (penetration >= 0f) Touch(a, b, true, true, default, default, default);
            return false; // a trigger never pushes
        }
        bool keep = inner?.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration) ?? true;
        if (keep)
        {
            Vector3 point = (pointA + pointB) * 0.5f;
            Vector3 n = normal;
            Vector3 relative = shapeA.RigidBody.Velocity - shapeB.RigidBody.Velocity;
            Touch(a, b, false, penetration >= -TouchSlop, point, n, relative);
        }
        return keep;
    }

    /// <summary>
    /// Jitter never reports pairs without a dynamic body, yet characters (kinematic) walk into zones (static):
    /// every kinematic or static body that moved this step asks the tree what it now overlaps.
    /// </summary>
    private void FindNonDynamicOverlaps()
    {
        int step = StepIndex;
        var tree = jitter.DynamicTree;
        for (int i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i];
            if (body.MovedStep < step || body.IsDynamic) continue;
            for (int k = 0; k < body.Colliders.Count; k++)
            {
                var c = body.Colliders[k];
                var shape = c.shape!;
                var box = shape.WorldBoundingBox;
                candidates.Clear();
                var sink = new ProxySink(candidates);
                tree.Query(ref sink, in box);
                for (int n = 0; n < candidates.Count; n++)
                {
                    if (candidates[n] is not IColliderShape owned) continue;
                    var o = owned.Owner;
                    var ob = o.body;
                    if (ob == null || ob == body) continue;
                    if (!c.IsTrigger && !o.IsTrigger) continue;
                    if (body.IsStatic && ob.IsStatic) continue;
                    if (!LayersCollide(c.GameObject.Layer, o.GameObject.Layer)) continue;
                    if (!Overlaps(c, o)) continue;
                    Touch(c, o, true, true, default, default, default);
                }
            }
        }
        candidates.Clear();
    }

    private static bool Overlaps(Collider a, Collider b)
    {
        var sa = a.shape!;
        var sb = b.shape!;
        var ja = a.body!.Jitter;
        var jb = b.body!.Jitter;
        var oa = ja.Orientation;
        var ob = jb.Orientation;
        var pa = ja.Position;
        var pb = jb.Position;
        return NarrowPhase.Overlap(in sa, in sb, in oa, in ob, in pa, in pb);
    }

    /// <summary>Delivers queued enters and exits on the main thread; changes made by callbacks are applied and their exits delivered too.</summary>
    private void DeliverEvents()
    {
        if (delivering) return;
        delivering = true;
        try
        {
            // Callbacks that switch colliders off produce more exits; a few rounds settle any sane chain.
            for (int round = 0; round < 4; round++)
            {
                SortEvents();
                for (int i = 0; i < events.Count; i++) Deliver(events[i]);
                events.Clear();
                Flush();
                if (events.Count == 0) break;
            }
        }
        finally
        {
            events.Clear();
            delivering = false;
        }
    }

    // Jitter's narrow phase visits pairs in the order of hash sets seeded per process, so the queue is put in
    // the order of our own slots: every process then delivers the same step's callbacks in the same order.
    // Stable (one pair's exit stays before its new enter) and allocation-free; a step queues a handful.
    private void SortEvents()
    {
        for (int i = 1; i < events.Count; i++)
        {
            var e = events[i];
            long key = Key(e.A.slot, e.B.slot);
            int j = i - 1;
            while (j >= 0 && Key(events[j].A.slot, events[j].B.slot) > key)
            {
                events[j + 1] = events[j];
                j--;
            }
            events[j + 1] = e;
        }
    }

    private void Deliver(in ContactEvent e)
    {
        switch (e.Kind)
        {
            case ContactKind.TriggerEnter:
                Send(e.A, e.B, HookMask.OnTriggerEnter, null);
                Send(e.B, e.A, HookMask.OnTriggerEnter, null);
                break;
            case ContactKind.TriggerExit:
                Send(e.A, e.B, HookMask.OnTriggerExit, null);
                Send(e.B, e.A, HookMask.OnTriggerExit, null);
                break;
            case ContactKind.CollisionEnter:
                collisionA.Collider = e.B;
                collisionA.Point = e.Point;
                collisionA.Normal = -e.Normal;
                collisionA.RelativeVelocity = e.RelativeVelocity;
                Send(e.A, e.B, HookMask.OnCollisionEnter, collisionA);
                collisionB.Collider = e.A;
                collisionB.Point = e.Point;
                collisionB.Normal = e.Normal;
                collisionB.RelativeVelocity = -e.RelativeVelocity;
                Send(e.B, e.A, HookMask.OnCollisionEnter, collisionB);
                break;
        }
    }

    private void Send(Collider self, Collider other, HookMask hook, Collision? collision)
    {
        if (!self.IsAttached) return;
        var go = self.GameObject;
        CallHooks(go, hook, other, collision);
        var rbObject = (self.body?.Owner ?? self.lastRigidbody)?.GameObject;
        if (rbObject != null && rbObject != go) CallHooks(rbObject, hook, other, collision);
    }

    private void CallHooks(GameObject go, HookMask hook, Collider other, Collision? collision)
    {
        if (go.IsDestroyed) return;
        var components = go.components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour b || !b.Has(hook) || !b.IsActiveAndEnabled) continue;
            var probe = world.AllocationProbe;
            long span = probe?.Begin() ?? 0;
            try
            {
                switch (hook)
                {
                    case HookMask.OnTriggerEnter: b.OnTriggerEnter(other); break;
                    case HookMask.OnTriggerExit: b.OnTriggerExit(other); break;
                    case HookMask.OnCollisionEnter: b.OnCollisionEnter(collision!); break;
                }
                probe?.End(span, hook == HookMask.OnTriggerEnter ? "OnTriggerEnter" : hook == HookMask.OnTriggerExit ? "OnTriggerExit" : "OnCollisionEnter", b.GetType());
            }
            catch (Exception ex)
            {
                world.ReportHookException(b, hook, ex);
            }
        }
    }

    private readonly struct ProxySink(List<IDynamicTreeProxy> list) : ISink<IDynamicTreeProxy>
    {
        public void Add(in IDynamicTreeProxy item) => list.Add(item);
    }

    private sealed class ContactFilter(PhysicsWorld physics, INarrowPhaseFilter? inner) : INarrowPhaseFilter
    {
        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB,
            ref JVector normal, ref float penetration) =>
            physics.OnContact(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration, inner);
    }
}
