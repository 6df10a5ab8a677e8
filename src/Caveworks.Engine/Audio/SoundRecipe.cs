/*
 * Turns a list of sound layers into one buffer of samples. Tone, Noise and Clip only check their
 * arguments and append a Layer; nothing is computed until Build, which has Render add the layers
 * into a shared mix in the order they were added. All noise layers draw from one running random
 * state seeded from Seed, so adding, removing or reordering a noise layer changes the noise of
 * those after it. Build then scales and clamps the mix and wraps it in an AudioClip.
 */
namespace Caveworks.Engine;

/// <summary>Shapes a tone layer can have.</summary>
public enum Waveform
{
    Sine,
    Triangle,
    Square,
    Saw,
}

/// <summary>The filter a noise layer goes through.</summary>
public enum NoiseFilter
{
    None,
    LowPass,
    HighPass,
    BandPass,
}

/// <summary>
/// Builds a clip from layers mixed together: tones with pitch sweeps, filtered noise bursts and other
/// clips, each shaped by an envelope and placed at a start time. Deterministic for a given seed. The mix is
/// scaled down if it would leave −1…1, and can be normalised to a peak.
/// </summary>
public sealed class SoundRecipe
{
    private readonly List<Layer> layers = new();
    /// <summary>
    /// Zero means no normalising; Normalize stores at least 0.01, so the two cannot be confused.
    /// </summary>
    private float normalizePeak;

    public string Name { get; }
    public float Seconds { get; }
    public int SampleRate { get; }
    public int Seed { get; }

    public SoundRecipe(string name, float seconds, int sampleRate = 22050, int seed = 1)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        // Written as a negated comparison so that NaN is refused too.
        if (!(seconds > 0f) || seconds > 60f) throw new ArgumentOutOfRangeException(nameof(seconds), $"Sound '{name}': length must be 0…60 s, got {seconds}.");
        if (sampleRate is not (44100 or 22050)) throw new ArgumentOutOfRangeException(nameof(sampleRate), $"Sound '{name}': sample rate must be 44100 or 22050.");
        Name = name;
        Seconds = seconds;
        SampleRate = sampleRate;
        Seed = seed;
    }

    /// <summary>A tone gliding from <paramref name="startHz"/> to <paramref name="endHz"/> (exponentially, as the ear hears pitch).</summary>
    public SoundRecipe Tone(Waveform wave, float startHz, float endHz, Envelope envelope, float gain = 1f, float start = 0f, float length = 0f)
    {
        // Render divides endHz by startHz and raises the ratio to a power, so zero, negative or
        // NaN pitches have no usable glide.
        if (!(startHz > 0f) || !(endHz > 0f)) throw new ArgumentOutOfRangeException(nameof(startHz), $"Sound '{Name}': tone pitches must be positive.");
        layers.Add(new Layer(LayerKind.Tone, start, length, envelope, gain) { Wave = wave, From = startHz, To = endHz });
        return this;
    }

    /// <summary>White noise through a filter whose cutoff (or band centre) sweeps from <paramref name="cutoffHz"/> to <paramref name="endCutoffHz"/>.</summary>
    public SoundRecipe Noise(NoiseFilter filter, float cutoffHz, Envelope envelope, float gain = 1f, float start = 0f, float length = 0f,
        float endCutoffHz = 0f, float resonance = 0.7071f)
    {
        if (filter != NoiseFilter.None && !(cutoffHz > 0f)) throw new ArgumentOutOfRangeException(nameof(cutoffHz), $"Sound '{Name}': filter cutoff must be positive.");
        // Without a positive end cutoff, To equals From and the filter stays fixed. Q has a floor
        // of 0.1 because Biquad.Set divides by it.
        layers.Add(new Layer(LayerKind.Noise, start, length, envelope, gain)
        {
            Filter = filter,
            From = cutoffHz,
            To = endCutoffHz > 0f ? endCutoffHz : cutoffHz,
            Q = MathF.Max(0.1f, resonance),
        });
        return this;
    }

    /// <summary>Mixes in another clip of the same sample rate at <paramref name="start"/> seconds.</summary>
    public SoundRecipe Clip(AudioClip clip, float gain = 1f, float start = 0f)
    {
        // Render copies clip samples one for one without resampling, so another rate would change
        // pitch and speed.
        if (clip.SampleRate != SampleRate) throw new ArgumentException($"Sound '{Name}': clip '{clip.Name}' is {clip.SampleRate} Hz, the recipe {SampleRate} Hz.");
        layers.Add(new Layer(LayerKind.Clip, start, clip.Length, Envelope.Flat, gain) { Source = clip });
        return this;
    }

    /// <summary>Scales the finished mix so its loudest sample is <paramref name="peak"/>.</summary>
    public SoundRecipe Normalize(float peak = 0.9f)
    {
        normalizePeak = Math.Clamp(peak, 0.01f, 1f);
        return this;
    }

    /// <summary>
    /// The random state is local and starts from Seed on each call, and the layers are only read,
    /// so building again repeats the same noise.
    /// </summary>
    public AudioClip Build()
    {
        int count = Math.Max(1, (int)MathF.Round(Seconds * SampleRate));
        var mix = new float[count];
        uint noise = (uint)(Seed * 747796405 + 2891336453);
        foreach (var layer in layers) Render(layer, mix, ref noise);

        float peak = 0f;
        foreach (var s in mix) peak = MathF.Max(peak, MathF.Abs(s));
        // With Normalize the peak is moved up or down to the target: a peak of 0.45 and a target
        // of 0.9 give a scale of 2. Without it only a mix that is too loud changes: a peak of 2
        // gives 0.5. A silent mix keeps scale 1, which avoids dividing by zero.
        float scale = normalizePeak > 0f && peak > 0f ? normalizePeak / peak : peak > 1f ? 1f / peak : 1f;
        if (scale != 1f)
            for (int i = 0; i < count; i++) mix[i] *= scale;
        for (int i = 0; i < count; i++) mix[i] = Math.Clamp(mix[i], -1f, 1f);
        return new AudioClip(Name, mix, SampleRate);
    }

    private void Render(Layer layer, float[] mix, ref uint noise)
    {
        float rate = SampleRate;
        int first = (int)(layer.Start * rate);
        // A length of 0 means until the end of the recipe: in a 2 s sound, a start of 0.5 leaves
        // 1.5 s.
        float length = layer.Length > 0f ? layer.Length : Seconds - layer.Start;
        // A layer running past the end of the mix is cut there. One that starts beyond the end, or
        // before sample 0, is skipped whole and draws no noise.
        int n = Math.Min(mix.Length - first, (int)(length * rate));
        if (first < 0 || n <= 0) return;

        // Phase is summed step by step because the pitch changes along the way; computing it from
        // time and current pitch would make it jump.
        double phase = 0;
        var biquad = new Biquad();
        for (int i = 0; i < n; i++)
        {
            float t = i / rate;
            // Sweep position, reaching exactly 1 on the last rendered sample. It follows the cut
            // count n, while the envelope below gets the uncut length.
            float u = n > 1 ? i / (float)(n - 1) : 0f;
            float env = layer.Envelope.Evaluate(t, length) * layer.Gain;
            float value;
            switch (layer.Kind)
            {
                case LayerKind.Tone:
                    // Equal steps of u give equal pitch ratios: from 200 to 800 Hz, the halfway
                    // point is 400 Hz, not 500.
                    float hz = layer.From * MathF.Pow(layer.To / layer.From, u);
                    phase += hz / rate;
                    phase -= Math.Floor(phase);
                    value = Wave(layer.Wave, (float)phase);
                    break;
                case LayerKind.Noise:
                    noise = noise * 1664525u + 1013904223u;
                    // Keeps the upper 24 bits and maps them to −1 up to just below 1; 8388608
                    // becomes 0.
                    value = (noise >> 8) / 8388608f - 1f;
                    if (layer.Filter != NoiseFilter.None)
                    {
                        // The first sample must set the coefficients, since a fresh Biquad holds
                        // zeros and would output silence. After that they are recomputed every 16
                        // samples, and only when the cutoff sweeps.
                        if (i == 0 || layer.From != layer.To && (i & 15) == 0)
                            biquad.Set(layer.Filter, layer.From * MathF.Pow(layer.To / layer.From, u), layer.Q, rate);
                        value = biquad.Process(value);
                    }
                    break;
                default:
                    value = i < layer.Source!.Samples.Length ? layer.Source.Samples[i] : 0f;
                    break;
            }
            mix[first + i] += value * env;
        }
    }

    /// <summary>
    /// Expects p as the fraction of a cycle, 0 to 1. The triangle starts at −1, crosses 0 at 0.25
    /// and peaks at 1 at 0.5.
    /// </summary>
    private static float Wave(Waveform wave, float p) => wave switch
    {
        Waveform.Sine => MathF.Sin(p * MathF.Tau),
        Waveform.Triangle => p < 0.5f ? 4f * p - 1f : 3f - 4f * p,
        Waveform.Square => p < 0.5f ? 1f : -1f,
        _ => 2f * p - 1f,
    };

    private enum LayerKind { Tone, Noise, Clip }

    /// <summary>
    /// From and To are pitches for a tone and cutoffs for noise; Wave serves tones, Filter and Q
    /// noise, Source clips.
    /// </summary>
    private sealed record Layer(LayerKind Kind, float Start, float Length, Envelope Envelope, float Gain)
    {
        public Waveform Wave { get; init; }
        public NoiseFilter Filter { get; init; }
        public float From { get; init; }
        public float To { get; init; }
        public float Q { get; init; } = 0.7071f;
        public AudioClip? Source { get; init; }
    }

    // The usual two-pole filter (direct form I); coefficients from the cookbook formulas.
    private struct Biquad
    {
        private float b0, b1, b2, a1, a2, x1, x2, y1, y2;

        /// <summary>
        /// Replaces only the coefficients and keeps the sample history, so a sweep can call it in
        /// mid-sound without restarting the filter.
        /// </summary>
        public void Set(NoiseFilter type, float hz, float q, float rate)
        {
            // Keeps the cutoff below half the sample rate: at 22050 Hz the limit is 9922.5 Hz.
            float w = MathF.Tau * Math.Clamp(hz, 10f, rate * 0.45f) / rate;
            float cos = MathF.Cos(w), alpha = MathF.Sin(w) / (2f * q);
            float a0;
            switch (type)
            {
                case NoiseFilter.LowPass:
                    b1 = 1f - cos; b0 = b2 = b1 / 2f; break;
                case NoiseFilter.HighPass:
                    b1 = -(1f + cos); b0 = b2 = (1f + cos) / 2f; break;
                default:
                    b0 = alpha; b1 = 0f; b2 = -alpha; break;
            }
            a0 = 1f + alpha;
            a1 = -2f * cos / a0;
            a2 = (1f - alpha) / a0;
            // Dividing by a0 here lets Process leave it out of the per-sample sum.
            b0 /= a0; b1 /= a0; b2 /= a0;
        }

        public float Process(float x)
        {
            float y = b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
            // The older value must be shifted before the newer one is overwritten, or both history
            // slots would hold the same sample.
            x2 = x1; x1 = x; y2 = y1; y1 = y;
            return y;
        }
    }
}
