using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>Signed distance to a shape in icon units (0…1 across the icon, y down): negative inside.</summary>
internal delegate float IconShape(Vector2 p);

/// <summary>
/// A small software painter for icons: shapes are signed distance functions, filled with one-pixel analytic
/// anti-aliasing and composited with straight alpha; <see cref="Outline"/> puts a dark rim round everything drawn.
/// Built once per icon at load, so it favours clarity over speed.
/// </summary>
internal sealed class IconCanvas
{
    private readonly int size;
    private readonly float[] r, g, b, a;
    private Vector2 frameOffset;
    private float frameCos = 1f, frameSin, frameScale = 1f;

    public IconCanvas(int size)
    {
        this.size = size;
        r = new float[size * size];
        g = new float[size * size];
        b = new float[size * size];
        a = new float[size * size];
    }

    public int Size => size;

    /// <summary>Draws what follows turned by <paramref name="degrees"/> (clockwise on screen) and scaled about the centre, then moved.</summary>
    public void SetFrame(float degrees = 0f, float scale = 1f, Vector2 offset = default)
    {
        float rad = degrees * MathF.PI / 180f;
        frameCos = MathF.Cos(rad);
        frameSin = MathF.Sin(rad);
        frameScale = scale;
        frameOffset = offset;
    }

    public void ResetFrame() => SetFrame();

    // Screen point (icon units) back into the current frame.
    private Vector2 ToFrame(Vector2 p)
    {
        var q = (p - frameOffset - new Vector2(0.5f)) / frameScale;
        return new Vector2(q.X * frameCos + q.Y * frameSin, -q.X * frameSin + q.Y * frameCos) + new Vector2(0.5f);
    }

    public void Fill(IconShape shape, Color color) => Fill(shape, _ => color);

    /// <summary>Paints <paramref name="shape"/>; <paramref name="paint"/> gets the point in the current frame.</summary>
    public void Fill(IconShape shape, Func<Vector2, Color> paint)
    {
        float pxPerUnit = size * frameScale;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                var q = ToFrame(new Vector2((x + 0.5f) / size, (y + 0.5f) / size));
                float cover = Math.Clamp(0.5f - shape(q) * pxPerUnit, 0f, 1f);
                if (cover <= 0f) continue;
                var c = paint(q);
                Blend(y * size + x, c.R, c.G, c.B, Math.Clamp(c.A, 0f, 1f) * cover);
            }
    }

    /// <summary>A line of <paramref name="width"/> along the edge of <paramref name="shape"/>.</summary>
    public void Stroke(IconShape shape, float width, Color color) => Fill(p => MathF.Abs(shape(p)) - width * 0.5f, color);

    /// <summary>A rim of <paramref name="widthPx"/> pixels under everything drawn so far.</summary>
    public void Outline(float widthPx, Color color)
    {
        int reach = (int)MathF.Ceiling(widthPx + 0.5f);
        var rim = new float[a.Length];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float best = 0f;
                for (int dy = -reach; dy <= reach; dy++)
                {
                    int yy = y + dy;
                    if (yy < 0 || yy >= size) continue;
                    for (int dx = -reach; dx <= reach; dx++)
                    {
                        int xx = x + dx;
                        if (xx < 0 || xx >= size) continue;
                        float weight = Math.Clamp(widthPx + 0.5f - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
                        float v = a[yy * size + xx] * weight;
                        if (v > best) best = v;
                    }
                }
                rim[y * size + x] = best;
            }
        for (int i = 0; i < a.Length; i++)
        {
            // Current picture over the rim.
            float top = a[i], under = rim[i] * (1f - top), total = top + under;
            if (total <= 0f) continue;
            r[i] = (r[i] * top + color.R * under) / total;
            g[i] = (g[i] * top + color.G * under) / total;
            b[i] = (b[i] * top + color.B * under) / total;
            a[i] = total;
        }
    }

    private void Blend(int i, float cr, float cg, float cb, float ca)
    {
        float keep = a[i] * (1f - ca), total = ca + keep;
        if (total <= 0f) return;
        r[i] = (cr * ca + r[i] * keep) / total;
        g[i] = (cg * ca + g[i] * keep) / total;
        b[i] = (cb * ca + b[i] * keep) / total;
        a[i] = total;
    }

    /// <summary>The picture as a sprite; see-through pixels take <paramref name="edge"/>'s colour so smooth filtering does not fringe.</summary>
    public UiSprite ToSprite(string name, Color edge)
    {
        var sprite = new UiSprite(name, size, size);
        for (int i = 0; i < a.Length; i++)
        {
            var c = a[i] <= 0f ? edge.WithAlpha(0f) : new Color(r[i], g[i], b[i], a[i]);
            sprite.SetPixel(i % size, i / size, c);
        }
        return sprite;
    }

    // ---- shapes ----

    public static IconShape Circle(Vector2 c, float radius) => p => Vector2.Distance(p, c) - radius;

    /// <summary>An ellipse (a close distance estimate, exact enough for edge smoothing), turned by <paramref name="degrees"/>.</summary>
    public static IconShape Ellipse(Vector2 c, float rx, float ry, float degrees = 0f)
    {
        float rad = degrees * MathF.PI / 180f, cos = MathF.Cos(rad), sin = MathF.Sin(rad);
        return p =>
        {
            var d = p - c;
            var q = new Vector2(d.X * cos + d.Y * sin, -d.X * sin + d.Y * cos);
            float k0 = new Vector2(q.X / rx, q.Y / ry).Length();
            float k1 = new Vector2(q.X / (rx * rx), q.Y / (ry * ry)).Length();
            return k1 <= 1e-6f ? -MathF.Min(rx, ry) : k0 * (k0 - 1f) / k1;
        };
    }

    /// <summary>A box of half size <paramref name="half"/> with rounded corners, turned by <paramref name="degrees"/>.</summary>
    public static IconShape Box(Vector2 c, Vector2 half, float corner = 0f, float degrees = 0f)
    {
        float rad = degrees * MathF.PI / 180f, cos = MathF.Cos(rad), sin = MathF.Sin(rad);
        return p =>
        {
            var d = p - c;
            var q = new Vector2(MathF.Abs(d.X * cos + d.Y * sin), MathF.Abs(-d.X * sin + d.Y * cos)) - half + new Vector2(corner);
            return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - corner;
        };
    }

    /// <summary>A segment thickened to <paramref name="radius"/>.</summary>
    public static IconShape Capsule(Vector2 from, Vector2 to, float radius) => p => SegmentDistance(p, from, to) - radius;

    /// <summary>A thick line through <paramref name="points"/>.</summary>
    public static IconShape Path(float radius, params Vector2[] points) => p =>
    {
        float best = float.MaxValue;
        for (int i = 0; i + 1 < points.Length; i++) best = MathF.Min(best, SegmentDistance(p, points[i], points[i + 1]));
        return best - radius;
    };

    /// <summary>Any simple polygon (convex or not), corners in order.</summary>
    public static IconShape Polygon(params Vector2[] v) => p =>
    {
        float best = float.MaxValue;
        bool inside = false;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i++)
        {
            best = MathF.Min(best, SegmentDistance(p, v[j], v[i]));
            if ((v[i].Y > p.Y) != (v[j].Y > p.Y) && p.X < (v[j].X - v[i].X) * (p.Y - v[i].Y) / (v[j].Y - v[i].Y) + v[i].X)
                inside = !inside;
        }
        return inside ? -best : best;
    };

    public static IconShape Union(IconShape x, IconShape y) => p => MathF.Min(x(p), y(p));
    public static IconShape Intersect(IconShape x, IconShape y) => p => MathF.Max(x(p), y(p));
    public static IconShape Subtract(IconShape x, IconShape cut) => p => MathF.Max(x(p), -cut(p));
    /// <summary>Grows a shape by <paramref name="amount"/> (shrinks when negative), rounding its corners.</summary>
    public static IconShape Grow(IconShape x, float amount) => p => x(p) - amount;

    private static float SegmentDistance(Vector2 p, Vector2 from, Vector2 to)
    {
        var ab = to - from;
        float len2 = ab.LengthSquared();
        float t = len2 <= 0f ? 0f : Math.Clamp(Vector2.Dot(p - from, ab) / len2, 0f, 1f);
        return Vector2.Distance(p, from + ab * t);
    }

    // ---- paints ----

    /// <summary>A linear blend from <paramref name="ca"/> at <paramref name="pa"/> to <paramref name="cb"/> at <paramref name="pb"/>.</summary>
    public static Func<Vector2, Color> Gradient(Vector2 pa, Color ca, Vector2 pb, Color cb)
    {
        var axis = pb - pa;
        float len2 = MathF.Max(axis.LengthSquared(), 1e-6f);
        return p => Color.Lerp(ca, cb, Vector2.Dot(p - pa, axis) / len2);
    }
}
