namespace Caveworks.Engine;

/// <summary>
/// Something a canvas draws: an <see cref="Image"/> or a <see cref="Text"/>. Graphics draw in hierarchy
/// order (later ones on top) and, when <see cref="RaycastTarget"/> is set, are what the pointer hits.
/// </summary>
public abstract class Graphic : Behaviour
{
    internal Color stateTint = Color.White;
    internal float drawAlpha = 1f;
    internal UiRect drawRect;
    internal bool blocksRaycasts = true;

    /// <summary>Base colour; canvas group alpha and button tints multiply it when drawn.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the pointer can hit this graphic (and so reach the handlers on it and above it).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The object's rectangle; UI objects are made with one (see <see cref="UiFactory"/>).</summary>
    public RectTransform RectTransform => Transform as RectTransform
        ?? throw new InvalidOperationException($"'{Name}' has a plain Transform; UI objects need a RectTransform.");

    /// <summary>Colour as drawn at the last layout: base colour × tint, alpha × canvas groups.</summary>
    public Color DrawColor
    {
        get
        {
            var c = Color * stateTint;
            return c.WithAlpha(c.A * drawAlpha);
        }
    }

    /// <summary>Screen rectangle (pixels, +Y up) at the last layout.</summary>
    public UiRect DrawRect => drawRect;

    /// <summary>Hit test against the last layout's rectangle; shapes narrow it (a circle is round).</summary>
    public virtual bool HitTest(System.Numerics.Vector2 screenPoint) => drawRect.Contains(screenPoint);

    /// <summary>Slot the backend uses to cache per-graphic drawing data (text layout); not copied to clones.</summary>
    internal object? PainterCache;

    protected internal override void OnCloned()
    {
        base.OnCloned();
        PainterCache = null;
        stateTint = Color.White;
    }
}
