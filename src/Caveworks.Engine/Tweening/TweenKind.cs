namespace Caveworks.Engine;

/// <summary>What a pooled tween drives; transform kinds write the transform directly, so they need no closures.</summary>
internal enum TweenKind : byte
{
    Float, Vector2, Vector3, Color, Quaternion,
    Position, LocalPosition, LocalScale, Rotation, LocalRotation,
    Jump, ShakePosition, ShakeRotation, PulseScale,
    Call,
}
