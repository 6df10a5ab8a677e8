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
