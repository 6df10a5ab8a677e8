/*
 * Pins down how the quadtree stores and finds points: which node takes an item, when a node
 * splits, how children are placed, and what queries and removals return. Most tests start from the
 * same 20 × 20 root and insert through it, then look at the child fields or at GetDatas. A node
 * keeps its first four items even after splitting, so a test that wants to see a child filled must
 * insert at least five.
 */
using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Game.Tests.world;

public class QuadTreeTests
{
    // A 20 × 20 root around the origin: children are 10 across, their shared lines are x = 0 and z = 0.
    private static QuadTree<GrassData> Root() => new(new Bounds(Vector3.Zero, new Vector3(10f, 3f, 10f)));

    private static GrassData At(float x, float z, float y = 0f) => new(new Vector3(x, y, z));

    [Fact]
    public void Node_IsOneHighAroundItsCentre_WhateverBoxItIsGiven()
    {
        var tree = new QuadTree<GrassData>(new Bounds(new Vector3(1, 2, 3), new Vector3(4, 9, 5)));
        // Just the height is replaced: the half extent 9 becomes 0.5, while 4 and 5 are kept for x
        // and z.
        Assert.Equal(new Bounds(new Vector3(1, 2, 3), new Vector3(4, 0.5f, 5)), tree.Bounds);
    }

    [Fact]
    public void FifthInsert_SplitsTheRoot_TheFirstFourStayInItAndAreStillFoundAndRemovable()
    {
        var tree = Root();
        var first = new[] { At(-6, 6), At(6, 6), At(-6, -6), At(6, -6) };
        foreach (var g in first) Assert.True(tree.Insert(g));
        // Four items fit without a split, so the children must still be null here.
        Assert.Null(tree.northWest);

        var fifth = At(3, 3);
        Assert.True(tree.Insert(fifth));
        Assert.NotNull(tree.northWest);
        Assert.NotNull(tree.northEast);
        Assert.NotNull(tree.southWest);
        Assert.NotNull(tree.southEast);
        Assert.Equal(first, tree.datas);
        // The point (3, 3) has positive x and z, which places it in the north-east child.
        Assert.Equal(new[] { fifth }, tree.northEast!.datas);
        // The root's own items come first, then the children's in order.
        Assert.Equal(first.Append(fifth), tree.GetDatas(tree.Bounds));

        foreach (var g in first) Assert.True(tree.Remove(g));
        Assert.Empty(tree.datas);
        Assert.Equal(new[] { fifth }, tree.GetDatas(tree.Bounds));
        // The item was taken out above, so a second removal finds nothing and reports false.
        Assert.False(tree.Remove(first[0]));
    }

    [Fact]
    public void Children_AreHalfTheSize_ShiftedAQuarterOfItInXAndZ()
    {
        var tree = Root();
        // The fifth point is there to force the split; the children's bounds depend on the root
        // alone, not on where the points lie.
        for (int i = 0; i < 5; i++) tree.Insert(At(i, i));
        Assert.Equal(new Bounds(new Vector3(-5, 0, 5), new Vector3(5, 0.5f, 5)), tree.northWest!.Bounds);
        Assert.Equal(new Bounds(new Vector3(5, 0, 5), new Vector3(5, 0.5f, 5)), tree.northEast!.Bounds);
        Assert.Equal(new Bounds(new Vector3(-5, 0, -5), new Vector3(5, 0.5f, 5)), tree.southWest!.Bounds);
        Assert.Equal(new Bounds(new Vector3(5, 0, -5), new Vector3(5, 0.5f, 5)), tree.southEast!.Bounds);
    }

    [Theory]
    [InlineData(0f, 5f, "northWest")]   // on the line between north-west and north-east
    [InlineData(-5f, 0f, "northWest")]  // between north-west and south-west
    [InlineData(5f, 0f, "northEast")]   // between north-east and south-east
    [InlineData(0f, -5f, "southWest")]  // between south-west and south-east
    [InlineData(0f, 0f, "northWest")]   // where all four meet
    [InlineData(10f, -10f, "southEast")] // the root's own corner
    public void PointOnABoundary_GoesToTheFirstChildInOrder(float x, float z, string expected)
    {
        var tree = Root();
        // These four fill the root, so the point under test is the fifth and has to go down into a
        // child.
        for (int i = 0; i < 4; i++) tree.Insert(At(-8 + i, 8));
        var g = At(x, z);
        Assert.True(tree.Insert(g));
        var holders = new (string Name, QuadTree<GrassData>? Node)[]
        {
            ("northWest", tree.northWest), ("northEast", tree.northEast), ("southWest", tree.southWest), ("southEast", tree.southEast),
        };
        // A point on a shared line fits two children, and the origin fits four, yet exactly one
        // may hold it. Stored twice, it would also be returned twice by queries.
        Assert.Equal(new[] { expected }, holders.Where(h => h.Node!.datas.Contains(g)).Select(h => h.Name));
    }

    [Theory]
    [InlineData(10.01f, 0f, 0f)]
    [InlineData(0f, -10.5f, 0f)]
    [InlineData(0f, 0f, 0.51f)]  // above the node's height of 1
    [InlineData(0f, 0f, -0.6f)]
    public void PointOutsideTheRoot_IsRefused_AndNeverFound(float x, float z, float y)
    {
        var tree = Root();
        var g = At(x, z, y);
        Assert.False(tree.Insert(g));
        Assert.Empty(tree.datas);
        // The query box is far larger than the root, so an empty result means the point was never
        // stored, not that the box filtered it out.
        Assert.Empty(tree.GetDatas(new Bounds(Vector3.Zero, new Vector3(100f))));
        Assert.False(tree.Remove(g));
    }

    [Fact]
    public void GetDatas_ReturnsOnlyWhatLiesInTheBox_DownTheWholeTree()
    {
        var tree = Root();
        var all = new List<GrassData>();
        // Odd coordinates from -9 to 9 give 10 × 10 = 100 points. Four stay in the root and each
        // quadrant receives at least 21, which forces splits below the first level.
        for (int x = -9; x <= 9; x += 2)
            for (int z = -9; z <= 9; z += 2)
            {
                var g = At(x, z);
                all.Add(g);
                Assert.True(tree.Insert(g));
            }
        // The box spans x from 1 to 7 and z from -6 to -2. Points with x = 1 or 7 lie exactly on
        // its edge, so the tree must treat edges the way Contains does.
        var box = new Bounds(new Vector3(4, 0, -4), new Vector3(3f, 0.5f, 2f));
        var found = tree.GetDatas(box);
        Assert.Equal(all.Where(g => box.Contains(g.Pos)).OrderBy(g => g.Pos.X).ThenBy(g => g.Pos.Z), found.OrderBy(g => g.Pos.X).ThenBy(g => g.Pos.Z));
        Assert.Equal(all.Count, tree.GetDatas(tree.Bounds).Count);
        // Each query hands out its own list, so a caller can keep one result while asking again.
        Assert.NotSame(tree.GetDatas(box), tree.GetDatas(box));
    }
}
