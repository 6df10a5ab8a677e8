namespace Caveworks.Engine;

/// <summary>How a texture is sampled between texels.</summary>
public enum TextureFilter { Bilinear, Point }

/// <summary>
/// A procedural RGBA texture held in main memory; row 0 is the top. Change pixels, then call
/// <see cref="Apply"/> so the backend uploads the new version.
/// </summary>
public sealed class Texture
{
    public const int MaxSize = 8192;

    public string Name { get; set; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>Width × Height × 4 bytes, R G B A, row by row from the top.</summary>
    public byte[] Pixels { get; }

    public TextureFilter Filter { get; set; } = TextureFilter.Bilinear;

    /// <summary>Tile when texture coordinates leave [0, 1] (else clamp to the edge).</summary>
    public bool Repeat { get; set; } = true;

    /// <summary>Bumped by <see cref="Apply"/>; the backend re-uploads when it changes.</summary>
    public int Version { get; private set; }

    public Texture(int width, int height, string name = "Texture")
    {
        if (width < 1 || width > MaxSize) throw new ArgumentOutOfRangeException(nameof(width), width, $"Texture width must be 1…{MaxSize}.");
        if (height < 1 || height > MaxSize) throw new ArgumentOutOfRangeException(nameof(height), height, $"Texture height must be 1…{MaxSize}.");
        Width = width;
        Height = height;
        Name = name;
        Pixels = new byte[width * height * 4];
    }

    /// <summary>A texture of one colour.</summary>
    public static Texture Solid(Color color, int size = 1)
    {
        var t = new Texture(size, size, "Solid " + color.ToHex());
        t.Fill(color);
        t.Apply();
        return t;
    }

    public Color GetPixel(int x, int y)
    {
        int i = Index(x, y);
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Color color)
    {
        int i = Index(x, y);
        var (r, g, b, a) = color.ToBytes();
        Pixels[i] = r;
        Pixels[i + 1] = g;
        Pixels[i + 2] = b;
        Pixels[i + 3] = a;
    }

    public void Fill(Color color)
    {
        var (r, g, b, a) = color.ToBytes();
        for (int i = 0; i < Pixels.Length; i += 4)
        {
            Pixels[i] = r;
            Pixels[i + 1] = g;
            Pixels[i + 2] = b;
            Pixels[i + 3] = a;
        }
    }

    /// <summary>Marks the pixels as changed; call once after a batch of SetPixel/Fill.</summary>
    public void Apply() => Version++;

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"Pixel ({x}, {y}) is outside the {Width}×{Height} texture '{Name}'.");
        return (y * Width + x) * 4;
    }

    public override string ToString() => $"{Name} ({Width}×{Height})";
}
