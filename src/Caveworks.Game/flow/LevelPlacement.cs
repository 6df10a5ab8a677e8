using System.Numerics;

namespace Caveworks.Game;

/// <summary>Where a level template puts one object: a ground position and a turn about the vertical axis.</summary>
public abstract class LevelPlacement
{
    /// <summary>Ground position (y is the height above the ground, usually 0).</summary>
    public Vector3 Position;
    /// <summary>Yaw in degrees.</summary>
    public float Rotation;
    /// <summary>Where it came from in the file ("objects[3]"), for messages about it.</summary>
    public string Source = "";
}
