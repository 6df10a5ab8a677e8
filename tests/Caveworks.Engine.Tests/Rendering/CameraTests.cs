/*
 * Checks how a camera maps between world space and screen pixels, what its frustum keeps, and
 * which camera counts as the main one. MakeCamera places a camera in a headless host, and the
 * tests give it points whose pixel follows from simple geometry. Expected pixels rest on a 1280 by
 * 720 screen unless a test sets another size, with pixel (0, 0) at the bottom left and an unturned
 * camera looking along +Z.
 */
using System.Numerics;

namespace Caveworks.Engine.Tests.Rendering;

public class CameraTests
{
    private static Camera MakeCamera(HeadlessHost host, Vector3 position, Vector3 euler, bool ortho = false)
    {
        host.World.ThrowOnHookException = true;
        var go = host.World.CreateObject("Camera");
        go.Transform.Position = position;
        go.Transform.EulerAngles = euler;
        var cam = go.AddComponent<Camera>();
        cam.Orthographic = ortho;
        return cam;
    }

    /// <summary>
    /// Only the first row gives an exact pixel; in the others the last two numbers are just the
    /// signs of the offset from the centre.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 640f, 360f)]
    [InlineData(2f, 0f, 1f, 0f)]   // +X lands right of centre
    [InlineData(-2f, 0f, -1f, 0f)]
    [InlineData(0f, 2f, 0f, 1f)]   // +Y lands above centre (pixel y grows upward, as the pointer's)
    [InlineData(0f, -2f, 0f, -1f)]
    public void WorldToScreenPoint_PutsRightAndUpWhereThePlayerSeesThem(float x, float y, float expectX, float expectY)
    {
        using var host = new HeadlessHost();
        var cam = MakeCamera(host, Vector3.Zero, Vector3.Zero);
        var p = cam.WorldToScreenPoint(new Vector3(x, y, 10f));
        // Z is depth along the view direction, not distance: the point (2, 0, 10) is about 10.2
        // away but must report 10.
        Assert.Equal(10f, p.Z, 3);
        if (x == 0 && y == 0)
        {
            Assert.Equal(expectX, p.X, 2);
            Assert.Equal(expectY, p.Y, 2);
        }
        else
        {
            // Rounding comes first, so float noise on the axis that should stay centred gives sign
            // 0: an offset of 0.001 becomes 0.
            Assert.Equal(MathF.Sign(expectX), MathF.Sign(MathF.Round(p.X - 640f, 2)));
            Assert.Equal(MathF.Sign(expectY), MathF.Sign(MathF.Round(p.Y - 360f, 2)));
        }
    }

    [Fact]
    public void WorldToScreenPoint_MatchesTheFieldOfView_AtTheTopEdge()
    {
        using var host = new HeadlessHost();
        var cam = MakeCamera(host, Vector3.Zero, Vector3.Zero);
        cam.FieldOfView = 90f; // the top edge is at 45°: y = z
        var p = cam.WorldToScreenPoint(new Vector3(0, 5, 5));
        Assert.Equal(720f, p.Y, 2);
        host.Input.ScreenSize = new Vector2(800, 400);
        host.Step();
        // At depth 5 the half height is 5, and an aspect of 800 / 400 = 2 makes the half width 10,
        // so x = 10 falls on the last pixel column edge, 800.
        var q = cam.WorldToScreenPoint(new Vector3(10, 0, 5)); // aspect 2: the right edge is at x = 2z
        Assert.Equal(800f, q.X, 2);
    }

    [Theory]
    [InlineData(false, 100f, 80f)]
    [InlineData(false, 1200f, 650f)]
    [InlineData(true, 640f, 360f)]
    [InlineData(true, 20f, 700f)]
    public void ScreenPointToRay_PassesBackThroughThePixel(bool ortho, float px, float py)
    {
        using var host = new HeadlessHost();
        var cam = MakeCamera(host, new Vector3(3, 12, -9), new Vector3(50, 20, 0), ortho);
        var (origin, dir) = cam.ScreenPointToRay(new Vector2(px, py));
        Assert.Equal(1f, dir.Length(), 4);
        // Several distances are tried because a ray that is slightly off can look right at one
        // depth and drift away from the pixel at another.
        foreach (float d in new[] { 1f, 7f, 40f })
        {
            var back = cam.WorldToScreenPoint(origin + dir * d);
            Assert.Equal(px, back.X, 1);
            Assert.Equal(py, back.Y, 1);
            Assert.True(back.Z > 0);
        }
        // The third component is a depth as in WorldToScreenPoint, so away from the screen centre
        // the point lies further than 15 from a perspective camera.
        var onPlane = cam.ScreenToWorldPoint(new Vector3(px, py, 15f));
        Assert.Equal(15f, cam.WorldToScreenPoint(onPlane).Z, 3);
    }

    [Theory]
    [InlineData(0f, 0f, 10f, 0.5f, true)]
    [InlineData(0f, 0f, -10f, 0.5f, false)]    // behind
    [InlineData(0f, 0f, 2000f, 0.5f, false)]   // beyond the far plane
    [InlineData(30f, 0f, 10f, 0.5f, false)]    // off to the right
    [InlineData(10.8f, 0f, 10f, 1f, true)]     // straddles the right edge (x ≈ 10.26 at this depth)
    [InlineData(0f, 0f, 0.1f, 0.5f, true)]     // around the near plane
    public void Frustum_KeepsWhatTheCameraCanSee_AndDropsTheRest(float x, float y, float z, float halfSize, bool visible)
    {
        using var host = new HeadlessHost();
        var cam = MakeCamera(host, Vector3.Zero, Vector3.Zero);
        // The aspect is passed in, not read from the screen. At depth 10 the right edge is 10 *
        // tan 30° * 16/9, about 10.26, which is a vertical field of view of 60°.
        var frustum = cam.GetFrustum(16f / 9f);
        Assert.Equal(visible, frustum.Intersects(new Bounds(new Vector3(x, y, z), new Vector3(halfSize))));
    }

    [Fact]
    public void Frustum_FollowsTheCameraTurn()
    {
        using var host = new HeadlessHost();
        var cam = MakeCamera(host, Vector3.Zero, new Vector3(0, 90, 0)); // now looking along +X
        var f = cam.GetFrustum(1.5f);
        Assert.True(f.Contains(new Vector3(10, 0, 0)));
        // This point was straight ahead before the turn and now lies off to the side.
        Assert.False(f.Contains(new Vector3(0, 0, 10)));
        Assert.True(cam.WorldToScreenPoint(new Vector3(10, 0, -1)).X > 640f); // −Z is now on the right
    }

    [Fact]
    public void Main_PrefersTheTaggedCamera_AndForgetsDisabledOnes()
    {
        using var host = new HeadlessHost();
        var first = MakeCamera(host, Vector3.Zero, Vector3.Zero);
        var tagged = MakeCamera(host, Vector3.One, Vector3.Zero);
        Assert.Same(first, host.World.Rendering.MainCamera);
        tagged.Tag = RenderRegistry.MainCameraTag;
        Assert.Same(tagged, host.World.Rendering.MainCamera);
        // The static shortcut must give the same answer as this world's registry.
        Assert.Same(tagged, Camera.Main);
        tagged.GameObject.SetActive(false);
        Assert.Same(first, host.World.Rendering.MainCamera);
        // Two ways out of the registry are covered: deactivating the object above and disabling
        // the component here. With no camera left the answer is null, not an exception.
        first.Enabled = false;
        Assert.Null(host.World.Rendering.MainCamera);
    }
}
