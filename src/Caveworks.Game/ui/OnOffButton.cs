using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// A two-state toggle on a <see cref="Button"/>. The visuals listen to <see cref="OnEvent"/> and
/// <see cref="OffEvent"/>; the owner listens to <see cref="onClick"/>, which comes before the state flips.
/// </summary>
public sealed class OnOffButton : Behaviour
{
    public bool isOn;

    /// <summary>Raised on every click, before the state changes.</summary>
    public event Action? onClick;
    /// <summary>Raised when the state becomes (or is set) on.</summary>
    public event Action? OnEvent;
    /// <summary>Raised when the state becomes (or is set) off.</summary>
    public event Action? OffEvent;

    private Button? button;

    protected override void Awake()
    {
        button = GetComponent<Button>();
        if (button != null) button.Click += OnClick;
    }

    protected override void OnDestroy()
    {
        if (button != null) button.Click -= OnClick;
    }

    public void OnClick()
    {
        onClick?.Invoke();
        bool wasOn = isOn;
        isOn = !isOn;
        if (wasOn) OffEvent?.Invoke();
        else OnEvent?.Invoke();
    }

    /// <summary>Stores the state and raises its event even when it did not change, so visuals always catch up.</summary>
    public void SetState(bool on)
    {
        isOn = on;
        if (on) OnEvent?.Invoke();
        else OffEvent?.Invoke();
    }
}
