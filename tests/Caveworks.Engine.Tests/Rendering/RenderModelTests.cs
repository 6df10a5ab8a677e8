/*
 * Covers the data that drawing relies on: the registry of live renderers, their bounds, material
 * properties and mesh geometry. Renderer tests change objects in a headless host and read the
 * result back, while the geometry tests work on meshes alone. AssertFacesOutward and Round are
 * shared by the mesh tests; a face's direction is taken from the vertex order of its three
 * indices, so index order matters as much as position.
 */
using System.Numerics;

namespace Caveworks.Engine.Tests.Rendering;

public class RenderModelTests
{
    [Fact]
    public void Renderers_JoinTheRegistryWhileEnabledAndActive_AndLeaveWhenDestroyed()
    {
        using var host = new HeadlessHost();
        host.World.ThrowOnHookException = true;
        var reg = host.World.Rendering;
        var parent = host.World.CreateObject("parent");
        var renderers = new MeshRenderer[4];
        for (int i = 0; i < renderers.Length; i++)
            renderers[i] = host.World.CreateObject("r" + i, parent.Transform).AddComponent<MeshRenderer>().Set(Mesh.Box, new Material());
        // No step has run yet: a renderer joins as soon as it is added to an active object.
        Assert.Equal(4, reg.Renderers.Length);

        renderers[1].Enabled = false;
        Assert.DoesNotContain(renderers[1], reg.Renderers.ToArray());
        renderers[1].Enabled = true;
        parent.SetActive(false);
        Assert.Equal(0, reg.Renderers.Length);
        parent.SetActive(true);
        host.World.Destroy(renderers[2].GameObject);
        // Destroy is carried out during the step, whereas DestroyImmediate further down needs none
        // before the registry is read.
        host.Step();
        var left = reg.Renderers.ToArray();
        Assert.Equal(3, left.Length);
        Assert.DoesNotContain(renderers[2], left);

        var copy = host.World.Instantiate(parent);
        // The parent has three renderers left after the removal, so its copy adds three more: 3 +
        // 3 = 6.
        Assert.Equal(6, reg.Renderers.Length);
        host.World.DestroyImmediate(copy);
        Assert.Equal(3, reg.Renderers.Length);
    }

    [Fact]
    public void RendererBounds_FollowTheTransform()
    {
        using var host = new HeadlessHost();
        var go = host.World.CreateObject("box");
        var r = go.AddComponent<MeshRenderer>().Set(Mesh.Box, new Material());
        go.Transform.Position = new Vector3(5, 0, 0);
        go.Transform.LocalScale = new Vector3(2, 4, 2);
        Assert.Equal(new Vector3(5, 0, 0), r.Bounds.Center);
        // Half of the unit box, 0.5, times the scale (2, 4, 2) gives (1, 2, 1). The bounds are
        // read without a step, so they follow the transform at once.
        Assert.Equal(new Vector3(1, 2, 1), r.Bounds.Extents);
        go.Transform.EulerAngles = new Vector3(0, 0, 90); // the tall side now lies along X
        Assert.Equal(2f, r.Bounds.Extents.X, 4);
        Assert.Equal(1f, r.Bounds.Extents.Y, 4);
    }

    [Theory]
    [InlineData("_BaseColor")]
    [InlineData("_Color")]
    public void Material_ColourNamesReachTheBaseColour_AndEveryChangeBumpsTheVersion(string name)
    {
        var m = new Material("ground");
        int v = m.Version;
        m.SetColor(name, Color.Red);
        Assert.Equal(Color.Red, m.Color);
        Assert.True(m.Version > v);
        v = m.Version;
        m.SetColor(name, Color.Red);
        Assert.Equal(v, m.Version); // no change, no new version

        var tex = Texture.Solid(Color.Green);
        // "_MainTex" and "_BaseMap" are two names for one texture slot, so what is set under one
        // is read under the other.
        m.SetTexture("_MainTex", tex);
        Assert.Same(tex, m.GetTexture("_BaseMap"));
        m.SetVector("_PlayerPosition", new Vector3(1, 2, 3));
        // A three-part vector is stored as four, with W filled in as 0.
        Assert.Equal(new Vector4(1, 2, 3, 0), m.GetVector("_PlayerPosition"));
        Assert.True(m.HasProperty("_PlayerPosition"));
        Assert.False(m.HasProperty("_Missing"));
        // Reading an unknown property gives zero, not an exception; HasProperty is the way to tell
        // it from a stored 0.
        Assert.Equal(0f, m.GetFloat("_Missing"));
    }

    [Fact]
    public void RendererMaterial_IsAPerObjectCopy_SoAFlashDoesNotTintTheOthers()
    {
        using var host = new HeadlessHost();
        var shared = new Material("dino", Color.Green);
        var a = host.World.CreateObject("a").AddComponent<MeshRenderer>().Set(Mesh.Sphere, shared);
        var b = host.World.CreateObject("b").AddComponent<MeshRenderer>().Set(Mesh.Sphere, shared);
        // Reading Material gives this renderer a copy of its own, so the colour goes there and not
        // into the shared material.
        a.Material.Color = Color.Yellow;
        Assert.Equal(Color.Green, shared.Color);
        Assert.Same(shared, b.SharedMaterial);
        // Later reads must return that same copy, or changes made through it would be lost.
        Assert.Same(a.Material, a.Material);

        var clone = host.World.Instantiate(a.GameObject).GetComponent<MeshRenderer>()!;
        // The source already had its own copy when it was cloned; the clone must not end up
        // sharing it, or this blue would show on both.
        clone.Material.Color = Color.Blue;
        Assert.Equal(Color.Yellow, a.Material.Color);
    }

    public static TheoryData<MeshKind> Primitives => new() { MeshKind.Box, MeshKind.Cylinder, MeshKind.Sphere, MeshKind.Cone, MeshKind.Capsule };

    [Theory]
    [MemberData(nameof(Primitives))]
    public void Primitives_FaceOutward_AndFitTheirDocumentedSize(MeshKind kind)
    {
        var mesh = Mesh.Primitive(kind);
        AssertFacesOutward(mesh, Vector3.Zero);
        // The capsule is two units tall and one wide, so its half height is 1; the other shapes
        // fit a unit cube.
        var expected = kind == MeshKind.Capsule ? new Vector3(0.5f, 1f, 0.5f) : new Vector3(0.5f);
        Assert.Equal(Vector3.Zero, Round(mesh.Bounds.Center));
        Assert.Equal(expected, Round(mesh.Bounds.Extents));
        foreach (var n in mesh.Normals) Assert.Equal(1f, n.Length(), 3);
    }

    [Fact]
    public void MergedModel_KeepsFacesOutward_EvenThroughAMirroringScale()
    {
        var b = new MeshBuilder();
        // Numerics applies the left matrix first, so the box is mirrored about the origin and then
        // moved to x = 10. A negative scale turns each triangle's winding round, which AddMesh has
        // to undo for the faces to point outward.
        b.AddMesh(Mesh.Box, Matrix4x4.CreateScale(-1, 2, 1) * Matrix4x4.CreateTranslation(10, 0, 0), Color.Red);
        var m = b.ToMesh("mirrored");
        AssertFacesOutward(m, new Vector3(10, 0, 0));
        Assert.All(m.Colors.ToArray(), c => Assert.Equal(Color.Red, c));
        // The mirroring sign drops out of the size: 0.5 times (1, 2, 1) gives (0.5, 1, 0.5).
        Assert.Equal(new Vector3(0.5f, 1f, 0.5f), Round(m.Bounds.Extents));
    }

    /// <summary>
    /// In turn: an incomplete triangle, an index just past the last of the three vertices (0 to 2),
    /// and a negative index.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 1 }, "multiple of 3")]
    [InlineData(new[] { 0, 1, 3 }, "outside")]
    [InlineData(new[] { 0, -1, 2 }, "outside")]
    public void CustomMesh_RejectsBrokenData_WithTheReason(int[] indices, string reason)
    {
        var verts = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY };
        var e = Assert.Throws<ArgumentException>(() => new Mesh("broken", verts, indices));
        Assert.Contains(reason, e.Message);
        Assert.Contains("broken", e.Message);
        // The data passed here is valid, so the refusal comes from the mesh being a built-in one.
        Assert.Throws<InvalidOperationException>(() => Mesh.Box.SetData(verts, new[] { 0, 1, 2 }));
    }

    [Fact]
    public void CustomMesh_WithoutNormals_GetsThemFromItsFaces()
    {
        var m = new Mesh("tri", new[] { Vector3.Zero, Vector3.UnitY, Vector3.UnitX }, new[] { 0, 1, 2 });
        // The triangle's edges run along Y and then X, and the cross product Y x X is -Z, so the
        // vertex order alone decides the side.
        Assert.All(m.Normals.ToArray(), n => Assert.Equal(-Vector3.UnitZ, n));
        Assert.Equal(Color.White, m.Colors[0]);
    }

    /// <summary>
    /// Compares each triangle's winding normal with the direction from the center to the triangle.
    /// This suits shapes that bulge outward around the given center; a hollow or dented one could
    /// fail with correct faces.
    /// </summary>
    private static void AssertFacesOutward(Mesh mesh, Vector3 center)
    {
        var v = mesh.Vertices;
        var idx = mesh.Indices;
        // 36 indices are the 12 triangles of a box. Without this an empty mesh would pass, as the
        // loop would check nothing.
        Assert.True(idx.Length >= 36);
        for (int i = 0; i < idx.Length; i += 3)
        {
            Vector3 a = v[idx[i]], b = v[idx[i + 1]], c = v[idx[i + 2]];
            var face = Vector3.Cross(b - a, c - a);
            var centroid = (a + b + c) / 3f;
            // Only the sign matters, so the normal is left unscaled. A triangle without area gives
            // 0 and fails too.
            Assert.True(Vector3.Dot(face, centroid - center) > 0f, $"{mesh.Name}: triangle {i / 3} faces inward");
        }
    }

    /// <summary>
    /// Takes off float noise so that vectors can be compared for exact equality.
    /// </summary>
    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3), MathF.Round(v.Z, 3));
}
