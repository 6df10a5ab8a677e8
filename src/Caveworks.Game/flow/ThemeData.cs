using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>One look's designer record: the colours of the island's base and ground, and the grass blades' texture.</summary>
public sealed class ThemeData
{
    public Color baseColor = Color.White;
    public Color groundColor = Color.White;
    /// <summary>Kept with the record; the backdrops carry their own colours.</summary>
    public Color moutainerColor = Color.White;
    public Texture? glassTexture;
}
