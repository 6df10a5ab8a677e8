/*
 * Checks how round primitive meshes lose triangles as the size they are drawn at shrinks.
 * Mesh.Primitive picks a mesh from a kind and a size, and the tests compare triangle counts,
 * bounds and mesh instances between sizes. The last test goes through MeshBuilder, which derives
 * that size from a part's scale, and recognises the chosen detail by its triangle count.
 */
using System.Numerics;

namespace Caveworks.Engine.Tests.Rendering;

public class PrimitiveDetailTests
{
    [Theory]
    [InlineData(MeshKind.Sphere)]
    [InlineData(MeshKind.Cylinder)]
    [InlineData(MeshKind.Cone)]
    [InlineData(MeshKind.Capsule)]
    public void SmallerParts_GetFewerTriangles_WithTheSameBounds(MeshKind kind)
    {
        var full = Mesh.Primitive(kind);
        var middle = Mesh.Primitive(kind, Mesh.MiddleDetailSize);
        var coarse = Mesh.Primitive(kind, 0.2f);
        // Asking at exactly the full detail size gives the very same instance as asking with no
        // size, so the limit belongs to the finer level and the mesh is shared.
        Assert.Same(full, Mesh.Primitive(kind, Mesh.FullDetailSize));
        Assert.True(middle.TriangleCount < full.TriangleCount, $"{kind}: {middle.TriangleCount} vs {full.TriangleCount}");
        Assert.True(coarse.TriangleCount < middle.TriangleCount, $"{kind}: {coarse.TriangleCount} vs {middle.TriangleCount}");
        foreach (var m in new[] { middle, coarse })
        {
            // Same box, so a model's bounds (and anything sized from them) do not move with the detail.
            Assert.Equal(full.Bounds.Min.X, m.Bounds.Min.X, 4);
            Assert.Equal(full.Bounds.Max.Y, m.Bounds.Max.Y, 4);
            Assert.Equal(full.Bounds.Min.Z, m.Bounds.Min.Z, 4);
            Assert.Equal(full.Bounds.Max.Z, m.Bounds.Max.Z, 4);
            Assert.Equal(kind, m.Kind);
        }
    }

    [Fact]
    public void SpheresOnly_HaveATinyDetail_WithTheSameBounds_ThatCastsAsItself()
    {
        var coarse = Mesh.Primitive(MeshKind.Sphere, Mesh.TinyDetailSize);
        // The limit itself still gives the coarse mesh; only a size below it reaches the tiny one.
        var tiny = Mesh.Primitive(MeshKind.Sphere, Mesh.TinyDetailSize - 0.01f);
        Assert.True(tiny.TriangleCount < coarse.TriangleCount, $"{tiny.TriangleCount} vs {coarse.TriangleCount}");
        Assert.Equal(coarse.Bounds.Min.X, tiny.Bounds.Min.X, 4);
        Assert.Equal(coarse.Bounds.Max.Y, tiny.Bounds.Max.Y, 4);
        Assert.Equal(coarse.Bounds.Max.Z, tiny.Bounds.Max.Z, 4);
        // Big spheres keep the coarse one for their shadows, not the tiny one.
        Assert.Same(coarse, Mesh.Sphere.ShadowMesh);
        Assert.Null(tiny.ShadowMesh);
        // The other round kinds have no further level, so going down to 0.05 returns the same
        // instance.
        foreach (var kind in new[] { MeshKind.Cylinder, MeshKind.Cone, MeshKind.Capsule })
            Assert.Same(Mesh.Primitive(kind, Mesh.TinyDetailSize), Mesh.Primitive(kind, 0.05f));
    }

    [Fact]
    public void TheBuilderPicksTheDetailByDrawnSize_AcrossTheRoundSection()
    {
        // A fresh builder holds just this one part, so its count is that of the mesh picked.
        int Triangles(MeshKind kind, Vector3 scale) => new MeshBuilder().AddPrimitive(kind, Vector3.Zero, Quaternion.Identity, scale, Color.White).TriangleCount;
        Assert.Equal(Mesh.Sphere.TriangleCount, Triangles(MeshKind.Sphere, new Vector3(0.3f, 2f, 0.3f))); // a long ellipsoid: its largest axis counts
        Assert.Equal(Mesh.Primitive(MeshKind.Sphere, 0.3f).TriangleCount, Triangles(MeshKind.Sphere, new Vector3(0.3f)));
        // A thin tall log is thin where its segments show.
        Assert.Equal(Mesh.Primitive(MeshKind.Cylinder, 0.2f).TriangleCount, Triangles(MeshKind.Cylinder, new Vector3(0.2f, 3f, 0.2f)));
        // A box keeps its triangle count even at a small size.
        Assert.Equal(Mesh.Box.TriangleCount, Triangles(MeshKind.Box, new Vector3(0.1f)));
        // Height is ignored and signs are dropped: the larger of 0.8 and 0.5 wins, not the 5 along
        // y.
        Assert.Equal(0.8f, MeshBuilder.DrawnSize(MeshKind.Capsule, new Vector3(-0.8f, 5f, 0.5f)));
    }
}
