using System.Numerics;
using Caveworks.Engine;
using Caveworks.Platform.Raylib;

namespace Caveworks.Platform.Tests;

public class ShadowFitTests
{
    // A sun straight overhead: light x is world x, light y is world z, depth runs down.
    private static readonly Matrix4x4 Overhead = new(
        1, 0, 0, 0,
        0, 0, -1, 0,
        0, 1, 0, 0,
        0, 0, 0, 1);

    // A camera 30 units up looking at the ground, seeing 20 × 20 of it at y = 0 (pitch 90 straight down).
    private static Matrix4x4 ViewProjection(float pitch)
    {
        using var host = new HeadlessHost();
        var go = host.World.CreateObject("Camera");
        go.Transform.Position = new Vector3(0, 30, 0);
        go.Transform.EulerAngles = new Vector3(pitch, 0, 0);
        var camera = go.AddComponent<Camera>();
        camera.FieldOfView = 2 * MathF.Atan(10f / 30f) * 180f / MathF.PI;
        camera.FarClipPlane = 100;
        return camera.ViewMatrix * camera.GetProjectionMatrix(1f);
    }

    [Fact]
    public void TryFit_CoversTheSeenSlabFromBelowTheGroundToTheTop()
    {
        Assert.True(ShadowFit.TryFit(ViewProjection(90), Overhead, -1f, 8f, out var min, out var max));
        // The view widens downwards: its widest cut is the slab's bottom, 31 units below the camera.
        float half = 10f * 31f / 30f;
        Assert.Equal(-half, min.X, 2);
        Assert.Equal(half, max.X, 2);
        Assert.Equal(-half, min.Y, 2);
        Assert.Equal(half, max.Y, 2);
    }

    [Fact]
    public void TryFit_ATallerSlabUnderASlantedSunReachesFurtherUpSun()
    {
        // Sun from +X, 45° up (light x = (1, −1, 0)/√2, y = world z, depth along (−1, −1, 0)/√2): the higher a
        // point, the further along the light's x it lands.
        float s = MathF.Sqrt(0.5f);
        var slanted = new Matrix4x4(
            s, 0, -s, 0,
            -s, 0, -s, 0,
            0, 1, 0, 0,
            0, 0, 0, 1);
        Assert.True(ShadowFit.TryFit(ViewProjection(90), slanted, -1f, 0f, out var lowMin, out var lowMax));
        Assert.True(ShadowFit.TryFit(ViewProjection(90), slanted, -1f, 8f, out var tallMin, out var tallMax));
        Assert.True(tallMax.X - tallMin.X > lowMax.X - lowMin.X + 1f, $"{tallMin}..{tallMax} against {lowMin}..{lowMax}");
    }

    [Fact]
    public void TryFit_AViewOfTheSkyHoldsNoSlab()
    {
        Assert.False(ShadowFit.TryFit(ViewProjection(-90), Overhead, -1f, 8f, out _, out _));
    }

    [Theory]
    [InlineData(0f, 0f, 1f)]    // heading north
    [InlineData(1f, 0f, 1f)]    // heading east
    [InlineData(-0.6f, 0f, -0.8f)]
    public void AlignedToView_TurnsTheHeadingOntoTheSunsYAxis(float x, float y, float z)
    {
        var heading = new Vector3(x, y, z);
        var aligned = ShadowFit.AlignedToView(Overhead, heading);
        var d = Vector3.TransformNormal(Vector3.Normalize(heading), aligned);
        Assert.Equal(0f, d.X, 4);
        Assert.Equal(1f, d.Y, 4);
        // Depth along the sun is untouched.
        Assert.Equal(Vector3.Transform(new Vector3(3, 5, 7), Overhead).Z, Vector3.Transform(new Vector3(3, 5, 7), aligned).Z, 4);
    }

    [Theory]
    [InlineData(900f, 1024, 1024)]  // still covers, not much too big: kept
    [InlineData(1000f, 0, 1024)]    // none yet: whole tiles
    [InlineData(700f, 1024, 704)]   // more than two tiles too big: shrinks to whole tiles
    [InlineData(1030f, 1024, 1088)] // too small: grows a tile
    public void Settle_KeepsTheMapUntilItNoLongerFits(float needed, int current, int expected)
    {
        Assert.Equal(expected, ShadowFit.Settle(needed, current));
    }
}
