using System.Numerics;

namespace Caveworks.Engine;

/// <summary>
/// The keyed local pose of one part of a character, named by its path under the model transform
/// ("hips/torso/armL"). Any of position, rotation and scale may be left unkeyed: the part keeps its rest value.
/// </summary>
public sealed class PartTrack
{
    private readonly List<VectorKey> positions = new();
    private readonly List<RotationKey> rotations = new();
    private readonly List<VectorKey> scales = new();

    public string Path { get; }
    public IReadOnlyList<VectorKey> PositionKeys => positions;
    public IReadOnlyList<RotationKey> RotationKeys => rotations;
    public IReadOnlyList<VectorKey> ScaleKeys => scales;
    public bool HasPosition => positions.Count > 0;
    public bool HasRotation => rotations.Count > 0;
    public bool HasScale => scales.Count > 0;

    internal PartTrack(string path) => Path = path;

    internal void AddPosition(VectorKey key) => Insert(positions, key, key.Time);
    internal void AddRotation(RotationKey key) => Insert(rotations, key with { Value = Quaternion.Normalize(key.Value) }, key.Time);
    internal void AddScale(VectorKey key) => Insert(scales, key, key.Time);

    // Keys stay sorted by time; a key at an existing time replaces it.
    private static void Insert<T>(List<T> list, T key, float time) where T : struct, ITimedKey
    {
        int i = 0;
        while (i < list.Count && TimeOf(list[i]) < time) i++;
        if (i < list.Count && TimeOf(list[i]) == time) list[i] = key;
        else list.Insert(i, key);
    }

    private static float TimeOf<T>(T key) where T : struct, ITimedKey => key.Time;

    internal Vector3 SamplePosition(float time) => Sample(positions, time);
    internal Vector3 SampleScale(float time) => Sample(scales, time);

    private static Vector3 Sample(List<VectorKey> keys, float time)
    {
        int i = FindSegment(keys, time, out float t);
        if (i < 0) return keys[0].Value;
        if (i >= keys.Count - 1) return keys[^1].Value;
        var a = keys[i];
        return Vector3.Lerp(a.Value, keys[i + 1].Value, Shape(a.Interpolation, t));
    }

    internal Quaternion SampleRotation(float time)
    {
        int i = FindSegment(rotations, time, out float t);
        if (i < 0) return rotations[0].Value;
        if (i >= rotations.Count - 1) return rotations[^1].Value;
        var a = rotations[i];
        return Quaternion.Slerp(a.Value, rotations[i + 1].Value, Shape(a.Interpolation, t));
    }

    private static float Shape(KeyInterpolation mode, float t) => mode switch
    {
        KeyInterpolation.Smooth => t * t * (3f - 2f * t),
        KeyInterpolation.Step => 0f,
        _ => t,
    };

    // Index of the key at or before `time` (−1 before the first), and the 0…1 position towards the next one.
    private static int FindSegment<T>(List<T> keys, float time, out float t) where T : struct, ITimedKey
    {
        t = 0f;
        int lo = 0, hi = keys.Count - 1;
        if (time <= TimeOf(keys[0])) return -1;
        if (time >= TimeOf(keys[hi])) return hi;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (TimeOf(keys[mid]) <= time) lo = mid; else hi = mid;
        }
        float t0 = TimeOf(keys[lo]), t1 = TimeOf(keys[lo + 1]);
        t = t1 > t0 ? (time - t0) / (t1 - t0) : 0f;
        return lo;
    }
}
