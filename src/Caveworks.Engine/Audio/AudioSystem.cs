using System.Numerics;

namespace Caveworks.Engine;

/// <summary>
/// The audio model: sends sources' voices to the <see cref="Device"/> and, once a frame in the render
/// phase (after the camera rig has placed the listener), moves each voice's play position on real time and
/// updates its level and pan from the listener. Without a device set it plays into a <see cref="SilentAudioDevice"/>.
/// </summary>
public sealed class AudioSystem : IFrameSystem, IDisposable
{
    private readonly World world;
    private readonly List<AudioSource> sources = new();
    private readonly List<AudioListener> listeners = new();
    private IAudioDevice device;

    /// <summary>Where sound goes. The window host sets the backend's device; it is disposed with the world.</summary>
    public IAudioDevice Device
    {
        get => device;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value == device) return;
            foreach (var s in sources) s.Stop();
            device = value;
        }
    }

    /// <summary>The device as a recorder, when sound is silent (tests read what played here).</summary>
    public SilentAudioDevice? Recorder => device as SilentAudioDevice;

    public float MasterVolume { get; set; } = 1f;

    /// <summary>The enabled listener enabled last; null means sounds play unplaced (flat, centred).</summary>
    public AudioListener? Listener => listeners.Count > 0 ? listeners[^1] : null;

    internal AudioSystem(World world)
    {
        this.world = world;
        device = new SilentAudioDevice();
        world.AddSystem(FramePhase.Render, this);
    }

    internal void AddSource(AudioSource s)
    {
        if (!sources.Contains(s)) sources.Add(s);
    }

    internal void RemoveSource(AudioSource s) => sources.Remove(s);

    internal void AddListener(AudioListener l)
    {
        listeners.Remove(l);
        listeners.Add(l);
    }

    internal void RemoveListener(AudioListener l) => listeners.Remove(l);

    internal AudioSource.Voice Start(AudioSource source, AudioClip clip, float scale, bool loop)
    {
        device.Update(world.Time.UnscaledTime);
        Spatial(source, out float gain, out float pan);
        source.CurrentVolume = gain * scale;
        source.CurrentPan = pan;
        int id = device.Play(clip, Math.Clamp(gain * scale, 0f, 1f), pan, Pitch(source), loop);
        return new AudioSource.Voice { Id = id, Clip = clip, Scale = scale, Position = 0f, Loop = loop };
    }

    private static float Pitch(AudioSource s) => Math.Clamp(s.Pitch, 0.05f, 4f);

    /// <summary>Level (before a one-shot's scale) and pan of a source as the listener hears it now.</summary>
    internal void Spatial(AudioSource s, out float gain, out float pan)
    {
        gain = MathF.Max(0f, s.Volume) * MasterVolume;
        pan = 0f;
        if (s.Mute) { gain = 0f; return; }
        float blend = Math.Clamp(s.SpatialBlend, 0f, 1f);
        var listener = Listener;
        if (blend <= 0f || listener == null) return;

        var lt = listener.Transform;
        var offset = s.Transform.Position - lt.Position;
        float d = offset.Length();
        float min = MathF.Max(1e-3f, s.MinDistance), max = MathF.Max(min, s.MaxDistance);
        float attenuation = s.Rolloff == AudioRolloff.Linear
            ? 1f - Mathx.InverseLerp(min, max, d)
            : min / Math.Clamp(d, min, max);
        gain *= 1f + (attenuation - 1f) * blend;
        if (d > 1e-4f) pan = Math.Clamp(Vector3.Dot(offset / d, lt.Right), -1f, 1f) * blend;
    }

    public void Step(World world, float deltaTime)
    {
        device.Update(world.Time.UnscaledTime);
        float dt = world.Time.UnscaledDeltaTime;
        for (int i = sources.Count - 1; i >= 0; i--)
        {
            var s = sources[i];
            if (!s.Exists) { sources.RemoveAt(i); continue; }
            Spatial(s, out float gain, out float pan);
            float pitch = Pitch(s);
            Advance(ref s.main, dt * pitch, gain, pan, pitch);
            for (int k = 0; k < s.oneShots.Length; k++) Advance(ref s.oneShots[k], dt * pitch, gain, pan, pitch);
            s.CurrentVolume = gain;
            s.CurrentPan = pan;
        }
    }

    private void Advance(ref AudioSource.Voice v, float step, float gain, float pan, float pitch)
    {
        if (v.Id == 0) return;
        float length = v.Clip.Length;
        v.Position += step;
        if (v.Position >= length)
        {
            if (!v.Loop)
            {
                device.Stop(v.Id);
                v = default;
                return;
            }
            v.Position %= length;
        }
        device.SetVoice(v.Id, Math.Clamp(gain * v.Scale, 0f, 1f), pan, pitch);
    }

    public void Dispose()
    {
        foreach (var s in sources.ToArray()) if (s.Exists) s.Stop();
        sources.Clear();
        device.Dispose();
    }
}
