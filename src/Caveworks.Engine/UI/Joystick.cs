using System.Numerics;

namespace Caveworks.Engine;

/// <summary>
/// An on-screen stick. Pressing anywhere in its own rectangle (which needs a raycast-target graphic,
/// usually an invisible image) puts the background there; dragging moves the handle and steers.
/// <see cref="Direction"/> lies inside the unit circle and is zero while released or inside the dead zone.
/// When no press is held, WASD, the arrow keys and the gamepad stick steer the same way, and holding them
/// counts as touching. <see cref="IsTouching"/> runs from press to release; <see cref="ResetInput"/> and
/// disabling or enabling clear it, and a press or key still held then is ignored until it is let go.
/// </summary>
public sealed class Joystick : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    private float handleRange = 100f;
    private float deadZone = 0.1f;
    private bool pointerHeld, keysHeld, keysLatched;

    /// <summary>The ring that marks the stick's centre; moved to the press point when <see cref="FloatingBackground"/> is set.</summary>
    public RectTransform? Background { get; set; }

    /// <summary>The knob, a child of <see cref="Background"/> anchored at its centre.</summary>
    public RectTransform? Handle { get; set; }

    /// <summary>How far the handle travels from the centre, in canvas units; that distance is full deflection.</summary>
    public float HandleRange
    {
        get => handleRange;
        set
        {
            if (!(value > 0)) throw new ArgumentOutOfRangeException(nameof(value), value, "Handle range must be positive.");
            handleRange = value;
        }
    }

    /// <summary>Deflections shorter than this fraction of the range read as zero.</summary>
    public float DeadZone
    {
        get => deadZone;
        set => deadZone = Math.Clamp(value, 0f, 0.99f);
    }

    /// <summary>A press puts the background under the pointer (otherwise the background stays and the press steers from it).</summary>
    public bool FloatingBackground { get; set; } = true;

    /// <summary>The background trails a pointer pulled past the range, so the stick never runs out.</summary>
    public bool FollowPointer { get; set; }

    /// <summary>Whether keys and the gamepad stick steer when no press is held.</summary>
    public bool KeyboardSteering { get; set; } = true;

    public Vector2 Direction { get; private set; }
    public float Horizontal => Direction.X;
    public float Vertical => Direction.Y;
    public bool IsTouching { get; private set; }

    /// <summary>Releases the stick now: no touch, zero direction, handle centred; held presses and keys are ignored until released.</summary>
    public void ResetInput()
    {
        pointerHeld = keysHeld = false;
        keysLatched = true;
        IsTouching = false;
        SetDeflection(Vector2.Zero);
    }

    protected override void OnEnable()
    {
        World.UI.Register(this);
        ResetInput();
    }

    protected override void OnDisable()
    {
        ResetInput();
        World.UI.Unregister(this);
    }

    void IPointerDownHandler.OnPointerDown(PointerEventData e)
    {
        pointerHeld = true;
        keysHeld = false;
        IsTouching = true;
        if (FloatingBackground && Background != null) Background.SetScreenPosition(e.Position);
        Steer(e.Position);
    }

    void IDragHandler.OnDrag(PointerEventData e)
    {
        if (pointerHeld) Steer(e.Position);
    }

    void IPointerUpHandler.OnPointerUp(PointerEventData e)
    {
        if (!pointerHeld) return;
        pointerHeld = false;
        IsTouching = false;
        SetDeflection(Vector2.Zero);
    }

    private void Steer(Vector2 screenPoint)
    {
        var frame = Background ?? Transform as RectTransform;
        if (frame == null) return;
        var offset = frame.ScreenToLocal(screenPoint) - frame.Rect.Center;
        var v = offset / handleRange;
        float len = v.Length();
        if (FollowPointer && Background != null && len > 1f)
        {
            // Drag the background along so the pointer sits on the rim.
            var centre = new Vector2(Background.Position.X, Background.Position.Y);
            Background.SetScreenPosition(centre + (screenPoint - centre) * (1f - 1f / len));
        }
        SetDeflection(Input.ClampToUnit(v));
    }

    /// <summary>Input phase: keys and the gamepad stick, while no press is held.</summary>
    internal void StepKeys(Input input)
    {
        if (pointerHeld || !KeyboardSteering) return;
        var v = input.MoveVector;
        if (keysLatched)
        {
            if (v == Vector2.Zero) keysLatched = false;
            return;
        }
        if (v == Vector2.Zero)
        {
            if (!keysHeld) return;
            keysHeld = false;
            IsTouching = false;
            SetDeflection(Vector2.Zero);
            return;
        }
        keysHeld = true;
        IsTouching = true;
        SetDeflection(v);
    }

    private void SetDeflection(Vector2 v)
    {
        Direction = v.Length() < deadZone ? Vector2.Zero : v;
        if (Handle != null && Handle.Exists) Handle.AnchoredPosition = v * handleRange;
    }
}
