namespace Caveworks.Engine;

/// <summary>How a 3D sound fades with distance between <see cref="AudioSource.MinDistance"/> and <see cref="AudioSource.MaxDistance"/>.</summary>
public enum AudioRolloff
{
    /// <summary>Full level up to the min distance, then min/d (the natural fall-off), held from the max distance on.</summary>
    Logarithmic,
    /// <summary>Straight down from full level at the min distance to silence at the max.</summary>
    Linear,
}

/// <summary>
/// Plays clips from an object's position. <see cref="SpatialBlend"/> 0 is a flat 2D sound, 1 a fully 3D
/// one, attenuated and panned from the listener each frame. Disabling the source stops what it plays;
/// muting keeps it running silently so unmuting is heard at once.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private const int MaxOneShots = 8;

    internal Voice main;
    internal readonly Voice[] oneShots = new Voice[MaxOneShots];

    public AudioClip? Clip { get; set; }
    public float Volume { get; set; } = 1f;
    public float Pitch { get; set; } = 1f;
    public bool Loop { get; set; }
    public bool Mute { get; set; }
    public float SpatialBlend { get; set; }
    public float MinDistance { get; set; } = 1f;
    public float MaxDistance { get; set; } = 500f;
    public AudioRolloff Rolloff { get; set; } = AudioRolloff.Logarithmic;

    /// <summary>Plays <see cref="Clip"/> when the source is enabled.</summary>
    public bool PlayOnEnable { get; set; }

    /// <summary>True while <see cref="Clip"/> (started by <see cref="Play"/>) is playing.</summary>
    public bool IsPlaying => main.Id != 0;

    /// <summary>Seconds into the clip started by <see cref="Play"/>.</summary>
    public float PlaybackTime => main.Id != 0 ? main.Position : 0f;

    /// <summary>The level and pan sent to the device last (after distance, blend and mute).</summary>
    public float CurrentVolume { get; internal set; }
    public float CurrentPan { get; internal set; }

    /// <summary>Plays <see cref="Clip"/> from time 0, replacing what <see cref="Play"/> started before.</summary>
    public void Play()
    {
        if (Clip == null) { Log.Warning($"{this}: Play with no clip."); return; }
        if (!IsActiveAndEnabled) return;
        var audio = World.Audio;
        if (main.Id != 0) audio.Device.Stop(main.Id);
        main = audio.Start(this, Clip, 1f, Loop);
    }

    /// <summary>Plays <paramref name="clip"/> once over whatever else plays, at <paramref name="volumeScale"/> × <see cref="Volume"/>.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!IsActiveAndEnabled) return;
        int slot = 0;
        for (int i = 0; i < MaxOneShots; i++)
        {
            if (oneShots[i].Id == 0) { slot = i; break; }
            if (oneShots[i].Position > oneShots[slot].Position) slot = i; // all busy: drop the oldest
        }
        var audio = World.Audio;
        if (oneShots[slot].Id != 0) audio.Device.Stop(oneShots[slot].Id);
        oneShots[slot] = audio.Start(this, clip, volumeScale, false);
    }

    /// <summary>Stops everything this source plays (one-shots too).</summary>
    public void Stop()
    {
        if (!IsAttached) return;
        var device = World.Audio.Device;
        if (main.Id != 0) device.Stop(main.Id);
        main = default;
        for (int i = 0; i < MaxOneShots; i++)
        {
            if (oneShots[i].Id != 0) device.Stop(oneShots[i].Id);
            oneShots[i] = default;
        }
    }

    protected override void OnEnable()
    {
        World.Audio.AddSource(this);
        if (PlayOnEnable && Clip != null) Play();
    }

    protected override void OnDisable()
    {
        Stop();
        World.Audio.RemoveSource(this);
    }

    protected internal override void OnCloned()
    {
        base.OnCloned();
        main = default;
        Array.Clear(oneShots);
    }

    internal struct Voice
    {
        public int Id;
        public AudioClip Clip;
        public float Scale;
        public float Position;
        public bool Loop;
    }
}
