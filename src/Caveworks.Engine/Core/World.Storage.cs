namespace Caveworks.Engine;

public sealed partial class World
{
    private IKeyValueStore store = new MemoryKeyValueStore();

    /// <summary>The settings store; in memory unless the host sets a <see cref="FileKeyValueStore"/>.</summary>
    public IKeyValueStore Store
    {
        get => store;
        set => store = value ?? throw new ArgumentNullException(nameof(value));
    }
}
