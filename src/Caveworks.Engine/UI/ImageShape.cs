namespace Caveworks.Engine;

/// <summary>The shape an <see cref="Image"/> draws inside its rectangle.</summary>
public enum ImageShape
{
    Rect,
    /// <summary>A rectangle with rounded corners of <see cref="Image.CornerRadius"/>.</summary>
    RoundedRect,
    /// <summary>An ellipse touching the rectangle's edges (a circle when the rectangle is square).</summary>
    Circle,
    /// <summary>An elliptic band <see cref="Image.RingThickness"/> wide along the rectangle's edges.</summary>
    Ring,
}
