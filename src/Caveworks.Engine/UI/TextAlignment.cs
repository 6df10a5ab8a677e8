namespace Caveworks.Engine;

/// <summary>Where a <see cref="Text"/> sits in its rectangle: vertical position, then horizontal.</summary>
public enum TextAlignment
{
    TopLeft, TopCenter, TopRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    BottomLeft, BottomCenter, BottomRight,
}
