/*
 * Checks two geometry helpers against objects placed in a headless world: picking the nearest
 * component from a list, with an optional filter, and trimming a movement direction at the edge of
 * a circle. Expected values are worked out by hand from positions on simple axes.
 */
using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Game.Tests.core;

/// <summary>
/// Has no behaviour; it gives the search a component type to look for.
/// </summary>
public sealed class Marker : Behaviour { }

public class VellUtilsTests
{
    /// <summary>
    /// Each number is a distance along X from the origin, and the second argument is the index of
    /// the winner. For 4 and 4 the first element wins, so a later one must be strictly nearer to
    /// replace it.
    /// </summary>
    [Theory]
    [InlineData(new float[] { 5, 3, 4 }, 1)]
    [InlineData(new float[] { 2, 3, 4 }, 0)]
    [InlineData(new float[] { 9, 8, 1 }, 2)]
    [InlineData(new float[] { 4, 4 }, 0)]
    public void FindNearest_ReturnsTheNearestElement(float[] distances, int expected)
    {
        using var host = new HeadlessHost();
        var list = distances.Select((d, i) =>
        {
            var go = host.World.CreateObject("m" + i);
            go.Transform.Position = new Vector3(d, 0, 0);
            return go.AddComponent<Marker>();
        }).ToList();
        VellUtils.FindNearest(list, Vector3.Zero, out var result);
        Assert.Same(list[expected], result);
    }

    [Fact]
    public void FindNearest_OfEmptyOrMissingList_IsNone_AndPredicateFilters()
    {
        using var host = new HeadlessHost();
        // The type argument is spelled out because null gives the compiler nothing to infer it
        // from.
        VellUtils.FindNearest<Marker>(null, Vector3.Zero, out var none);
        Assert.Null(none);
        VellUtils.FindNearest(new List<Marker>(), Vector3.Zero, out none);
        Assert.Null(none);
        var near = host.World.CreateObject("near").AddComponent<Marker>();
        var far = host.World.CreateObject("far").AddComponent<Marker>();
        far.Transform.Position = new Vector3(10, 0, 0);
        // The predicate rejects near, leaving far, 10 units away, as the only candidate.
        VellUtils.FindNearest(new List<Marker> { near, far }, Vector3.Zero, out var filtered, m => m != near);
        Assert.Same(far, filtered);
    }

    /// <summary>
    /// The circle has radius 10 around the origin, so X = 5 is inside and X = 12 outside. At (12,
    /// 0) the outward direction is +X: an input of (1, 1) loses its X part and leaves (0, 1), while
    /// (-1, 1) already heads inward and is kept whole.
    /// </summary>
    [Theory]
    // inside the circle: unchanged
    [InlineData(5, 0, 1, 0, 1, 0)]
    // outside, pointing straight out: nothing
    [InlineData(12, 0, 1, 0, 0, 0)]
    // outside, pointing straight in: unchanged
    [InlineData(12, 0, -1, 0, -1, 0)]
    // outside, sideways: slides along the edge
    [InlineData(12, 0, 0, 1, 0, 1)]
    // outside, diagonal outward: only the tangent part is left
    [InlineData(12, 0, 1, 1, 0, 1)]
    // outside, diagonal inward: tangent and radial parts
    [InlineData(12, 0, -1, 1, -1, 1)]
    public void RoundDirectionInCircle_KeepsActorsFromLeavingTheMap(float px, float pz, float ix, float iz, float ex, float ez)
    {
        using var host = new HeadlessHost();
        var t = host.World.CreateObject("actor").Transform;
        // The height of 3 differs from the centre's 0, and the result must still have no vertical
        // part.
        t.Position = new Vector3(px, 3, pz);
        var r = VellUtils.RoundDirectionInCirlce(t, new Vector3(ix, 0, iz), 10f, Vector3.Zero);
        Assert.Equal(ex, r.X, 4);
        Assert.Equal(0, r.Y, 4);
        Assert.Equal(ez, r.Z, 4);
    }
}
