using System.Numerics;

namespace Caveworks.Engine;

/// <summary>One live particle of a <see cref="ParticleSystem"/>; positions are in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float StartSize;
    public float Rotation;
    public float AngularVelocity;
    public Color StartColor;

    public readonly float NormalizedAge => Lifetime <= 0f ? 1f : Age / Lifetime;
}
