using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>The root of a level: what its main building asks for before the level is won.</summary>
public sealed class Level : Behaviour
{
    // This world's registration (the running hook's own world).
    private static ref Level? instance => ref World.RegisteredInCurrent<Level>();

    /// <summary>The items the main building needs to complete this level.</summary>
    public ItemBlocks[] blocks = Array.Empty<ItemBlocks>();

    public static Level? Instance => World.CurrentRegistered<Level>();

    public ItemBlocks[] Blocks => blocks;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
