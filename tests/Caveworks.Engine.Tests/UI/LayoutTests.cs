using System.Numerics;

namespace Caveworks.Engine.Tests.UI;

public class LayoutTests
{
    private static RectTransform Build(Canvas canvas, string shape)
    {
        switch (shape)
        {
            case "bottom-right":
                return UiFactory.CreateRect(canvas.Transform, "e").SetAnchor(new(1, 0), new(-20, 30), new(200, 100));
            case "stretch-margins":
                return UiFactory.CreateRect(canvas.Transform, "e").Stretch(left: 10, bottom: 20, right: 30, top: 40);
            case "bottom-half-of-top-panel":
            {
                var panel = UiFactory.CreateRect(canvas.Transform, "panel").SetAnchor(new(0.5f, 1), new(0, -50), new(400, 200));
                var child = UiFactory.CreateRect(panel, "e");
                child.AnchorMin = Vector2.Zero;
                child.AnchorMax = new Vector2(1, 0.5f);
                child.SizeDelta = Vector2.Zero;
                return child;
            }
            default: throw new ArgumentException(shape);
        }
    }

    [Theory]
    [InlineData("bottom-right", 1280, 720, 0.5f, 1060, 30, 200, 100)]
    [InlineData("bottom-right", 2560, 1440, 0.5f, 2120, 60, 400, 200)]
    [InlineData("bottom-right", 1920, 720, 0f, 1590, 45, 300, 150)]      // width match: scale 1.5
    [InlineData("stretch-margins", 1280, 720, 0.5f, 10, 20, 1240, 660)]
    [InlineData("stretch-margins", 2560, 1440, 0.5f, 20, 40, 2480, 1320)]
    [InlineData("bottom-half-of-top-panel", 1280, 720, 0.5f, 440, 470, 400, 100)]
    [InlineData("bottom-half-of-top-panel", 2560, 1440, 0.5f, 880, 940, 800, 200)]
    public void AnchoredRect_FollowsScreenSize(string shape, float screenW, float screenH, float match, float x, float y, float w, float h)
    {
        using var host = new HeadlessHost();
        var canvas = UiFactory.CreateCanvas(host.World, matchWidthOrHeight: match);
        var rect = Build(canvas, shape);
        host.Step();                                     // laid out at the default 1280 × 720 first
        host.Input.ScreenSize = new Vector2(screenW, screenH);
        host.Step();

        var r = rect.ScreenRect;
        Assert.Equal(x, r.X, 2);
        Assert.Equal(y, r.Y, 2);
        Assert.Equal(w, r.Width, 2);
        Assert.Equal(h, r.Height, 2);
    }

    [Theory]
    [InlineData(1280, 720, 0.5f, 1f)]
    [InlineData(640, 360, 0.5f, 0.5f)]
    [InlineData(2560, 720, 0.5f, 1.41421f)]   // twice as wide, same height: halfway in log space
    [InlineData(2560, 720, 1f, 1f)]
    [InlineData(720, 1280, 0f, 0.5625f)]
    public void ScaleFactor_BlendsWidthAndHeightRatios(float w, float h, float match, float expected) =>
        Assert.Equal(expected, Canvas.ComputeScaleFactor(new(w, h), new(1280, 720), match), 4);

    [Fact]
    public void LocalScale_ScalesRectAboutItsPivot()
    {
        using var host = new HeadlessHost();
        var canvas = UiFactory.CreateCanvas(host.World);
        var rect = UiFactory.CreateRect(canvas.Transform, "e").SetAnchor(new(0, 0), new(100, 100), new(200, 100));
        rect.LocalScale = new Vector3(0.5f, 0.5f, 1);
        host.Step();

        Assert.Equal(new UiRect(100, 100, 100, 50), rect.ScreenRect);   // pivot at the bottom-left corner stays put
        rect.Pivot = new Vector2(0.5f, 0.5f);
        host.Step();
        Assert.Equal(new Vector2(100, 100), rect.ScreenCenter);          // now the centre sits on the anchored position
        Assert.Equal(100, rect.ScreenRect.Width, 3);
    }

    [Fact]
    public void MovingTheTransform_MovesTheRect_AndIsKeptAsAnchoredPositionAcrossResize()
    {
        using var host = new HeadlessHost();
        var canvas = UiFactory.CreateCanvas(host.World);
        var coin = UiFactory.CreateRect(canvas.Transform, "coin").SetAnchor(new(1, 1), new(-50, -50), new(40, 40));
        host.Step();

        coin.Position = new Vector3(300, 200, 0);   // what a move tween does: world position = screen pixels
        host.Step();
        Assert.Equal(new Vector2(300, 200), coin.ScreenRect.Max);   // the pivot is its top-right corner
        Assert.Equal(new Vector2(300 - 1280, 200 - 720), coin.AnchoredPosition);

        host.Input.ScreenSize = new Vector2(2560, 1440);
        host.Step();
        // Still anchored to the top-right corner, at the same offset in canvas units (scale 2 now).
        Assert.Equal(new Vector2(2560 - 980 * 2, 1440 - 520 * 2), coin.ScreenRect.Max);
    }

    [Fact]
    public void ClonedElement_KeepsItsAnchorsAndSize()
    {
        using var host = new HeadlessHost();
        var canvas = UiFactory.CreateCanvas(host.World);
        var original = UiFactory.CreateImage(canvas.Transform, "bar", Color.Red);
        original.RectTransform.SetAnchor(new(0.5f, 1), new(0, -40), new(400, 32));
        var copy = host.World.Instantiate(original.GameObject, canvas.Transform);
        host.Step();

        Assert.IsType<RectTransform>(copy.Transform);
        Assert.Equal(original.RectTransform.ScreenRect, ((RectTransform)copy.Transform).ScreenRect);
        Assert.Equal(new UiRect(440, 648, 400, 32), ((RectTransform)copy.Transform).ScreenRect);
    }
}
