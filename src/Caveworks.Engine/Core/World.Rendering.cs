namespace Caveworks.Engine;

public sealed partial class World
{
    private RenderRegistry? rendering;

    /// <summary>The enabled renderers, cameras and lights the backend draws.</summary>
    public RenderRegistry Rendering => rendering ??= new RenderRegistry();
}
