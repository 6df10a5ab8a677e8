using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>What a factory is at one of its levels: its look, its capacities and its production interval.</summary>
public sealed class FactoryLevelData
{
    /// <summary>Base map shown on the factory's renderers at this level; none leaves them as they are.</summary>
    public Texture? Texture;
    public int InputMax = 5;
    public int OutputMax = 5;
    /// <summary>Seconds between two products.</summary>
    public float MakeOneTime = 1.5f;
}
