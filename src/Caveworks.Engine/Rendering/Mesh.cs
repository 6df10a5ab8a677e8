using System.Numerics;

namespace Caveworks.Engine;

/// <summary>What a mesh is: one of the built-in primitives, or data given by the game.</summary>
public enum MeshKind { Custom, Box, Cylinder, Sphere, Cone, Plane, Capsule }

/// <summary>
/// Triangles with per-vertex positions, normals, texture coordinates and colours. Triangles wind so
/// that <c>Cross(b − a, c − a)</c> points out of the face (clockwise seen from the front in our
/// left-handed frame). The built-in primitives are shared and read-only; each fits a unit cube centred
/// on the origin, except the capsule, which is 2 tall.
/// </summary>
public sealed class Mesh
{
    /// <summary>Indices are 16-bit on the GPU.</summary>
    public const int MaxVertices = 65535;

    private Vector3[] vertices = [];
    private Vector3[] normals = [];
    private Vector2[] uvs = [];
    private Color[] colors = [];
    private int[] indices = [];

    public string Name { get; set; }
    public MeshKind Kind { get; }
    public bool IsReadOnly { get; }
    public Bounds Bounds { get; private set; }

    /// <summary>
    /// A coarser stand-in with the same outline give or take a facet, for drawing this mesh's shadow (a shadow
    /// map texel is wider than the facets of small round parts); null when the mesh is its own. Models built
    /// with <see cref="MeshBuilder"/> from primitives get one; <see cref="SetData"/> drops it.
    /// </summary>
    public Mesh? ShadowMesh { get; private set; }

    internal void AttachShadowMesh(Mesh stand) => ShadowMesh = stand;

    /// <summary>Bumped by <see cref="SetData"/>; the backend re-uploads when it changes.</summary>
    public int Version { get; private set; }

    // Every mesh's data changes counted together: a renderer's box follows its mesh, which does not know its renderers.
    private static int edits;
    internal static int Edits => Volatile.Read(ref edits);

    public ReadOnlySpan<Vector3> Vertices => vertices;
    public ReadOnlySpan<Vector3> Normals => normals;
    public ReadOnlySpan<Vector2> UVs => uvs;
    public ReadOnlySpan<Color> Colors => colors;
    public ReadOnlySpan<int> Indices => indices;
    public int VertexCount => vertices.Length;
    public int TriangleCount => indices.Length / 3;

    /// <summary>
    /// A mesh from the game's own data. Missing normals are smoothed from the faces, missing colours are
    /// white, missing texture coordinates are zero.
    /// </summary>
    public Mesh(string name, Vector3[] vertices, int[] indices, Vector3[]? normals = null, Color[]? colors = null, Vector2[]? uvs = null)
    {
        Name = name;
        Kind = MeshKind.Custom;
        SetData(vertices, indices, normals, colors, uvs);
    }

    private Mesh(string name, MeshKind kind, MeshBuilder built)
    {
        Name = name;
        Kind = kind;
        Assign(built.Vertices.ToArray(), built.Indices.ToArray(), built.Normals.ToArray(), built.Colors.ToArray(), built.UVs.ToArray());
        IsReadOnly = true;
    }

    /// <summary>Replaces the data; throws with the reason when it is inconsistent.</summary>
    public void SetData(Vector3[] vertices, int[] indices, Vector3[]? normals = null, Color[]? colors = null, Vector2[]? uvs = null)
    {
        if (IsReadOnly) throw new InvalidOperationException($"Mesh '{Name}' is a shared primitive; build a new mesh instead.");
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(indices);
        if (vertices.Length > MaxVertices) throw new ArgumentException($"Mesh '{Name}' has {vertices.Length} vertices; at most {MaxVertices} fit.", nameof(vertices));
        if (indices.Length % 3 != 0) throw new ArgumentException($"Mesh '{Name}': index count {indices.Length} is not a multiple of 3.", nameof(indices));
        for (int i = 0; i < indices.Length; i++)
            if ((uint)indices[i] >= (uint)vertices.Length)
                throw new ArgumentException($"Mesh '{Name}': index {indices[i]} at {i} is outside the {vertices.Length} vertices.", nameof(indices));
        CheckLength(normals, vertices.Length, nameof(normals));
        CheckLength(colors, vertices.Length, nameof(colors));
        CheckLength(uvs, vertices.Length, nameof(uvs));
        ShadowMesh = null;
        Assign(vertices, indices, normals, colors, uvs);
    }

    private void CheckLength<T>(T[]? array, int expected, string what)
    {
        if (array != null && array.Length != expected)
            throw new ArgumentException($"Mesh '{Name}': {array.Length} {what} for {expected} vertices.", what);
    }

    private void Assign(Vector3[] v, int[] idx, Vector3[]? n, Color[]? c, Vector2[]? uv)
    {
        vertices = (Vector3[])v.Clone();
        indices = (int[])idx.Clone();
        normals = n != null ? (Vector3[])n.Clone() : SmoothNormals(vertices, indices);
        colors = c != null ? (Color[])c.Clone() : Filled(vertices.Length, Color.White);
        uvs = uv != null ? (Vector2[])uv.Clone() : new Vector2[vertices.Length];
        if (vertices.Length == 0) Bounds = default;
        else
        {
            Vector3 min = vertices[0], max = vertices[0];
            foreach (var p in vertices)
            {
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
            Bounds = Bounds.FromMinMax(min, max);
        }
        Version++;
        Interlocked.Increment(ref edits);
    }

    private static Color[] Filled(int n, Color c)
    {
        var a = new Color[n];
        Array.Fill(a, c);
        return a;
    }

    private static Vector3[] SmoothNormals(Vector3[] v, int[] idx)
    {
        var n = new Vector3[v.Length];
        for (int i = 0; i < idx.Length; i += 3)
        {
            var face = Vector3.Cross(v[idx[i + 1]] - v[idx[i]], v[idx[i + 2]] - v[idx[i]]); // area-weighted
            n[idx[i]] += face;
            n[idx[i + 1]] += face;
            n[idx[i + 2]] += face;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 1e-20f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        return n;
    }

    /// <summary>Unit cube centred on the origin.</summary>
    public static Mesh Box { get; } = new("Box", MeshKind.Box, new MeshBuilder().AddUnitBox());

    /// <summary>Radius 0.5, height 1, centred; smooth sides, flat caps.</summary>
    public static Mesh Cylinder { get; } = new("Cylinder", MeshKind.Cylinder, new MeshBuilder().AddUnitCylinder(20));

    /// <summary>Diameter 1, centred.</summary>
    public static Mesh Sphere { get; } = new("Sphere", MeshKind.Sphere, new MeshBuilder().AddUnitSphere(20, 14));

    /// <summary>Base radius 0.5 at y = −0.5, apex at y = 0.5; faceted sides.</summary>
    public static Mesh Cone { get; } = new("Cone", MeshKind.Cone, new MeshBuilder().AddUnitCone(16));

    /// <summary>1 × 1 square in the XZ plane facing +Y.</summary>
    public static Mesh Plane { get; } = new("Plane", MeshKind.Plane, new MeshBuilder().AddUnitPlane());

    /// <summary>Radius 0.5, height 2 (caps included), centred, along Y.</summary>
    public static Mesh Capsule { get; } = new("Capsule", MeshKind.Capsule, new MeshBuilder().AddUnitCapsule(20, 6));

    // Coarser unit primitives for small parts merged into models: a pebble does not need the 560 triangles of
    // the full sphere. Segment counts stay multiples of four and ring counts even, so each keeps vertices on
    // the axes and its bounds are those of the full one.
    private static readonly Mesh[] Coarse =
    [
        new("Cylinder", MeshKind.Cylinder, new MeshBuilder().AddUnitCylinder(12)),
        new("Cylinder", MeshKind.Cylinder, new MeshBuilder().AddUnitCylinder(8)),
        new("Sphere", MeshKind.Sphere, new MeshBuilder().AddUnitSphere(12, 8)),
        new("Sphere", MeshKind.Sphere, new MeshBuilder().AddUnitSphere(8, 6)),
        new("Cone", MeshKind.Cone, new MeshBuilder().AddUnitCone(12)),
        new("Cone", MeshKind.Cone, new MeshBuilder().AddUnitCone(8)),
        new("Capsule", MeshKind.Capsule, new MeshBuilder().AddUnitCapsule(12, 4)),
        new("Capsule", MeshKind.Capsule, new MeshBuilder().AddUnitCapsule(8, 2)),
        // A lump a few pixels across (a snow clump, a hair tuft, a knuckle): four rings show it as well as six.
        new("Sphere", MeshKind.Sphere, new MeshBuilder().AddUnitSphere(8, 4)),
    ];

    private const int TinySphere = 8;

    // A primitive's shadow is drawn with its coarsest detail.
    static Mesh()
    {
        Cylinder.ShadowMesh = Coarse[0].ShadowMesh = Coarse[1];
        Sphere.ShadowMesh = Coarse[2].ShadowMesh = Coarse[3];
        Cone.ShadowMesh = Coarse[4].ShadowMesh = Coarse[5];
        Capsule.ShadowMesh = Coarse[6].ShadowMesh = Coarse[7];
    }

    /// <summary>Drawn sizes (in world units across) from which a primitive gets the full, the middle or the coarse detail.</summary>
    public const float FullDetailSize = 1.5f, MiddleDetailSize = 0.5f;

    /// <summary>Below this drawn size a sphere gets the tiny detail (8 × 4).</summary>
    public const float TinyDetailSize = 0.35f;

    /// <summary>
    /// The unit primitive of <paramref name="kind"/> with as many segments as a part <paramref name="size"/> units
    /// across needs: the full mesh from <see cref="FullDetailSize"/>, fewer segments below, fewest below
    /// <see cref="MiddleDetailSize"/>, and for spheres fewer rings again below <see cref="TinyDetailSize"/>.
    /// Boxes and planes have one detail.
    /// </summary>
    public static Mesh Primitive(MeshKind kind, float size)
    {
        int level = size >= FullDetailSize ? 0 : size >= MiddleDetailSize ? 1 : 2;
        if (level == 0) return Primitive(kind);
        if (kind == MeshKind.Sphere && size < TinyDetailSize) return Coarse[TinySphere];
        int slot = kind switch
        {
            MeshKind.Cylinder => 0,
            MeshKind.Sphere => 2,
            MeshKind.Cone => 4,
            MeshKind.Capsule => 6,
            _ => -1,
        };
        return slot < 0 ? Primitive(kind) : Coarse[slot + level - 1];
    }

    public static Mesh Primitive(MeshKind kind) => kind switch
    {
        MeshKind.Box => Box,
        MeshKind.Cylinder => Cylinder,
        MeshKind.Sphere => Sphere,
        MeshKind.Cone => Cone,
        MeshKind.Plane => Plane,
        MeshKind.Capsule => Capsule,
        _ => throw new ArgumentException($"{kind} is not a primitive.", nameof(kind)),
    };

    /// <summary>Turns built geometry into a primitive-like mesh; used by <see cref="MeshBuilder.ToMesh"/>.</summary>
    internal static Mesh FromBuilder(string name, MeshBuilder b) =>
        new(name, b.Vertices.ToArray(), b.Indices.ToArray(), b.Normals.ToArray(), b.Colors.ToArray(), b.UVs.ToArray());

    public override string ToString() => $"{Name} ({VertexCount} vertices, {TriangleCount} triangles)";
}
