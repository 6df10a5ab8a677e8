using System.Numerics;
using Raylib_cs;
using EngineMesh = Caveworks.Engine.Mesh;
using RL = Raylib_cs.Raylib;

namespace Caveworks.Platform.Raylib;

/// <summary>
/// One engine mesh on the GPU: raylib's vertex array plus our own instance buffer bound into it once,
/// so drawing N copies is one buffer update and one instanced call (no per-draw allocation).
/// </summary>
internal sealed unsafe class GpuMesh : IDisposable
{
    private const int GlFloat = 0x1406;
    private const int MatrixBytes = 64;

    private Mesh mesh;
    private uint instanceVbo;
    private int instanceCapacity;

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
        EnsureInstanceCapacity(64);
    }

    private void EnsureInstanceCapacity(int count)
    {
        if (count <= instanceCapacity && instanceVbo != 0) return;
        int capacity = Math.Max(64, instanceCapacity);
        while (capacity < count) capacity *= 2;
        if (instanceVbo != 0) Rlgl.UnloadVertexBuffer(instanceVbo);
        Rlgl.EnableVertexArray(mesh.VaoId);
        instanceVbo = Rlgl.LoadVertexBuffer(null, capacity * MatrixBytes, true);
        for (uint i = 0; i < 4; i++)
        {
            uint loc = (uint)LitShader.InstanceLocation + i;
            Rlgl.EnableVertexAttribute(loc);
            Rlgl.SetVertexAttribute(loc, 4, GlFloat, false, MatrixBytes, (int)(i * 16));
            Rlgl.SetVertexAttributeDivisor(loc, 1);
        }
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexArray();
        instanceCapacity = capacity;
    }

    /// <summary>Draws <paramref name="count"/> instances with whatever shader is enabled. Matrices are System.Numerics layout with the colour in the last column.</summary>
    public void DrawInstanced(Matrix4x4[] instances, int count)
    {
        if (count <= 0 || IndexCount == 0) return;
        EnsureInstanceCapacity(count);
        fixed (Matrix4x4* p = instances) Rlgl.UpdateVertexBuffer(instanceVbo, p, count * MatrixBytes, 0);
        Rlgl.EnableVertexArray(mesh.VaoId);
        Rlgl.DrawVertexArrayElementsInstanced(0, IndexCount, null, count);
        Rlgl.DisableVertexArray();
    }

    private void Release()
    {
        if (instanceVbo != 0) Rlgl.UnloadVertexBuffer(instanceVbo);
        instanceVbo = 0;
        instanceCapacity = 0;
        RL.UnloadMesh(mesh); // frees the CPU copies and the GPU buffers
        mesh = default;
    }

    public void Dispose() => Release();
}
