using System.Numerics;

namespace Caveworks.Engine;

/// <summary>
/// The transform of a UI object: a rectangle placed in its parent's rectangle by anchors (fractions of the
/// parent, (0, 0) bottom-left, (1, 1) top-right), a pivot (fraction of its own rectangle), an anchored
/// position (pivot offset from the anchor point, in canvas units, +Y up) and a size delta (size beyond
/// the anchors' span). <see cref="Transform.LocalPosition"/> is the pivot relative to the parent's pivot,
/// so moving or scaling the transform (tweens) moves or scales the rectangle about its pivot; the world
/// <see cref="Transform.Position"/> of a UI object is its pivot in screen pixels.
/// </summary>
public sealed class RectTransform : Transform
{
    private Vector2 anchorMin = new(0.5f, 0.5f);
    private Vector2 anchorMax = new(0.5f, 0.5f);
    private Vector2 pivot = new(0.5f, 0.5f);
    private Vector2 anchoredPosition;
    private Vector2 sizeDelta = new(100, 100);
    // The anchor point relative to the parent's pivot when LocalPosition was last written, and what was
    // written: a LocalPosition that differs was moved from outside and becomes the new anchored position.
    private Vector2 anchorReference;
    private Vector2 writtenLocal;

    // Filled by the UI layout pass each frame (see UiSystem).
    internal float groupAlpha = 1f;
    internal bool groupInteractable = true;
    internal bool groupBlocksRaycasts = true;

    public Vector2 AnchorMin
    {
        get => anchorMin;
        set { Absorb(); anchorMin = value; Place(); }
    }

    public Vector2 AnchorMax
    {
        get => anchorMax;
        set { Absorb(); anchorMax = value; Place(); }
    }

    public Vector2 Pivot
    {
        get => pivot;
        set { Absorb(); pivot = value; Place(); }
    }

    public Vector2 AnchoredPosition
    {
        get { Absorb(); return anchoredPosition; }
        set { anchoredPosition = value; Place(); }
    }

    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set { Absorb(); sizeDelta = value; Place(); }
    }

    /// <summary>Size of the rectangle in canvas units (before this transform's own scale).</summary>
    public Vector2 Size
    {
        get => ParentSize * (anchorMax - anchorMin) + sizeDelta;
        set => SizeDelta = value - ParentSize * (anchorMax - anchorMin);
    }

    /// <summary>The rectangle in its own units, relative to the pivot.</summary>
    public UiRect Rect
    {
        get
        {
            var size = Size;
            return new UiRect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Lower-left corner relative to the anchors' lower-left (as anchored position and size delta describe it).</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - sizeDelta * pivot;
        set
        {
            var offsetMax = OffsetMax;
            sizeDelta = offsetMax - value;
            anchoredPosition = value + sizeDelta * pivot;
            Place();
        }
    }

    /// <summary>Upper-right corner relative to the anchors' upper-right.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var offsetMin = OffsetMin;
            sizeDelta = value - offsetMin;
            anchoredPosition = offsetMin + sizeDelta * pivot;
            Place();
        }
    }

    /// <summary>The axis-aligned bounds of the rectangle on screen, in pixels (+Y up), with every scale applied.</summary>
    public UiRect ScreenRect => ScreenRectOf(Rect);

    private UiRect ScreenRectOf(UiRect r)
    {
        var m = LocalToWorldMatrix;
        var a = Vector2.Transform(new Vector2(r.X, r.Y), m);
        var b = Vector2.Transform(new Vector2(r.XMax, r.Y), m);
        var c = Vector2.Transform(new Vector2(r.X, r.YMax), m);
        var d = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        return UiRect.FromMinMax(Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
    }

    /// <summary>Centre of <see cref="ScreenRect"/>: where to put the pointer to press this element.</summary>
    public Vector2 ScreenCenter => ScreenRect.Center;

    /// <summary>Alpha of the canvas groups above this object at the last layout.</summary>
    public float GroupAlpha => groupAlpha;

    /// <summary>False when a canvas group above this object (at the last layout) is not interactable.</summary>
    public bool GroupInteractable => groupInteractable;

    /// <summary>Anchors and pivot at one point of the parent (e.g. (1, 0) bottom-right), keeping the size.</summary>
    public RectTransform SetAnchor(Vector2 anchorAndPivot, Vector2 anchoredPosition, Vector2 size)
    {
        Absorb();
        anchorMin = anchorMax = pivot = anchorAndPivot;
        this.anchoredPosition = anchoredPosition;
        sizeDelta = size;
        Place();
        return this;
    }

    /// <summary>Stretches over the parent with margins (in canvas units) from each edge.</summary>
    public RectTransform Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        Absorb();
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        sizeDelta = new Vector2(-(left + right), -(bottom + top));
        // Pivot-weighted so the margins hold whatever the pivot is.
        anchoredPosition = new Vector2(left - (left + right) * pivot.X, bottom - (bottom + top) * pivot.Y);
        Place();
        return this;
    }

    /// <summary>True when a screen point (pixels, +Y up) lies inside <see cref="ScreenRect"/>.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint) => ScreenRect.Contains(screenPoint);

    /// <summary>A screen point (pixels, +Y up) in this rectangle's own units, relative to its pivot.</summary>
    public Vector2 ScreenToLocal(Vector2 screenPoint)
    {
        var p = InverseTransformPoint(new Vector3(screenPoint, 0));
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Moves the pivot to a screen point (pixels, +Y up), e.g. over a projected world position.</summary>
    public void SetScreenPosition(Vector2 screenPoint)
    {
        var z = Position.Z;
        Position = new Vector3(screenPoint, z);
    }

    private Vector2 ParentSize => Parent is RectTransform p ? p.Size : Vector2.Zero;
    private Vector2 ParentPivot => Parent is RectTransform p ? p.pivot : Vector2.Zero;

    private static Vector2 Lerp(Vector2 a, Vector2 b, Vector2 t) => a + (b - a) * t;

    /// <summary>Takes a LocalPosition written from outside (a tween, a Position set) as the new anchored position.</summary>
    private void Absorb()
    {
        var lp = LocalPosition;
        if (lp.X != writtenLocal.X || lp.Y != writtenLocal.Y)
        {
            anchoredPosition = new Vector2(lp.X, lp.Y) - anchorReference;
            writtenLocal = new Vector2(lp.X, lp.Y);
        }
    }

    private void Place() => Place(ParentSize, ParentPivot);

    private void Place(Vector2 parentSize, Vector2 parentPivot)
    {
        anchorReference = parentSize * (Lerp(anchorMin, anchorMax, pivot) - parentPivot);
        WriteLocal();
    }

    private void WriteLocal()
    {
        var target = anchorReference + anchoredPosition;
        var lp = LocalPosition;
        writtenLocal = target;
        if (lp.X != target.X || lp.Y != target.Y) LocalPosition = new Vector3(target, lp.Z);
    }

    /// <summary>Layout pass: follow the parent's current size (a resized screen) while keeping the anchored position.</summary>
    internal void UpdateLayout() => UpdateLayout(ParentSize);

    // The layout pass walks parents before children and hands each child its parent's size, worked out once, rather
    // than each asking up the chain again; the sums are the same, so are the rectangles.
    internal void UpdateLayout(Vector2 parentSize)
    {
        Absorb();
        var parent = Parent as RectTransform;
        var reference = parent == null ? Vector2.Zero : parentSize * (Lerp(anchorMin, anchorMax, pivot) - parent.pivot);
        if (reference != anchorReference)
        {
            anchorReference = reference;
            WriteLocal();
        }
    }

    /// <summary><see cref="Size"/> in a parent of <paramref name="parentSize"/>.</summary>
    internal Vector2 SizeIn(Vector2 parentSize) => parentSize * (anchorMax - anchorMin) + sizeDelta;

    internal Vector2 ParentSizeNow => ParentSize;

    /// <summary><see cref="ScreenRect"/> for a rectangle of <paramref name="size"/>.</summary>
    internal UiRect ScreenRectOfSize(Vector2 size) => ScreenRectOf(new UiRect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y));

    /// <summary>Canvas roots are placed directly: pivot at the screen point, size in canvas units, uniform scale.</summary>
    internal void PlaceAsCanvasRoot(Vector2 screenSize, float scale)
    {
        anchorMin = anchorMax = Vector2.Zero;
        pivot = new Vector2(0.5f, 0.5f);
        sizeDelta = screenSize / scale;
        anchorReference = Vector2.Zero;
        var centre = screenSize * 0.5f;
        if (Parent == null)
        {
            var lp = LocalPosition;
            if (lp.X != centre.X || lp.Y != centre.Y) LocalPosition = new Vector3(centre, lp.Z);
        }
        else if (new Vector2(Position.X, Position.Y) != centre)
        {
            Position = new Vector3(centre, Position.Z);
        }
        var ls = LocalScale;
        if (ls.X != scale || ls.Y != scale) LocalScale = new Vector3(scale, scale, 1f);
        var local = LocalPosition;
        writtenLocal = new Vector2(local.X, local.Y);
        anchoredPosition = writtenLocal;
    }

    protected internal override void CopyFrom(Transform source)
    {
        if (source is not RectTransform r) return;
        anchorMin = r.anchorMin;
        anchorMax = r.anchorMax;
        pivot = r.pivot;
        anchoredPosition = r.anchoredPosition;
        sizeDelta = r.sizeDelta;
        anchorReference = r.anchorReference;
        writtenLocal = r.writtenLocal;
    }
}
