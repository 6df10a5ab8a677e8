namespace Caveworks.Engine;

/// <summary>
/// Where sound goes: the backend's mixer or <see cref="SilentAudioDevice"/>. Voices are small integer
/// handles (never 0). Volume is 0…1, pan −1 (left) … +1 (right), pitch 1 is the clip's own. All calls
/// come from the main thread; <see cref="Update"/> once a frame from the audio system.
/// </summary>
public interface IAudioDevice : IDisposable
{
    /// <summary>False when no sound can be heard (no device); the device then plays silently.</summary>
    bool IsAvailable { get; }

    int Play(AudioClip clip, float volume, float pan, float pitch, bool loop);
    void SetVoice(int voice, float volume, float pan, float pitch);
    void Stop(int voice);
    void Update(double time);
}
