using System.Numerics;

namespace Caveworks.Engine;

/// <summary>A vector value (position or scale) of one part at one time of a clip.</summary>
public readonly record struct VectorKey(float Time, Vector3 Value, KeyInterpolation Interpolation = KeyInterpolation.Linear) : ITimedKey;
