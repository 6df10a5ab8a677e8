using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Platform.Raylib;

/// <summary>What makes draws share one instanced call: the same mesh and texture set-up. Colour travels per instance.</summary>
internal readonly record struct BatchKey(Mesh Mesh, Texture? Texture, Vector4 TexTransform, bool Lit, bool Transparent);

/// <summary>The instances of one <see cref="BatchKey"/> gathered this frame: those on screen, and shadow casters near it.</summary>
internal sealed class RenderBatch
{
    public BatchKey Key { get; private set; }
    public GpuMesh Gpu { get; private set; }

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
    public bool Backdrop { get; private set; }

    public RenderBatch(BatchKey key, GpuMesh gpu)
    {
        Key = key;
        Gpu = ShadowGpu = gpu;
        Backdrop = IsBackdrop(key.Mesh);
    }

    /// <summary>Takes a retired batch (its lists kept, so nothing is allocated) for another key.</summary>
    public void Reuse(BatchKey key, GpuMesh gpu)
    {
        (Key, Gpu, ShadowGpu) = (key, gpu, gpu);
        Backdrop = IsBackdrop(key.Mesh);
        VisibleCount = CasterCount = 0;
        Listed = false;
    }

    /// <summary>Lets go of the key's mesh and texture while the batch waits to be reused.</summary>
    public void Retire()
    {
        Key = default;
        Gpu = ShadowGpu = null!;
        VisibleCount = CasterCount = 0;
        Listed = false;
    }

    private static bool IsBackdrop(Mesh mesh)
    {
        var size = mesh.Bounds.Size;
        return MathF.Max(size.X, size.Z) >= BackdropSize;
    }

    public static void Add(ref Matrix4x4[] list, ref int count, in Matrix4x4 m)
    {
        if (count == list.Length) Array.Resize(ref list, list.Length * 2);
        list[count++] = m;
    }
}
