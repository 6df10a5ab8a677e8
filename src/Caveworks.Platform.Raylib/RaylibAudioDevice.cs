using Caveworks.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Caveworks.Platform.Raylib;

/// <summary>
/// The desktop sound device over raylib's mixer. Each clip is uploaded once (as an in-memory WAV); each
/// voice is an alias of the clip's sound, so overlapping plays keep their own volume, pan and pitch.
/// When the audio device cannot open (no sound card, no ALSA), every call is a silent no-op: raylib would
/// crash on an alias of an invalid sound. Main thread only.
/// </summary>
public sealed class RaylibAudioDevice : IAudioDevice
{
    private readonly Dictionary<AudioClip, Sound> sounds = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioClip, Stack<Sound>> freeAliases = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, VoiceSlot> voices = new();
    private readonly List<int> finished = new();
    private readonly Log? log;
    private int nextVoice;
    private bool initialised, disposed;

    public bool IsAvailable { get; }

    /// <summary>Voices sounding now (tests and the debug overlay read it).</summary>
    public int VoiceCount => voices.Count;

    /// <summary>Clips uploaded so far.</summary>
    public int ClipCount => sounds.Count;

    public RaylibAudioDevice(Log? log = null)
    {
        this.log = log;
        InitAudioDevice();
        initialised = true;
        IsAvailable = IsAudioDeviceReady();
        if (!IsAvailable) log?.Warning("No audio device: the game runs silent.");
    }

    public int Play(AudioClip clip, float volume, float pan, float pitch, bool loop)
    {
        int id = ++nextVoice;
        if (nextVoice == int.MaxValue) nextVoice = 0;
        if (!IsAvailable || disposed) return id;
        if (!TryGetSound(clip, out var sound)) return id;

        var alias = freeAliases.TryGetValue(clip, out var pool) && pool.Count > 0 ? pool.Pop() : LoadSoundAlias(sound);
        if (!IsSoundValid(alias)) return id;
        Apply(alias, volume, pan, pitch);
        PlaySound(alias);
        voices[id] = new VoiceSlot(clip, alias, loop);
        return id;
    }

    public void SetVoice(int voice, float volume, float pan, float pitch)
    {
        if (voices.TryGetValue(voice, out var v)) Apply(v.Alias, volume, pan, pitch);
    }

    public void Stop(int voice)
    {
        if (!voices.Remove(voice, out var v)) return;
        StopSound(v.Alias);
        Recycle(v);
    }

    /// <summary>Holds every sounding voice where it is (the window lost focus), or lets them all go on.</summary>
    public void SetPaused(bool paused)
    {
        if (paused == Paused) return;
        Paused = paused;
        foreach (var v in voices.Values)
        {
            if (paused) PauseSound(v.Alias);
            else ResumeSound(v.Alias);
        }
    }

    public bool Paused { get; private set; }

    /// <summary>Once a frame: restarts looping voices that ran out and recycles finished ones.</summary>
    public void Update(double time)
    {
        if (voices.Count == 0 || Paused) return;
        foreach (var (id, v) in voices)
        {
            if (IsSoundPlaying(v.Alias)) continue;
            if (v.Loop) PlaySound(v.Alias);
            else finished.Add(id);
        }
        for (int i = 0; i < finished.Count; i++)
            if (voices.Remove(finished[i], out var v)) Recycle(v);
        finished.Clear();
    }

    // Our pan runs −1 (left) … +1 (right). raylib 5.5's runs 1 (left) … 0 (right), 0.5 centred: measured
    // by recording its output through an ALSA file sink.
    private static void Apply(Sound s, float volume, float pan, float pitch)
    {
        SetSoundVolume(s, Math.Clamp(volume, 0f, 1f));
        SetSoundPan(s, 0.5f - 0.5f * Math.Clamp(pan, -1f, 1f));
        SetSoundPitch(s, pitch);
    }

    private bool TryGetSound(AudioClip clip, out Sound sound)
    {
        if (sounds.TryGetValue(clip, out sound)) return IsSoundValid(sound);
        var wave = LoadWaveFromMemory(".wav", RaylibAudioWav.Encode(clip));
        sound = LoadSoundFromWave(wave);
        UnloadWave(wave);
        sounds[clip] = sound;
        if (IsSoundValid(sound)) return true;
        log?.Warning($"Sound '{clip.Name}' could not be loaded by the audio device.");
        return false;
    }

    private void Recycle(VoiceSlot v)
    {
        if (!freeAliases.TryGetValue(v.Clip, out var pool)) freeAliases[v.Clip] = pool = new Stack<Sound>();
        pool.Push(v.Alias);
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        foreach (var v in voices.Values) { StopSound(v.Alias); UnloadSoundAlias(v.Alias); }
        voices.Clear();
        foreach (var pool in freeAliases.Values)
            while (pool.Count > 0) UnloadSoundAlias(pool.Pop());
        foreach (var s in sounds.Values)
            if (IsSoundValid(s)) UnloadSound(s);
        sounds.Clear();
        // A device that never opened has nothing to close (raylib warns when asked to).
        if (initialised && IsAvailable) CloseAudioDevice();
    }

    private readonly record struct VoiceSlot(AudioClip Clip, Sound Alias, bool Loop);
}
