namespace Caveworks.Engine;

/// <summary>
/// A clickable element: <see cref="Click"/> fires when the pointer goes down and comes up over it while it
/// is interactable. Its target graphic (the graphic on the same object unless set) is tinted while pressed
/// and greyed while not interactable (its own flag or a canvas group's); the graphic's colour itself is
/// left alone, so colour tweens and tints do not fight.
/// </summary>
public sealed class Button : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler
{
    private bool pointerInside;
    private Graphic? tinted;

    /// <summary>Raised on the main thread during the UI phase of the frame the pointer came up.</summary>
    public event Action? Click;

    public bool Interactable { get; set; } = true;
    public Graphic? TargetGraphic { get; set; }
    public Color NormalTint { get; set; } = Color.White;
    public Color PressedTint { get; set; } = new(0.78f, 0.78f, 0.78f);
    public Color DisabledTint { get; set; } = new(0.62f, 0.62f, 0.62f, 0.7f);

    /// <summary>True from a press on the button until the pointer comes up.</summary>
    public bool IsPressed { get; private set; }

    protected override void Awake() => TargetGraphic ??= GetComponent<Graphic>();

    protected override void OnDisable()
    {
        IsPressed = pointerInside = false;
        if (tinted != null) tinted.stateTint = Color.White;
        tinted = null;
    }

    /// <summary>Fires <see cref="Click"/> as a completed press would, if the button is interactable.</summary>
    public void InvokeClick()
    {
        if (Interactable && IsActiveAndEnabled) Click?.Invoke();
    }

    void IPointerDownHandler.OnPointerDown(PointerEventData e)
    {
        if (!Interactable) return;
        IsPressed = true;
        pointerInside = true;
    }

    void IPointerUpHandler.OnPointerUp(PointerEventData e) => IsPressed = false;

    void IPointerClickHandler.OnPointerClick(PointerEventData e) => InvokeClick();

    void IPointerEnterHandler.OnPointerEnter(PointerEventData e) => pointerInside = true;

    void IPointerExitHandler.OnPointerExit(PointerEventData e) => pointerInside = false;

    /// <summary>Layout pass: pushes the state's tint onto the target graphic.</summary>
    internal void RefreshTint(bool groupInteractable)
    {
        if (tinted != null && tinted != TargetGraphic) tinted.stateTint = Color.White;
        tinted = TargetGraphic;
        if (tinted == null) return;
        tinted.stateTint = !Interactable || !groupInteractable ? DisabledTint
            : IsPressed && pointerInside ? PressedTint
            : NormalTint;
    }
}
