using System.Numerics;
using Raylib_cs;
using EngineMesh = Caveworks.Engine.Mesh;
using RL = Raylib_cs.Raylib;

namespace Caveworks.Platform.Raylib;

/// <summary>
/// One engine mesh on the GPU: raylib's vertex array plus our own instance buffers (one per pass),
/// so drawing N copies is one instanced call with no managed allocation.
/// </summary>
internal sealed unsafe class GpuMesh : IDisposable
{
    private const int GlFloat = 0x1406;
    private const int MatrixBytes = 64;

    /// <summary>Instance streams: the on-screen pass and the shadow pass draw different sets of the same mesh.</summary>
    public const int ScreenStream = 0, ShadowStream = 1;

    private readonly InstanceStream[] streams = { new(), new() };
    private Mesh mesh;

    public int Version { get; private set; }
    public int IndexCount { get; private set; }
    public long LastUsedFrame;

    public GpuMesh(EngineMesh source)
    {
        Upload(source);
    }

    public void Refresh(EngineMesh source)
    {
        if (source.Version == Version) return;
        Release();
        Upload(source);
    }

    private void Upload(EngineMesh source)
    {
        int n = source.VertexCount;
        int idx = source.Indices.Length;
        mesh = new Mesh(n, idx / 3);
        mesh.Vertices = (float*)RL.MemAlloc((uint)(n * 3 * sizeof(float)));
        mesh.Normals = (float*)RL.MemAlloc((uint)(n * 3 * sizeof(float)));
        mesh.TexCoords = (float*)RL.MemAlloc((uint)(n * 2 * sizeof(float)));
        mesh.Colors = (byte*)RL.MemAlloc((uint)(n * 4));
        mesh.Indices = (ushort*)RL.MemAlloc((uint)(Math.Max(idx, 1) * sizeof(ushort)));
        var v = source.Vertices;
        var nn = source.Normals;
        var uv = source.UVs;
        var c = source.Colors;
        for (int i = 0; i < n; i++)
        {
            mesh.Vertices[i * 3] = v[i].X;
            mesh.Vertices[i * 3 + 1] = v[i].Y;
            mesh.Vertices[i * 3 + 2] = v[i].Z;
            mesh.Normals[i * 3] = nn[i].X;
            mesh.Normals[i * 3 + 1] = nn[i].Y;
            mesh.Normals[i * 3 + 2] = nn[i].Z;
            mesh.TexCoords[i * 2] = uv[i].X;
            mesh.TexCoords[i * 2 + 1] = uv[i].Y;
            var (r, g, b, a) = c[i].ToBytes();
            mesh.Colors[i * 4] = r;
            mesh.Colors[i * 4 + 1] = g;
            mesh.Colors[i * 4 + 2] = b;
            mesh.Colors[i * 4 + 3] = a;
        }
        var ind = source.Indices;
        for (int i = 0; i < idx; i++) mesh.Indices[i] = (ushort)ind[i];
        RL.UploadMesh(ref mesh, false);
        IndexCount = idx;
        Version = source.Version;
        EnableInstanceAttributes();
    }

    /// <summary>
    /// Draws <paramref name="count"/> instances with whatever shader is enabled. Matrices are System.Numerics
    /// layout with the colour in the last column. Each <paramref name="stream"/> (the screen pass, the shadow
    /// pass) gets a freshly filled buffer every draw: under llvmpipe, drawing from a buffer filled in an
    /// earlier frame measured ≈1 ms slower per 1,000 instances than filling a new one (a 64 KB copy), so
    /// skipping the upload of an unchanged set costs more than it saves.
    /// </summary>
    public void DrawInstanced(int stream, Matrix4x4[] instances, int count)
    {
        if (count <= 0 || IndexCount == 0) return;
        var s = streams[stream];
        Rlgl.EnableVertexArray(mesh.VaoId);
        // A fresh buffer instead of a write in place: the GPU may still be drawing from the old one,
        // and writing into it would make the driver wait for that.
        if (s.Vbo != 0) Rlgl.UnloadVertexBuffer(s.Vbo);
        fixed (Matrix4x4* p = instances) s.Vbo = Rlgl.LoadVertexBuffer(p, count * MatrixBytes, false);
        Rlgl.EnableVertexBuffer(s.Vbo);
        for (uint i = 0; i < 4; i++)
            Rlgl.SetVertexAttribute((uint)LitShader.InstanceLocation + i, 4, GlFloat, false, MatrixBytes, (int)(i * 16));
        Rlgl.DisableVertexBuffer();
        Rlgl.DrawVertexArrayElementsInstanced(0, IndexCount, null, count);
        Rlgl.DisableVertexArray();
    }

    private void EnableInstanceAttributes()
    {
        Rlgl.EnableVertexArray(mesh.VaoId);
        for (uint i = 0; i < 4; i++)
        {
            uint loc = (uint)LitShader.InstanceLocation + i;
            Rlgl.EnableVertexAttribute(loc);
            Rlgl.SetVertexAttributeDivisor(loc, 1);
        }
        Rlgl.DisableVertexArray();
    }

    private void Release()
    {
        foreach (var s in streams)
        {
            if (s.Vbo != 0) Rlgl.UnloadVertexBuffer(s.Vbo);
            s.Vbo = 0;
        }
        RL.UnloadMesh(mesh); // frees the CPU copies and the GPU buffers
        mesh = default;
    }

    public void Dispose() => Release();

    /// <summary>The instance buffer of one pass.</summary>
    private sealed class InstanceStream
    {
        public uint Vbo;
    }
}
