namespace Caveworks.Engine;

/// <summary>How a key moves on to the next one.</summary>
public enum KeyInterpolation
{
    /// <summary>Straight blend at constant speed.</summary>
    Linear,
    /// <summary>Eases out of this key and into the next (zero speed at both keys).</summary>
    Smooth,
    /// <summary>Holds this key's value until the next key.</summary>
    Step,
}
