/*
 * Plays clips through audio sources in a headless world and checks what reaches a device that
 * records starts instead of sounding them. Scene makes the world, its listener and the device, and
 * Source puts a source at a chosen point. A test then reads the list of starts for what a sound
 * began with, or looks up the live voice for what it has become since. Changes to a playing sound,
 * such as a turned listener or a mute, are read after a further step.
 */
using System.Numerics;

namespace Caveworks.Engine.Tests.Audio;

public class AudioModelTests
{
    /// <summary>
    /// Lasts 0.25 s, which the timing tests count on: 0.3 s outlasts it and 0.1 s does not.
    /// </summary>
    private static readonly AudioClip Chop = new SoundRecipe("ChatGo1", 0.25f)
        .Noise(NoiseFilter.BandPass, 1800f, Envelope.Percussive(0.002f, 0.2f))
        .Build();

    /// <summary>
    /// The camera stays unturned at the origin, so +X is the listener's right and +Z is ahead. The
    /// caller owns the host and disposes it.
    /// </summary>
    private static (HeadlessHost Host, SilentAudioDevice Device, Transform Listener) Scene()
    {
        var host = new HeadlessHost();
        host.World.ThrowOnHookException = true;
        var cam = host.World.CreateObject("Main Camera");
        cam.AddComponent<AudioListener>();
        return (host, host.World.Audio.Recorder!, cam.Transform);
    }

    private static AudioSource Source(World w, Vector3 at, float spatial = 1f)
    {
        var go = w.CreateObject("OneShootAudioClip3D");
        go.Transform.Position = at;
        var s = go.AddComponent<AudioSource>();
        s.SpatialBlend = spatial;
        return s;
    }

    [Theory]
    [InlineData(-6f, 0f, 0f, -1f)]  // to the listener's left
    [InlineData(6f, 0f, 0f, 1f)]    // to the right
    [InlineData(0f, 0f, 6f, 0f)]    // straight ahead
    public void SpatialSound_IsPannedTowardItsSide(float x, float y, float z, float expectedPan)
    {
        var (host, device, _) = Scene();
        using var _h = host;
        Source(host.World, new Vector3(x, y, z)).PlayOneShot(Chop);

        var rec = Assert.Single(device.Played);
        Assert.Equal("ChatGo1", rec.ClipName);
        Assert.Equal(expectedPan, rec.Pan, 3);
    }

    [Fact]
    public void SpatialSound_IsLouderNear_AndFollowsTheListenerEachFrame()
    {
        var (host, device, listener) = Scene();
        using var _h = host;
        var near = Source(host.World, new Vector3(0, 0, 2));
        var far = Source(host.World, new Vector3(0, 0, 20));
        var flat = Source(host.World, new Vector3(0, 0, 20), spatial: 0f);
        near.PlayOneShot(Chop);
        far.PlayOneShot(Chop);
        flat.PlayOneShot(Chop);

        // Volumes come in the order of the PlayOneShot calls: near, far, flat. The far one is 1/20
        // at 20 units, hence 0.05.
        var v = device.Played.Select(r => r.Volume).ToArray();
        Assert.Equal(0.5f, v[0], 3);   // min distance 1: 1/2 at 2 units
        Assert.Equal(0.05f, v[1], 3);
        Assert.Equal(1f, v[2], 3);     // 2D: distance does not matter

        // The listener turns to face +X: the source ahead is now on its left, and the live voice follows.
        listener.Rotation = Mathx.Euler(0, 90, 0);
        host.Step();
        Assert.True(device.TryGetVoice(device.Played[0].Voice, out var live));
        Assert.Equal(-1f, live.Pan, 3);
    }

    [Fact]
    public void SilentDevice_RecordsWhatPlayedAndWhen_AndVoicesEndWithTheirClip()
    {
        var (host, device, _) = Scene();
        using var _h = host;
        var source = Source(host.World, Vector3.Zero, spatial: 0f);
        source.Clip = Chop;
        source.Volume = 0.8f;
        host.StepSeconds(1);

        source.Play();
        Assert.True(source.IsPlaying);
        var rec = Assert.Single(device.Played);
        Assert.Equal(("ChatGo1", 0.8f, 0f, false), (rec.ClipName, rec.Volume, rec.Pan, rec.Loop));
        // One second was stepped before Play, so the start is stamped with the world's time.
        Assert.Equal(1.0, rec.Time, 3);
        Assert.Equal(1, device.VoiceCount);

        host.StepSeconds(0.3);
        Assert.False(source.IsPlaying);
        Assert.Equal(0, device.VoiceCount);

        source.Loop = true;
        source.Play();
        // Four clip lengths: only looping can keep the source playing this long.
        host.StepSeconds(1);
        Assert.True(source.IsPlaying);
        source.Mute = true;
        host.Step();
        Assert.True(device.TryGetVoice(device.Played[^1].Voice, out var muted));
        // A muted voice stays alive at zero volume, while deactivating the object ends it at once,
        // with no step between.
        Assert.Equal(0f, muted.Volume);
        source.GameObject.SetActive(false);
        Assert.Equal(0, device.VoiceCount);
    }

    [Fact]
    public void PlayOneShot_Overlaps_WhilePlayRestartsFromTheStart()
    {
        var (host, device, _) = Scene();
        using var _h = host;
        var source = Source(host.World, Vector3.Zero, spatial: 0f);
        source.Clip = Chop;
        source.Play();
        host.StepSeconds(0.1);
        Assert.Equal(0.1f, source.PlaybackTime, 2);
        source.Play();
        Assert.Equal(0f, source.PlaybackTime);
        source.PlayOneShot(Chop, 0.5f);
        source.PlayOneShot(Chop, 0.5f);
        // The second Play and two one-shots make three. The first Play was only 0.1 s into its
        // 0.25 s, so a restart that left it running would give four.
        Assert.Equal(3, device.VoiceCount);
        Assert.Equal(0.5f, device.Played[^1].Volume, 3);
    }
}
