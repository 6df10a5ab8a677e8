using System.Numerics;

namespace Caveworks.Engine;

/// <summary>
/// A flat strip laid along a <see cref="Spline"/> just above the ground (the path hint that shows where to walk).
/// The texture repeats every 1 / <see cref="TextureScale"/> units; animating <see cref="TextureOffset"/> makes
/// its pattern flow along the path. The strip geometry is rebuilt only when the spline or width changes.
/// </summary>
public sealed class SplineRibbon : Behaviour
{
    // Grown, never shrunk, so a strip rebuilt as its path moves makes no garbage.
    private Vector3[] vertices = Array.Empty<Vector3>();
    private Vector2[] uvs = Array.Empty<Vector2>();
    private int vertexCount;
    private int builtVersion = -1;
    private float builtWidth = -1f;

    public Spline Spline { get; } = new();
    public float Width { get; set; } = 0.8f;
    /// <summary>Texture repeats per unit of length (x) and across the width (y).</summary>
    public Vector2 TextureScale { get; set; } = new(1f, 1f);
    public Vector2 TextureOffset { get; set; }
    public Color Color { get; set; } = Color.White;
    /// <summary>Resource name of the strip's texture (for example an arrow pattern); empty for a plain strip.</summary>
    public string TextureName { get; set; } = "";
    public float HeightOffset { get; set; } = 0.05f;
    /// <summary>Spacing of the strip's cross sections along the curve.</summary>
    public float Step { get; set; } = 0.25f;

    /// <summary>Left and right edge points of each cross section, in world space (pairs: 2i left, 2i+1 right).</summary>
    public ReadOnlySpan<Vector3> Vertices { get { Rebuild(); return vertices.AsSpan(0, vertexCount); } }

    /// <summary>Texture coordinates of <see cref="Vertices"/> before scale and offset: x = distance along, y = 0 or 1.</summary>
    public ReadOnlySpan<Vector2> BaseUvs { get { Rebuild(); return uvs.AsSpan(0, vertexCount); } }

    protected override void OnEnable() => World.Effects.Register(this);
    protected override void OnDisable() => World.Effects.Unregister(this);

    private void Rebuild()
    {
        if (builtVersion == Spline.Version && builtWidth == Width) return;
        builtVersion = Spline.Version;
        builtWidth = Width;
        float length = Spline.Length;
        if (Spline.Points.Count < 2 || length <= 1e-4f)
        {
            vertexCount = 0;
            return;
        }
        int sections = Math.Max(2, (int)MathF.Ceiling(length / MathF.Max(0.01f, Step)) + 1);
        vertexCount = sections * 2;
        if (vertices.Length < vertexCount)
        {
            int size = Math.Max(vertexCount, vertices.Length * 2);
            vertices = new Vector3[size];
            uvs = new Vector2[size];
        }
        float half = Width * 0.5f;
        for (int i = 0; i < sections; i++)
        {
            float d = length * i / (sections - 1);
            var p = Spline.PointAtDistance(d) + new Vector3(0f, HeightOffset, 0f);
            var tangent = Mathx.Flat(Spline.TangentAtDistance(d));
            var side = Mathx.NormalizedOrZero(Vector3.Cross(Vector3.UnitY, tangent));
            vertices[2 * i] = p - side * half;
            vertices[2 * i + 1] = p + side * half;
            uvs[2 * i] = new Vector2(d, 0f);
            uvs[2 * i + 1] = new Vector2(d, 1f);
        }
    }
}
