using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Caveworks.Platform.Raylib;

/// <summary>
/// The effect painter's procedural textures, made once on first use: a soft round dot for particles and a
/// chevron band for path ribbons. White, so vertex colours tint them. Main thread, open window.
/// </summary>
internal sealed unsafe class EffectsTextures : IDisposable
{
    private Texture2D dot, arrows;

    /// <summary>The name a ribbon gives to get the flowing chevrons.</summary>
    public const string ArrowsName = "Arrows";

    public Texture2D Dot => dot.Id != 0 ? dot : dot = Make(64, 64, false, SoftDot, null);

    public Texture2D Arrows => arrows.Id != 0 ? arrows : arrows = Make(128, 64, true, Chevron, ChevronShade);

    public uint White => Rlgl.GetTextureIdDefault();

    /// <summary>Alpha falls smoothly from the centre to nothing at the rim, with a brighter core.</summary>
    private static float SoftDot(float u, float v)
    {
        float dx = u * 2f - 1f, dy = v * 2f - 1f;
        float r = MathF.Min(1f, MathF.Sqrt(dx * dx + dy * dy));
        float a = 1f - Smooth(0f, 1f, r);
        return a * a * (0.6f + 0.4f * a);
    }

    /// <summary>
    /// One chevron per tile pointing along +u (the way the path leads), over a faint band whose long edges fade out.
    /// </summary>
    private static float Chevron(float u, float v)
    {
        float across = MathF.Abs(v - 0.5f) * 2f; // 0 in the middle, 1 at the edges
        float edge = 1f - Smooth(0.78f, 0.98f, across);
        float tip = 0.75f - across * 0.45f; // leading edge of the chevron at this height
        float d = tip - u;                   // > 0 behind the leading edge
        const float thickness = 0.32f, soft = 0.025f;
        float chevron = Smooth(-soft, soft, d) * (1f - Smooth(thickness - soft, thickness + soft, d));
        chevron *= 1f - Smooth(0.66f, 0.80f, across);
        return MathF.Max(0.38f * edge, chevron);
    }

    /// <summary>Brightness under <see cref="Chevron"/>: white chevrons on a darker band, readable on light ground.</summary>
    private static float ChevronShade(float u, float v)
    {
        float across = MathF.Abs(v - 0.5f) * 2f;
        float tip = 0.75f - across * 0.45f;
        float d = tip - u;
        const float thickness = 0.32f, soft = 0.03f;
        float chevron = Smooth(-soft, soft, d) * (1f - Smooth(thickness - soft, thickness + soft, d)) * (1f - Smooth(0.66f, 0.80f, across));
        return 0.62f + 0.38f * chevron;
    }

    private static float Smooth(float a, float b, float x)
    {
        float t = Math.Clamp((x - a) / (b - a), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    private static Texture2D Make(int w, int h, bool repeat, Func<float, float, float> alpha, Func<float, float, float>? shade)
    {
        var pixels = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float u = (x + 0.5f) / w, v = (y + 0.5f) / h;
                float a = alpha(u, v);
                int i = (y * w + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = (byte)Math.Clamp((int)MathF.Round((shade?.Invoke(u, v) ?? 1f) * 255f), 0, 255);
                pixels[i + 3] = (byte)Math.Clamp((int)MathF.Round(a * 255f), 0, 255);
            }
        Texture2D tex;
        fixed (byte* p = pixels)
        {
            uint id = Rlgl.LoadTexture(p, w, h, PixelFormat.UncompressedR8G8B8A8, 1);
            tex = new Texture2D { Id = id, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        }
        RL.GenTextureMipmaps(ref tex);
        RL.SetTextureFilter(tex, TextureFilter.Trilinear);
        RL.SetTextureWrap(tex, repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        return tex;
    }

    /// <summary>Makes the textures now rather than on their first use.</summary>
    public void Prepare()
    {
        _ = Dot;
        _ = Arrows;
    }

    public void Dispose()
    {
        if (dot.Id != 0) RL.UnloadTexture(dot);
        if (arrows.Id != 0) RL.UnloadTexture(arrows);
        dot = arrows = default;
    }
}
