namespace Caveworks.Engine;

/// <summary>Draws what a world's scenes describe; implemented by the window backend, absent headless.</summary>
public interface IRenderer
{
    /// <summary>Called once per frame in the render phase, on the main thread.</summary>
    void Render(World world);
}
