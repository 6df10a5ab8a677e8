namespace Caveworks.Engine;

/// <summary>
/// A sound: mono PCM samples in −1…1 at 44,100 or 22,050 samples a second. The game's clips are
/// synthesised (<see cref="SoundRecipe"/>) and registered by name; the device uploads each clip once.
/// </summary>
public sealed class AudioClip
{
    public string Name { get; }
    public float[] Samples { get; }
    public int SampleRate { get; }
    public int SampleCount => Samples.Length;

    /// <summary>Seconds.</summary>
    public float Length => Samples.Length / (float)SampleRate;

    public AudioClip(string name, float[] samples, int sampleRate)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate is not (44100 or 22050))
            throw new ArgumentOutOfRangeException(nameof(sampleRate), $"Clip '{name}': sample rate must be 44100 or 22050, got {sampleRate}.");
        if (samples.Length == 0) throw new ArgumentException($"Clip '{name}': no samples.", nameof(samples));
        for (int i = 0; i < samples.Length; i++)
            if (!float.IsFinite(samples[i]) || MathF.Abs(samples[i]) > 1f)
                throw new ArgumentException($"Clip '{name}': sample {i} is {samples[i]}, outside −1…1.", nameof(samples));
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    public override string ToString() => $"{Name} ({Length:0.###}s @ {SampleRate} Hz)";
}
