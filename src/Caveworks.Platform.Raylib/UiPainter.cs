/*
 * Turns a world's laid-out UI into raylib quads. Draw walks the list in order and sends each image
 * or text down its own path. Image shapes become outlines in the shared points, normals and inner
 * arrays, then fans and rims that pass through Make, Emit (which clips when asked) and Put, which
 * flips Y. Text takes its line breaks from a cached UiTextLayout and its glyph boxes from a
 * UiFontFace, and goes straight to GlyphQuad. The colour, texture and clip fields must be set
 * before vertices are made, so shapes are built strictly one at a time.
 */
using System.Numerics;
using Caveworks.Engine;
using Raylib_cs;
using Color = Caveworks.Engine.Color;
using Image = Caveworks.Engine.Image;

namespace Caveworks.Platform.Raylib;

/// <summary>
/// Draws a world's screen-space UI: the UI system's draw list, bottom first, as textured quads through
/// raylib's batch. Shapes are tessellated here with a one-pixel feathered rim (vertex alpha), so circles
/// and rounded corners are smooth without MSAA and every untextured shape shares one texture, hence one
/// draw call until a text or sprite switches it. Text uses the DejaVu Sans Bold TTF when present (raylib's
/// built-in font otherwise), rasterised at a ladder of sizes and laid out from cached metrics.
/// Call <see cref="Draw"/> on the main thread between the 3D pass and EndDrawing; it allocates nothing
/// per frame once fonts, sprites and text layouts are warm.
/// </summary>
public sealed unsafe class UiPainter : IDisposable
{
    /// <summary>Where the UI font is looked for first.</summary>
    public const string DefaultFontPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";

    /// <summary>
    /// Mode passed to Rlgl.Begin: every four vertices form one quad, so triangles have to be padded
    /// to four (see Tri).
    /// </summary>
    private const int RlQuads = 0x0007;
    /// <summary>
    /// Full width of the soft rim in pixels; half lies inside the true outline and half outside.
    /// </summary>
    private const float Feather = 1f;

    /// <summary>
    /// A vertex in the UI's +Y up space. Colour stays in floats until Put so that clipping can
    /// interpolate it, feather alpha included.
    /// </summary>
    private struct Vtx
    {
        public float X, Y, U, V;
        public float R, G, B, A;
    }

    private readonly UiFontSet fonts;
    /// <summary>
    /// Keyed by object identity. The version records which pixels were uploaded, so a changed
    /// sprite is noticed on its next draw.
    /// </summary>
    private readonly Dictionary<UiSprite, (Texture2D Texture, int Version)> sprites = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Scratch outline shared by the shape methods; each overwrites the last. 4 * 33 is the rounded
    /// rect's worst case, four arcs of 32 steps with both ends, and also covers the 120 points an
    /// ellipse can have.
    /// </summary>
    private readonly Vector2[] points = new Vector2[Math.Max(UiGeometry.MaxRadialPoints, 4 * 33)];
    private readonly Vector2[] normals = new Vector2[Math.Max(UiGeometry.MaxRadialPoints, 4 * 33)];
    private readonly Vector2[] inner = new Vector2[Math.Max(UiGeometry.MaxRadialPoints, 4 * 33)];
    /// <summary>
    /// Each of the four clip edges adds at most one corner to a convex quad, so 8 vertices is the
    /// most expected in these buffers.
    /// </summary>
    private readonly Vtx[] clipA = new Vtx[12];
    private readonly Vtx[] clipB = new Vtx[12];

    /// <summary>
    /// Taken from the UI at the start of each Draw; Put and Glyphs subtract from it to turn +Y up
    /// into raylib's +Y down.
    /// </summary>
    private float screenHeight;
    private bool clipping;
    private UiRect clip;
    private bool textured;
    /// <summary>
    /// The whole image rect, even when only part is drawn, so a partial fill crops the sprite
    /// instead of squeezing it.
    /// </summary>
    private UiRect uvRect;
    private Color color;
    /// <summary>
    /// Set by Glyphs from color and read by GlyphQuad, which saves converting the colour again for
    /// each glyph.
    /// </summary>
    private (byte R, byte G, byte B, byte A) colorBytes;
    private bool disposed;

    /// <param name="fontPath">The UI font; by default DejaVu Sans Bold, or raylib's built-in font when that file is missing.</param>
    public UiPainter(string? fontPath = null)
    {
        fontPath ??= DefaultFontPath;
        fonts = new UiFontSet(File.Exists(fontPath) ? fontPath : null);
    }

    /// <summary>False when the TTF was missing or failed to load and the built-in font is used.</summary>
    public bool UsesTrueTypeFont => fonts.UsesTrueType;

    /// <summary>Draws the UI of <paramref name="world"/> as its last layout left it.</summary>
    public void Draw(World world)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        var ui = world.UI;
        var list = ui.DrawList;
        if (list.Count == 0) return;
        screenHeight = ui.ScreenSize.Y;

        // Flushes what the 3D pass queued, because batched vertices are drawn with the state in
        // force at flush time, not when they were queued.
        Rlgl.DrawRenderBatchActive();
        // A fan and its rim wind in opposite directions, so culling would drop one of them.
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        for (int i = 0; i < list.Count; i++)
        {
            // The list dates from the last layout, so elements that no longer exist or are
            // inactive are passed over here.
            var g = list[i];
            if (!g.Exists || !g.IsActiveAndEnabled) continue;
            if (g is Image image) DrawImage(image);
            else if (g is Text text) DrawText(text);
        }
        // The UI quads must be flushed before culling comes back on, or they would be drawn with
        // it. Depth testing is left off.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    // ---- images ----

    private void DrawImage(Image image)
    {
        var rect = image.DrawRect;
        color = image.DrawColor;
        // An alpha of 0.002 is about half a step of 1/255, where ToByte starts to give 1 instead
        // of 0. The size test also keeps zero out of the divisions in Make and the normals.
        if (color.A <= 0.002f || rect.Width <= 0 || rect.Height <= 0) return;
        if (image.FillMethod != FillMethod.None && image.FillAmount <= 0f) return;

        // Untextured vertices keep U and V at 0 and sample raylib's default white texture, so
        // their colour comes through unchanged.
        uint texture = Rlgl.GetTextureIdDefault();
        textured = false;
        if (image.Sprite is { } sprite)
        {
            texture = SpriteTexture(sprite);
            textured = true;
        }
        uvRect = rect;
        clipping = false;

        // Room for the worst case (a clipped ring) up front, so the batch never splits a shape.
        Rlgl.CheckRenderBatchLimit(Segments(rect) * 3 * 4 * (image.FillMethod is FillMethod.Horizontal or FillMethod.Vertical ? 6 : 1));
        Rlgl.SetTexture(texture);
        Rlgl.Begin(RlQuads);
        switch (image.FillMethod)
        {
            // The guard sends a full fill to the default case, which draws the whole closed shape
            // with its rim all round.
            case FillMethod.Radial360 when image.FillAmount < 1f:
                DrawRadial(image, rect);
                break;
            case FillMethod.Horizontal or FillMethod.Vertical when image.FillAmount < 1f:
                var visible = image.VisibleRect;
                // A cropped rectangle is still a rectangle, so it needs no clipping. Other shapes
                // are built at full size and cut by Emit, which keeps their curves in place as the
                // fill moves.
                if (image.Shape == ImageShape.Rect) Quad(visible);
                else
                {
                    clipping = true;
                    clip = visible;
                    DrawShape(image, rect);
                    clipping = false;
                }
                break;
            default:
                DrawShape(image, rect);
                break;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void DrawShape(Image image, UiRect rect)
    {
        switch (image.Shape)
        {
            case ImageShape.Rect:
                Quad(rect);
                break;
            case ImageShape.RoundedRect:
            {
                float r = image.DrawCornerRadius;
                // A radius under half a pixel would not show, so the plain quad is used, without a
                // rim.
                if (r < 0.5f) { Quad(rect); break; }
                int n = RoundedOutline(rect, r);
                FillConvex(rect.Center, n);
                break;
            }
            case ImageShape.Circle:
            {
                int n = EllipseOutline(rect);
                FillConvex(rect.Center, n);
                break;
            }
            case ImageShape.Ring:
                DrawRing(rect, image.DrawRingThickness);
                break;
        }
    }

    /// <summary>
    /// Number of outline points, growing with the larger half-extent: a 100-pixel circle gives
    /// (int)17.5 + 12 = 29. Small shapes get 20 and the count stops at 120.
    /// </summary>
    private static int Segments(UiRect rect)
    {
        float r = MathF.Max(rect.Width, rect.Height) * 0.5f;
        // Keeps the chord within a quarter pixel of the true edge up to the cap.
        return Math.Clamp((int)(r * 0.35f) + 12, 20, 120);
    }

    private int EllipseOutline(UiRect rect)
    {
        int n = Segments(rect);
        var c = rect.Center;
        float rx = rect.Width * 0.5f, ry = rect.Height * 0.5f;
        for (int i = 0; i < n; i++)
        {
            float a = MathF.Tau * i / n;
            float cos = MathF.Cos(a), sin = MathF.Sin(a);
            points[i] = new Vector2(c.X + cos * rx, c.Y + sin * ry);
            // The normal follows the ellipse's gradient, not the line from the centre. For a 200
            // by 100 rect at 45 degrees the normal is about (0.45, 0.89), while the point lies
            // towards (0.89, 0.45).
            normals[i] = Vector2.Normalize(new Vector2(cos / rx, sin / ry));
        }
        return n;
    }

    private int RoundedOutline(UiRect rect, float radius)
    {
        // Steps per corner: a radius of 12 gives 6 steps, hence 7 points per arc and 28 in all.
        // The cap of 32 keeps the total within the scratch arrays.
        int k = Math.Clamp((int)(radius * 0.5f), 3, 32);
        int n = 0;
        // Corner centres counter-clockwise from bottom-right, each arc a quarter turn.
        Span<Vector2> centres = stackalloc Vector2[]
        {
            new(rect.XMax - radius, rect.Y + radius), new(rect.XMax - radius, rect.YMax - radius),
            new(rect.X + radius, rect.YMax - radius), new(rect.X + radius, rect.Y + radius),
        };
        for (int corner = 0; corner < 4; corner++)
        {
            // Corner 0 sweeps from straight down to straight right, and each later corner starts a
            // quarter turn on. The straight sides need no points of their own; they join the end
            // of one arc to the start of the next.
            float a0 = -MathF.PI * 0.5f + corner * MathF.PI * 0.5f;
            for (int i = 0; i <= k; i++)
            {
                float a = a0 + MathF.PI * 0.5f * i / k;
                var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
                points[n] = centres[corner] + d * radius;
                normals[n] = d;
                n++;
            }
        }
        return n;
    }

    /// <summary>Fan from the centre over a closed convex outline, plus a feathered rim along it.</summary>
    private void FillConvex(Vector2 centre, int n)
    {
        float h = Feather * 0.5f;
        var cv = Make(centre, 1f);
        for (int i = 0; i < n; i++)
        {
            // The last point joins back to the first, which closes the outline.
            int j = i + 1 == n ? 0 : i + 1;
            var pi = points[i] - normals[i] * h;
            var pj = points[j] - normals[j] * h;
            Tri(cv, Make(pi, 1f), Make(pj, 1f));
            // Alpha falls from full to zero across the rim, passing one half on the true edge.
            Emit(Make(pi, 1f), Make(pj, 1f), Make(points[j] + normals[j] * h, 0f), Make(points[i] + normals[i] * h, 0f));
        }
    }

    private void DrawRing(UiRect rect, float thickness)
    {
        int n = EllipseOutline(rect);
        var c = rect.Center;
        float rx = rect.Width * 0.5f, ry = rect.Height * 0.5f;
        // A thickness beyond a half-extent collapses that inner radius to zero: a 100 by 60 rect
        // with thickness 10 has inner radii 40 and 20, and with thickness 30 it has 20 and 0.
        float irx = MathF.Max(0f, rx - thickness), iry = MathF.Max(0f, ry - thickness);
        for (int i = 0; i < n; i++)
        {
            float a = MathF.Tau * i / n;
            // Uses the same angles as EllipseOutline, so inner[i] pairs with points[i] in the
            // strip.
            inner[i] = new Vector2(c.X + MathF.Cos(a) * irx, c.Y + MathF.Sin(a) * iry);
        }
        RingStrip(n, closed: true);
    }

    /// <summary>Band between points (outer) and inner with feathered edges on both sides.</summary>
    private void RingStrip(int n, bool closed)
    {
        float h = Feather * 0.5f;
        // A closed band has a segment for each point; an open one has one fewer, so the index
        // never wraps and the two ends stay apart.
        int count = closed ? n : n - 1;
        for (int i = 0; i < count; i++)
        {
            int j = i + 1 == n ? 0 : i + 1;
            var ni = normals[i];
            var nj = normals[j];
            var oi = points[i] - ni * h; var oj = points[j] - nj * h;
            // The inner edge reuses the outer normals. Moving along them shrinks the solid band by
            // half a feather, and the third quad fades back towards the hole.
            var ii = inner[i] + ni * h; var ij = inner[j] + nj * h;
            Emit(Make(ii, 1f), Make(ij, 1f), Make(oj, 1f), Make(oi, 1f));
            Emit(Make(oi, 1f), Make(oj, 1f), Make(points[j] + nj * h, 0f), Make(points[i] + ni * h, 0f));
            Emit(Make(inner[i] - ni * h, 0f), Make(inner[j] - nj * h, 0f), Make(ij, 1f), Make(ii, 1f));
        }
    }

    private void DrawRadial(Image image, UiRect rect)
    {
        var pts = points.AsSpan(0, UiGeometry.MaxRadialPoints);
        int n = UiGeometry.RadialFillPolygon(rect, image.Shape, image.DrawCornerRadius, image.FillAmount, image.FillOrigin, image.FillClockwise, pts);
        // Fewer than three points means no triangle can be formed.
        if (n < 3) return;
        var c = rect.Center;
        if (image.Shape == ImageShape.Ring)
        {
            float t = image.DrawRingThickness;
            var innerRect = new UiRect(rect.X + t, rect.Y + t, MathF.Max(0f, rect.Width - 2 * t), MathF.Max(0f, rect.Height - 2 * t));
            // Drop the centre: the band runs over the boundary points only.
            for (int i = 1; i < n; i++)
            {
                // Shifts the points down by one in place; slot i - 1 has already been read, so
                // nothing still needed is lost.
                var p = points[i];
                float a = MathF.Atan2(p.Y - c.Y, p.X - c.X);
                points[i - 1] = p;
                normals[i - 1] = OutwardNormal(p, c, rect);
                // Takes the inner point at the same angle as the outer one. When the thickness
                // uses up the width, the band reaches the centre.
                inner[i - 1] = innerRect.Width > 0 ? UiGeometry.BoundaryPoint(innerRect, ImageShape.Circle, 0, a) : c;
            }
            RingStrip(n - 1, closed: false);
            return;
        }
        var cv = Make(c, 1f);
        // Rectangles keep hard edges here, matching what Quad draws for a full one.
        bool feather = image.Shape != ImageShape.Rect;
        float h = Feather * 0.5f;
        // Index 0 is the centre, so the fan starts at 1. It does not wrap, and the two straight
        // cuts of the sector get no rim.
        for (int i = 1; i < n - 1; i++)
        {
            var a = points[i];
            var b = points[i + 1];
            if (!feather) { Tri(cv, Make(a, 1f), Make(b, 1f)); continue; }
            var na = OutwardNormal(a, c, rect);
            var nb = OutwardNormal(b, c, rect);
            Tri(cv, Make(a - na * h, 1f), Make(b - nb * h, 1f));
            Emit(Make(a - na * h, 1f), Make(b - nb * h, 1f), Make(b + nb * h, 0f), Make(a + na * h, 0f));
        }
    }

    /// <summary>Outward direction at a boundary point: the ellipse gradient for round shapes, else away from the centre on the nearest side.</summary>
    private static Vector2 OutwardNormal(Vector2 p, Vector2 c, UiRect rect)
    {
        float rx = rect.Width * 0.5f, ry = rect.Height * 0.5f;
        // Rounded rects use this too: their rim direction comes from the ellipse inscribed in the
        // rect.
        var g = new Vector2((p.X - c.X) / (rx * rx), (p.Y - c.Y) / (ry * ry));
        float len = g.Length();
        // At the centre the gradient is zero and has no direction, so up is returned instead of
        // dividing by zero.
        return len > 1e-9f ? g / len : Vector2.UnitY;
    }

    // ---- text ----

    private void DrawText(Text text)
    {
        var chars = text.Chars;
        if (chars.IsEmpty) return;
        var main = text.DrawColor;
        if (main.A <= 0.002f) return;
        float px = text.DrawFontSize;
        if (px < 2f) return;

        var face = fonts.ForPixelSize(px);
        // From face pixels to screen pixels: 18-pixel text picks the 20-pixel face and is drawn at
        // 0.9.
        float scale = px / face.BaseSize;
        var rect = text.DrawRect;
        var layout = text.PainterCache as UiTextLayout;
        if (layout == null) text.PainterCache = layout = new UiTextLayout();
        // The layout works in face pixels, so the width is divided by the scale: 180 at 0.9 gives
        // 200. Rounding spares a rebuild for tiny size changes, and 0 turns wrapping off.
        float wrap = text.WordWrap ? MathF.Round(rect.Width / scale) : 0f;
        if (layout.Version != text.Version || layout.Face != face || layout.WrapWidth != wrap)
        {
            layout.Build(chars, face, wrap);
            layout.Version = text.Version;
            layout.Face = face;
            layout.WrapWidth = wrap;
        }

        float lineStep = px * text.LineSpacing;
        // The last line adds its own height rather than a full step: three lines of 20 pixels at
        // spacing 1.2 take 20 + 2 * 24 = 68.
        float blockHeight = px + (layout.LineCount - 1) * lineStep;
        // Alignment counts row by row in threes: 5 gives row 1 and column 2, which is middle
        // right.
        int row = (int)text.Alignment / 3, column = (int)text.Alignment % 3;
        float top = row switch
        {
            0 => rect.YMax,
            1 => rect.Center.Y + blockHeight * 0.5f,
            _ => rect.Y + blockHeight,
        };

        // The ratio of drawn to own alpha is the extra fade on the text; 0.4 over 0.8 gives 0.5.
        // Shadow and outline are multiplied by it so that they fade together with the letters.
        float groupAlpha = main.A / MathF.Max(1e-6f, text.Color.A);
        textured = false;
        clipping = false;
        Rlgl.SetTexture(face.TextureId);
        Rlgl.Begin(RlQuads);
        // Shadow offset and outline width are given relative to FontSize, so they scale with the
        // size really drawn.
        float pxScale = px / text.FontSize;
        if (text.ShadowOffset != Vector2.Zero && text.ShadowColor.A > 0)
        {
            color = text.ShadowColor.WithAlpha(text.ShadowColor.A * groupAlpha);
            Glyphs(chars, layout, face, scale, rect, top, lineStep, column, text.ShadowOffset * pxScale);
        }
        float outline = text.OutlineWidth * pxScale;
        if (outline > 0.05f && text.OutlineColor.A > 0)
        {
            color = text.OutlineColor.WithAlpha(text.OutlineColor.A * groupAlpha);
            // Eight copies, 45 degrees apart, form the outline. They come after the shadow and
            // before the letters, because later quads cover earlier ones.
            for (int k = 0; k < 8; k++)
            {
                float a = k * MathF.PI * 0.25f;
                Glyphs(chars, layout, face, scale, rect, top, lineStep, column, new Vector2(MathF.Cos(a), MathF.Sin(a)) * outline);
            }
        }
        color = main;
        Glyphs(chars, layout, face, scale, rect, top, lineStep, column, Vector2.Zero);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// Draws the whole text once in the current color, shifted by an offset with +Y up; DrawText
    /// calls it for each shadow, outline and main pass.
    /// </summary>
    private void Glyphs(ReadOnlySpan<char> chars, UiTextLayout layout, UiFontFace face, float scale, UiRect rect, float top, float lineStep, int column, Vector2 offset)
    {
        float tw = face.TextureWidth, th = face.TextureHeight;
        colorBytes = color.ToBytes();
        float pad = face.Padding;
        for (int line = 0; line < layout.LineCount; line++)
        {
            float width = layout.Width[line] * scale;
            float x = column switch
            {
                0 => rect.X,
                1 => rect.Center.X - width * 0.5f,
                _ => rect.XMax - width,
            };
            // Whole pixels keep glyphs crisp when the atlas is drawn at its own size.
            x = MathF.Round(x + offset.X);
            float lineTopDown = MathF.Round(screenHeight - (top - line * lineStep) - offset.Y);
            // Reserves four vertices per character before the line starts, so that a flush falls
            // between lines.
            Rlgl.CheckRenderBatchLimit((layout.End[line] - layout.Start[line]) * 4);
            for (int i = layout.Start[line]; i < layout.End[line]; i++)
            {
                char ch = chars[i];
                if (ch == '\r') continue;
                int gi = face.Glyph(ch);
                var src = face.Source[gi];
                if (ch != ' ' && src.Width > 0)
                {
                    var off = face.Offset[gi];
                    // The quad and its atlas box grow by the same padding on each side, so the
                    // glyph stays in place and its filtered edge is not cut off.
                    float dx = x + (off.X - pad) * scale;
                    float dy = lineTopDown + (off.Y - pad) * scale;
                    float dw = (src.Width + 2 * pad) * scale;
                    float dh = (src.Height + 2 * pad) * scale;
                    float u0 = (src.X - pad) / tw, v0 = (src.Y - pad) / th;
                    float u1 = (src.X + src.Width + pad) / tw, v1 = (src.Y + src.Height + pad) / th;
                    GlyphQuad(dx, dy, dw, dh, u0, v0, u1, v1);
                }
                // Must use the same advances as UiTextLayout, or centred and right-aligned lines
                // would miss their place.
                x += face.Advance[gi] * scale;
            }
        }
    }

    /// <summary>A quad already in raylib's top-down screen space.</summary>
    private void GlyphQuad(float x, float y, float w, float h, float u0, float v0, float u1, float v1)
    {
        Rlgl.Color4ub(colorBytes.R, colorBytes.G, colorBytes.B, colorBytes.A);
        Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(x, y);
        Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(x, y + h);
        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(x + w, y + h);
        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(x + w, y);
    }

    // ---- primitives (+Y up in, flipped at the vertex) ----

    private Vtx Make(Vector2 p, float alpha)
    {
        var v = new Vtx { X = p.X, Y = p.Y, R = color.R, G = color.G, B = color.B, A = color.A * alpha };
        if (textured)
        {
            // Rim vertices lie up to half a pixel outside the rect; clamping gives them the
            // sprite's edge colour.
            v.U = Math.Clamp((p.X - uvRect.X) / uvRect.Width, 0f, 1f);
            // V runs downwards from the top edge: in a rect from Y 100 to 200, a point at 175 gets
            // 0.25.
            v.V = Math.Clamp((uvRect.YMax - p.Y) / uvRect.Height, 0f, 1f);
        }
        return v;
    }

    private void Quad(UiRect r) =>
        Emit(Make(new(r.X, r.YMax), 1f), Make(new(r.X, r.Y), 1f), Make(new(r.XMax, r.Y), 1f), Make(new(r.XMax, r.YMax), 1f));

    /// <summary>
    /// Repeats the last corner, since the batch is in quad mode; the second half of the quad has no
    /// area.
    /// </summary>
    private void Tri(in Vtx a, in Vtx b, in Vtx c) => Emit(a, b, c, c);

    private void Emit(in Vtx a, in Vtx b, in Vtx c, in Vtx d)
    {
        if (!clipping)
        {
            Put(a); Put(b); Put(c); Put(d);
            return;
        }
        clipA[0] = a; clipA[1] = b; clipA[2] = c; clipA[3] = d;
        int n = 4;
        // The passes alternate between the two buffers, and after four of them the result is back
        // in clipA.
        n = ClipEdge(clipA, n, clipB, 0, clip.X, keepGreater: true);
        n = ClipEdge(clipB, n, clipA, 0, clip.XMax, keepGreater: false);
        n = ClipEdge(clipA, n, clipB, 1, clip.Y, keepGreater: true);
        n = ClipEdge(clipB, n, clipA, 1, clip.YMax, keepGreater: false);
        // Fans the clipped polygon from its first corner: five corners give three triangles, and
        // fewer than three give nothing.
        for (int i = 1; i + 1 < n; i++)
        {
            Put(clipA[0]); Put(clipA[i]); Put(clipA[i + 1]); Put(clipA[i + 1]);
        }
    }

    /// <summary>One Sutherland–Hodgman pass against an axis-aligned line, interpolating every attribute.</summary>
    private static int ClipEdge(Vtx[] src, int n, Vtx[] dst, int axis, float limit, bool keepGreater)
    {
        int m = 0;
        for (int i = 0; i < n; i++)
        {
            var p = src[i];
            var q = src[(i + 1) % n];
            float pv = axis == 0 ? p.X : p.Y, qv = axis == 0 ? q.X : q.Y;
            // A point exactly on the limit counts as inside.
            bool pin = keepGreater ? pv >= limit : pv <= limit;
            bool qin = keepGreater ? qv >= limit : qv <= limit;
            if (pin) dst[m++] = p;
            // The two ends lie on opposite sides, so the divisor is not zero: from 4 to 12 with a
            // limit of 10, t is 6 / 8 = 0.75.
            if (pin != qin && m < dst.Length) dst[m++] = Lerp(p, q, (limit - pv) / (qv - pv));
        }
        return m;
    }

    private static Vtx Lerp(in Vtx a, in Vtx b, float t) => new()
    {
        X = a.X + (b.X - a.X) * t, Y = a.Y + (b.Y - a.Y) * t,
        U = a.U + (b.U - a.U) * t, V = a.V + (b.V - a.V) * t,
        R = a.R + (b.R - a.R) * t, G = a.G + (b.G - a.G) * t, B = a.B + (b.B - a.B) * t, A = a.A + (b.A - a.A) * t,
    };

    private void Put(in Vtx v)
    {
        // Colour and texture coordinates come first, because raylib attaches the current ones to a
        // vertex when it is issued.
        Rlgl.Color4ub(ToByte(v.R), ToByte(v.G), ToByte(v.B), ToByte(v.A));
        Rlgl.TexCoord2f(v.U, v.V);
        Rlgl.Vertex2f(v.X, screenHeight - v.Y);
    }

    /// <summary>
    /// Rounds to the nearest step, so 0.5 gives 128, and clamps colours outside 0 to 1.
    /// </summary>
    private static byte ToByte(float f) => (byte)Math.Clamp((int)(f * 255f + 0.5f), 0, 255);

    // ---- sprites ----

    private uint SpriteTexture(UiSprite sprite)
    {
        if (sprites.TryGetValue(sprite, out var entry))
        {
            if (entry.Version == sprite.Version) return entry.Texture.Id;
            // Overwrites the existing texture at its first uploaded size, so a sprite's new pixels
            // must keep the same dimensions. Filter and wrap stay as first set.
            fixed (byte* p = sprite.Pixels) Raylib_cs.Raylib.UpdateTexture(entry.Texture, p);
            sprites[sprite] = (entry.Texture, sprite.Version);
            return entry.Texture.Id;
        }
        Texture2D texture;
        // The image only borrows the pinned managed array during the upload, so it must not be
        // passed to UnloadImage.
        fixed (byte* p = sprite.Pixels)
        {
            var img = new Raylib_cs.Image
            {
                Data = p,
                Width = sprite.Width,
                Height = sprite.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            texture = Raylib_cs.Raylib.LoadTextureFromImage(img);
        }
        Raylib_cs.Raylib.SetTextureFilter(texture, sprite.Smooth ? Raylib_cs.TextureFilter.Bilinear : Raylib_cs.TextureFilter.Point);
        // Stops filtering at the border from blending in the opposite edge.
        Raylib_cs.Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        sprites[sprite] = (texture, sprite.Version);
        return texture.Id;
    }

    /// <summary>Frees the GPU copy of a sprite the game no longer uses (it is uploaded again if drawn later).</summary>
    public void ReleaseSprite(UiSprite sprite)
    {
        // Does nothing for a sprite that was not uploaded.
        if (sprites.Remove(sprite, out var entry)) Raylib_cs.Raylib.UnloadTexture(entry.Texture);
    }

    /// <summary>Unloads fonts and sprite textures; call while the window is still open.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        fonts.Dispose();
        foreach (var entry in sprites.Values) Raylib_cs.Raylib.UnloadTexture(entry.Texture);
        sprites.Clear();
    }
}
