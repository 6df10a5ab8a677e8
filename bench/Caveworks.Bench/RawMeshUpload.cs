using EngineMesh = Caveworks.Engine.Mesh;
using RL = Raylib_cs.Raylib;

namespace Caveworks.Bench;

/// <summary>Hands an engine mesh to raylib directly, for the raw loops the renderer is measured against.</summary>
internal static unsafe class RawMeshUpload
{
    /// <summary>The same vertex data our renderer uploads (positions, texture coordinates, normals, colours), so both draw identical meshes.</summary>
    public static Raylib_cs.Mesh Upload(EngineMesh source)
    {
        int n = source.VertexCount;
        var m = new Raylib_cs.Mesh(n, source.TriangleCount);
        m.Vertices = (float*)RL.MemAlloc((uint)(n * 12));
        m.Normals = (float*)RL.MemAlloc((uint)(n * 12));
        m.TexCoords = (float*)RL.MemAlloc((uint)(n * 8));
        m.Colors = (byte*)RL.MemAlloc((uint)(n * 4));
        m.Indices = (ushort*)RL.MemAlloc((uint)(source.Indices.Length * 2));
        for (int i = 0; i < n; i++)
        {
            var v = source.Vertices[i];
            var nn = source.Normals[i];
            var uv = source.UVs[i];
            var (r, g, b, a) = source.Colors[i].ToBytes();
            m.Vertices[i * 3] = v.X; m.Vertices[i * 3 + 1] = v.Y; m.Vertices[i * 3 + 2] = v.Z;
            m.Normals[i * 3] = nn.X; m.Normals[i * 3 + 1] = nn.Y; m.Normals[i * 3 + 2] = nn.Z;
            m.TexCoords[i * 2] = uv.X; m.TexCoords[i * 2 + 1] = uv.Y;
            m.Colors[i * 4] = r; m.Colors[i * 4 + 1] = g; m.Colors[i * 4 + 2] = b; m.Colors[i * 4 + 3] = a;
        }
        for (int i = 0; i < source.Indices.Length; i++) m.Indices[i] = (ushort)source.Indices[i];
        RL.UploadMesh(ref m, false);
        return m;
    }
}
