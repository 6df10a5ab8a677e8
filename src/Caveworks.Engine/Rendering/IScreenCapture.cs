namespace Caveworks.Engine;

/// <summary>Saves a picture of the screen; implemented by a windowed renderer, absent headless.</summary>
public interface IScreenCapture
{
    /// <summary>Saves the next rendered frame as an image at <paramref name="path"/> (format by extension). Main thread.</summary>
    void CaptureNextFrame(string path);
}
