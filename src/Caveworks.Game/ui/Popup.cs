using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// Base of every modal window. At creation it finds its <see cref="PopupAnimation"/> and runs
/// <see cref="Init"/> (where a popup wires its buttons), so build a popup's object active and hide it
/// afterwards. Showing and hiding only switch the animation's group.
/// </summary>
public abstract class Popup : Behaviour
{
    public PopupAnimation? popupAnimation;
    /// <summary>Handed to the animation on every show and hide until replaced.</summary>
    public Action? complete;

    /// <summary>Whether Escape may close this popup; one that waits for the player's choice keeps false.</summary>
    public virtual bool ClosesWithEscape => false;

    /// <summary>True while the popup's own object is switched on.</summary>
    public bool IsShowing => GameObject.ActiveSelf;

    protected override void Awake()
    {
        popupAnimation = GetComponent<PopupAnimation>();
        Init();
    }

    /// <summary>Runs once, at creation.</summary>
    public abstract void Init();

    public virtual Popup Show()
    {
        Animation.DoShowAnimation(complete);
        return this;
    }

    public virtual Popup Hide()
    {
        Animation.DoHideAnimation(complete);
        return this;
    }

    /// <summary>Keeps <paramref name="callback"/> for the following shows and hides.</summary>
    public Popup OnComplete(Action? callback)
    {
        complete = callback;
        return this;
    }

    // A popup built inside a scene load is hidden before it ever wakes; it finds its animation (and, being
    // switched on by the show, runs its creation step) on the first show instead.
    private PopupAnimation Animation => popupAnimation ??= GetComponent<PopupAnimation>()
        ?? throw new InvalidOperationException($"Popup '{Name}' has no PopupAnimation on its object (or was shown before its creation).");
}
