using System.Numerics;
using Jitter2.Dynamics;

namespace Caveworks.Engine;

/// <summary>
/// One Jitter body and the colliders whose shapes it carries: a <see cref="Rigidbody"/>'s, or a single static
/// collider's. Main thread only.
/// </summary>
internal sealed class PhysicsBody
{
    public readonly PhysicsWorld Physics;
    public readonly RigidBody Jitter;
    public readonly Rigidbody? Owner;
    public readonly Transform Transform;
    public readonly List<Collider> Colliders = new(1);

    /// <summary>The transform version last synced either way; a different one means the game moved the object.</summary>
    public int Version;
    /// <summary>The physics step in which this body last moved; pairs of bodies that did not move are kept as they were.</summary>
    public int MovedStep = -1;
    public int Index = -1, OwnedIndex = -1;
    public Vector3 Scale;

    public PhysicsBody(PhysicsWorld physics, RigidBody jitter, Rigidbody? owner, Transform transform)
    {
        Physics = physics;
        Jitter = jitter;
        Owner = owner;
        Transform = transform;
        jitter.Tag = this;
    }

    public bool IsDynamic => Owner != null && !Owner.IsKinematic;
    public bool IsStatic => Owner == null;

    public void ApplyMass()
    {
        if (Owner == null || Owner.IsKinematic) return;
        Jitter.SetMassInertia(Owner.Mass);
    }

    public void ApplyDamping()
    {
        if (Owner == null) return;
        float dt = Physics.FixedDeltaTime;
        float linear = Owner.Drag * dt / (1f + Owner.Drag * dt);
        float angular = Owner.AngularDrag * dt / (1f + Owner.AngularDrag * dt);
        Jitter.Damping = (Math.Clamp(linear, 0f, 1f), Math.Clamp(angular, 0f, 1f));
    }

    public void ApplyMotionType()
    {
        if (Owner == null) return;
        if (Owner.IsKinematic)
        {
            Jitter.MotionType = MotionType.Kinematic;
            Jitter.Velocity = default;
            Jitter.AngularVelocity = default;
            Jitter.EnableCcd = false;
        }
        else
        {
            Jitter.MotionType = MotionType.Dynamic;
            ApplyMass();
            Jitter.EnableCcd = Owner.ContinuousCollision;
            Jitter.SetActivationState(true);
        }
        MovedStep = Physics.StepIndex + 1;
    }
}
