namespace Caveworks.Game;

/// <summary>The three looks a level can have; they change every four levels.</summary>
public enum Theme
{
    Default = 0,
    /// <summary>The desert look.</summary>
    Derest = 1,
    Ice = 2,
}
