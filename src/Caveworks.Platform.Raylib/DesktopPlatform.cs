using Caveworks.Engine;

namespace Caveworks.Platform.Raylib;

/// <summary>
/// Everything the desktop gives a world: the renderer (which also takes screenshots) with the UI painter,
/// the window's input, and the sound device. <see cref="Apply"/> wires them into a world, so a host never
/// sets the pieces one by one. Made by <see cref="WindowHost"/> once the window is open; main thread only.
/// </summary>
public sealed class DesktopPlatform : IDisposable
{
    private bool disposed;

    public RaylibRenderer Renderer { get; }
    public UiPainter UiPainter { get; }
    public RaylibInput Input { get; }
    public IScreenCapture ScreenCapture => Renderer;

    /// <summary>The sound device given to the last world; null before the first <see cref="Apply"/>.</summary>
    public IAudioDevice? Audio { get; private set; }

    /// <summary>When false, worlds get the silent device (tests and tools that want no sound card).</summary>
    public bool SoundEnabled { get; set; } = true;

    /// <summary>Logged when sound goes to a real audio device (the silent case logs a warning instead).</summary>
    public const string SoundOpenedLine = "Sound: playing through the audio device.";

    internal DesktopPlatform()
    {
        Input = new RaylibInput();
        Renderer = new RaylibRenderer();
        UiPainter = new UiPainter();
        Renderer.DrawOverlay = UiPainter.Draw;
    }

    /// <summary>
    /// Gives <paramref name="world"/> this window's renderer, screen capture and input, and a sound device:
    /// raylib's mixer, or the silent device when no audio device opens. The world owns the sound device
    /// from here on and closes it when it is disposed.
    /// </summary>
    public void Apply(World world)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        world.Renderer = Renderer;
        world.ScreenCapture = Renderer;
        world.Input.Source = Input;
        world.Audio.Device = Audio = OpenAudio(world.Log);
    }

    /// <summary>True when <paramref name="world"/> already draws through this platform.</summary>
    public bool IsAppliedTo(World world) => ReferenceEquals(world.Renderer, Renderer);

    private IAudioDevice OpenAudio(Log log)
    {
        if (!SoundEnabled) return new SilentAudioDevice();
        var device = new RaylibAudioDevice(log);
        if (device.IsAvailable)
        {
            log.Info(SoundOpenedLine);
            return device;
        }
        device.Dispose();
        return new SilentAudioDevice();
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        UiPainter.Dispose();
        Renderer.Dispose();
    }
}
