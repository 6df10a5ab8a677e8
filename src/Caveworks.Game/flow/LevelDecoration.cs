namespace Caveworks.Game;

/// <summary>The kinds of scenery a level template can place.</summary>
public enum DecorationKind
{
    Rock,
    Bush,
    Fence,
    Grass,
    /// <summary>A low sand mound, for the desert levels.</summary>
    Dune,
    /// <summary>A tall cactus, for the desert levels.</summary>
    Cactus,
    /// <summary>A frozen pond flat on the ground, for the ice levels; walked over.</summary>
    IcePond,
}

/// <summary>A piece of scenery; rocks, bushes, fences, dunes and cacti block walking, grass and frozen ponds do not.</summary>
public sealed class LevelDecoration : LevelPlacement
{
    public DecorationKind Kind;
    public float Scale = 1f;

    public bool BlocksWalking => Kind is not (DecorationKind.Grass or DecorationKind.IcePond);
}
