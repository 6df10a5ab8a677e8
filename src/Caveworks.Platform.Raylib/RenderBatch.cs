using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Platform.Raylib;

/// <summary>What makes draws share one instanced call: the same mesh and texture set-up. Colour travels per instance.</summary>
internal readonly record struct BatchKey(Mesh Mesh, Texture? Texture, Vector4 TexTransform, bool Lit, bool Transparent);

/// <summary>The instances of one <see cref="BatchKey"/> gathered this frame: those on screen, and shadow casters near it.</summary>
internal sealed class RenderBatch
{
    public readonly BatchKey Key;
    public readonly GpuMesh Gpu;

    /// <summary>What the shadow pass draws: the mesh's shadow stand-in, or the mesh itself.</summary>
    public GpuMesh ShadowGpu;
    public Matrix4x4[] Visible = new Matrix4x4[16];
    public int VisibleCount;
    public Matrix4x4[] Casters = new Matrix4x4[16];
    public int CasterCount;
    public long LastUsedFrame;
    public bool Listed;

    /// <summary>Width across (in the mesh's own units) from which a mesh counts as a backdrop: the ground, a lake, a mountain ring.</summary>
    public const float BackdropSize = 16f;

    /// <summary>True for a mesh at least <see cref="BackdropSize"/> wide across the ground.</summary>
    public readonly bool Backdrop;

    public RenderBatch(BatchKey key, GpuMesh gpu)
    {
        Key = key;
        Gpu = gpu;
        ShadowGpu = gpu;
        var size = key.Mesh.Bounds.Size;
        Backdrop = MathF.Max(size.X, size.Z) >= BackdropSize;
    }

    public static void Add(ref Matrix4x4[] list, ref int count, in Matrix4x4 m)
    {
        if (count == list.Length) Array.Resize(ref list, list.Length * 2);
        list[count++] = m;
    }
}
