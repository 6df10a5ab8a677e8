using System.Numerics;

namespace Caveworks.Engine;

/// <summary>
/// What <see cref="Behaviour.OnCollisionEnter"/> receives. The engine reuses one instance per side, so read it
/// inside the callback and do not keep it.
/// </summary>
public sealed class Collision
{
    /// <summary>The other collider.</summary>
    public Collider? Collider { get; internal set; }
    public GameObject? GameObject => Collider?.GameObject;
    public Transform? Transform => Collider?.Transform;
    public Rigidbody? Rigidbody => Collider?.AttachedRigidbody;

    /// <summary>A world point where the two shapes touch.</summary>
    public Vector3 Point { get; internal set; }

    /// <summary>The contact normal, pointing from the other collider towards this object (the way the contact pushes it).</summary>
    public Vector3 Normal { get; internal set; }

    /// <summary>This body's velocity minus the other's at the moment of impact.</summary>
    public Vector3 RelativeVelocity { get; internal set; }
}
