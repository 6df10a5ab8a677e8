/*
 * Checks the geometry behind partly filled images, mostly by calling UiGeometry directly with no
 * host or world. Linear fills are compared as rectangles, while radial fills are written into a
 * caller-owned point buffer and judged by the area, side and winding of the resulting polygon. The
 * clamping test is the exception: FillAmount belongs to an image, so it needs a host and a canvas.
 */
using System.Numerics;

namespace Caveworks.Engine.Tests.UI;

public class FillTests
{
    /// <summary>
    /// Spans x 100 to 300 and y 50 to 150, with Y pointing up.
    /// </summary>
    private static readonly UiRect Bar = new(100, 50, 200, 100);

    [Theory]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, 0.25f, 100, 50, 50, 100)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Right, 0.25f, 250, 50, 50, 100)]
    [InlineData(FillMethod.Vertical, FillOrigin.Bottom, 0.3f, 100, 50, 200, 30)]
    [InlineData(FillMethod.Vertical, FillOrigin.Top, 0.3f, 100, 120, 200, 30)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, 0f, 100, 50, 0, 100)]
    [InlineData(FillMethod.None, FillOrigin.Left, 0f, 100, 50, 200, 100)]          // no fill method: always whole
    public void LinearFill_ShowsTheFilledPartFromItsOrigin(FillMethod method, FillOrigin origin, float amount, float x, float y, float w, float h)
    {
        // The filled part keeps the edge it starts from. Right at 0.25 is 50 wide and starts at
        // 300 - 50 = 250; Top at 0.3 is 30 high and starts at 150 - 30 = 120.
        var r = UiGeometry.LinearFillRect(Bar, method, origin, amount);
        Assert.Equal(x, r.X, 3);
        Assert.Equal(y, r.Y, 3);
        Assert.Equal(w, r.Width, 3);
        Assert.Equal(h, r.Height, 3);
    }

    [Theory]
    [InlineData(2f, 1f)]
    [InlineData(-0.5f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void FillAmount_IsClampedToUnitRange(float set, float expected)
    {
        using var host = new HeadlessHost();
        var image = UiFactory.CreateImage(UiFactory.CreateCanvas(host.World).Transform, "fill", Color.White);
        // NaN needs its own case because it fails every ordered comparison, so a plain min/max
        // clamp can let it through.
        image.FillAmount = set;
        Assert.Equal(expected, image.FillAmount);
    }

    [Theory]
    [InlineData(0.25f)]
    [InlineData(0.5f)]
    [InlineData(0.9f)]
    [InlineData(1f)]
    public void RadialFill_OfACircle_CoversThatFractionOfItsArea(float amount)
    {
        var rect = new UiRect(0, 0, 200, 200);
        Span<Vector2> pts = stackalloc Vector2[UiGeometry.MaxRadialPoints];
        int n = UiGeometry.RadialFillPolygon(rect, ImageShape.Circle, 0, amount, FillOrigin.Top, clockwise: true, pts);

        float area = MathF.Abs(UiGeometry.SignedArea(pts[..n]));
        // The polygon's straight edges cut inside the circle, so its area may fall up to 1% short
        // but has almost no room above the exact value.
        Assert.InRange(area / (MathF.PI * 100 * 100), amount * 0.99f, amount * 1.001f);
    }

    [Theory]
    [InlineData(FillOrigin.Top, true, 1, 1)]       // from 12 o'clock clockwise: top-right quarter
    [InlineData(FillOrigin.Top, false, -1, 1)]
    [InlineData(FillOrigin.Bottom, true, -1, -1)]  // from 6 o'clock clockwise: bottom-left
    [InlineData(FillOrigin.Right, true, 1, -1)]
    [InlineData(FillOrigin.Left, false, -1, -1)]
    public void RadialFill_QuarterOfASquare_IsTheQuadrantAfterTheOrigin(FillOrigin origin, bool clockwise, int sx, int sy)
    {
        var rect = new UiRect(0, 0, 100, 100);
        Span<Vector2> pts = stackalloc Vector2[UiGeometry.MaxRadialPoints];
        int n = UiGeometry.RadialFillPolygon(rect, ImageShape.Rect, 0, 0.25f, origin, clockwise, pts);

        // Joining the centre and the two edge midpoints without the corner would give a triangle
        // of only 1250.
        Assert.Equal(2500f, MathF.Abs(UiGeometry.SignedArea(pts[..n])), 1);   // exactly a quarter: the corner is included
        for (int i = 0; i < n; i++)
        {
            // The sign picks the half: with sx = -1 the test becomes X <= 50.01, with sx = 1 it
            // becomes X >= 49.99.
            Assert.True((pts[i].X - 50) * sx >= -0.01f, $"point {pts[i]} outside x side");
            Assert.True((pts[i].Y - 50) * sy >= -0.01f, $"point {pts[i]} outside y side");
        }
        // Clockwise on screen with +Y up runs with decreasing angle: negative signed area.
        Assert.Equal(clockwise, UiGeometry.SignedArea(pts[..n]) < 0);
    }

    [Fact]
    public void RadialFill_Empty_HasNoPolygon_AndRoundedCornersStayInsideTheRect()
    {
        Span<Vector2> pts = stackalloc Vector2[UiGeometry.MaxRadialPoints];
        Assert.Equal(0, UiGeometry.RadialFillPolygon(Bar, ImageShape.Rect, 0, 0f, FillOrigin.Top, true, pts));

        int n = UiGeometry.RadialFillPolygon(Bar, ImageShape.RoundedRect, 30, 1f, FillOrigin.Top, true, pts);
        float area = MathF.Abs(UiGeometry.SignedArea(pts[..n]));
        // Each corner loses its 30 × 30 square minus a quarter circle, about 773 over all four,
        // leaving about 19227. Ignoring the radius would give 20000, which is above the 1%
        // tolerance.
        float expected = 200 * 100 - (4 - MathF.PI) * 30 * 30;   // rect minus the four corner cut-offs
        Assert.InRange(area, expected * 0.99f, expected * 1.01f);
    }
}
