using System.Numerics;
using static Caveworks.Engine.Tests.Physics.PhysicsKit;

namespace Caveworks.Engine.Tests.Physics;

/// <summary>
/// A query answers in an order of its own, not the tree's: the tree regroups its leaves as it keeps itself up,
/// differently from one process to the next, and a caller that takes the first hit (or takes them in turn) must
/// not play another game because of it.
/// </summary>
public class QueryOrderTests
{
    private static (HeadlessHost Host, Collider[] Boxes) Scatter(int count)
    {
        var host = Host();
        var random = new GameRandom(7);
        var boxes = new Collider[count];
        for (int i = 0; i < count; i++)
            boxes[i] = Box(host.World, "Box" + i, new Vector3(random.Range(-4f, 4f), 0f, random.Range(-4f, 4f)), new Vector3(0.3f), trigger: true);
        host.Step();
        return (host, boxes);
    }

    private static Collider[] Query(HeadlessHost host, int buffer)
    {
        var hits = new Collider[buffer];
        int n = host.World.Physics.OverlapSphere(Vector3.Zero, 10f, hits);
        return hits[..n];
    }

    // The tree regrouped from scratch, as its upkeep might leave it in another process.
    private static void Regroup(HeadlessHost host, int seed)
    {
        var random = new GameRandom(seed);
        host.World.Physics.RegroupTree(() => random.Value);
    }

    [Theory]
    [InlineData(40)]   // every hit
    [InlineData(5)]    // a full buffer keeps the same first hits
    public void OverlapSphere_AnswersInTheSameOrder_HoweverTheTreeIsGrouped(int buffer)
    {
        var (host, boxes) = Scatter(40);
        using var _ = host;
        var before = Query(host, buffer);

        foreach (int seed in (int[])[1, 2, 3])
        {
            Regroup(host, seed);
            Assert.Equal(before.Select(c => c.Name), Query(host, buffer).Select(c => c.Name));
        }
        // The order is the order the colliders came into the world.
        Assert.Equal(boxes.Take(before.Length).Select(c => c.Name), before.Select(c => c.Name));
    }
}
