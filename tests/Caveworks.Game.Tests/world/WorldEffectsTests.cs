/*
 * Tests small, independent scene components: spinning, stacking, shattering, grid and spiral
 * layout, screenshots, camera facing, detaching and layer setup. NewHost creates a world that
 * throws on hook exceptions, and Make adds one component inside a batch so that its fields can be
 * set before it wakes. Time moves only through Step and StepSeconds, at 60 frames per second, so
 * expected values follow from frame counts.
 */
using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Game.Tests.world;

public class WorldEffectsTests
{
    private static HeadlessHost NewHost(MemoryLogSink? log = null)
    {
        var host = log != null ? new HeadlessHost(log: new Log(log)) : new HeadlessHost();
        host.World.ThrowOnHookException = true;
        return host;
    }

    /// <summary>
    /// The batch delays waking until the method returns, so setup runs first and the caller
    /// receives a component that is already awake.
    /// </summary>
    private static T Make<T>(World world, string name = "Fx", Transform? parent = null, Action<T>? setup = null) where T : Behaviour, new()
    {
        using var _ = world.Batch();
        var c = world.CreateObject(name, parent).AddComponent<T>();
        setup?.Invoke(c);
        return c;
    }

    [Fact]
    public void RotateFx_ReachesThreeHundredFiftyAfterSevenSeconds_AndWrapsToZeroInsteadOfPassingAFullTurn()
    {
        using var host = NewHost();
        var fx = Make<RotateFx>(host.World);
        fx.Transform.LocalEulerAngles = new Vector3(20, 40, 0);
        // The turn rate is 50 degrees per second, so 7 seconds give 350.
        host.StepSeconds(7);
        Assert.Equal(350f, fx.z, 1);

        float highest = fx.z;
        bool wrapped = false;
        for (int i = 0; i < 20; i++)
        {
            host.Step();
            Assert.True(fx.z < 360f);
            // Despite its name, highest holds the previous frame's angle, so a smaller value now
            // can only mean a wrap.
            if (fx.z < highest) wrapped = true;
            highest = fx.z;
        }
        Assert.True(wrapped);
        // A frame adds 50 / 60 ≈ 0.83 degrees. About 12 of the 20 frames go into the last 10
        // degrees, and the rest, counted from zero, add less than 7.
        Assert.True(fx.z < 8f);
        var e = fx.Transform.LocalEulerAngles;
        Assert.Equal(20f, e.X, 2);
        Assert.Equal(40f, e.Y, 2);
        // Just z turns; the x and y angles set at the start have to survive in the rotation.
        Assert.True(Mathx.Angle(fx.Transform.LocalRotation, Mathx.Euler(20, 40, fx.z)) < 0.1f);
    }

    [Fact]
    public void Pattern_TakingAnItemFromTheMiddle_LetsEveryLaterItemGlideOneSlotForward()
    {
        using var host = NewHost();
        var pattern = Make<Pattern>(host.World, "Pile");
        var slots = new Transform[4];
        for (int i = 0; i < slots.Length; i++)
        {
            // The pile's children serve as its slots, in child order. The items stay outside the
            // hierarchy and are only moved to the slots' places.
            slots[i] = host.World.CreateObject("Slot" + i, pattern.Transform).Transform;
            slots[i].LocalPosition = new Vector3(2f * i, 0, 0);
            slots[i].LocalScale = new Vector3(0.5f);
        }
        var items = new Transform[3];
        for (int i = 0; i < items.Length; i++)
        {
            items[i] = host.World.CreateObject("Item" + i).Transform;
            Assert.Same(slots[i], pattern.GetAddPoint());
            pattern.Add(items[i]);
        }
        // QuickSort places the items at once, with no frame in between, and gives them their
        // slot's scale too.
        pattern.QuickSort();
        Assert.Equal(slots[2].Position, items[2].Position);
        Assert.Equal(new Vector3(0.5f), items[2].LocalScale);

        // Taking the middle item frees the last used slot immediately, before the glide has
        // finished, so a new item can already be given a place.
        pattern.Take(items[1]);
        Assert.Same(slots[2], pattern.GetAddPoint());
        // Item 2 starts at x = 4 and heads for x = 2: 0.2 s × 5 = 1 unit, leaving it at 3. The
        // next 0.3 s would cover 1.5 units, but it must stop on the slot instead of passing it.
        host.StepSeconds(0.2);
        // 5 units per second towards the new slot.
        Assert.Equal(3f, items[2].Position.X, 2);
        Assert.Equal(slots[0].Position, items[0].Position);
        host.StepSeconds(0.3);
        Assert.Equal(slots[1].Position, items[2].Position);
        Assert.Equal(new[] { items[0], items[2] }, pattern.items);
    }

    [Fact]
    public void Pattern_WithEverySlotTaken_HasNoAddPoint()
    {
        using var host = NewHost();
        var pattern = Make<Pattern>(host.World, "Pile");
        host.World.CreateObject("Slot", pattern.Transform);
        pattern.Add(host.World.CreateObject("Item").Transform);
        // With one slot and one item there is no next slot to return. The error carries the
        // object's name so that the full pile can be found in a scene.
        var e = Assert.Throws<InvalidOperationException>(() => pattern.GetAddPoint());
        Assert.Contains("Pile", e.Message);
    }

    [Fact]
    public void Shatter_PiecesBurstOutwardAndUp_ThenAreSwitchedOffThirteenSecondsAfterTheExplosion()
    {
        using var host = NewHost();
        var owner = host.World.CreateObject("Rock");
        owner.Transform.Position = new Vector3(0, 5, 0);
        Shatter shatter;
        var pieces = new Rigidbody[3];
        // The explosion point and pieces must be in place before the component wakes. On waking it
        // leaves its parent but keeps its world position, as the two checks after the batch show.
        using (host.World.Batch())
        {
            shatter = host.World.CreateObject("Debris", owner.Transform).AddComponent<Shatter>();
            for (int i = 0; i < pieces.Length; i++)
            {
                var p = host.World.CreateObject("Piece" + i, shatter.Transform);
                // The pieces sit at x = -1, 0 and 1, slightly above the blast point, so the outer
                // two must fly apart sideways and all three upward. The middle one has no sideways
                // offset, so its x velocity is not checked.
                p.Transform.LocalPosition = new Vector3(i - 1, 0.2f, 0);
                p.AddComponent<BoxCollider>().Size = new Vector3(0.3f);
                pieces[i] = p.AddComponent<Rigidbody>();
                pieces[i].IsKinematic = true;
                pieces[i].UseGravity = false;
            }
            shatter.explosionPoint = shatter.Transform;
            shatter.ribs = pieces;
        }
        Assert.Null(shatter.Transform.Parent);
        Assert.Equal(new Vector3(0, 5, 0), shatter.Transform.Position);

        shatter.Explosion();
        host.Step(3);
        Assert.All(pieces, p => Assert.False(p.IsKinematic));
        Assert.True(pieces[0].Velocity.X < 0 && pieces[2].Velocity.X > 0);
        Assert.All(pieces, p => Assert.True(p.Velocity.Y > 0));

        // The three frames already run are subtracted, which brings the total to 12.9 s, just
        // before the switch-off. The next wait adds 0.1 s and two spare frames to pass the 13 s
        // mark.
        host.StepSeconds(12.9 - 3.0 / 60);
        Assert.All(pieces, p => Assert.True(p.GameObject.ActiveSelf));
        host.StepSeconds(0.1 + 2.0 / 60);
        Assert.All(pieces, p => Assert.False(p.GameObject.ActiveSelf));
    }

    [Fact]
    public void VellGridEdit_WithFiveByFiveByThree_PlacesOnlyTheFirstSeventyFiveOfEightyChildren()
    {
        using var host = NewHost();
        // The cell counts are not set here, so the expected 5 × 5 × 3 layout rests on the
        // component's defaults.
        var grid = Make<VellGridEdit>(host.World, "Grid", setup: g => { g.spacingX = 1; g.spacingZ = 2; g.childEuler = new Vector3(0, 90, 0); g.scaleChild = 2; });
        var away = new Vector3(100, 100, 100);
        for (int i = 0; i < 80; i++)
        {
            var c = host.World.CreateObject("c", grid.Transform);
            c.Transform.LocalPosition = away;
            // This grandchild is what HideRender and ShowRender switch; the grid's direct children
            // stay active.
            host.World.CreateObject("Look", c.Transform);
        }
        grid.Sort();
        var kids = grid.Transform.Children;
        // Cells fill along x first, then rows from +z to -z, then layers upward, centred in x and
        // z. Index 25 therefore starts the second layer above index 0.
        Assert.Equal(new Vector3(-2, 0, 4), kids[0].LocalPosition);
        Assert.Equal(new Vector3(-1, 0, 4), kids[1].LocalPosition);
        Assert.Equal(new Vector3(-2, 0, 2), kids[5].LocalPosition);
        Assert.Equal(new Vector3(2, 0, -4), kids[24].LocalPosition);
        Assert.Equal(new Vector3(-2, 1, 4), kids[25].LocalPosition);
        Assert.Equal(new Vector3(2, 2, -4), kids[74].LocalPosition);
        Assert.Equal(new Vector3(2), kids[74].LocalScale);
        Assert.True(Mathx.Angle(kids[74].LocalRotation, Mathx.Euler(0, 90, 0)) < 0.01f);
        for (int i = 75; i < 80; i++) Assert.Equal(away, kids[i].LocalPosition);
        // 38 = 1 × 25 + 2 × 5 + 3, so column 3, layer 1, row 2.
        Assert.Equal((3, 1, 2), grid.GetCoord(38));

        // Names count from 1 and cover all eighty children, including the five that got no cell.
        grid.ReNameChild();
        Assert.Equal("1", kids[0].Name);
        Assert.Equal("80", kids[79].Name);
        grid.HideRender();
        Assert.All(kids, k => Assert.False(k.GetChild(0).GameObject.ActiveSelf));
        grid.ShowRender();
        Assert.All(kids, k => Assert.True(k.GetChild(0).GameObject.ActiveSelf));
    }

    [Fact]
    public void VellSpiral_WalksTheModelOutwardAlongTheSpiral()
    {
        using var host = NewHost();
        var spiral = Make<VellSpiral>(host.World, "Spiral");
        spiral.model = host.World.CreateObject("Model", spiral.Transform).Transform;
        // Starts 5/60 of a degree short, so one step followed by Caculate must land on 90.
        spiral.angle = 90f - 5f / 60f;
        host.Step();
        spiral.Caculate();
        Assert.Equal(90f, spiral.angle, 3);
        // r = 5 × π/2 along +X.
        Assert.True(Vector3.Distance(new Vector3(5 * MathF.PI / 2, 0, 0), spiral.model.LocalPosition) < 1e-3f);
        Assert.Equal(90f, spiral.GetAngle(), 2);
        // The angle is measured from +Z without a sign: (-1, -1) in x and z gives 135, and the
        // height of 3 plays no part.
        spiral.model.LocalPosition = new Vector3(-1, 3, -1);
        Assert.Equal(135f, spiral.GetAngle(), 2);
        // Unlike the angle field, GetPosition takes radians: radius 2 at π points along -Z.
        Assert.True(Vector3.Distance(new Vector3(0, 0, -2), spiral.GetPosition(2, MathF.PI)) < 1e-5f);
    }

    /// <summary>
    /// Records the requested paths and writes nothing, so a directory found afterwards must have
    /// been created by Capture itself.
    /// </summary>
    private sealed class RecordingScreen : IScreenCapture
    {
        public readonly List<string> Paths = new();
        public void CaptureNextFrame(string path) => Paths.Add(path);
    }

    [Fact]
    public void Capture_SavesAScreenshotNamedAfterTheGameTime_OnItsKey_AndOnlyLogsWithoutAScreen()
    {
        var log = new MemoryLogSink();
        using var host = NewHost(log);
        // The random suffix keeps runs apart, and the directory is deliberately not created here,
        // since its absence and later presence are both checked.
        var dir = Path.Combine(Path.GetTempPath(), "cw-capture-" + Guid.NewGuid().ToString("N"));
        var capture = Make<Capture>(host.World, "Capture", setup: c => c.path = dir);
        host.StepSeconds(0.5);
        capture.AA();
        Assert.True(log.Contains("Capture: no screen, skipped " + dir + "/0.5.png"));
        Assert.False(Directory.Exists(dir));

        var screen = new RecordingScreen();
        host.World.ScreenCapture = screen;
        host.StepSeconds(0.5);
        // The key stays down for three frames, yet one capture is expected: only the press counts.
        // It is seen one frame after 1 s, hence 1 + 1/60 = 1.01666… in the file name.
        host.Input.SetKey(Key.Space, true);
        host.Step(3);
        try
        {
            Assert.Single(screen.Paths);
            Assert.Matches("^" + System.Text.RegularExpressions.Regex.Escape(dir) + @"/1\.01666\d*\.png$", screen.Paths[0]);
            Assert.True(Directory.Exists(dir));
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void FacingComponents_TurnAwayFromTheCamera_OrTakeItsOrientation()
    {
        using var host = NewHost();
        var camera = Make<Camera>(host.World, "Camera");
        camera.Transform.Position = new Vector3(0, 8, -10);
        camera.Transform.LookAt(Vector3.Zero);
        var sign = Make<Billboard>(host.World, "Sign");
        sign.Transform.Position = new Vector3(3, 0, 2);
        var icon = Make<LookAtCamera3D>(host.World, "Icon");
        icon.Transform.Position = new Vector3(-4, 1, 0);
        host.Step();
        // Billboard faces along the line from the camera to itself, so its direction depends on
        // where it stands; LookAtCamera3D copies the camera's rotation wherever it is.
        var away = Vector3.Normalize(sign.Transform.Position - camera.Transform.Position);
        Assert.True(Vector3.Distance(away, sign.Transform.Forward) < 1e-4f);
        Assert.True(Mathx.Angle(icon.Transform.Rotation, camera.Transform.Rotation) < 0.05f);

        // With isUpdate off the icon must keep its old rotation while the camera swings round to
        // another side.
        icon.isUpdate = false;
        camera.Transform.Position = new Vector3(10, 8, 0);
        camera.Transform.LookAt(Vector3.Zero);
        host.Step();
        Assert.True(Mathx.Angle(icon.Transform.Rotation, camera.Transform.Rotation) > 45f);
        // Switching the object off and on takes the camera's rotation once more, even with
        // isUpdate still off.
        icon.GameObject.SetActive(false);
        icon.GameObject.SetActive(true);
        Assert.True(Mathx.Angle(icon.Transform.Rotation, camera.Transform.Rotation) < 0.05f);
    }

    [Fact]
    public void SetNullParent_LeavesItsParentOnTheFirstFrame_WhereItStands()
    {
        using var host = NewHost();
        var parent = host.World.CreateObject("Cart");
        parent.Transform.Position = new Vector3(5, 0, 0);
        var child = Make<SetNullParent>(host.World, "Dust", parent.Transform);
        // Set after waking but before the first frame, so the result (5, 0, 0) + (1, 2, 3) = (6,
        // 2, 3) shows that the detaching waits for that frame.
        child.Transform.LocalPosition = new Vector3(1, 2, 3);
        host.Step();
        // Moving the former parent proves the separation: a child still attached would end at x =
        // 51.
        parent.Transform.Position = new Vector3(50, 0, 0);
        Assert.Null(child.Transform.Parent);
        Assert.Equal(new Vector3(6, 2, 3), child.Transform.Position);
    }

    [Fact]
    public void SetPhysicsLayersMatrix_StopsLayerTwoCollidingWithItself_AtCreation()
    {
        using var host = NewHost();
        Assert.False(host.World.Physics.GetIgnoreLayerCollision(2, 2));
        Make<SetPhysicsLayersMatrix>(host.World);
        // No step lies between creation and this check, so the layer rule has to be applied on
        // waking.
        Assert.True(host.World.Physics.GetIgnoreLayerCollision(2, 2));
        Assert.False(host.World.Physics.GetIgnoreLayerCollision(2, 0));
    }
}
