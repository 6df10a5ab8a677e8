using System.Numerics;
using Caveworks.Engine;
using Raylib_cs;
using EngineColor = Caveworks.Engine.Color;

namespace Caveworks.Platform.Raylib;

/// <summary>
/// Builds ground decals as flat geometry in rlgl's batch (everything as quads, so all decals share one run):
/// rings (a progress ring draws its filled arc over a faint track), discs, squares, square outlines and an
/// arrow, with feathered rims instead of a texture. Each decal is nudged towards the eye so it never
/// z-fights the ground it lies on.
/// </summary>
internal static class EffectsDecals
{
    private const int Quads = 0x0007;
    private const int FullCircleSegments = 64;

    public static void Draw(GroundDecal decal, Vector3 eye, uint white)
    {
        float half = decal.Size * 0.5f;
        var color = decal.Color;
        if (half <= 0f || color.A <= 0f) return;
        var t = decal.Transform;
        var forward = Mathx.Flat(t.Forward);
        forward = forward.LengthSquared() > 1e-8f ? Vector3.Normalize(forward) : Vector3.UnitZ;
        var frame = new Plane2(t.Position + new Vector3(0f, decal.HeightOffset, 0f), new Vector3(forward.Z, 0f, -forward.X), forward);
        frame.Origin += TowardEye(frame.Origin, eye);
        float feather = MathF.Min(0.04f, 0.01f + half * 0.02f);

        Rlgl.SetTexture(white);
        Rlgl.Begin(Quads);
        switch (decal.Shape)
        {
            case DecalShape.Ring:
            {
                float fill = Math.Clamp(decal.Fill, 0f, 1f);
                float inner = half * (1f - Math.Clamp(decal.RingWidth, 0.01f, 1f));
                float f = MathF.Min(feather, (half - inner) * 0.3f);
                if (fill < 1f) Ring(frame, inner, half, f, fill, 1f, color.WithAlpha(color.A * 0.28f));
                Ring(frame, inner, half, f, 0f, fill, color);
                break;
            }
            case DecalShape.Disc:
            {
                // Discs are mostly blobs (shadows, glows): a wide soft rim suits them.
                float fill = Math.Clamp(decal.Fill, 0f, 1f);
                Ring(frame, 0f, half, half * 0.3f, 0f, fill, color);
                break;
            }
            case DecalShape.Square:
                Frame(frame, 0f, half - feather, color, color);
                Frame(frame, half - feather, half, color, color.WithAlpha(0f));
                break;
            case DecalShape.SquareOutline:
            {
                float thick = MathF.Max(half * Math.Clamp(decal.RingWidth, 0.01f, 1f), feather * 2.5f);
                float f = MathF.Min(feather, thick * 0.3f);
                Frame(frame, half - thick, half - thick + f, color.WithAlpha(0f), color);
                Frame(frame, half - thick + f, half - f, color, color);
                Frame(frame, half - f, half, color, color.WithAlpha(0f));
                break;
            }
            case DecalShape.Arrow:
                Arrow(frame, half, color);
                break;
        }
        Rlgl.End();
    }

    /// <summary>A small shift towards the eye that grows with distance, as depth precision shrinks.</summary>
    public static Vector3 TowardEye(Vector3 at, Vector3 eye)
    {
        var d = eye - at;
        float dist = d.Length();
        return dist > 1e-4f ? d / dist * MathF.Min(0.06f, 0.004f + dist * 0.0015f) : Vector3.Zero;
    }

    /// <summary>
    /// The annulus between <paramref name="inner"/> and <paramref name="outer"/> from <paramref name="from"/> to
    /// <paramref name="to"/> of a turn, clockwise from the decal's forward seen from above; rims fade over <paramref name="feather"/>.
    /// </summary>
    private static void Ring(in Plane2 frame, float inner, float outer, float feather, float from, float to, EngineColor c)
    {
        if (to <= from) return;
        int segments = Math.Max(3, (int)MathF.Ceiling(FullCircleSegments * (to - from)));
        var clear = c.WithAlpha(0f);
        bool innerSoft = inner > 0f;
        float r1 = innerSoft ? inner + feather : 0f, r2 = outer - feather;
        for (int s = 0; s < segments; s++)
        {
            float a0 = (from + (to - from) * s / segments) * MathF.Tau;
            float a1 = (from + (to - from) * (s + 1) / segments) * MathF.Tau;
            var d0 = new Vector2(MathF.Sin(a0), MathF.Cos(a0));
            var d1 = new Vector2(MathF.Sin(a1), MathF.Cos(a1));
            if (innerSoft) Band(frame, d0, d1, inner, r1, clear, c);
            Band(frame, d0, d1, r1, r2, c, c);
            Band(frame, d0, d1, r2, outer, c, clear);
        }
    }

    private static void Band(in Plane2 frame, Vector2 d0, Vector2 d1, float r0, float r1, EngineColor c0, EngineColor c1)
    {
        EffectsPainter.SetColor(c0);
        EffectsPainter.Vertex(frame.At(d0 * r0), 0f, 0f);
        EffectsPainter.Vertex(frame.At(d1 * r0), 0f, 0f);
        EffectsPainter.SetColor(c1);
        EffectsPainter.Vertex(frame.At(d1 * r1), 0f, 0f);
        EffectsPainter.Vertex(frame.At(d0 * r1), 0f, 0f);
    }

    /// <summary>The square band between half-sizes <paramref name="h0"/> and <paramref name="h1"/>, coloured from <paramref name="c0"/> to <paramref name="c1"/>.</summary>
    private static void Frame(in Plane2 frame, float h0, float h1, EngineColor c0, EngineColor c1)
    {
        if (h1 <= h0) return;
        Span<Vector2> corners = stackalloc Vector2[] { new(-1, -1), new(1, -1), new(1, 1), new(-1, 1) };
        for (int k = 0; k < 4; k++)
        {
            var a = corners[k];
            var b = corners[(k + 1) & 3];
            EffectsPainter.SetColor(c0);
            EffectsPainter.Vertex(frame.At(a * h0), 0f, 0f);
            EffectsPainter.Vertex(frame.At(b * h0), 0f, 0f);
            EffectsPainter.SetColor(c1);
            EffectsPainter.Vertex(frame.At(b * h1), 0f, 0f);
            EffectsPainter.Vertex(frame.At(a * h1), 0f, 0f);
        }
    }

    /// <summary>An arrow along the decal's forward: a shaft and a head filling the square.</summary>
    private static void Arrow(in Plane2 frame, float h, EngineColor c)
    {
        EffectsPainter.SetColor(c);
        float shaft = 0.22f * h, neck = 0.05f * h;
        EffectsPainter.Vertex(frame.At(new Vector2(-shaft, -h)), 0f, 0f);
        EffectsPainter.Vertex(frame.At(new Vector2(shaft, -h)), 0f, 0f);
        EffectsPainter.Vertex(frame.At(new Vector2(shaft, neck)), 0f, 0f);
        EffectsPainter.Vertex(frame.At(new Vector2(-shaft, neck)), 0f, 0f);
        // The head as a quad with two corners on the tip.
        EffectsPainter.Vertex(frame.At(new Vector2(-0.62f * h, neck)), 0f, 0f);
        EffectsPainter.Vertex(frame.At(new Vector2(0.62f * h, neck)), 0f, 0f);
        EffectsPainter.Vertex(frame.At(new Vector2(0f, h)), 0f, 0f);
        EffectsPainter.Vertex(frame.At(new Vector2(0f, h)), 0f, 0f);
    }

    /// <summary>The decal's ground plane: x along its right, y along its forward.</summary>
    private struct Plane2
    {
        public Vector3 Origin;
        public readonly Vector3 Right, Forward;

        public Plane2(Vector3 origin, Vector3 right, Vector3 forward)
        {
            Origin = origin;
            Right = right;
            Forward = forward;
        }

        public readonly Vector3 At(Vector2 p) => Origin + Right * p.X + Forward * p.Y;
    }
}
