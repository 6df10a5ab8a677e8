using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Game.Tests.world;

public sealed class OccluderFaderTests : IDisposable
{
    private readonly HeadlessHost host = new(log: new Log(new MemoryLogSink()));
    private World World => host.World;

    public OccluderFaderTests() => World.ThrowOnHookException = true;

    public void Dispose() => host.Dispose();

    private MeshRenderer Box(string name, Vector3 at, Vector3 size, Transform? parent = null)
    {
        var go = World.CreateObject(name, parent);
        go.Transform.Position = at;
        go.Transform.LocalScale = size;
        return go.AddComponent<MeshRenderer>().Set(Mesh.Primitive(MeshKind.Box), new Material(name));
    }

    // The gameplay camera's angle: 50° down from 21 units behind the caveman.
    private static Vector3 EyeFor(Vector3 feet) => feet + GameplayScene.CameraOffset;

    private sealed record Scene(OccluderFader Fader, Transform Caveman, MeshRenderer Body, MeshRenderer Axe, MeshRenderer CarriedLog,
        MeshRenderer TreeInFront, MeshRenderer TreeBeside, MeshRenderer TreeBehind, MeshRenderer Ground, MeshRenderer Sky);

    private Scene Build()
    {
        var caveman = World.CreateObject("Caveman").Transform;
        var body = Box("Body", new Vector3(0f, 1.2f, 0f), new Vector3(0.8f, 2.4f, 0.6f), caveman);
        var axe = Box("Axe", new Vector3(0.5f, 1.5f, -0.3f), new Vector3(0.1f, 0.6f, 0.1f), caveman);
        var stack = World.CreateObject("StackHolder", caveman);
        stack.Transform.LocalPosition = new Vector3(0f, 1.2f, -0.5f);
        stack.AddComponent<ItemStack>();
        // A carried log high on the back: right where the camera looks down past his head.
        var log = Box("Log", new Vector3(0f, 2.9f, -0.55f), new Vector3(1f, 0.35f, 0.35f), stack.Transform);

        var inFront = Box("TreeInFront", new Vector3(0f, 3f, -4f), new Vector3(2f, 6f, 2f));
        var beside = Box("TreeBeside", new Vector3(4.5f, 3f, -4f), new Vector3(2f, 6f, 2f));
        var behind = Box("TreeBehind", new Vector3(0f, 3f, 4f), new Vector3(2f, 6f, 2f));
        var ground = Box("Ground", new Vector3(0f, -0.05f, 0f), new Vector3(80f, 0.1f, 80f));
        var sky = Box("Sky", Vector3.Zero, new Vector3(300f, 300f, 300f));

        var cam = World.CreateObject("Main Camera");
        cam.Tag = RenderRegistry.MainCameraTag;
        cam.Transform.Position = EyeFor(Vector3.Zero);
        cam.Transform.EulerAngles = new Vector3(GameplayScene.CameraPitch, 0f, 0f);
        cam.AddComponent<Camera>();
        var fader = cam.AddComponent<OccluderFader>();
        fader.target = caveman;
        return new Scene(fader, caveman, body, axe, log, inFront, beside, behind, ground, sky);
    }

    [Fact]
    public void FromTheHighCamera_TheTreeInFrontAndTheCarriedLogFade_NothingElse()
    {
        var s = Build();
        host.Step();

        Assert.Equal(new[] { "Log", "TreeInFront" }, s.Fader.Occluders.Select(r => r.Name).Order().ToArray());

        host.Step(30);
        Assert.Equal(s.Fader.fadedAlpha, s.TreeInFront.Fade, 3);
        Assert.Equal(s.Fader.fadedAlpha, s.CarriedLog.Fade, 3);
        foreach (var solid in new[] { s.Body, s.Axe, s.TreeBeside, s.TreeBehind, s.Ground, s.Sky })
            Assert.True(solid.Fade == 1f, $"{solid.Name} faded to {solid.Fade}");
    }

    [Fact]
    public void WalkingOutFromBehindATree_BringsItBack_AndTheTreeHeNowStandsBehindFades()
    {
        var s = Build();
        host.Step(30);
        Assert.True(s.TreeInFront.Fade < 0.5f);

        // Over beside the other tree, with the camera following.
        var feet = new Vector3(4.5f, 0f, 0f);
        s.Caveman.Position = feet;
        s.Fader.Transform.Position = EyeFor(feet);
        host.Step(30);

        Assert.Equal(1f, s.TreeInFront.Fade);
        Assert.Equal(s.Fader.fadedAlpha, s.TreeBeside.Fade, 3);
        Assert.DoesNotContain(s.TreeInFront, s.Fader.Occluders);
    }

    [Fact]
    public void Fading_IsGradual_AndEndsWhenTheFaderIsSwitchedOff()
    {
        var s = Build();
        host.Step();
        float first = s.TreeInFront.Fade;
        Assert.True(first < 1f && first > s.Fader.fadedAlpha, $"one frame in it should be on its way, not at {first}");

        host.Step(30);
        s.Fader.Enabled = false;
        host.Step();
        Assert.Equal(1f, s.TreeInFront.Fade);
        Assert.Equal(1f, s.CarriedLog.Fade);
    }

    [Fact]
    public void AHouseWhoseBoxHeStandsIn_IsNotFaded_WhileNothingOfItIsBetween()
    {
        var s = Build();
        // A deck under him and a tall wall behind him, in one mesh: its box holds him and the camera's lines.
        var house = new MeshBuilder()
            .AddBox(new Vector3(0f, -0.1f, 1f), new Vector3(6f, 0.2f, 6f), Color.White)
            .AddBox(new Vector3(0f, 3f, 3.5f), new Vector3(6f, 6f, 0.4f), Color.White)
            .ToMesh("House");
        var go = World.CreateObject("House");
        var renderer = go.AddComponent<MeshRenderer>().Set(house, new Material("House"));
        s.Fader.Transform.Position = EyeFor(Vector3.Zero) + new Vector3(0f, -13f, 4f);
        host.Step();

        Assert.DoesNotContain(renderer, s.Fader.Occluders);
        // Moved so the wall stands between: now it fades.
        go.Transform.Position = new Vector3(0f, 0f, -6f);
        host.Step();
        Assert.Contains(renderer, s.Fader.Occluders);
    }

    // The sight lines from the gameplay camera to a caveman standing at feet, and whether any meets the mesh's triangles.
    private static bool BruteForce(MeshRenderer r, Vector3 eye, Vector3[] points)
    {
        Matrix4x4.Invert(r.Transform.LocalToWorldMatrix, out var toLocal);
        if (r.Bounds.Contains(eye)) return false;
        foreach (var p in points)
            if (OccluderFader.SegmentHitsMesh(r.Mesh!, Vector3.Transform(eye, toLocal), Vector3.Transform(p, toLocal))) return true;
        return false;
    }

    private static Vector3[] SightPoints(Vector3 feet) => OccluderFader.SightHeights.Select(h => feet + new Vector3(0f, h, 0f)).ToArray();

    [Fact]
    public void AMountainRing_FadesExactlyWhenAPeakStandsInTheWay_WhereverHeStands()
    {
        // Its box holds the whole island: only its peaks may count, never the space between them.
        var caveman = World.CreateObject("Caveman").Transform;
        var go = World.CreateObject("IceMountains");
        go.Transform.Position = new Vector3(3f, 0f, -2f);
        go.Transform.EulerAngles = new Vector3(0f, 20f, 0f);
        var ring = go.AddComponent<MeshRenderer>().Set(ThemeModels.IceMountains(20f), ThemeModels.Backdrop);
        Assert.True(ring.Mesh!.TriangleCount >= OccluderFader.ChunkedFrom);
        var random = new Random(13);
        var found = new List<MeshRenderer>();
        int hidden = 0, clear = 0;
        for (int n = 0; n < 3000; n++)
        {
            // On the island, out along its rim and among the peaks themselves.
            float a = random.NextSingle() * MathF.Tau, d = MathF.Sqrt(random.NextSingle()) * 45f;
            var feet = go.Transform.Position + new Vector3(MathF.Sin(a) * d, 0f, MathF.Cos(a) * d);
            var eye = EyeFor(feet);
            var points = SightPoints(feet);
            found.Clear();
            OccluderFader.FindOccluders(new[] { ring }, eye, caveman, points, found);
            bool expected = BruteForce(ring, eye, points);
            Assert.True(expected == found.Contains(ring), $"standing at {feet}: every triangle says {expected}");
            if (expected) hidden++;
            else clear++;
        }
        Assert.True(hidden > 50 && clear > 50, $"{hidden} hidden, {clear} clear: the walk should see both");

        // Just inside the south rim, facing the peaks behind the camera's back: nothing there is in the way.
        var rim = go.Transform.Position + new Vector3(0f, 0f, -19f);
        found.Clear();
        OccluderFader.FindOccluders(new[] { ring }, EyeFor(rim), caveman, SightPoints(rim), found);
        Assert.Equal(BruteForce(ring, EyeFor(rim), SightPoints(rim)), found.Contains(ring));
    }

    [Fact]
    public void ALargeMeshChangedInPlace_IsTestedAgainstItsNewTriangles()
    {
        var s = Build();
        // A row of posts at rowX, more than enough triangles to be tested run by run, and one post far west so the
        // mesh's box always holds the lines and only its triangles decide.
        static Mesh Posts(float rowX)
        {
            var b = new MeshBuilder();
            for (int i = 0; i < 10; i++) b.AddBox(new Vector3(rowX, 3f, -4f - i * 0.5f), new Vector3(0.4f, 6f, 0.4f), Color.White);
            return b.AddBox(new Vector3(-30f, 3f, -4f), new Vector3(0.4f, 6f, 0.4f), Color.White).ToMesh("Posts");
        }
        var east = Posts(30f);
        Assert.True(east.TriangleCount >= OccluderFader.ChunkedFrom);
        var mesh = new Mesh("Posts", east.Vertices.ToArray(), east.Indices.ToArray());
        var posts = World.CreateObject("Posts").AddComponent<MeshRenderer>().Set(mesh, new Material("Posts"));
        host.Step();
        Assert.DoesNotContain(posts, s.Fader.Occluders);

        // The same number of triangles, the row moved onto the line of sight.
        var middle = Posts(0f);
        mesh.SetData(middle.Vertices.ToArray(), middle.Indices.ToArray());
        host.Step();
        Assert.Contains(posts, s.Fader.Occluders);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, true)]    // through the middle
    [InlineData(0f, 0.99f, 0f, true)] // grazing the top
    [InlineData(0f, 1.2f, 0f, false)] // over it
    [InlineData(3f, 0f, 0f, false)]   // off to the side
    public void Segment_CrossesABox_OnlyWhenItPassesThroughIt(float x, float y, float z, bool crosses)
    {
        var a = new Vector3(x, y, -5f);
        var b = new Vector3(x, y, 5f);
        Assert.Equal(crosses, OccluderFader.SegmentCrossesBox(a, b, new Vector3(-1f, -1f, -1f) + new Vector3(0, 0, z), new Vector3(1f, 1f, 1f)));
        // A segment that stops short of the box does not cross it.
        Assert.False(OccluderFader.SegmentCrossesBox(a, new Vector3(x, y, -2f), new Vector3(-1f), new Vector3(1f)));
    }
}
