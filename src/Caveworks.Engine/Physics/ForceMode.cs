namespace Caveworks.Engine;

/// <summary>How <see cref="Rigidbody.AddForce"/> treats its vector.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons spread over the next fixed step (mass matters).</summary>
    Force,
    /// <summary>An acceleration spread over the next fixed step (mass ignored).</summary>
    Acceleration,
    /// <summary>An instant change of momentum (mass matters).</summary>
    Impulse,
    /// <summary>An instant change of velocity (mass ignored).</summary>
    VelocityChange,
}
