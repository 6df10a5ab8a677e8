using System.Numerics;
using System.Text;
using Caveworks.Engine;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Caveworks.Platform.Raylib;

/// <summary>
/// Draws floating texts in screen space over the 3D picture: centred on their projected point, with a dark
/// outline so they read on grass and sky alike, faded by their alpha. The font is loaded once; text is
/// encoded into a reused buffer, so nothing is allocated per frame.
/// </summary>
internal sealed unsafe class EffectsTextPainter : IDisposable
{
    private const int BaseSize = 64;
    /// <summary>
    /// Tried in order; the first that loads wins, and raylib's built-in font is used if none does.
    /// </summary>
    private static readonly string[] FontPaths =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
    };

    // Eight directions around the glyphs for the outline.
    private static readonly Vector2[] Around =
    {
        new(1, 0), new(0.7071f, 0.7071f), new(0, 1), new(-0.7071f, 0.7071f),
        new(-1, 0), new(-0.7071f, -0.7071f), new(0, -1), new(0.7071f, -0.7071f),
    };

    private Font font;
    /// <summary>
    /// The built-in font belongs to raylib, so ownsFont is set only for one loaded from a file.
    /// </summary>
    private bool loaded, ownsFont;
    private byte[] utf8 = new byte[64];

    public void Draw(IReadOnlyList<FloatingText> texts, Camera camera, int width, int height)
    {
        if (texts.Count == 0) return;
        if (!loaded) Load();
        var screen = new Vector2(width, height);
        // Font sizes are relative to a 720-pixel-high view: size 20 becomes 30 pixels at height
        // 1080.
        float scale = height / 720f;
        for (int i = 0; i < texts.Count; i++)
        {
            var t = texts[i];
            float alpha = t.Alpha * t.Color.A;
            if (alpha <= 0.003f || string.IsNullOrEmpty(t.Text)) continue;
            var p = camera.WorldToScreenPoint(t.Transform.Position, screen);
            if (p.Z <= camera.NearClipPlane) continue;
            p.Y = height - p.Y; // the engine counts from the bottom; raylib's 2D pass from the top
            float size = MathF.Max(4f, t.FontSize * scale);
            // The text is not measured yet, so the margin is a guess from its size: at 30 pixels,
            // 240 at the sides and 60 above and below.
            if (p.X < -size * 8f || p.X > width + size * 8f || p.Y < -size * 2f || p.Y > height + size * 2f) continue;
            // Must come before the buffer is pinned, since it may replace the array.
            Encode(t.Text);
            fixed (byte* b = utf8)
            {
                var text = (sbyte*)b;
                float spacing = size * 0.04f;
                var extent = RL.MeasureTextEx(font, text, size, spacing);
                var origin = new Vector2(MathF.Round(p.X - extent.X * 0.5f), MathF.Round(p.Y - extent.Y * 0.5f));
                float ring = MathF.Max(1.5f, size * 0.07f);
                var outline = new Raylib_cs.Color((byte)(t.Color.R * 40f), (byte)(t.Color.G * 40f), (byte)(t.Color.B * 40f), ToByte(alpha * 0.9f));
                for (int k = 0; k < Around.Length; k++)
                    RL.DrawTextEx(font, text, origin + Around[k] * ring, size, spacing, outline);
                var (r, g, bl, _) = t.Color.ToBytes();
                RL.DrawTextEx(font, text, origin, size, spacing, new Raylib_cs.Color(r, g, bl, ToByte(alpha)));
            }
        }
    }

    private void Encode(string text)
    {
        // Reserves the worst case plus the terminating zero. 20 characters need 64 bytes and fit
        // the first buffer; 21 need 67, so it grows to 128.
        int need = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (need > utf8.Length) utf8 = new byte[Math.Max(need, utf8.Length * 2)];
        int n = Encoding.UTF8.GetBytes(text, utf8);
        utf8[n] = 0;
    }

    private static byte ToByte(float a) => (byte)Math.Clamp((int)(a * 255f + 0.5f), 0, 255);

    /// <summary>Loads the font now rather than on the first floating text.</summary>
    public void Prepare()
    {
        if (!loaded) Load();
    }

    private void Load()
    {
        // Set before the search, so falling back to the built-in font does not repeat the file
        // checks every frame.
        loaded = true;
        foreach (var path in FontPaths)
        {
            if (!File.Exists(path)) continue;
            var f = RL.LoadFontEx(path, BaseSize, null, 0);
            if (!RL.IsFontValid(f)) continue;
            font = f;
            ownsFont = true;
            // Mipmaps must exist before trilinear filtering is chosen; they smooth text drawn
            // below the base size.
            RL.GenTextureMipmaps(ref font.Texture);
            RL.SetTextureFilter(font.Texture, Raylib_cs.TextureFilter.Trilinear);
            return;
        }
        font = RL.GetFontDefault();
    }

    public void Dispose()
    {
        if (ownsFont) RL.UnloadFont(font);
        ownsFont = loaded = false;
        font = default;
    }
}
