namespace Caveworks.Engine;

public sealed partial class World
{
    private NavSurface? navigation;

    /// <summary>The level's walkable grid and the system that moves its agents; created on first use.</summary>
    public NavSurface Navigation => navigation ??= new NavSurface(this);
}
