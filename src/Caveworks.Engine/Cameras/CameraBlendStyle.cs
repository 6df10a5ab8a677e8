namespace Caveworks.Engine;

/// <summary>The curve the brain moves along when the shown camera changes.</summary>
public enum CameraBlendStyle
{
    /// <summary>Slow start, slow finish.</summary>
    EaseInOut,
    Linear,
    /// <summary>No blend: jump at once.</summary>
    Cut,
}
