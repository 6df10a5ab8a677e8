namespace Caveworks.Engine;

/// <summary>
/// A device that plays nothing and remembers what it was asked to play: for tests, headless runs and
/// machines without sound. Keeps the newest <see cref="MaxRecords"/> starts and the live state of each voice.
/// </summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    // A ring of fixed size, so a long headless run records its sounds without allocating.
    private readonly PlayRecordRing records = new(256);
    // Room for every voice a busy level keeps sounding at once, so a crowd of sounds grows nothing.
    private readonly Dictionary<int, AudioPlayRecord> voices = new(64);
    private int nextVoice;
    private double now;

    /// <summary>How many of the newest starts <see cref="Played"/> keeps (at least 1).</summary>
    public int MaxRecords
    {
        get => records.Capacity;
        set => records.Resize(Math.Max(1, value));
    }

    public bool IsAvailable => false;

    /// <summary>Starts in order, oldest first.</summary>
    public IReadOnlyList<AudioPlayRecord> Played => records;

    /// <summary>Every start since creation, including ones dropped from <see cref="Played"/>.</summary>
    public long TotalPlayed { get; private set; }

    public int VoiceCount => voices.Count;

    /// <summary>The current volume, pan and pitch of a voice that has not been stopped.</summary>
    public bool TryGetVoice(int voice, out AudioPlayRecord state) => voices.TryGetValue(voice, out state);

    public int Play(AudioClip clip, float volume, float pan, float pitch, bool loop)
    {
        int voice = ++nextVoice;
        var rec = new AudioPlayRecord(voice, clip.Name, volume, pan, pitch, loop, now);
        records.Add(rec);
        voices[voice] = rec;
        TotalPlayed++;
        return voice;
    }

    public void SetVoice(int voice, float volume, float pan, float pitch)
    {
        if (voices.TryGetValue(voice, out var v)) voices[voice] = v with { Volume = volume, Pan = pan, Pitch = pitch };
    }

    public void Stop(int voice) => voices.Remove(voice);

    public void Update(double time) => now = time;

    public void Clear()
    {
        records.Clear();
        voices.Clear();
    }

    public void Dispose() => voices.Clear();
}
