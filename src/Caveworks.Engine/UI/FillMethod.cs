namespace Caveworks.Engine;

/// <summary>How an <see cref="Image"/> shows only part of itself by <see cref="Image.FillAmount"/>.</summary>
public enum FillMethod
{
    /// <summary>The whole image is drawn whatever the fill amount.</summary>
    None,
    Horizontal,
    Vertical,
    /// <summary>A pie sweep around the centre, starting at <see cref="Image.FillOrigin"/>.</summary>
    Radial360,
}
