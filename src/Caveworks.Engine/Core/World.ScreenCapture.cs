namespace Caveworks.Engine;

public sealed partial class World
{
    private IScreenCapture? screenCapture;

    /// <summary>Takes screenshots: set by the host, else the renderer when it can; null headless.</summary>
    public IScreenCapture? ScreenCapture
    {
        get => screenCapture ?? Renderer as IScreenCapture;
        set => screenCapture = value;
    }
}
