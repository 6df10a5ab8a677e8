using System.Numerics;
using Raylib_cs;

namespace Caveworks.Platform.Raylib;

/// <summary>
/// The UI font rasterised at a ladder of pixel sizes, loaded on first use (main thread, GL context
/// current). Glyph metrics are copied out once so text layout reads managed arrays. Falls back to
/// raylib's built-in font when the TTF is missing or unreadable.
/// </summary>
internal sealed unsafe class UiFontSet : IDisposable
{
    /// <summary>Atlas sizes in pixels; a text picks the smallest one at least its size and scales it down.</summary>
    public static readonly int[] Ladder = { 12, 16, 20, 24, 28, 32, 40, 48, 56, 64, 80, 96, 128 };

    private static readonly int[] Codepoints = BuildCodepoints();
    private readonly string? path;
    private readonly UiFontFace?[] faces = new UiFontFace?[Ladder.Length];
    private UiFontFace? fallback;
    private bool ttfFailed;

    public UiFontSet(string? path) => this.path = path;

    /// <summary>False once the TTF failed to load; the built-in font is used then.</summary>
    public bool UsesTrueType => path != null && !ttfFailed;

    public UiFontFace ForPixelSize(float pixels)
    {
        if (!UsesTrueType) return fallback ??= new UiFontFace(Raylib_cs.Raylib.GetFontDefault(), owned: false);
        int i = 0;
        while (i < Ladder.Length - 1 && Ladder[i] < pixels - 0.5f) i++;
        var face = faces[i];
        if (face != null) return face;
        var font = Raylib_cs.Raylib.LoadFontEx(path!, Ladder[i], Codepoints, Codepoints.Length);
        if (!Raylib_cs.Raylib.IsFontValid(font) || font.GlyphCount == 0)
        {
            ttfFailed = true;
            return ForPixelSize(pixels);
        }
        Raylib_cs.Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return faces[i] = new UiFontFace(font, owned: true);
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        // Symbols a HUD uses: ellipsis, bullet, arrows, check and cross marks, star, triangles, heart.
        list.AddRange(new[] { 0x2026, 0x2022, 0x2190, 0x2191, 0x2192, 0x2193, 0x2713, 0x2715, 0x2605, 0x25B6, 0x25C0, 0x2665, 0x20AC, 0x2212 });
        return list.ToArray();
    }

    public void Dispose()
    {
        foreach (var f in faces) f?.Dispose();
        Array.Clear(faces);
    }
}

/// <summary>One rasterised size of the UI font with its glyph metrics in managed arrays.</summary>
internal sealed unsafe class UiFontFace : IDisposable
{
    private readonly Font font;
    private readonly bool owned;
    private readonly int[] latin = new int[256];
    private readonly Dictionary<int, int> others = new();
    private readonly int fallbackGlyph;

    public readonly int BaseSize;
    public readonly float Padding;
    public readonly float[] Advance;
    public readonly Vector2[] Offset;
    public readonly Rectangle[] Source;
    public uint TextureId => font.Texture.Id;
    public int TextureWidth => font.Texture.Width;
    public int TextureHeight => font.Texture.Height;

    public UiFontFace(Font font, bool owned)
    {
        this.font = font;
        this.owned = owned;
        BaseSize = Math.Max(1, font.BaseSize);
        Padding = font.GlyphPadding;
        int n = font.GlyphCount;
        Advance = new float[n];
        Offset = new Vector2[n];
        Source = new Rectangle[n];
        Array.Fill(latin, -1);
        for (int i = 0; i < n; i++)
        {
            var g = font.Glyphs[i];
            var r = font.Recs[i];
            Source[i] = r;
            Offset[i] = new Vector2(g.OffsetX, g.OffsetY);
            Advance[i] = g.AdvanceX != 0 ? g.AdvanceX : r.Width;
            if (g.Value >= 0 && g.Value < 256) latin[g.Value] = i;
            else others[g.Value] = i;
        }
        fallbackGlyph = latin['?'] >= 0 ? latin['?'] : 0;
    }

    /// <summary>Glyph index for a character; unknown ones draw as '?'.</summary>
    public int Glyph(char c)
    {
        if (c < 256) { int i = latin[c]; return i >= 0 ? i : fallbackGlyph; }
        return others.TryGetValue(c, out var j) ? j : fallbackGlyph;
    }

    public void Dispose()
    {
        if (owned) Raylib_cs.Raylib.UnloadFont(font);
    }
}
