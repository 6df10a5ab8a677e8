/*
 * Checks how anchors, pivots, scales and screen size turn into screen rectangles. Tests build a
 * small tree under a canvas, step the host to run the layout, and compare ScreenRect with numbers
 * worked out by hand. Several then change the screen size or a transform and step again, because
 * the layout must follow changes and not just the first build. The last test compares two results
 * of the engine itself: the rectangle each graphic draws with and the one its own transform
 * reports.
 */
using System.Numerics;

namespace Caveworks.Engine.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// Builds the named shape and returns the rectangle to measure, which for the panel case is the
    /// child and not the panel. An unknown name throws, so a mistyped case fails instead of
    /// measuring something else.
    /// </summary>
    private static RectTransform Build(Canvas canvas, string shape)
    {
        switch (shape)
        {
            case "bottom-right":
                // The pivot follows the anchor, so the offset runs from the rectangle's own
                // bottom-right corner: 1280 - 20 - 200 = 1060. At scale 2 it is 2560 - 40 - 400 =
                // 2120.
                return UiFactory.CreateRect(canvas.Transform, "e").SetAnchor(new(1, 0), new(-20, 30), new(200, 100));
            case "stretch-margins":
                // Margins are canvas units taken off the parent's size: 1280 - 10 - 30 = 1240 wide
                // and 720 - 20 - 40 = 660 high, then multiplied by the canvas scale.
                return UiFactory.CreateRect(canvas.Transform, "e").Stretch(left: 10, bottom: 20, right: 30, top: 40);
            case "bottom-half-of-top-panel":
            {
                // Hangs 50 below the top edge, so it spans x 440 to 840 and y 470 to 670; the
                // lower half is then 400 × 100 at (440, 470).
                var panel = UiFactory.CreateRect(canvas.Transform, "panel").SetAnchor(new(0.5f, 1), new(0, -50), new(400, 200));
                var child = UiFactory.CreateRect(panel, "e");
                child.AnchorMin = Vector2.Zero;
                child.AnchorMax = new Vector2(1, 0.5f);
                // With the anchors apart, SizeDelta is added to the span between them; zero makes
                // the child fit that span exactly.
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

    /// <summary>
    /// The blend is made on logarithms of the two ratios. For 2560 × 720 they are 2 and 1, so
    /// halfway gives 2^0.5 = 1.41421, where a plain average would give 1.5. Match 0 uses the width
    /// alone: 720 / 1280 = 0.5625.
    /// </summary>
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
        // Changing the pivot keeps the anchored position, so the rectangle shifts rather than the
        // point: it now spans x 50 to 150 and y 75 to 125.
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
        // The written position is converted back to an offset from the top-right anchor, here
        // (-980, -520). That offset is what survives the resize below.
        Assert.Equal(new Vector2(300 - 1280, 200 - 720), coin.AnchoredPosition);

        // Doubling the screen doubles the scale, so the corner lands at 2560 - 1960 = 600 and 1440
        // - 1040 = 400, not at the pixels written earlier.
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

        // A plain Transform would have no anchors or size to lay out, so the clone's transform
        // type is checked before the casts.
        Assert.IsType<RectTransform>(copy.Transform);
        Assert.Equal(original.RectTransform.ScreenRect, ((RectTransform)copy.Transform).ScreenRect);
        // Worked by hand, so that two equally wrong rectangles cannot pass: x is 640 - 200 = 440,
        // and y is 720 - 40 - 32 = 648.
        Assert.Equal(new UiRect(440, 648, 400, 32), ((RectTransform)copy.Transform).ScreenRect);
    }

    // The layout pass hands sizes and scales down the tree; what it draws must be what each element's own
    // rectangle and scale say, through stretched and scaled parents, a plain transform between, a nested canvas,
    // and after the sizes and scales above change.
    [Fact]
    public void DrawnRects_AreEachElementsOwnScreenRect_ThroughNestingAndChanges()
    {
        using var kit = new UiTestKit();
        var world = kit.World;
        var panel = UiFactory.CreateRect(kit.Canvas.Transform, "panel").Stretch(left: 30, bottom: 40, right: 50, top: 60);
        panel.LocalScale = new Vector3(0.8f, 1.25f, 1f);
        var half = UiFactory.CreateRect(panel, "half");
        half.AnchorMin = new Vector2(0.25f, 0f);
        half.AnchorMax = new Vector2(1f, 0.5f);
        // Added to the anchored span: 10 narrower and 6 higher than the part of the panel between
        // the anchors.
        half.SizeDelta = new Vector2(-10f, 6f);
        half.Pivot = new Vector2(0.2f, 0.7f);
        var label = UiFactory.CreateText(half, "label", "hello", 24f);
        label.RectTransform.Stretch(left: 3, bottom: 4, right: 5, top: 6);
        var icon = UiFactory.CreateImage(half, "icon", Color.Red);
        icon.RectTransform.SetAnchor(new Vector2(1f, 1f), new Vector2(-7f, -9f), new Vector2(33f, 21f));
        icon.RectTransform.LocalScale = new Vector3(1.5f, 0.5f, 1f);
        // This object has no rectangle of its own, yet its uneven scale must still reach the image
        // below it.
        var plain = world.CreateObject("plain", half).Transform;
        plain.LocalScale = new Vector3(2f, 3f, 1f);
        var under = UiFactory.CreateImage(plain, "under", Color.Blue);
        under.RectTransform.SetAnchor(new Vector2(0.5f, 0.5f), new Vector2(4f, 5f), new Vector2(50f, 40f));
        var nested = UiFactory.CreateRect(panel, "nested");
        nested.GameObject.AddComponent<Canvas>();
        var inNested = UiFactory.CreateImage(nested, "inNested", Color.Green);
        inNested.RectTransform.Stretch(left: 1, bottom: 2, right: 3, top: 4);

        // Steps first, so the changes made since the last call are laid out, then compares each
        // graphic. The text passed in names the change in the failure message.
        void Check(string after)
        {
            kit.Host.Step();
            foreach (var g in new Graphic[] { label, icon, under, inNested })
            {
                var rt = g.RectTransform;
                // An exact comparison with no tolerance: sizes handed down the tree must come to
                // the very same floats as those worked out from the element itself.
                Assert.True(g.DrawRect.Equals(rt.ScreenRect), $"{g.Name} after {after}: drawn {g.DrawRect}, own {rt.ScreenRect}");
                float drawnScale = g is Text t ? t.pixelScale : ((Image)g).pixelScale;
                // The vertical scale is the one that counts. The axes are scaled differently on
                // purpose: at first the icon has 1.25 × 0.5 = 0.625 vertically but 0.8 × 1.5 = 1.2
                // horizontally.
                Assert.Equal(MathF.Abs(rt.LossyScale.Y), drawnScale);
            }
        }

        Check("building");
        panel.SizeDelta += new Vector2(-100f, 20f);
        Check("the panel shrinking");
        half.AnchorMax = new Vector2(0.9f, 0.8f);
        // Changed together with the anchors before a single step, so one layout pass has to pick
        // up both.
        panel.LocalScale = new Vector3(1.1f, 0.9f, 1f);
        Check("anchors and scale above changing");
        kit.Input.ScreenSize = new Vector2(1920, 1080);
        Check("the screen growing");
    }
}
