namespace Caveworks.Engine;

public sealed partial class World
{
    private ObjectPools? pools;

    /// <summary>Named object pools (items, effects, one-shot sound sources).</summary>
    public ObjectPools Pools => pools ??= new ObjectPools(this);
}
