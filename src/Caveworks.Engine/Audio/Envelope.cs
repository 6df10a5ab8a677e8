namespace Caveworks.Engine;

/// <summary>
/// An attack–decay–sustain–release shape in seconds (sustain is a level 0…1). The release takes the last
/// <see cref="Release"/> seconds of the note, so a note never outlasts its layer.
/// </summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>A hit: a quick rise and a fall to silence.</summary>
    public static Envelope Percussive(float attack, float decay) => new(attack, decay, 0f, 0f);

    /// <summary>Full level throughout.</summary>
    public static Envelope Flat => new(0f, 0f, 1f, 0f);

    /// <summary>Level at <paramref name="t"/> seconds into a note of <paramref name="length"/> seconds.</summary>
    public float Evaluate(float t, float length)
    {
        if (t < 0f || t > length) return 0f;
        float level;
        if (Attack > 0f && t < Attack) level = t / Attack;
        else if (Decay > 0f && t < Attack + Decay) level = 1f + (Sustain - 1f) * ((t - Attack) / Decay);
        else level = Sustain;
        float releaseStart = length - Release;
        if (Release > 0f && t > releaseStart) level *= MathF.Max(0f, (length - t) / Release);
        return level;
    }
}
