/*
 * Builds clips from recipes of tones and noise and checks the samples themselves, so no device or
 * world is needed. The recipes in the shared table must give bounded, audible and repeatable
 * sound, while the other tests pin down envelope levels, normalizing, layer start times and what a
 * clip refuses.
 */
namespace Caveworks.Engine.Tests.Audio;

public class SoundRecipeTests
{
    /// <summary>
    /// The loud mix has gains of 2, 1.5 and 3, far more than full scale together, so it tests that
    /// Build keeps the sum within −1 to 1.
    /// </summary>
    public static TheoryData<string, SoundRecipe> Recipes => new()
    {
        { "tone sweep", new SoundRecipe("NemGiao", 0.4f, 44100).Tone(Waveform.Sine, 900f, 250f, new Envelope(0.01f, 0.1f, 0.4f, 0.15f)) },
        { "filtered noise", new SoundRecipe("DoMoBangCuocChim", 0.3f).Noise(NoiseFilter.HighPass, 2500f, Envelope.Percussive(0.001f, 0.25f), endCutoffHz: 800f) },
        { "loud mix", new SoundRecipe("TiengKhungLongChet", 0.8f)
            .Tone(Waveform.Saw, 180f, 60f, Envelope.Percussive(0.02f, 0.7f), gain: 2f)
            .Tone(Waveform.Square, 90f, 45f, Envelope.Flat, gain: 1.5f)
            .Noise(NoiseFilter.LowPass, 600f, Envelope.Percussive(0.01f, 0.4f), gain: 3f, start: 0.1f) },
    };

    [Theory]
    [MemberData(nameof(Recipes))]
    public void Recipe_BuildsBoundedAudibleSamples_OfTheRightLength(string label, SoundRecipe recipe)
    {
        var clip = recipe.Build();

        // For the tone sweep this is 0.4 × 44100 = 17640 samples.
        Assert.Equal((int)MathF.Round(recipe.Seconds * recipe.SampleRate), clip.SampleCount);
        Assert.Equal(recipe.Seconds, clip.Length, 3);
        Assert.All(clip.Samples, s => Assert.InRange(s, -1f, 1f));
        double rms = Math.Sqrt(clip.Samples.Average(s => (double)s * s));
        Assert.True(rms > 0.02, $"{label}: rms {rms}");
        Assert.Equal(clip.Samples, recipe.Build().Samples); // deterministic
    }

    [Fact]
    public void Envelope_RisesDecaysSustainsAndReleases()
    {
        // Attack 0.1 s, decay 0.1 s, sustain level 0.5, release 0.2 s, over a sound of 1 s. The
        // release thus starts at 0.8 s, and at 0.9 s it is halfway down from 0.5, which gives
        // 0.25.
        var env = new Envelope(0.1f, 0.1f, 0.5f, 0.2f);
        Assert.Equal(0.5f, env.Evaluate(0.05f, 1f), 4);
        Assert.Equal(1f, env.Evaluate(0.1f, 1f), 4);
        Assert.Equal(0.5f, env.Evaluate(0.5f, 1f), 4);
        Assert.Equal(0.25f, env.Evaluate(0.9f, 1f), 4);
        Assert.Equal(0f, env.Evaluate(1.01f, 1f));
    }

    [Fact]
    public void Normalize_BringsAQuietMixToItsPeak_AndLayersStartOnTime()
    {
        var clip = new SoundRecipe("tick", 0.5f).Tone(Waveform.Square, 440f, 440f, Envelope.Flat, gain: 0.1f, start: 0.25f).Normalize(0.8f).Build();
        Assert.Equal(0.8f, clip.Samples.Max(MathF.Abs), 3);
        // The layer starts at 0.25 s, a quarter of the sample rate; one sample is left out as a
        // margin for rounding.
        Assert.All(clip.Samples.Take(clip.SampleRate / 4 - 1), s => Assert.Equal(0f, s));
    }

    [Theory]
    [InlineData(48000)]
    [InlineData(8000)]
    public void Clip_RefusesOtherSampleRates_NamingTheClip(int rate)
    {
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => new AudioClip("ChatGo2", new float[10], rate));
        Assert.Contains("ChatGo2", e.Message);
        // The rate is an accepted one here, so the NaN is the cause. Assert.Throws wants the exact
        // type, so the out-of-range exception of a bad rate would not pass.
        Assert.Throws<ArgumentException>(() => new AudioClip("ChatGo2", new[] { 0f, float.NaN }, 22050));
    }
}
