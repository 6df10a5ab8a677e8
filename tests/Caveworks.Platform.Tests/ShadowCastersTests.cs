using System.Numerics;
using Caveworks.Engine;
using Caveworks.Platform.Raylib;

namespace Caveworks.Platform.Tests;

public class ShadowCastersTests
{
    private static readonly Vector3 Sun = Vector3.Normalize(new Vector3(-1, -1, 0)); // from +X, 45° up

    // A camera high above the origin looking straight down at a 20 × 20 patch of ground.
    private static Frustum View()
    {
        using var host = new HeadlessHost();
        var go = host.World.CreateObject("Camera");
        go.Transform.Position = new Vector3(0, 30, 0);
        go.Transform.EulerAngles = new Vector3(90, 0, 0);
        var camera = go.AddComponent<Camera>();
        camera.FieldOfView = 2 * MathF.Atan(10f / 30f) * 180f / MathF.PI;
        camera.FarClipPlane = 100;
        return camera.GetFrustum(1f);
    }

    [Theory]
    [InlineData(0f, 0f, 1f, true)]     // on screen
    [InlineData(14f, 0f, 8f, true)]    // off screen, its long shadow lies across the view
    [InlineData(14f, 0f, 1f, false)]   // off screen and short: its shadow stops before the view
    [InlineData(-14f, 0f, 8f, false)]  // off screen on the far side: the shadow falls away from the view
    [InlineData(0f, 16f, 8f, false)]   // beside the view, shadow parallel to its edge
    public void OnlyCastersWhoseShadowCanReachTheViewAreKept(float x, float z, float height, bool kept)
    {
        var pole = Bounds.FromMinMax(new Vector3(x - 0.5f, 0, z - 0.5f), new Vector3(x + 0.5f, height, z + 0.5f));
        Assert.Equal(kept, ShadowCasters.CanShadowView(pole, Sun, View()));
    }

    [Fact]
    public void Reach_RunsDownToTheGround_AndASunAtTheHorizonAddsNothing()
    {
        var box = Bounds.FromMinMax(new Vector3(0, 2, 0), new Vector3(1, 3, 1));
        var reach = ShadowCasters.Reach(box, Sun);
        // The top slides 3 + margin along a 45° sun: that far towards −X, down to below the ground.
        Assert.Equal(-3f - ShadowCasters.GroundMargin, reach.Min.X, 3);
        Assert.Equal(-ShadowCasters.GroundMargin - 1f, reach.Min.Y, 3);
        Assert.True(Vector3.Distance(box.Max, reach.Max) < 1e-4f);
        Assert.Equal(box, ShadowCasters.Reach(box, new Vector3(1, 0, 0)));
    }
}
