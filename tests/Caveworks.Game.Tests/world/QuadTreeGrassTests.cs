/*
 * Exercises the grass tool from planting to drawing: Tool builds an object whose box collider
 * fixes the area of a quadtree, Plant pushes points in, and the assertions read back the tree's
 * contents and the one combined mesh built from them. NewHost gives a test its own headless world
 * that throws on hook exceptions, so an error inside a component surfaces in the test. The
 * painting test reaches the same tree through simulated keys, pointer and camera, and therefore
 * has to step frames. The last test runs a full gameplay world and checks only the vector handed
 * to the grass material.
 */
using System.Numerics;
using Caveworks.Engine;
using Caveworks.Game.Tests.flow;

namespace Caveworks.Game.Tests.world;

public class QuadTreeGrassTests
{
    private static readonly Mesh Template = GrassModels.Patch;

    private static (HeadlessHost Host, MemoryLogSink Log) NewHost()
    {
        var log = new MemoryLogSink();
        var host = new HeadlessHost(log: new Log(log));
        host.World.ThrowOnHookException = true;
        return (host, log);
    }

    // A tool whose collider box is 40 × 40 across and 1 high around boxCentre (relative to the tool).
    private static QuadTreeGrass Tool(World world, Vector3 at, Vector3 boxCentre, float clearRange = 3f)
    {
        // Set up before it wakes, as the level builder does.
        using var batch = world.Batch();
        var go = world.CreateObject("Grass");
        go.Transform.Position = at;
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(40f, 1f, 40f);
        box.Center = boxCentre;
        // Although disabled, the collider still supplies the dimensions of the root tree, so it
        // serves as a measure of the area and not as an obstacle.
        box.Enabled = false;
        var grass = go.AddComponent<QuadTreeGrass>();
        grass.meshData = Template;
        grass.material = new Material("Grass");
        grass.clearRange = clearRange;
        return grass;
    }

    /// <summary>
    /// Test takes its point from mPosition, so the field has to be set before each call. A point
    /// outside the root is dropped without an exception, which lets callers mix good and bad
    /// points.
    /// </summary>
    private static void Plant(QuadTreeGrass grass, params Vector3[] points)
    {
        foreach (var p in points)
        {
            grass.mPosition = p;
            grass.Test();
        }
    }

    [Fact]
    public void RootTree_TakesTheColliderBoxInTheWorld()
    {
        var (host, _) = NewHost();
        using var _host = host;
        var grass = Tool(host.World, new Vector3(3, 0, -2), new Vector3(1, 0.5f, 1));
        // Bounds takes half extents. The centre is the tool's position plus the box centre, (3, 0,
        // -2) + (1, 0.5, 1) = (4, 0.5, -1), and the size 40 × 1 × 40 halves to (20, 0.5, 20).
        Assert.Equal(new Bounds(new Vector3(4, 0.5f, -1), new Vector3(20f, 0.5f, 20f)), grass.rootTree!.Bounds);
        Assert.False(grass.meshFilter!.CastShadows);
        Assert.Same(grass.material, grass.meshFilter.SharedMaterial);
    }

    [Fact]
    public void BuildMesh_WithTheToolAtTheOrigin_DrawsEachPatchAtItsPoint_AndNothingForAPointOutside()
    {
        var (host, log) = NewHost();
        using var _host = host;
        var grass = Tool(host.World, Vector3.Zero, Vector3.Zero);
        var a = new Vector3(2, 0, 3);
        var b = new Vector3(-7, 0.2f, 1);
        // The root reaches 20 units from the origin along x, so the point at 25 is refused and two
        // patches remain.
        Plant(grass, a, b, new Vector3(25, 0, 0));

        var mesh = grass.meshFilter!.Mesh!;
        Assert.Same(grass.instanceMesh, mesh);
        Assert.Equal(2 * Template.VertexCount, mesh.VertexCount);
        Assert.Equal(2 * Template.Indices.Length, mesh.Indices.Length);
        var tv = Template.Vertices;
        // Patches are laid out in planting order, one whole template after another, so vertex i of
        // the second patch sits at tv.Length + i.
        for (int i = 0; i < tv.Length; i++)
        {
            Assert.Equal(tv[i] + a, mesh.Vertices[i]);
            Assert.Equal(tv[i] + b, mesh.Vertices[tv.Length + i]);
        }
        // The second patch's triangles point at its own vertices.
        Assert.Equal(Template.Indices[0] + tv.Length, mesh.Indices[Template.Indices.Length]);
        Assert.Contains(log.Lines, l => l.Message == "datas count : 2");
    }

    [Fact]
    public void ToolAwayFromTheOrigin_StillDrawsEachPatchAtItsWorldPoint()
    {
        var (host, _) = NewHost();
        using var _host = host;
        var at = new Vector3(5, 0, 5);
        var grass = Tool(host.World, at, Vector3.Zero);
        var point = new Vector3(8, 0, 2);
        Plant(grass, point);
        // Mesh vertices are local to the tool, so they are carried into the world before
        // comparing. For the point (8, 0, 2) and the tool at (5, 0, 5) the local offset must be
        // (3, 0, -3); storing the world point unchanged would draw the patch 5 units too far in x
        // and z.
        var drawn = Vector3.Transform(grass.meshFilter!.Mesh!.Vertices[0], grass.Transform.LocalToWorldMatrix);
        Assert.True(Vector3.Distance(Template.Vertices[0] + point, drawn) < 1e-4f, $"drawn at {drawn}");
    }

    [Fact]
    public void Erase_RemovesThePointsInItsBox_OnlyNearGroundHeight_AndRebuilds()
    {
        var (host, _) = NewHost();
        using var _host = host;
        // The root reaches from height 0 to 1, so points above the erase box's top (0.5) can be planted.
        var grass = Tool(host.World, Vector3.Zero, new Vector3(0, 0.5f, 0), clearRange: 3f);
        // With a clear range of 3 the erase box reaches 3 units each way in x and z, so 2.9 is
        // inside while 3.2 and -3.3 are outside. The point at height 0.5 lies exactly on the top
        // face and still counts as inside; the one at 0.8 is above it.
        var erased = new[] { new Vector3(0, 0.3f, 0), new Vector3(2.9f, 0, 2.9f), new Vector3(-2.9f, 0.1f, -2.9f), new Vector3(1, 0.5f, -1) };
        var kept = new[] { new Vector3(0, 0.8f, 0), new Vector3(3.2f, 0, 0), new Vector3(0, 0, -3.3f) };
        Plant(grass, erased.Concat(kept).ToArray());
        // Seven points are more than the four a node holds before it splits, so erasing has to
        // reach into child nodes as well as the root.
        Assert.Equal(erased.Length + kept.Length, grass.rootTree!.GetDatas(grass.rootTree.Bounds).Count);

        grass.Erase(new Vector3(0, 0, 0));

        // The tree returns points node by node, not in planting order, so both sides are sorted
        // before they are compared.
        var left = grass.rootTree.GetDatas(grass.rootTree.Bounds).Select(g => g.Pos).OrderBy(p => p.X).ThenBy(p => p.Z);
        Assert.Equal(kept.OrderBy(p => p.X).ThenBy(p => p.Z), left);
        Assert.Equal(kept.Length * Template.VertexCount, grass.meshFilter!.Mesh!.VertexCount);
    }

    [Fact]
    public void Painting_IsOffUntilItsKey_ThenHoldingPaintsTenPointsAFrameAroundTheHit_AndTheOtherButtonErases()
    {
        var (host, _) = NewHost();
        using var _host = host;
        var world = host.World;
        var ground = world.CreateObject("Ground");
        // The ground box is 1 high, so a centre at -0.5 puts its top face at height 0, the height
        // expected of the painted points.
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(40f, 1f, 40f);
        var cam = world.CreateObject("Main Camera");
        cam.Tag = Tags.MAIN_CAMERA;
        // Looking straight down from (4, 10, -3), the ray through the screen centre meets the
        // ground at (4, 0, -3), the middle of the brush circle checked below.
        cam.Transform.Position = new Vector3(4, 10, -3);
        cam.Transform.EulerAngles = new Vector3(90, 0, 0);
        cam.AddComponent<Camera>();
        var grass = Tool(world, Vector3.Zero, Vector3.Zero, clearRange: 2f);
        var screenCentre = host.Input.ScreenSize * 0.5f;
        int Count() => grass.rootTree!.GetDatas(grass.rootTree.Bounds).Count;

        // The button is already held while painting is off, so these three frames prove that the
        // pointer alone plants nothing.
        host.Input.SetPointer(screenCentre, true);
        host.Step(3);
        Assert.Equal(0, Count());

        // The frame that sees the key already paints, and releasing the key leaves painting on.
        // One frame plus the two that follow give 3 × PaintCount points.
        host.Input.SetKey(grass.paintKey, true);
        host.Step();
        host.Input.SetKey(grass.paintKey, false);
        Assert.True(grass.painting);
        host.Step(2);
        int painted = Count();
        Assert.Equal(3 * QuadTreeGrass.PaintCount, painted);
        Assert.All(grass.rootTree!.GetDatas(grass.rootTree.Bounds), g =>
        {
            Assert.True(Vector2.Distance(new Vector2(g.Pos.X, g.Pos.Z), new Vector2(4, -3)) <= 2f + 1e-4f, $"{g.Pos} is beyond the brush");
            Assert.Equal(0f, g.Pos.Y, 3);
        });
        Assert.Equal(painted * Template.VertexCount, grass.meshFilter!.Mesh!.VertexCount);

        // The pointer stays on the same spot, and an erase box reaching 2 units each way covers
        // the whole brush circle of radius 2, so a single frame empties the tree.
        host.Input.SetPointer(screenCentre, false);
        host.Input.SetPointer(screenCentre, true, button: 1);
        host.Step();
        Assert.Equal(0, Count());
        Assert.Equal(0, grass.meshFilter.Mesh!.VertexCount);
    }

    [Fact]
    public void GrassGroup_FeedsThePlayersPositionToTheGrassMaterialEveryFrame()
    {
        using var w = new GameplayWorld();
        var parts = w.BuildScene();
        var material = ThemeMaterials.Of(w.World).Grass;
        // The player is kept walking so that its position differs between the two checks; a vector
        // written just once would pass the first and fail the second.
        w.Keys(true, Key.D);
        w.Host.StepSeconds(0.5);
        var at = parts.Player.Transform.Position;
        Assert.Equal(new Vector4(at, 0f), material.GetVector(GrassGroup.PLAYER_POSITION_ID));
        w.Host.StepSeconds(0.5);
        Assert.NotEqual(at, parts.Player.Transform.Position);
        Assert.Equal(new Vector4(parts.Player.Transform.Position, 0f), material.GetVector(GrassGroup.PLAYER_POSITION_ID));
    }
}
