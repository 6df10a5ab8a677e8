namespace Caveworks.Game;

/// <summary>
/// Whether the player can quit from inside the game: a desktop window can, a phone closes its apps itself.
/// The desktop host switches it on (<c>world.State&lt;QuitOption&gt;().Available</c>) before the game starts;
/// the settings popup then carries a Quit button.
/// </summary>
public sealed class QuitOption
{
    public bool Available;
}
