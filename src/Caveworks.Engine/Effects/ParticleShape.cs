namespace Caveworks.Engine;

/// <summary>Where new particles start and which way they fly.</summary>
public enum ParticleShape
{
    /// <summary>From the centre, in any direction.</summary>
    Sphere,
    /// <summary>From the centre, in any upward direction.</summary>
    Hemisphere,
    /// <summary>Up the object's local +Y within <see cref="ParticleSystem.ConeAngle"/>.</summary>
    Cone,
    /// <summary>From a random point of a flat disc of <see cref="ParticleSystem.ShapeRadius"/>, flying up.</summary>
    Disc,
}
