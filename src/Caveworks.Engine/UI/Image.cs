using System.Numerics;

namespace Caveworks.Engine;

/// <summary>
/// A filled shape (rectangle, rounded rectangle, circle, ring), optionally textured with a sprite, that can
/// show only part of itself: a horizontal or vertical bar, or a radial sweep (cooldowns, timers).
/// </summary>
public sealed class Image : Graphic
{
    private float fillAmount = 1f;

    public ImageShape Shape { get; set; } = ImageShape.Rect;
    public UiSprite? Sprite { get; set; }

    /// <summary>Corner radius of <see cref="ImageShape.RoundedRect"/> in canvas units (scaled with the canvas).</summary>
    public float CornerRadius { get; set; } = 12f;

    /// <summary>Band width of <see cref="ImageShape.Ring"/> in canvas units.</summary>
    public float RingThickness { get; set; } = 8f;

    public FillMethod FillMethod { get; set; } = FillMethod.None;

    /// <summary>Visible fraction in [0, 1] (clamped); ignored when <see cref="FillMethod"/> is None.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public FillOrigin FillOrigin { get; set; } = FillOrigin.Left;

    /// <summary>Direction of a radial sweep, seen on screen.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>Pixels per canvas unit at the last layout (corner radius and ring thickness use it).</summary>
    internal float pixelScale = 1f;

    /// <summary>Corner radius in screen pixels at the last layout, limited to half the shorter side.</summary>
    public float DrawCornerRadius => Math.Min(CornerRadius * pixelScale, Math.Min(drawRect.Width, drawRect.Height) * 0.5f);

    /// <summary>Ring band width in screen pixels at the last layout, limited to the radius.</summary>
    public float DrawRingThickness => Math.Min(RingThickness * pixelScale, Math.Min(drawRect.Width, drawRect.Height) * 0.5f);

    /// <summary>For linear fills, the part of the last layout's rectangle that is shown.</summary>
    public UiRect VisibleRect => UiGeometry.LinearFillRect(drawRect, FillMethod, FillOrigin, fillAmount);

    public override bool HitTest(Vector2 p)
    {
        if (!drawRect.Contains(p)) return false;
        if (Shape is ImageShape.Circle or ImageShape.Ring)
        {
            var c = drawRect.Center;
            float rx = drawRect.Width * 0.5f, ry = drawRect.Height * 0.5f;
            if (rx <= 0 || ry <= 0) return false;
            float dx = (p.X - c.X) / rx, dy = (p.Y - c.Y) / ry;
            return dx * dx + dy * dy <= 1f;
        }
        return true;
    }
}
