using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// The game's sounds, synthesised from recipes and registered as "Sounds/NAME" in a world's resources; each
/// clip is built on its first load. One-shots stay under a second (their pooled source returns after one).
/// </summary>
public static class SoundLibrary
{
    /// <summary>A tool striking a stone or gem deposit.</summary>
    public const string DoMoBangCuocChim = "DoMoBangCuocChim";
    /// <summary>An axe biting into a tree; two takes so repeated chops do not sound mechanical.</summary>
    public const string ChatGo1 = "ChatGo1";
    public const string ChatGo2 = "ChatGo2";
    /// <summary>A dinosaur's dying groan and fall.</summary>
    public const string TiengKhungLongChet = "TiengKhungLongChet";
    /// <summary>A spear leaving the hand.</summary>
    public const string NemGiao = "NemGiao";
    /// <summary>The looping hum and chug of a working factory.</summary>
    public const string FactoryLoop = "FactoryLoop";

    private static readonly string[] names = { DoMoBangCuocChim, ChatGo1, ChatGo2, TiengKhungLongChet, NemGiao, FactoryLoop };

    public static IReadOnlyList<string> Names => names;

    /// <summary>True for sounds meant to loop (played by a looping source, not as one-shots).</summary>
    public static bool IsLoop(string name) => name == FactoryLoop;

    /// <summary>Registers every sound under "Sounds/"; names already registered are left as they are.</summary>
    public static void Register(World world)
    {
        var resources = world.Resources;
        foreach (var name in names)
        {
            var path = SoundManager.ClipFolder + name;
            if (resources.IsRegistered(path)) continue;
            var recipe = Recipe(name);
            resources.Register<AudioClip>(path, recipe.Build);
        }
    }

    /// <summary>The recipe of a sound of this library.</summary>
    public static SoundRecipe Recipe(string name) => name switch
    {
        DoMoBangCuocChim => StoneStrike(),
        ChatGo1 => Chop(ChatGo1, 880f, 210f, seed: 11),
        ChatGo2 => Chop(ChatGo2, 720f, 180f, seed: 12),
        TiengKhungLongChet => DinosaurDeath(),
        NemGiao => SpearThrow(),
        FactoryLoop => FactoryHum(),
        _ => throw new KeyNotFoundException("Sound : " + name + "  not found"),
    };

    // A sharp click, a short stony clink and a dull knock under it.
    private static SoundRecipe StoneStrike() => new SoundRecipe(DoMoBangCuocChim, 0.38f, seed: 3)
        .Noise(NoiseFilter.HighPass, 3200f, Envelope.Percussive(0.0005f, 0.03f), gain: 0.55f)
        .Tone(Waveform.Triangle, 1460f, 1380f, Envelope.Percussive(0.001f, 0.16f), gain: 0.3f)
        .Tone(Waveform.Sine, 2230f, 2190f, Envelope.Percussive(0.001f, 0.11f), gain: 0.16f)
        .Noise(NoiseFilter.BandPass, 1700f, Envelope.Percussive(0.002f, 0.09f), gain: 0.45f, resonance: 1.2f)
        .Tone(Waveform.Sine, 170f, 85f, Envelope.Percussive(0.002f, 0.12f), gain: 0.55f)
        .Normalize(0.82f);

    // A woody thock: a resonant noise knock falling in pitch, a soft body tone and a tiny splinter crack.
    private static SoundRecipe Chop(string name, float knockHz, float bodyHz, int seed) => new SoundRecipe(name, 0.3f, seed: seed)
        .Noise(NoiseFilter.BandPass, knockHz, Envelope.Percussive(0.001f, 0.08f), gain: 1f, endCutoffHz: knockHz * 0.55f, resonance: 1.6f)
        .Tone(Waveform.Sine, bodyHz, bodyHz * 0.62f, Envelope.Percussive(0.002f, 0.13f), gain: 0.6f)
        .Noise(NoiseFilter.HighPass, 2600f, Envelope.Percussive(0.0005f, 0.02f), gain: 0.3f)
        .Noise(NoiseFilter.BandPass, knockHz * 1.9f, Envelope.Percussive(0.001f, 0.03f), gain: 0.25f, start: 0.045f, length: 0.06f)
        .Normalize(0.8f);

    // A falling groan over a breathy rasp, then the thump of the body hitting the ground.
    private static SoundRecipe DinosaurDeath() => new SoundRecipe(TiengKhungLongChet, 0.95f, seed: 5)
        .Tone(Waveform.Triangle, 190f, 62f, new Envelope(0.04f, 0.2f, 0.55f, 0.25f), gain: 0.55f, length: 0.62f)
        .Tone(Waveform.Saw, 192f, 63f, new Envelope(0.04f, 0.2f, 0.5f, 0.25f), gain: 0.16f, length: 0.62f)
        .Tone(Waveform.Sine, 96f, 42f, new Envelope(0.05f, 0.2f, 0.6f, 0.25f), gain: 0.4f, length: 0.62f)
        .Noise(NoiseFilter.LowPass, 1100f, new Envelope(0.03f, 0.25f, 0.35f, 0.25f), gain: 0.35f, length: 0.62f, endCutoffHz: 320f)
        .Tone(Waveform.Sine, 95f, 45f, Envelope.Percussive(0.002f, 0.26f), gain: 0.85f, start: 0.64f, length: 0.3f)
        .Noise(NoiseFilter.LowPass, 420f, Envelope.Percussive(0.002f, 0.16f), gain: 0.6f, start: 0.64f, length: 0.3f)
        .Normalize(0.85f);

    // Air rushing past a shaft: band-passed noise sweeping up as it leaves, swelling and fading.
    private static SoundRecipe SpearThrow() => new SoundRecipe(NemGiao, 0.42f, seed: 7)
        .Noise(NoiseFilter.BandPass, 420f, new Envelope(0.12f, 0.08f, 0.6f, 0.2f), gain: 1f, endCutoffHz: 2300f, resonance: 2.2f)
        .Noise(NoiseFilter.LowPass, 700f, new Envelope(0.1f, 0.1f, 0.4f, 0.2f), gain: 0.35f)
        .Tone(Waveform.Sine, 260f, 520f, new Envelope(0.1f, 0.1f, 0.3f, 0.2f), gain: 0.08f)
        .Normalize(0.7f);

    // One second that loops without a seam: a steady hum of whole cycles and four soft chugs inside it.
    private static SoundRecipe FactoryHum()
    {
        var recipe = new SoundRecipe(FactoryLoop, 1f, seed: 9)
            .Tone(Waveform.Sine, 60f, 60f, Envelope.Flat, gain: 0.35f)
            .Tone(Waveform.Triangle, 120f, 120f, Envelope.Flat, gain: 0.08f);
        for (int i = 0; i < 4; i++)
            recipe.Noise(NoiseFilter.LowPass, 650f, Envelope.Percussive(0.01f, 0.14f), gain: 0.5f, start: 0.02f + i * 0.25f, length: 0.2f);
        return recipe.Normalize(0.5f);
    }
}
