using System.Numerics;

namespace Caveworks.Engine;

/// <summary>
/// Shape outlines and fill regions in screen pixels (+Y up), shared by the painter and by hit tests, so
/// what a fill shows can be checked without a window.
/// </summary>
public static class UiGeometry
{
    /// <summary>Large enough for any <see cref="RadialFillPolygon"/> output.</summary>
    public const int MaxRadialPoints = 1 + RadialSteps + 1 + 4 + 1;

    /// <summary>Boundary samples over a full turn; a 5° step keeps circles round at HUD sizes.</summary>
    public const int RadialSteps = 72;

    /// <summary>The part of <paramref name="rect"/> a horizontal or vertical fill shows; the whole rect for other methods.</summary>
    public static UiRect LinearFillRect(UiRect rect, FillMethod method, FillOrigin origin, float amount)
    {
        amount = Math.Clamp(amount, 0f, 1f);
        switch (method)
        {
            case FillMethod.Horizontal:
            {
                float w = rect.Width * amount;
                return origin == FillOrigin.Right ? new UiRect(rect.XMax - w, rect.Y, w, rect.Height) : rect with { Width = w };
            }
            case FillMethod.Vertical:
            {
                float h = rect.Height * amount;
                return origin == FillOrigin.Top ? new UiRect(rect.X, rect.YMax - h, rect.Width, h) : rect with { Height = h };
            }
            default:
                return rect;
        }
    }

    /// <summary>Angle (radians, counter-clockwise from +X, +Y up) where a radial fill from <paramref name="origin"/> starts.</summary>
    public static float StartAngle(FillOrigin origin) => origin switch
    {
        FillOrigin.Right => 0f,
        FillOrigin.Top => MathF.PI * 0.5f,
        FillOrigin.Left => MathF.PI,
        _ => -MathF.PI * 0.5f,
    };

    /// <summary>
    /// The pie a radial fill shows: writes the centre, then boundary points of the shape from the start
    /// angle sweeping <paramref name="amount"/> of a turn; returns how many points were written (0 for an
    /// empty fill). Rectangle corners inside the sweep are included exactly.
    /// </summary>
    public static int RadialFillPolygon(UiRect rect, ImageShape shape, float cornerRadius, float amount, FillOrigin origin, bool clockwise, Span<Vector2> points)
    {
        amount = Math.Clamp(amount, 0f, 1f);
        if (amount <= 0f || rect.Width <= 0 || rect.Height <= 0) return 0;
        if (points.Length < MaxRadialPoints) throw new ArgumentException($"Need room for {MaxRadialPoints} points.", nameof(points));

        float start = StartAngle(origin);
        float dir = clockwise ? -1f : 1f;
        float sweep = amount * MathF.Tau;
        int steps = Math.Max(1, (int)MathF.Ceiling(amount * RadialSteps));

        // Corner directions as sweep offsets, sorted, so they merge into the uniform samples.
        Span<float> corners = stackalloc float[4];
        int cornerCount = 0;
        if (shape == ImageShape.Rect)
        {
            float a = MathF.Atan2(rect.Height, rect.Width);
            Span<float> raw = stackalloc float[] { a, MathF.PI - a, MathF.PI + a, MathF.Tau - a };
            foreach (var c in raw)
            {
                float rel = ((c - start) * dir) % MathF.Tau;
                if (rel < 0) rel += MathF.Tau;
                if (rel > 0 && rel < sweep) corners[cornerCount++] = rel;
            }
            corners[..cornerCount].Sort();
        }

        var centre = rect.Center;
        int n = 0;
        points[n++] = centre;
        int ci = 0;
        for (int i = 0; i <= steps; i++)
        {
            float s = sweep * i / steps;
            while (ci < cornerCount && corners[ci] < s)
                points[n++] = BoundaryPoint(rect, shape, cornerRadius, start + dir * corners[ci++]);
            points[n++] = BoundaryPoint(rect, shape, cornerRadius, start + dir * s);
        }
        return n;
    }

    /// <summary>Where a ray from the rectangle's centre at <paramref name="angle"/> leaves the shape.</summary>
    public static Vector2 BoundaryPoint(UiRect rect, ImageShape shape, float cornerRadius, float angle)
    {
        var c = rect.Center;
        float hw = rect.Width * 0.5f, hh = rect.Height * 0.5f;
        float cos = MathF.Cos(angle), sin = MathF.Sin(angle);
        if (shape is ImageShape.Circle or ImageShape.Ring)
        {
            float k = 1f / MathF.Sqrt(cos * cos / (hw * hw) + sin * sin / (hh * hh));
            return new Vector2(c.X + cos * k, c.Y + sin * k);
        }
        float tx = MathF.Abs(cos) > 1e-6f ? hw / MathF.Abs(cos) : float.MaxValue;
        float ty = MathF.Abs(sin) > 1e-6f ? hh / MathF.Abs(sin) : float.MaxValue;
        float t = MathF.Min(tx, ty);
        var p = new Vector2(cos * t, sin * t);
        if (shape == ImageShape.RoundedRect)
        {
            float r = Math.Min(cornerRadius, Math.Min(hw, hh));
            float ix = hw - r, iy = hh - r;
            if (r > 0 && MathF.Abs(p.X) > ix && MathF.Abs(p.Y) > iy)
            {
                // The ray leaves through a corner arc: intersect it with that corner's circle.
                var cc = new Vector2(MathF.CopySign(ix, p.X), MathF.CopySign(iy, p.Y));
                var d = new Vector2(cos, sin);
                float b = Vector2.Dot(d, cc);
                float disc = b * b - (cc.LengthSquared() - r * r);
                float tt = b + MathF.Sqrt(MathF.Max(0f, disc));
                p = d * tt;
            }
        }
        return c + p;
    }

    /// <summary>Area of a simple polygon (shoelace), positive when its points run counter-clockwise.</summary>
    public static float SignedArea(ReadOnlySpan<Vector2> polygon)
    {
        float sum = 0;
        for (int i = 0; i < polygon.Length; i++)
        {
            var a = polygon[i];
            var b = polygon[(i + 1) % polygon.Length];
            sum += a.X * b.Y - b.X * a.Y;
        }
        return sum * 0.5f;
    }
}
