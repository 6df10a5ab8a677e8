using System.Diagnostics;
using System.Numerics;
using Caveworks.Engine;
using Caveworks.Platform.Raylib;

namespace Caveworks.Bench;

/// <summary>
/// Drives the real raylib sound device through the audio model: uploads synthesised clips, plays 3D
/// one-shots and a loop, steps frames. Without a sound card it must stay silent and not crash; to exercise
/// the playing path, run it with ALSA pointed at a null sink (ALSA_CONFIG_PATH, see LIBRARIES.md).
/// </summary>
public sealed class AudioDeviceBench : IBench
{
    public string Name => "audio-device";

    public void Run(BenchContext context)
    {
        using var host = new HeadlessHost();
        var w = host.World;
        var device = new RaylibAudioDevice(w.Log);
        w.Audio.Device = device;
        context.Metric("available", device.IsAvailable ? 1 : 0, "bool");

        var sw = Stopwatch.StartNew();
        var clips = new[]
        {
            new SoundRecipe("ChatGo1", 0.25f).Noise(NoiseFilter.BandPass, 1800f, Envelope.Percussive(0.002f, 0.2f)).Build(),
            new SoundRecipe("NemGiao", 0.4f, 44100).Tone(Waveform.Sine, 900f, 250f, new Envelope(0.01f, 0.1f, 0.4f, 0.15f)).Build(),
            new SoundRecipe("Ambience", 2f).Noise(NoiseFilter.LowPass, 400f, Envelope.Flat, 0.3f).Build(),
        };
        context.Metric("synth_ms", sw.Elapsed.TotalMilliseconds, "ms");

        w.CreateObject("Main Camera").AddComponent<AudioListener>();
        var sources = new AudioSource[8];
        for (int i = 0; i < sources.Length; i++)
        {
            var go = w.CreateObject("src" + i);
            go.Transform.Position = new Vector3(i - 4, 0, 3);
            sources[i] = go.AddComponent<AudioSource>();
            sources[i].SpatialBlend = 1f;
        }
        var loop = sources[0];
        loop.Clip = clips[2];
        loop.Loop = true;

        sw.Restart();
        loop.Play();
        foreach (var c in clips) sources[1].PlayOneShot(c);
        context.Metric("first_play_ms", sw.Elapsed.TotalMilliseconds, "ms");

        int frame = 0;
        void Frame()
        {
            if (frame++ % 10 == 0) sources[1 + frame % 7].PlayOneShot(clips[frame % 2]);
            host.Step();
        }
        for (int i = 0; i < 120; i++) Frame();
        context.Metric("voices", device.VoiceCount, "count");
        var times = BenchContext.TimeFrames(300, Frame);
        context.Metric("frame_ms_median", BenchContext.Median(times), "ms");
        context.Metric("bytes_per_frame", BenchContext.BytesPerCall(300, Frame), "B");
        context.Metric("loop_playing", loop.IsPlaying ? 1 : 0, "bool");
    }
}
