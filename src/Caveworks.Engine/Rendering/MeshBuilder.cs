using System.Numerics;

namespace Caveworks.Engine;

/// <summary>
/// Builds low-poly models by merging primitives and faces into one mesh, so a whole prop is one draw.
/// Each Add call takes a colour that is baked into the vertices (the material colour multiplies it).
/// </summary>
public sealed class MeshBuilder
{
    /// <summary>
    /// Vertices, Normals, UVs and Colors run in parallel: entry i of each describes vertex i, so
    /// they must grow together, which AddVertex ensures.
    /// </summary>
    internal readonly List<Vector3> Vertices = new();
    internal readonly List<Vector3> Normals = new();
    internal readonly List<Vector2> UVs = new();
    internal readonly List<Color> Colors = new();
    /// <summary>
    /// Three entries per triangle, each a position in the vertex lists, in the winding order Mesh
    /// expects.
    /// </summary>
    internal readonly List<int> Indices = new();

    // Every appended mesh, so a shadow stand-in can swap each for its own stand-in.
    private readonly List<Part> parts = new();

    private readonly record struct Part(int VertexStart, int IndexStart, int IndexEnd, Mesh Source, Matrix4x4 Transform, Color Tint);

    /// <summary>A stand-in is kept only when it saves at least this share of the triangles.</summary>
    public const float ShadowStandInMaxShare = 0.8f;

    public int VertexCount => Vertices.Count;
    public int TriangleCount => Indices.Count / 3;

    /// <summary>
    /// Returns the new vertex's index, to be passed to AddTriangle. The vertex limit is not checked
    /// here but in ToMesh.
    /// </summary>
    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv, Color color)
    {
        Vertices.Add(position);
        Normals.Add(normal);
        UVs.Add(uv);
        Colors.Add(color);
        return Vertices.Count - 1;
    }

    /// <summary>Adds a triangle, flipping it if needed so that it faces <paramref name="outward"/>.</summary>
    public void AddTriangle(int a, int b, int c, Vector3 outward)
    {
        // The cross product of two edges points out of the face under Mesh's winding rule. When it
        // points against outward, swapping b and c reverses it, so callers need not care about
        // corner order. Only the sign of the dot product matters, so outward need not be unit
        // length.
        var face = Vector3.Cross(Vertices[b] - Vertices[a], Vertices[c] - Vertices[a]);
        if (Vector3.Dot(face, outward) < 0f) (b, c) = (c, b);
        Indices.Add(a);
        Indices.Add(b);
        Indices.Add(c);
    }

    /// <summary>A flat quad with corners in order around its edge, facing <paramref name="normal"/>.</summary>
    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal, Color color)
    {
        // The quad gets four vertices of its own, so its normal is not shared with neighbouring
        // faces and its edges stay sharp. It is split along the a–c diagonal, which suits convex
        // quads.
        int i0 = AddVertex(a, normal, new Vector2(0, 1), color);
        int i1 = AddVertex(b, normal, new Vector2(1, 1), color);
        int i2 = AddVertex(c, normal, new Vector2(1, 0), color);
        int i3 = AddVertex(d, normal, new Vector2(0, 0), color);
        AddTriangle(i0, i1, i2, normal);
        AddTriangle(i0, i2, i3, normal);
    }

    /// <summary>Appends <paramref name="mesh"/> moved by <paramref name="transform"/> (row-vector convention), its colours times <paramref name="tint"/>.</summary>
    public MeshBuilder AddMesh(Mesh mesh, in Matrix4x4 transform, Color tint)
    {
        if (!Matrix4x4.Invert(transform, out var inverse)) throw new ArgumentException("The transform cannot be inverted (a zero scale?).", nameof(transform));
        var normalMatrix = Matrix4x4.Transpose(inverse);
        bool mirrored = transform.GetDeterminant() < 0f;
        int start = Vertices.Count;
        int firstIndex = Indices.Count;
        var v = mesh.Vertices;
        var n = mesh.Normals;
        var uv = mesh.UVs;
        var col = mesh.Colors;
        for (int i = 0; i < v.Length; i++)
        {
            var normal = Vector3.TransformNormal(n[i], normalMatrix);
            AddVertex(Vector3.Transform(v[i], transform), normal.LengthSquared() > 0 ? Vector3.Normalize(normal) : Vector3.UnitY, uv[i], col[i] * tint);
        }
        var idx = mesh.Indices;
        for (int i = 0; i < idx.Length; i += 3)
        {
            Indices.Add(start + idx[i]);
            Indices.Add(start + (mirrored ? idx[i + 2] : idx[i + 1]));
            Indices.Add(start + (mirrored ? idx[i + 1] : idx[i + 2]));
        }
        if (v.Length > 0) parts.Add(new Part(start, firstIndex, Indices.Count, mesh, transform, tint));
        return this;
    }

    /// <summary>
    /// Appends a primitive placed, turned and scaled like a child object would be, with as many segments as its
    /// size needs (<see cref="Mesh.Primitive(MeshKind, float)"/>): the width across its round section.
    /// </summary>
    public MeshBuilder AddPrimitive(MeshKind kind, Vector3 position, Quaternion rotation, Vector3 scale, Color color) =>
        AddMesh(Mesh.Primitive(kind, DrawnSize(kind, scale)), Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position), color);

    /// <summary>How wide a scaled unit primitive is where its segments show: across the round section (a sphere: its largest axis).</summary>
    public static float DrawnSize(MeshKind kind, Vector3 scale) => kind == MeshKind.Sphere
        ? MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)))
        : MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z));

    public MeshBuilder AddBox(Vector3 center, Vector3 size, Color color) => AddPrimitive(MeshKind.Box, center, Quaternion.Identity, size, color);

    /// <summary>
    /// The primitive has radius 0.5 and height 1, so the scale is the diameter across and the
    /// height along Y: radius 1.5 gives 3. A zero radius or height makes AddMesh throw.
    /// </summary>
    public MeshBuilder AddCylinder(Vector3 center, float radius, float height, Color color) =>
        AddPrimitive(MeshKind.Cylinder, center, Quaternion.Identity, new Vector3(radius * 2f, height, radius * 2f), color);

    public MeshBuilder AddCone(Vector3 center, float radius, float height, Color color) =>
        AddPrimitive(MeshKind.Cone, center, Quaternion.Identity, new Vector3(radius * 2f, height, radius * 2f), color);

    public MeshBuilder AddSphere(Vector3 center, float radius, Color color) =>
        AddPrimitive(MeshKind.Sphere, center, Quaternion.Identity, new Vector3(radius * 2f), color);

    /// <summary>The merged mesh; the builder can keep adding for another.</summary>
    public Mesh ToMesh(string name)
    {
        if (Vertices.Count > Mesh.MaxVertices) throw new InvalidOperationException($"Model '{name}' has {Vertices.Count} vertices; at most {Mesh.MaxVertices} fit in one mesh.");
        var mesh = Mesh.FromBuilder(name, this);
        var stand = ShadowStandIn(name);
        if (stand != null) mesh.AttachShadowMesh(stand);
        return mesh;
    }

    /// <summary>
    /// The same model with every appended part that has a shadow stand-in (<see cref="Mesh.ShadowMesh"/>)
    /// swapped for it, faces added one by one kept as they are; null when that saves too little, or when a
    /// face added by hand uses a part's vertices.
    /// </summary>
    private Mesh? ShadowStandIn(string name)
    {
        bool any = false;
        foreach (var p in parts) any |= p.Source.ShadowMesh != null;
        if (!any) return null;
        var twin = new MeshBuilder();
        var map = new int[Vertices.Count];
        int next = 0;
        for (int v = 0; v < Vertices.Count;)
        {
            if (next < parts.Count && parts[next].VertexStart == v)
            {
                var p = parts[next++];
                twin.AddMesh(p.Source.ShadowMesh ?? p.Source, p.Transform, p.Tint);
                for (int k = 0; k < p.Source.VertexCount; k++) map[v + k] = -1;
                v += p.Source.VertexCount;
                continue;
            }
            map[v] = twin.AddVertex(Vertices[v], Normals[v], UVs[v], Colors[v]);
            v++;
        }
        next = 0;
        for (int i = 0; i < Indices.Count; i += 3)
        {
            while (next < parts.Count && parts[next].IndexEnd <= i) next++;
            if (next < parts.Count && i >= parts[next].IndexStart) continue; // the part's own faces
            int a = map[Indices[i]], b = map[Indices[i + 1]], c = map[Indices[i + 2]];
            if (a < 0 || b < 0 || c < 0) return null;
            twin.Indices.Add(a);
            twin.Indices.Add(b);
            twin.Indices.Add(c);
        }
        if (twin.TriangleCount > TriangleCount * ShadowStandInMaxShare) return null;
        return Mesh.FromBuilder(name + " (shadow)", twin);
    }

    // ---- the unit primitives ----

    internal MeshBuilder AddUnitBox()
    {
        var white = Color.White;
        for (int axis = 0; axis < 3; axis++)
            for (int sign = -1; sign <= 1; sign += 2)
            {
                // The face normal is one axis and the other two span the face. For axis 0 and sign
                // 1, n is +X and the corners run over Y and Z at x = 0.5. Both signs list corners
                // in the same order, and AddTriangle flips the negative faces. Six faces of four
                // vertices make 24.
                var n = Axis(axis) * sign;
                var u = Axis((axis + 1) % 3) * 0.5f;
                var w = Axis((axis + 2) % 3) * 0.5f;
                var c = n * 0.5f;
                AddQuad(c - u - w, c + u - w, c + u + w, c - u + w, n, white);
            }
        return this;
    }

    internal MeshBuilder AddUnitPlane()
    {
        // In this order the corners wind towards −Y, so AddTriangle flips both halves to face up.
        AddQuad(new(-0.5f, 0, -0.5f), new(0.5f, 0, -0.5f), new(0.5f, 0, 0.5f), new(-0.5f, 0, 0.5f), Vector3.UnitY, Color.White);
        return this;
    }

    internal MeshBuilder AddUnitCylinder(int segments)
    {
        const float r = 0.5f, h = 0.5f;
        int ring = Vertices.Count;
        // The loop runs one past the last segment so that the seam has two columns at the same
        // place, with u = 0 and u = 1. Sharing one column would squeeze the whole texture
        // backwards into the last segment.
        for (int i = 0; i <= segments; i++)
        {
            float a = MathF.Tau * i / segments;
            var dir = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            float u = (float)i / segments;
            AddVertex(dir * r + new Vector3(0, -h, 0), dir, new Vector2(u, 1), Color.White);
            AddVertex(dir * r + new Vector3(0, h, 0), dir, new Vector2(u, 0), Color.White);
        }
        for (int i = 0; i < segments; i++)
        {
            // Vertices alternate bottom and top, so column i starts at ring + 2i and the next
            // column is two further on.
            int b0 = ring + i * 2, t0 = b0 + 1, b1 = b0 + 2, t1 = b0 + 3;
            var outward = Vector3.Normalize(Normals[b0] + Normals[b1]);
            AddTriangle(b0, t0, t1, outward);
            AddTriangle(b0, t1, b1, outward);
        }
        // The caps bring their own vertices, because the rim needs vertical normals here and
        // horizontal ones on the side.
        AddDisc(new Vector3(0, h, 0), r, Vector3.UnitY, segments);
        AddDisc(new Vector3(0, -h, 0), r, -Vector3.UnitY, segments);
        return this;
    }

    internal MeshBuilder AddUnitCone(int segments)
    {
        const float r = 0.5f, h = 0.5f;
        var apex = new Vector3(0, h, 0);
        for (int i = 0; i < segments; i++)
        {
            float a0 = MathF.Tau * i / segments, a1 = MathF.Tau * (i + 1) / segments;
            var p0 = new Vector3(MathF.Sin(a0) * r, -h, MathF.Cos(a0) * r);
            var p1 = new Vector3(MathF.Sin(a1) * r, -h, MathF.Cos(a1) * r);
            var n = Vector3.Normalize(Vector3.Cross(p1 - p0, apex - p0));
            float am = (a0 + a1) * 0.5f;
            // The sign of a cross product depends on corner order, so it is checked against the
            // horizontal direction through the middle of the facet.
            if (Vector3.Dot(n, new Vector3(MathF.Sin(am), 0, MathF.Cos(am))) < 0) n = -n;
            // Each facet has three vertices of its own, the apex included, since the facets have
            // different normals.
            int i0 = AddVertex(p0, n, new Vector2(0, 1), Color.White);
            int i1 = AddVertex(p1, n, new Vector2(1, 1), Color.White);
            int i2 = AddVertex(apex, n, new Vector2(0.5f, 0), Color.White);
            AddTriangle(i0, i1, i2, n);
        }
        AddDisc(new Vector3(0, -h, 0), r, -Vector3.UnitY, segments);
        return this;
    }

    internal MeshBuilder AddUnitSphere(int segments, int rings)
    {
        AddSphereBand(Vector3.Zero, 0.5f, segments, rings, 0, rings);
        return this;
    }

    internal MeshBuilder AddUnitCapsule(int segments, int capRings)
    {
        // Top cap, a straight band, bottom cap: latitude rings of a sphere split at the equator.
        AddSphereBand(new Vector3(0, 0.5f, 0), 0.5f, segments, capRings * 2, 0, capRings);
        AddSphereBand(new Vector3(0, -0.5f, 0), 0.5f, segments, capRings * 2, capRings, capRings * 2);
        // The straight band repeats the caps' equator rows at y = −0.5 and 0.5. Its horizontal
        // normals agree with theirs, so the shading runs on smoothly across the joins.
        int start = Vertices.Count;
        for (int i = 0; i <= segments; i++)
        {
            float a = MathF.Tau * i / segments;
            var dir = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            AddVertex(dir * 0.5f + new Vector3(0, -0.5f, 0), dir, new Vector2((float)i / segments, 0.75f), Color.White);
            AddVertex(dir * 0.5f + new Vector3(0, 0.5f, 0), dir, new Vector2((float)i / segments, 0.25f), Color.White);
        }
        for (int i = 0; i < segments; i++)
        {
            int b0 = start + i * 2, t0 = b0 + 1, b1 = b0 + 2, t1 = b0 + 3;
            var outward = Vector3.Normalize(Normals[b0] + Normals[b1]);
            AddTriangle(b0, t0, t1, outward);
            AddTriangle(b0, t1, b1, outward);
        }
        return this;
    }

    /// <summary>
    /// Adds the rows ringFrom to ringTo, both included, of a sphere that has rings steps from pole
    /// to pole. With capRings 6 the capsule uses 12 steps: rows 0 to 6 form the top cap and 6 to 12
    /// the bottom, sharing the equator at row 6.
    /// </summary>
    private void AddSphereBand(Vector3 center, float radius, int segments, int rings, int ringFrom, int ringTo)
    {
        int start = Vertices.Count;
        int cols = segments + 1;
        for (int ring = ringFrom; ring <= ringTo; ring++)
        {
            float polar = MathF.PI * ring / rings; // 0 at the top
            float y = MathF.Cos(polar), s = MathF.Sin(polar);
            for (int i = 0; i <= segments; i++)
            {
                float a = MathF.Tau * i / segments;
                var dir = new Vector3(MathF.Sin(a) * s, y, MathF.Cos(a) * s);
                AddVertex(center + dir * radius, dir, new Vector2((float)i / segments, (float)ring / rings), Color.White);
            }
        }
        // Rows count from 0 within the band, as its vertices begin at start whatever ringFrom is.
        // With 20 segments cols is 21, so row 2, column 3 is start + 45.
        for (int ring = 0; ring < ringTo - ringFrom; ring++)
            for (int i = 0; i < segments; i++)
            {
                int a = start + ring * cols + i, b = a + 1, c = a + cols, d = c + 1;
                var outward = Normals[a] + Normals[b] + Normals[c] + Normals[d];
                // The pole rows collapse to a point: skip their degenerate half.
                if (Vector3.DistanceSquared(Vertices[a], Vertices[b]) > 1e-12f) AddTriangle(a, b, d, outward);
                // At the bottom pole c and d coincide, so this half is the one dropped there. The
                // test uses a small tolerance because the sine of a rounded π is not exactly zero.
                if (Vector3.DistanceSquared(Vertices[c], Vertices[d]) > 1e-12f) AddTriangle(a, d, c, outward);
            }
    }

    /// <summary>
    /// A fan of triangles around a centre vertex. The rim is laid out in the XZ plane, so normal
    /// must be +Y or −Y.
    /// </summary>
    private void AddDisc(Vector3 center, float radius, Vector3 normal, int segments)
    {
        int c = AddVertex(center, normal, new Vector2(0.5f, 0.5f), Color.White);
        int first = Vertices.Count;
        for (int i = 0; i < segments; i++)
        {
            float a = MathF.Tau * i / segments;
            float sx = MathF.Sin(a), cz = MathF.Cos(a);
            AddVertex(center + new Vector3(sx * radius, 0, cz * radius), normal, new Vector2(0.5f + sx * 0.5f, 0.5f - cz * 0.5f), Color.White);
        }
        // The remainder closes the fan: with 20 segments the last triangle joins rim vertex 19 to
        // 0. No doubled seam is needed, as the texture is laid flat across the disc.
        for (int i = 0; i < segments; i++) AddTriangle(c, first + i, first + (i + 1) % segments, normal);
    }

    private static Vector3 Axis(int i) => i switch { 0 => Vector3.UnitX, 1 => Vector3.UnitY, _ => Vector3.UnitZ };
}
