using System.Numerics;

namespace Caveworks.Engine;

/// <summary>A rotation of one part at one time of a clip.</summary>
public readonly record struct RotationKey(float Time, Quaternion Value, KeyInterpolation Interpolation = KeyInterpolation.Linear) : ITimedKey;
