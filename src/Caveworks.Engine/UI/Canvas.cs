using System.Numerics;

namespace Caveworks.Engine;

/// <summary>
/// The root of a screen-space UI tree. Its children are laid out in canvas units: the reference
/// resolution is the screen the layout was designed for, and the whole tree is scaled by
/// <see cref="ScaleFactor"/> to fit the real screen (blending the width and height ratios by
/// <see cref="MatchWidthOrHeight"/>). Canvases draw and take pointer events in <see cref="SortOrder"/>
/// (higher on top); equal orders keep creation order. Put canvases at the scene root, on a
/// <see cref="RectTransform"/> object (<see cref="UiFactory.CreateCanvas"/> does both).
/// </summary>
public sealed class Canvas : Behaviour
{
    private int sortOrder;
    private Vector2 referenceResolution = new(1280, 720);
    private float match = 0.5f;

    public int SortOrder
    {
        get => sortOrder;
        set
        {
            if (sortOrder == value) return;
            sortOrder = value;
            if (IsActiveAndEnabled) World.UI.MarkCanvasOrderDirty();
        }
    }

    /// <summary>The screen size the layout was authored for, in canvas units.</summary>
    public Vector2 ReferenceResolution
    {
        get => referenceResolution;
        set
        {
            if (!(value.X > 0 && value.Y > 0)) throw new ArgumentOutOfRangeException(nameof(value), value, "Reference resolution must be positive.");
            referenceResolution = value;
        }
    }

    /// <summary>0 scales with the screen width only, 1 with the height only; values between blend the two.</summary>
    public float MatchWidthOrHeight
    {
        get => match;
        set => match = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Screen pixels per canvas unit, from the last layout.</summary>
    public float ScaleFactor { get; private set; } = 1f;

    /// <summary>The canvas size in canvas units (the screen divided by the scale factor).</summary>
    public Vector2 Size => (Transform as RectTransform)?.Size ?? Vector2.Zero;

    public RectTransform RectTransform => Transform as RectTransform
        ?? throw new InvalidOperationException($"Canvas '{Name}' needs a RectTransform.");

    /// <summary>Scale factor for a screen: the width and height ratios blended in log space, so a blend halfway between doubling and halving is 1.</summary>
    public static float ComputeScaleFactor(Vector2 screen, Vector2 reference, float match)
    {
        if (!(screen.X > 0 && screen.Y > 0)) return 1f;
        float lw = MathF.Log2(screen.X / reference.X);
        float lh = MathF.Log2(screen.Y / reference.Y);
        return MathF.Pow(2f, lw + (lh - lw) * Math.Clamp(match, 0f, 1f));
    }

    protected override void OnEnable()
    {
        World.UI.Register(this);
        LayoutRoot(World.Input.ScreenSize);
    }

    protected override void OnDisable() => World.UI.Unregister(this);

    internal void LayoutRoot(Vector2 screen)
    {
        if (Transform is not RectTransform rt) return;
        ScaleFactor = ComputeScaleFactor(screen, referenceResolution, match);
        rt.PlaceAsCanvasRoot(screen, ScaleFactor);
    }

    internal long Order => InstanceId;
}
