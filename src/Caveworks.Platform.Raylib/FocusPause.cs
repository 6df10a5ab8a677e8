namespace Caveworks.Platform.Raylib;

/// <summary>
/// Decides when the game stands still for the window's focus: it pauses when the window loses the focus it
/// had, and runs again when focus comes back. A window that never had focus (a display without a window
/// manager, a test under Xvfb) keeps running, so it cannot start out frozen.
/// </summary>
public sealed class FocusPause
{
    private bool hadFocus;

    public bool Paused { get; private set; }

    /// <summary>Feeds this frame's focus; returns whether the game should stand still now.</summary>
    public bool Update(bool focused)
    {
        if (focused)
        {
            hadFocus = true;
            Paused = false;
        }
        else if (hadFocus) Paused = true;
        return Paused;
    }
}
