using System.Numerics;

namespace Caveworks.Engine;

/// <summary>
/// A keyed motion of a character's parts: a length, a loop flag, one track per animated part and named
/// event marks. Clips are shared data: build them once (content builders) and play them on many players.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<PartTrack> tracks = new();
    private readonly List<AnimationEventMark> events = new();

    public string Name { get; }
    /// <summary>Seconds; at least one frame long.</summary>
    public float Length { get; }
    public bool Loop { get; set; }
    public IReadOnlyList<PartTrack> Tracks => tracks;
    /// <summary>Sorted by time.</summary>
    public IReadOnlyList<AnimationEventMark> Events => events;

    /// <summary>Bumped when tracks are added, so players rebind their part lookup.</summary>
    internal int Shape { get; private set; }

    public AnimationClip(string name, float length, bool loop = false)
    {
        if (!(length > 0f) || float.IsInfinity(length))
            throw new ArgumentOutOfRangeException(nameof(length), $"Clip '{name}': length must be a positive number of seconds, got {length}.");
        Name = name;
        Length = length;
        Loop = loop;
    }

    public AnimationClip Position(string part, float time, Vector3 value, KeyInterpolation interpolation = KeyInterpolation.Linear)
    {
        Track(part).AddPosition(new VectorKey(CheckTime(time), value, interpolation));
        return this;
    }

    public AnimationClip Rotation(string part, float time, Quaternion value, KeyInterpolation interpolation = KeyInterpolation.Linear)
    {
        Track(part).AddRotation(new RotationKey(CheckTime(time), value, interpolation));
        return this;
    }

    /// <summary>A rotation key given as Euler degrees (applied Z, X, Y like transforms).</summary>
    public AnimationClip Rotation(string part, float time, Vector3 eulerDegrees, KeyInterpolation interpolation = KeyInterpolation.Linear) =>
        Rotation(part, time, Mathx.Euler(eulerDegrees), interpolation);

    public AnimationClip Scale(string part, float time, Vector3 value, KeyInterpolation interpolation = KeyInterpolation.Linear)
    {
        Track(part).AddScale(new VectorKey(CheckTime(time), value, interpolation));
        return this;
    }

    /// <summary>Adds a named mark. In a looping clip a mark at the very end is the same moment as one at 0.</summary>
    public AnimationClip Event(string name, float time)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        time = CheckTime(time);
        if (Loop && time >= Length) time = 0f;
        int i = 0;
        while (i < events.Count && events[i].Time <= time) i++;
        events.Insert(i, new AnimationEventMark(name, time));
        return this;
    }

    public PartTrack? FindTrack(string part)
    {
        foreach (var t in tracks)
            if (t.Path == part) return t;
        return null;
    }

    public bool HasEvent(string name)
    {
        foreach (var e in events)
            if (e.Name == name) return true;
        return false;
    }

    private PartTrack Track(string part)
    {
        ArgumentException.ThrowIfNullOrEmpty(part);
        var t = FindTrack(part);
        if (t != null) return t;
        t = new PartTrack(part);
        tracks.Add(t);
        Shape++;
        return t;
    }

    private float CheckTime(float time)
    {
        if (float.IsNaN(time) || time < 0f || time > Length + 1e-4f)
            throw new ArgumentOutOfRangeException(nameof(time), $"Clip '{Name}': key time {time} is outside 0…{Length}.");
        return MathF.Min(time, Length);
    }

    public override string ToString() => Name;
}
