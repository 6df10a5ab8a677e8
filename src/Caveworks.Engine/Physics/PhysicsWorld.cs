using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Caveworks.Engine;

/// <summary>
/// The world's physics over Jitter2, stepped once per fixed step (single-threaded) in <see cref="FramePhase.PhysicsStep"/>.
/// Each step: apply collider and body changes, teleport bodies whose transforms the game moved, simulate,
/// write dynamic bodies back to their transforms, find the trigger overlaps Jitter does not report
/// (kinematic and static bodies among themselves), then deliver trigger and collision callbacks on the main
/// thread. Callbacks may change the world freely: nothing they do touches Jitter while it steps.
/// </summary>
public sealed partial class PhysicsWorld : IFrameSystem, IDisposable
{
    private readonly World world;
    internal readonly Jitter2.World jitter;
    private readonly List<PhysicsBody> bodies = new(256);
    private readonly List<PhysicsBody> owned = new(64); // bodies of Rigidbody components
    private readonly List<Collider> dirtyColliders = new(64);
    private readonly List<Rigidbody> dirtyRigidbodies = new(16);
    private readonly List<Collider> scratchColliders = new(16);
    private readonly uint[] layerMatrix = new uint[32];
    private Collider?[] slots = new Collider?[256];
    private readonly Stack<int> freeSlots = new();
    private int slotCount;
    private bool flushing, stepping, disposed;

    internal const float CcdSpeedThreshold = 2f;

    /// <summary>Counts fixed steps; a body marked moved in step N is re-examined for contacts in step N.</summary>
    internal int StepIndex { get; private set; }

    internal float FixedDeltaTime => world.Time.FixedDeltaTime;

    public PhysicsWorld(World world)
    {
        this.world = world;
        jitter = new Jitter2.World();
        jitter.Gravity = new JVector(0f, -9.81f, 0f);
        // The regular solver's contact order follows hash sets seeded per process: a seeded game would
        // differ between runs of the program. This order costs about 3% of a step.
        jitter.SolveMode = Jitter2.SolveMode.Deterministic;
        // Sweeping costs a lot per body; below this speed a body moves less than 4 cm a step and cannot skip a surface.
        jitter.CcdVelocityThreshold = CcdSpeedThreshold;
        jitter.BroadPhaseFilter = new LayerFilter(this);
        jitter.NarrowPhaseFilter = new ContactFilter(this, jitter.NarrowPhaseFilter);
        Array.Fill(layerMatrix, uint.MaxValue);
        world.AddSystem(FramePhase.PhysicsStep, this);
    }

    public Vector3 Gravity
    {
        get => jitter.Gravity;
        set => jitter.Gravity = value;
    }

    /// <summary>Solver substeps per fixed step; more makes stacks stiffer at a cost.</summary>
    public int SubstepCount
    {
        get => jitter.SubstepCount;
        set => jitter.SubstepCount = Math.Max(1, value);
    }

    /// <summary>Bodies currently simulated (static colliders count one each).</summary>
    public int BodyCount => bodies.Count;

    /// <summary>Jitter bodies held, parked ones and Jitter's own included: what is never given back shows here.</summary>
    internal int LibraryBodyCount => jitter.RigidBodies.Count;

    /// <summary>
    /// Bytes Jitter allocated on the stepping thread inside its steps, summed: it grows its pool of arbiters
    /// whenever more shape pairs touch at once than ever before. Allocation counts subtract it to judge our own code.
    /// </summary>
    public long LibraryAllocatedBytes { get; private set; }
    private long ownAllocatedInStep;

    // ---- layers ----

    /// <summary>Stops (or restores) contacts and triggers between two layers; queries are filtered by their own masks.</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        if (ignore)
        {
            layerMatrix[layerA] &= ~(1u << layerB);
            layerMatrix[layerB] &= ~(1u << layerA);
        }
        else
        {
            layerMatrix[layerA] |= 1u << layerB;
            layerMatrix[layerB] |= 1u << layerA;
        }
        // Pairs that nothing moves would otherwise keep their old answer.
        for (int i = 0; i < bodies.Count; i++) bodies[i].MovedStep = StepIndex + 1;
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        return (layerMatrix[layerA] & (1u << layerB)) == 0;
    }

    internal bool LayersCollide(int layerA, int layerB) =>
        (uint)layerA >= 32 || (uint)layerB >= 32 || (layerMatrix[layerA] & (1u << layerB)) != 0;

    private static void CheckLayer(int layer)
    {
        if ((uint)layer >= 32) throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers are 0 to 31.");
    }

    // ---- the step ----

    void IFrameSystem.Step(World w, float deltaTime) => Simulate(deltaTime);

    /// <summary>One fixed step of <paramref name="dt"/> seconds, callbacks included. The frame loop calls it; tests and tools may too.</summary>
    public void Simulate(float dt)
    {
        if (disposed || dt <= 0f) return;
        Flush();
        StepIndex++;
        SyncTransformsToBodies(dt);
        stepping = true;
        long libraryBefore = LibraryAllocatedBytes;
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        ownAllocatedInStep = 0;
        try
        {
            jitter.Step(dt, multiThread: false);
        }
        finally
        {
            stepping = false;
            LibraryAllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - allocatedBefore - ownAllocatedInStep;
        }
        // The library's own garbage is counted apart (LibraryAllocatedBytes); a probe names it so it can be told from ours.
        var probe = world.AllocationProbe;
        probe?.Add("physics", "library step", LibraryAllocatedBytes - libraryBefore);
        long span = probe?.Begin() ?? 0;
        SyncBodiesToTransforms();
        FindNonDynamicOverlaps();
        ExpirePairs();
        probe?.End(span, "physics", "sync and overlaps");
        DeliverEvents();
    }

    private void SyncTransformsToBodies(float dt)
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            var t = b.Transform;
            int version = t.Version;
            if (version == b.Version) continue;
            b.Version = version;
            var scale = Vector3.Abs(t.LossyScale);
            if (scale != b.Scale)
            {
                b.Scale = scale;
                for (int c = 0; c < b.Colliders.Count; c++) RebuildShape(b.Colliders[c]);
            }
            // Each of Jitter's setters re-inserts the body into the broadphase: the orientation goes into its data
            // directly, so the position's setter moves the body once, to its new place and turn.
            var j = b.Jitter;
            j.Data.Orientation = t.Rotation;
            j.Position = t.Position;
            b.MovedStep = StepIndex;
        }
        for (int i = 0; i < owned.Count; i++)
        {
            var b = owned[i];
            var rb = b.Owner!;
            if (!rb.IsKinematic) continue;
            if (rb.hasMoveTarget)
            {
                b.Jitter.Velocity = (rb.moveTarget - (Vector3)b.Jitter.Position) / dt;
                b.MovedStep = StepIndex;
            }
            if (rb.hasRotationTarget)
            {
                b.Jitter.Orientation = rb.rotationTarget;
                b.MovedStep = StepIndex;
            }
        }
    }

    private void SyncBodiesToTransforms()
    {
        for (int i = 0; i < owned.Count; i++)
        {
            var b = owned[i];
            var rb = b.Owner!;
            var j = b.Jitter;
            if (rb.IsKinematic)
            {
                bool driven = rb.hasMoveTarget || rb.hasRotationTarget;
                if (rb.hasMoveTarget)
                {
                    j.Velocity = default;
                    j.Position = rb.moveTarget;
                }
                rb.hasMoveTarget = rb.hasRotationTarget = false;
                if (!driven && j.Velocity == JVector.Zero && j.AngularVelocity == JVector.Zero) continue;
                b.MovedStep = StepIndex;
            }
            else
            {
                if (!j.IsActive) continue;
                b.MovedStep = StepIndex;
            }
            var t = b.Transform;
            if (t.Parent == null) t.SetLocalPositionAndRotation(j.Position, j.Orientation);
            else t.SetPositionAndRotation(j.Position, j.Orientation);
            b.Version = t.Version;
        }
    }

    // ---- registration (applied at the start of each step and of each query) ----

    internal void MarkDirty(Collider c)
    {
        if (c.dirtyQueued) return;
        c.dirtyQueued = true;
        dirtyColliders.Add(c);
    }

    internal void MarkDirty(Rigidbody rb)
    {
        if (rb.dirtyQueued) return;
        rb.dirtyQueued = true;
        dirtyRigidbodies.Add(rb);
    }

    /// <summary>Brings Jitter in line with every collider and rigidbody switched on, off or changed since the last flush.</summary>
    internal void Flush()
    {
        if (flushing || stepping || disposed) return;
        if (dirtyColliders.Count == 0 && dirtyRigidbodies.Count == 0) return;
        flushing = true;
        try
        {
            // Bodies first, so each collider finds the body it belongs to.
            for (int i = 0; i < dirtyRigidbodies.Count; i++) FlushRigidbody(dirtyRigidbodies[i]);
            dirtyRigidbodies.Clear();
            for (int i = 0; i < dirtyColliders.Count; i++) FlushCollider(dirtyColliders[i]);
            dirtyColliders.Clear();
        }
        finally
        {
            flushing = false;
        }
    }

    private void FlushRigidbody(Rigidbody rb)
    {
        rb.dirtyQueued = false;
        bool want = rb.IsAttached && !rb.IsDestroyed && rb.IsActiveAndEnabled;
        if (want != (rb.body != null)) SwitchRigidbody(rb, want);
        if (!want && rb.spareBody != null && (rb.IsDestroyed || !rb.IsAttached))
        {
            jitter.Remove(rb.spareBody.Jitter);
            rb.spareBody = null;
        }
    }

    private void SwitchRigidbody(Rigidbody rb, bool want)
    {
        scratchColliders.Clear();
        if (want)
        {
            var t = rb.Transform;
            var body = rb.spareBody;
            rb.spareBody = null;
            body ??= new PhysicsBody(this, jitter.CreateRigidBody(), rb, t);
            var j = body.Jitter;
            j.Position = t.Position;
            j.Orientation = t.Rotation;
            body.Version = t.Version;
            body.Scale = Vector3.Abs(t.LossyScale);
            j.AffectedByGravity = rb.UseGravity;
            j.AllowedMotion = Rigidbody.ToMotionAxes(rb.Constraints);
            body.ApplyDamping();
            rb.body = body;
            body.ApplyMotionType();
            j.SetActivationState(true); // a parked body comes back asleep; a new one starts awake
            if (!rb.IsKinematic)
            {
                j.Velocity = rb.PendingVelocity;
                j.AngularVelocity = rb.PendingAngularVelocity;
            }
            AddBody(body, isOwned: true);
            // Colliders on this object and below now belong to this body.
            rb.GameObject.GetComponentsInChildren(true, scratchColliders);
            for (int i = 0; i < scratchColliders.Count; i++) MarkDirty(scratchColliders[i]);
        }
        else
        {
            var body = rb.body!;
            rb.KeepVelocity(body.Jitter.Velocity, body.Jitter.AngularVelocity);
            scratchColliders.AddRange(body.Colliders);
            for (int i = 0; i < scratchColliders.Count; i++)
            {
                DetachShape(scratchColliders[i]);
                MarkDirty(scratchColliders[i]);
            }
            ParkBody(body);
            rb.body = null;
            rb.spareBody = body;
        }
        scratchColliders.Clear();
    }

    private void FlushCollider(Collider c)
    {
        c.dirtyQueued = false;
        bool want = c.IsAttached && !c.IsDestroyed && c.IsActiveAndEnabled;
        if (!want)
        {
            if (c.slot >= 0) RemoveCollider(c);
            c.pairsStale = false;
            if (c.IsDestroyed || !c.IsAttached)
            {
                if (c.spareBody != null) jitter.Remove(c.spareBody.Jitter);
                c.spareBody = null;
                c.spareShape = null;
            }
            return;
        }
        if (c.pairsStale)
        {
            if (c.slot >= 0) DropPairs(c);
            c.pairsStale = false;
        }
        var target = FindBodyFor(c);
        if (c.body != null && !c.shapeStale && (target != null ? c.body == target : c.body.IsStatic)) return;
        if (c.body != null) DetachShape(c);
        if (c.slot < 0) AllocateSlot(c);
        target ??= CreateStaticBody(c);
        AttachShape(c, target);
    }

    private static PhysicsBody? FindBodyFor(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var rb = t.GameObject.GetComponent<Rigidbody>();
            if (rb?.body != null) return rb.body;
        }
        return null;
    }

    private PhysicsBody CreateStaticBody(Collider c)
    {
        var t = c.Transform;
        var body = c.spareBody;
        c.spareBody = null;
        if (body == null)
        {
            body = new PhysicsBody(this, jitter.CreateRigidBody(), null, t);
            body.Jitter.MotionType = MotionType.Static;
        }
        var j = body.Jitter;
        j.Position = t.Position;
        j.Orientation = t.Rotation;
        body.Version = t.Version;
        body.Scale = Vector3.Abs(t.LossyScale);
        AddBody(body, isOwned: false);
        return body;
    }

    private void AddBody(PhysicsBody body, bool isOwned)
    {
        body.Index = bodies.Count;
        bodies.Add(body);
        if (isOwned)
        {
            body.OwnedIndex = owned.Count;
            owned.Add(body);
        }
        body.MovedStep = StepIndex + 1;
    }

    /// <summary>
    /// Takes a body out of the simulation but keeps its Jitter body (Jitter cannot take a removed one back):
    /// without shapes and static it costs the step nothing, and switching its owner on again reuses it.
    /// </summary>
    private void ParkBody(PhysicsBody body)
    {
        var j = body.Jitter;
        if (j.MotionType != MotionType.Static)
        {
            j.Velocity = default;
            j.AngularVelocity = default;
            j.Force = default;
            j.Torque = default;
            j.MotionType = MotionType.Static;
        }
        SwapRemove(bodies, body.Index, static (b, i) => b.Index = i);
        body.Index = -1;
        if (body.OwnedIndex >= 0)
        {
            SwapRemove(owned, body.OwnedIndex, static (b, i) => b.OwnedIndex = i);
            body.OwnedIndex = -1;
        }
    }

    private static void SwapRemove(List<PhysicsBody> list, int index, Action<PhysicsBody, int> setIndex)
    {
        int last = list.Count - 1;
        if (index != last)
        {
            list[index] = list[last];
            setIndex(list[index], index);
        }
        list.RemoveAt(last);
    }

    private void AttachShape(Collider c, PhysicsBody body)
    {
        var shape = BuildShape(c, body.Transform, c.spareShape);
        c.spareShape = null;
        body.Jitter.AddShape(shape, MassInertiaUpdateMode.Preserve);
        body.Colliders.Add(c);
        c.body = body;
        c.shape = shape;
        c.shapeStale = false;
        c.lastRigidbody = body.Owner;
        body.ApplyMass();
        body.MovedStep = StepIndex + 1;
    }

    private void DetachShape(Collider c)
    {
        var body = c.body;
        if (body == null) return;
        body.Jitter.RemoveShape(c.shape!, MassInertiaUpdateMode.Preserve);
        body.Colliders.Remove(c);
        c.body = null;
        c.spareShape = c.shape;
        c.shape = null;
        if (body.IsStatic)
        {
            ParkBody(body);
            c.spareBody = body;
        }
        else
        {
            body.ApplyMass();
            body.MovedStep = StepIndex + 1;
        }
    }

    private void RebuildShape(Collider c)
    {
        var body = c.body!;
        // Out and back in, resized in between: Jitter then refreshes the shape's bounds, tree entry and contacts.
        body.Jitter.RemoveShape(c.shape!, MassInertiaUpdateMode.Preserve);
        var shape = BuildShape(c, body.Transform, c.shape);
        body.Jitter.AddShape(shape, MassInertiaUpdateMode.Preserve);
        c.shape = shape;
        body.ApplyMass();
    }

    /// <summary>
    /// Sizes and places <paramref name="reuse"/> (a shape the collider built before, not on any body) when it fits,
    /// else builds a new one, for a body whose object is <paramref name="bt"/>.
    /// </summary>
    private static RigidBodyShape BuildShape(Collider c, Transform bt, RigidBodyShape? reuse)
    {
        var ct = c.Transform;
        var scale = Vector3.Abs(ct.LossyScale);
        c.builtScale = scale;
        Vector3 offset;
        Quaternion rotation;
        if (ct == bt)
        {
            offset = c.Center * scale;
            rotation = c.ShapeRotation;
        }
        else
        {
            // A child collider keeps the pose it had relative to its body when it was attached.
            var inverse = Quaternion.Inverse(bt.Rotation);
            offset = Vector3.Transform(ct.TransformPoint(c.Center) - bt.Position, inverse);
            rotation = Quaternion.Normalize(inverse * ct.Rotation * c.ShapeRotation);
        }
        bool plain = offset.LengthSquared() < 1e-12f && MathF.Abs(MathF.Abs(rotation.W) - 1f) < 1e-6f;
        JQuaternion q = rotation;
        // An offset shape stays one even at no offset (a tree regrowing from zero scale): the same contact, no allocation.
        if (reuse is ColliderOffsetShape moved)
        {
            c.ResizeShape(moved.OriginalShape, scale);
            moved.Translation = offset;
            moved.Transformation = JMatrix.CreateFromQuaternion(q);
            return moved;
        }
        if (plain)
        {
            if (reuse == null) return c.CreateShape(c, scale);
            c.ResizeShape(reuse, scale);
            return reuse;
        }
        return new ColliderOffsetShape(c, c.CreateShape(null, scale), offset, JMatrix.CreateFromQuaternion(q));
    }

    private void RemoveCollider(Collider c)
    {
        DetachShape(c);
        DropPairs(c);
        slots[c.slot] = null;
        freeSlots.Push(c.slot);
        c.slot = -1;
    }

    private void AllocateSlot(Collider c)
    {
        int slot;
        if (freeSlots.Count > 0) slot = freeSlots.Pop();
        else
        {
            slot = slotCount++;
            if (slot == slots.Length) Array.Resize(ref slots, slots.Length * 2);
        }
        slots[slot] = c;
        c.slot = slot;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        jitter.Dispose();
    }

    private sealed class LayerFilter(PhysicsWorld physics) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not IColliderShape a || proxyB is not IColliderShape b) return true;
            return physics.LayersCollide(a.Owner.GameObject.Layer, b.Owner.GameObject.Layer);
        }
    }
}
