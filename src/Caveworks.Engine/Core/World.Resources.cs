namespace Caveworks.Engine;

public sealed partial class World
{
    private Resources? resources;

    /// <summary>Registered assets, prefab templates and designer data of this world.</summary>
    public Resources Resources => resources ??= new Resources(this);
}
