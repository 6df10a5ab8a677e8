/*
 * Pins down how a transform combines its local pose with its parent's, and how Mathx turns Euler
 * angles into rotations and back. Tests that need a transform create objects in the world of a
 * HeadlessHost and read results straight after writing, with no frame stepped in between. Near and
 * NearRotation let rounding pass, while the version checks compare exactly. The expected numbers
 * fix the conventions: forward is +Z, right is +X, angles are in degrees, and a positive yaw turns
 * forward towards right.
 */
using System.Numerics;

namespace Caveworks.Engine.Tests.Core;

public class TransformTests
{
    private const float Eps = 1e-4f;

    /// <summary>
    /// Compares by distance, so the three axes share one tolerance. A NaN in the actual vector
    /// fails too, since a NaN distance is never less than Eps.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < Eps, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// Compares the angle between the rotations and not their components, because q and -q hold
    /// different numbers for the same rotation.
    /// </summary>
    private static void NearRotation(Quaternion expected, Quaternion actual)
    {
        Assert.True(Mathx.Angle(expected, actual) < 0.01f, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void AChild_FollowsItsParentsPositionRotationAndScale()
    {
        using var host = new HeadlessHost(log: new Log());
        var parent = host.World.CreateObject("parent").Transform;
        var child = host.World.CreateObject("child", parent).Transform;
        child.LocalPosition = new Vector3(1, 0, 0);

        parent.Position = new Vector3(1, 2, 3);
        parent.Rotation = Mathx.Euler(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);

        Near(new Vector3(1, 2, 1), child.Position); // local right, turned a quarter, doubled
        NearRotation(parent.Rotation, child.Rotation);
        Near(new Vector3(2, 2, 2), child.LossyScale);
        Near(child.Position, parent.TransformPoint(child.LocalPosition));
        Near(child.LocalPosition, parent.InverseTransformPoint(child.Position));

        child.Position = new Vector3(1, 2, 7); // world writes land as the matching local values
        // The offset from the parent is (0, 0, 4). The parent's right axis points to -Z and its
        // scale is 2, so 4 along +Z becomes -4 / 2 = -2 on the local X.
        Near(new Vector3(-2, 0, 0), child.LocalPosition);
        // Read after the child's own write, so the change checked below can come from the parent's
        // move alone.
        int version = child.Version;
        parent.Translate(new Vector3(0, 1, 0), worldSpace: true);
        Assert.NotEqual(version, child.Version);
        Near(new Vector3(1, 3, 7), child.Position);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SetParent_KeepsTheWorldPose_OrTheLocalOne(bool worldPositionStays)
    {
        using var host = new HeadlessHost(log: new Log());
        var parent = host.World.CreateObject("parent").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.Rotation = Mathx.Euler(0, 180, 0);
        var item = host.World.CreateObject("item").Transform;
        item.Position = new Vector3(1, 1, 1);
        item.Rotation = Mathx.Euler(0, 30, 0);

        item.SetParent(parent, worldPositionStays);

        Assert.Same(parent, item.Parent);
        Assert.Equal(0, host.World.Scenes.ActiveScene.RootObjects.ToList().IndexOf(parent.GameObject));
        Assert.DoesNotContain(item.GameObject, host.World.Scenes.ActiveScene.RootObjects);
        if (worldPositionStays)
        {
            Near(new Vector3(1, 1, 1), item.Position);
            NearRotation(Mathx.Euler(0, 30, 0), item.Rotation);
            // Seen from the parent the item lies at (-9, 1, 1); undoing the half turn negates X
            // and Z.
            Near(new Vector3(9, 1, -1), item.LocalPosition);
        }
        else
        {
            Near(new Vector3(1, 1, 1), item.LocalPosition);
            // The kept local (1, 1, 1) turns to (-1, 1, -1), then gains the parent's X of 10. The
            // yaws add up: 180 + 30 = 210.
            Near(new Vector3(9, 1, -1), item.Position);
            NearRotation(Mathx.Euler(0, 210, 0), item.Rotation);
        }

        item.SetParent(null);
        Assert.Contains(item.GameObject, host.World.Scenes.ActiveScene.RootObjects);
        item.SetParent(parent);
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(item)); // no cycles
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 45, 60)]
    [InlineData(340, 270, 10)]
    [InlineData(80, 190, 350)]
    [InlineData(275, 5, 120)]
    public void EulerAngles_RoundTrip(float x, float y, float z)
    {
        // Euler triples are not unique: (x, y, z) and (180 - x, y + 180, z + 180) give the same
        // rotation. The cases keep the pitch within 90 degrees of level (275 is -85), which leaves
        // one triple to come back.
        var back = Mathx.ToEuler(Mathx.Euler(x, y, z));
        for (int i = 0; i < 3; i++)
        {
            float want = new[] { x, y, z }[i], got = new[] { back.X, back.Y, back.Z }[i];
            // The difference is taken around the circle, so an angle returned as -20 still matches
            // 340.
            Assert.True(MathF.Abs(Mathx.DeltaAngle(want, got)) < 0.01f, $"axis {i}: {want} came back as {got}");
        }
    }

    [Theory]
    // euler x, y, z → forward, right, up
    [InlineData(0, 0, 0, 0, 0, 1, 1, 0, 0, 0, 1, 0)]
    [InlineData(0, 90, 0, 1, 0, 0, 0, 0, -1, 0, 1, 0)]   // a quarter turn right
    [InlineData(90, 0, 0, 0, -1, 0, 1, 0, 0, 0, 0, 1)]   // pitched down
    [InlineData(90, 90, 0, 0, -1, 0, 0, 0, -1, 1, 0, 0)] // pitch applies before yaw
    [InlineData(0, 0, 90, 0, 0, 1, 0, 1, 0, -1, 0, 0)]   // rolled left
    public void Axes_FollowTheRotation(float x, float y, float z, float fx, float fy, float fz, float rx, float ry, float rz, float ux, float uy, float uz)
    {
        using var host = new HeadlessHost(log: new Log());
        var t = host.World.CreateObject("t").Transform;
        t.EulerAngles = new Vector3(x, y, z);
        Near(new Vector3(fx, fy, fz), t.Forward);
        Near(new Vector3(rx, ry, rz), t.Right);
        Near(new Vector3(ux, uy, uz), t.Up);
    }

    [Fact]
    public void LookAt_TurnsTheForwardAxisToTheTarget_KeepingUpUp()
    {
        using var host = new HeadlessHost(log: new Log());
        var t = host.World.CreateObject("t").Transform;
        t.Position = new Vector3(1, 0, 1);

        t.LookAt(new Vector3(4, 0, 4));
        Near(Vector3.Normalize(new Vector3(1, 0, 1)), t.Forward);
        Near(Vector3.UnitY, t.Up);
        Assert.Equal(45f, t.EulerAngles.Y, 0.01f);

        t.LookAt(new Vector3(1, 5, 1)); // straight up: still a valid rotation
        // The direction now runs parallel to the up axis, so the two no longer define a right
        // axis. Forward must still come out right; up is left unchecked.
        Near(Vector3.UnitY, t.Forward);
        var before = t.Rotation;
        t.LookAt(t.Position); // nothing to look at: unchanged
        Assert.Equal(before, t.Rotation);
    }

    // A write of what is already there leaves the version (and every cache keyed by it) alone; any other bits,
    // a -0 for a 0 included, count as a move, of the child too.
    [Theory]
    [InlineData("position", false)]
    [InlineData("rotation", false)]
    [InlineData("scale", false)]
    [InlineData("position and rotation", false)]
    [InlineData("world position", false)]
    [InlineData("position", true)]
    [InlineData("rotation", true)]
    [InlineData("scale", true)]
    [InlineData("position and rotation", true)]
    public void Writing_TheSameValues_KeepsTheVersion_OthersBumpIt(string what, bool changed)
    {
        using var host = new HeadlessHost(log: new Log());
        var t = host.World.CreateObject("t").Transform;
        var child = host.World.CreateObject("child", t).Transform;
        t.LocalPosition = new Vector3(1f, 0f, 2f);
        t.LocalRotation = Mathx.Euler(0f, 30f, 0f);
        t.LocalScale = new Vector3(2f, 1f, 1f);
        _ = child.Position;
        int version = t.Version, childVersion = child.Version;
        // For floats -0f == 0f is true, so a check built on == would miss this write. The expected
        // bump demands a comparison of bits.
        var position = changed ? new Vector3(1f, -0f, 2f) : t.LocalPosition;
        var rotation = changed ? Mathx.Euler(0f, 31f, 0f) : t.LocalRotation;
        var scale = changed ? new Vector3(2f, 1f, 1.5f) : t.LocalScale;
        switch (what)
        {
            case "position": t.LocalPosition = position; break;
            case "rotation": t.LocalRotation = rotation; break;
            case "scale": t.LocalScale = scale; break;
            case "position and rotation": t.SetLocalPositionAndRotation(position, rotation); break;
            // The value read goes back through the world setter and must land on the very same
            // local bits. This case runs with changed false alone.
            case "world position": t.Position = t.Position; break;
        }
        Assert.Equal(changed, version != t.Version);
        Assert.Equal(changed, childVersion != child.Version);
    }
}
