namespace Caveworks.Game;

/// <summary>The kinds of scenery a level template can place.</summary>
public enum DecorationKind
{
    Rock,
    Bush,
    Fence,
    Grass,
}

/// <summary>A piece of scenery; rocks, bushes and fences block walking, grass does not.</summary>
public sealed class LevelDecoration : LevelPlacement
{
    public DecorationKind Kind;
    public float Scale = 1f;

    public bool BlocksWalking => Kind != DecorationKind.Grass;
}
