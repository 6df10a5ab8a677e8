using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Caveworks.Engine;

/// <summary>
/// Puts its object (and the colliders on it and below it) under physics. Dynamic bodies are moved by gravity,
/// forces and contacts and write their pose back to the transform after each fixed step; kinematic bodies move
/// only by <see cref="MovePosition"/>, their velocity or transform writes, and push dynamic bodies out of the way.
/// Writing the transform of either teleports the body at the next step.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    private float mass = 1f;
    private bool isKinematic;
    private bool useGravity = true;
    private float drag;
    private float angularDrag = 0.05f;
    private bool continuousCollision = true;
    private RigidbodyConstraints constraints;
    private Vector3 velocity, angularVelocity; // kept while the body is not in the world

    internal PhysicsBody? body;
    internal PhysicsBody? spareBody; // parked while switched off, so a pooled object re-enters without allocating
    internal bool dirtyQueued;
    internal bool hasMoveTarget, hasRotationTarget;
    internal Vector3 moveTarget;
    internal Quaternion rotationTarget;

    public float Mass
    {
        get => mass;
        set
        {
            mass = MathF.Max(value, 1e-6f);
            if (body != null) body.ApplyMass();
        }
    }

    /// <summary>Kinematic bodies ignore gravity, forces and contacts. Switching to kinematic stops the body where it is.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value) return;
            isKinematic = value;
            hasMoveTarget = hasRotationTarget = false;
            if (value) velocity = angularVelocity = Vector3.Zero;
            body?.ApplyMotionType();
        }
    }

    public bool UseGravity
    {
        get => useGravity;
        set
        {
            useGravity = value;
            if (body != null) body.Jitter.AffectedByGravity = value;
        }
    }

    /// <summary>Linear drag per second: velocity shrinks by 1 / (1 + drag × dt) each fixed step.</summary>
    public float Drag
    {
        get => drag;
        set
        {
            drag = MathF.Max(0f, value);
            body?.ApplyDamping();
        }
    }

    public float AngularDrag
    {
        get => angularDrag;
        set
        {
            angularDrag = MathF.Max(0f, value);
            body?.ApplyDamping();
        }
    }

    /// <summary>Sweeps fast motion so thin ground is never skipped (on by default).</summary>
    public bool ContinuousCollision
    {
        get => continuousCollision;
        set
        {
            continuousCollision = value;
            if (body != null) body.Jitter.EnableCcd = value && !isKinematic;
        }
    }

    public RigidbodyConstraints Constraints
    {
        get => constraints;
        set
        {
            constraints = value;
            if (body != null) body.Jitter.AllowedMotion = ToMotionAxes(value);
        }
    }

    public Vector3 Velocity
    {
        get => body != null ? (Vector3)body.Jitter.Velocity : velocity;
        set
        {
            velocity = value;
            if (body != null)
            {
                body.Jitter.Velocity = value;
                if (value != Vector3.Zero) body.Jitter.SetActivationState(true);
            }
        }
    }

    /// <summary>Radians per second about each world axis.</summary>
    public Vector3 AngularVelocity
    {
        get => body != null ? (Vector3)body.Jitter.AngularVelocity : angularVelocity;
        set
        {
            angularVelocity = value;
            if (body != null)
            {
                body.Jitter.AngularVelocity = value;
                if (value != Vector3.Zero) body.Jitter.SetActivationState(true);
            }
        }
    }

    /// <summary>The body's position as physics sees it (the transform's until the body is in the world).</summary>
    public Vector3 Position => body != null ? (Vector3)body.Jitter.Position : Transform.Position;

    public Quaternion Rotation => body != null ? (Quaternion)body.Jitter.Orientation : Transform.Rotation;

    public bool IsSleeping => body != null && !isKinematic && !body.Jitter.IsActive;

    public void WakeUp() => body?.Jitter.SetActivationState(true);

    public void Sleep() => body?.Jitter.SetActivationState(false);

    /// <summary>Pushes the body; forces and accelerations act over the next fixed step, impulses and velocity changes at once. Kinematic bodies ignore it.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic) return;
        EnsureBody();
        if (body == null)
        {
            // Not simulated yet (object inactive or still being built): keep instant changes for when it is.
            if (mode == ForceMode.Impulse) velocity += force / mass;
            else if (mode == ForceMode.VelocityChange) velocity += force;
            return;
        }
        var j = body.Jitter;
        JVector f = force;
        switch (mode)
        {
            case ForceMode.Force: j.AddForce(f); break;
            case ForceMode.Acceleration: f *= mass; j.AddForce(f); break;
            case ForceMode.Impulse: j.ApplyImpulse(f); break;
            case ForceMode.VelocityChange: f *= mass; j.ApplyImpulse(f); break;
        }
    }

    /// <summary>An instant change of momentum, the same as <c>AddForce(impulse, ForceMode.Impulse)</c>.</summary>
    public void AddImpulse(Vector3 impulse) => AddForce(impulse, ForceMode.Impulse);

    /// <summary>Torque in world space over the next fixed step.</summary>
    public void AddTorque(Vector3 torque)
    {
        if (isKinematic) return;
        EnsureBody();
        if (body == null) return;
        body.Jitter.Torque += (JVector)torque;
        body.Jitter.SetActivationState(true);
    }

    /// <summary>
    /// Kinematic: travel to <paramref name="position"/> during the next fixed step, pushing dynamic bodies on the way.
    /// Dynamic: teleport there.
    /// </summary>
    public void MovePosition(Vector3 position)
    {
        if (isKinematic)
        {
            moveTarget = position;
            hasMoveTarget = true;
        }
        else Transform.Position = position;
    }

    /// <summary>Kinematic: turn to <paramref name="rotation"/> at the next fixed step. Dynamic: set the rotation.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        if (isKinematic)
        {
            rotationTarget = rotation;
            hasRotationTarget = true;
        }
        else Transform.Rotation = rotation;
    }

    private void EnsureBody()
    {
        if (body == null && dirtyQueued && IsAttached) World.Physics.Flush();
    }

    /// <summary>The velocity the body starts with when it enters the world.</summary>
    internal Vector3 PendingVelocity => velocity;
    internal Vector3 PendingAngularVelocity => angularVelocity;

    /// <summary>Remembers the simulated velocity when the body leaves the world, so re-enabling resumes it.</summary>
    internal void KeepVelocity(Vector3 linear, Vector3 angular)
    {
        velocity = linear;
        angularVelocity = angular;
    }

    internal static MotionAxes ToMotionAxes(RigidbodyConstraints c)
    {
        var axes = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        return axes;
    }

    protected override void OnEnable() => World.Physics.MarkDirty(this);

    protected override void OnDisable() => World.Physics.MarkDirty(this);

    protected override void OnDestroy()
    {
        if (spareBody != null) World.Physics.MarkDirty(this);
    }

    protected internal override void OnCloned()
    {
        base.OnCloned();
        body = null;
        spareBody = null;
        dirtyQueued = hasMoveTarget = hasRotationTarget = false;
    }
}
