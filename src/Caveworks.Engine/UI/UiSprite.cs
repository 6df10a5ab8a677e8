namespace Caveworks.Engine;

/// <summary>
/// A picture for <see cref="Image.Sprite"/>: RGBA8 pixels, first row at the top. The backend uploads it
/// on first use and again after <see cref="MarkChanged"/>; the game builds these procedurally.
/// </summary>
public sealed class UiSprite
{
    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>Width × Height × 4 bytes, R G B A, row by row from the top.</summary>
    public byte[] Pixels { get; }
    /// <summary>Bilinear filtering when true (smooth art), nearest when false (pixel art).</summary>
    public bool Smooth { get; set; } = true;
    /// <summary>Bumped by <see cref="MarkChanged"/>; the backend re-uploads when it moves.</summary>
    public int Version { get; private set; }

    public UiSprite(string name, int width, int height, byte[]? pixels = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"Sprite '{name}' needs a positive size, got {width}×{height}.");
        if (pixels != null && pixels.Length != width * height * 4)
            throw new ArgumentException($"Sprite '{name}': expected {width * height * 4} bytes of RGBA, got {pixels.Length}.", nameof(pixels));
        Name = name;
        Width = width;
        Height = height;
        Pixels = pixels ?? new byte[width * height * 4];
    }

    public void SetPixel(int x, int y, Color c)
    {
        int i = (y * Width + x) * 4;
        var (r, g, b, a) = c.ToBytes();
        Pixels[i] = r; Pixels[i + 1] = g; Pixels[i + 2] = b; Pixels[i + 3] = a;
    }

    public void MarkChanged() => Version++;

    public override string ToString() => $"{Name} ({Width}×{Height})";
}
