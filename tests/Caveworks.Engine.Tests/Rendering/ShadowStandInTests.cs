using System.Numerics;

namespace Caveworks.Engine.Tests.Rendering;

public class ShadowStandInTests
{
    private static readonly Color Red = new(1, 0, 0);

    // A round head on a box body with a flat cloth added face by face: what the model kit builds.
    private static MeshBuilder Figure()
    {
        var b = new MeshBuilder()
            .AddSphere(new Vector3(0, 2, 0), 1f, Red)
            .AddBox(new Vector3(0, 0.5f, 0), new Vector3(1, 1, 0.6f), Red);
        // The quad brings its own four corners and shares none with the sphere or box, so those
        // parts can still be exchanged for coarser ones.
        b.AddQuad(new(-0.5f, 0, 0.4f), new(0.5f, 0, 0.4f), new(0.5f, 1, 0.4f), new(-0.5f, 1, 0.4f), Vector3.UnitZ, Red);
        return b;
    }

    [Fact]
    public void AModelOfPrimitives_CastsItsShadowWithTheirCoarsestDetail_AndKeepsTheFacesAddedByHand()
    {
        var mesh = Figure().ToMesh("Figure");
        var stand = mesh.ShadowMesh;
        Assert.NotNull(stand);
        // The sphere counts with its coarsest version, the box with its full mesh because it has
        // no coarser one, and the quad with its two triangles.
        int expected = Mesh.Sphere.ShadowMesh!.TriangleCount + Mesh.Box.TriangleCount + 2;
        Assert.Equal(expected, stand.TriangleCount);
        Assert.True(stand.TriangleCount < mesh.TriangleCount);
        // Same outline box, so what is culled by bounds casts the same shadow.
        Assert.Equal(mesh.Bounds.Min, stand.Bounds.Min);
        Assert.Equal(mesh.Bounds.Max, stand.Bounds.Max);
        // The hand-made cloth is there, corner for corner.
        var corners = stand.Vertices.ToArray();
        Assert.Contains(new Vector3(-0.5f, 1, 0.4f), corners);
        Assert.Contains(new Vector3(0.5f, 0, 0.4f), corners);
        foreach (int i in stand.Indices) Assert.InRange(i, 0, stand.VertexCount - 1);
    }

    [Fact]
    public void AModelMergedIntoAnother_BringsItsStandIn()
    {
        var inner = Figure().ToMesh("Figure");
        var outer = new MeshBuilder()
            .AddMesh(inner, Matrix4x4.CreateTranslation(3, 0, 0), Color.White)
            .AddMesh(inner, Matrix4x4.CreateScale(-1, 1, 1), Color.White) // mirrored
            .ToMesh("Pair");
        Assert.NotNull(outer.ShadowMesh);
        Assert.Equal(2 * inner.ShadowMesh!.TriangleCount, outer.ShadowMesh.TriangleCount);
        Assert.Equal(outer.Bounds.Min, outer.ShadowMesh.Bounds.Min);
        Assert.Equal(outer.Bounds.Max, outer.ShadowMesh.Bounds.Max);
    }

    [Fact]
    public void NoStandIn_WhenNothingIsCoarser_OrAFaceByHandUsesAPartsCorner()
    {
        Assert.Null(new MeshBuilder().AddBox(Vector3.Zero, Vector3.One, Red).AddBox(Vector3.UnitY, Vector3.One, Red).ToMesh("Crates").ShadowMesh);
        // Small parts already have the coarsest detail: nothing to save.
        Assert.Null(new MeshBuilder().AddSphere(Vector3.Zero, 0.1f, Red).ToMesh("Pebble").ShadowMesh);

        var stitched = new MeshBuilder().AddSphere(Vector3.Zero, 1f, Red);
        int extra = stitched.AddVertex(new Vector3(0, 3, 0), Vector3.UnitY, Vector2.Zero, Red);
        stitched.AddTriangle(0, 1, extra, Vector3.UnitY); // joins the sphere's own corners
        Assert.Null(stitched.ToMesh("Stitched").ShadowMesh);
    }

    [Fact]
    public void NewData_DropsTheStandIn_AndPrimitivesHaveTheirCoarsestOne()
    {
        var mesh = Figure().ToMesh("Figure");
        Assert.NotNull(mesh.ShadowMesh);
        mesh.SetData([Vector3.Zero, Vector3.UnitX, Vector3.UnitY], [0, 1, 2]);
        Assert.Null(mesh.ShadowMesh);

        Assert.Same(Mesh.Primitive(MeshKind.Capsule, 0f), Mesh.Capsule.ShadowMesh);
        Assert.Same(Mesh.Primitive(MeshKind.Cone, 0f), Mesh.Primitive(MeshKind.Cone, Mesh.MiddleDetailSize).ShadowMesh);
        Assert.Null(Mesh.Primitive(MeshKind.Cone, 0f).ShadowMesh);
        Assert.Null(Mesh.Box.ShadowMesh);
    }
}
