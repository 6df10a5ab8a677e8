/*
 * Checks that the shore closes the navigation grid outside a circle and leaves the inside
 * walkable, first by querying points along one direction and then by pushing an agent that way.
 * The fence has to exist before Navigation.Build runs, because the grid is made from what stands
 * in the world at that time.
 */
using System.Numerics;
using Caveworks.Engine;
using static Caveworks.Game.Tests.WorldPresentation.WorldFixtures;

namespace Caveworks.Game.Tests.WorldPresentation;

public class ShoreFenceTests
{
    [Theory]
    [InlineData(0f)]
    [InlineData(22.5f)]
    [InlineData(45f)] // towards a corner of the square grid, the farthest water
    [InlineData(100f)]
    [InlineData(225f)]
    [InlineData(317f)]
    public void Shore_BlocksTheGroundBeyondItsCircle_AndLeavesTheInsideOpen(float degrees)
    {
        using var host = NewHost();
        var world = host.World;
        var centre = new Vector3(2f, 0f, -1f);
        const float radius = 12f;
        ShoreFence.Build(world, null, centre, radius, 20f);
        world.Navigation.Build();

        float a = degrees * MathF.PI / 180f;
        // Angles run from +Z towards +X: 0 gives (0, 0, 1) and 90 would give (1, 0, 0).
        var outward = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
        Assert.True(world.Navigation.IsWalkable(centre + outward * (radius - 0.6f)), "the rim's inside is closed");
        Assert.False(world.Navigation.IsWalkable(centre + outward * (radius + 0.4f)), "the water beyond the rim is open");
        Assert.False(world.Navigation.IsWalkable(centre + outward * 19f));

        // Pushed straight out from the middle, an agent stops at the rim (give or take the part of a cell).
        var go = world.CreateObject("Walker");
        go.Transform.Position = centre;
        var agent = go.AddComponent<NavAgent>();
        host.Step();
        // Forty moves of 1 unit far exceed the radius of 12, so the agent ends where it is blocked
        // and not where the moves run out.
        for (int i = 0; i < 40; i++) agent.Move(outward * 1f);
        float reached = Vector2.Distance(new(go.Transform.Position.X, go.Transform.Position.Z), new(centre.X, centre.Z));
        // About half a cell's diagonal (√2 / 2 ≈ 0.71), the farthest a point can lie from the
        // centre of its cell.
        float halfCell = world.Navigation.CellSize * 0.71f;
        Assert.InRange(reached, radius - 0.8f, radius + halfCell);
    }
}
