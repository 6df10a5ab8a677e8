/*
 * Sets up a headless world with a bounded navigation surface and gives tests short ways to place
 * obstacles and agents in it. The constructor only configures the surface: callers add obstacles
 * first and then call Surface.Build, and later changes to obstacles need UpdateInPlace to reach
 * the grid. The static helpers measure finished paths and points and touch no world state.
 * Disposing the fixture disposes its host.
 */
using System.Numerics;

namespace Caveworks.Engine.Tests.Navigation;

/// <summary>A 20 × 20 level (−10…10) with 0.25-unit cells and a 0.5 agent radius, and helpers to furnish it.</summary>
internal sealed class NavFixture : IDisposable
{
    /// <summary>
    /// Gives 20 / 0.25 = 80 cells along each side.
    /// </summary>
    public const float Cell = 0.25f;
    /// <summary>
    /// Obstacles are grown by this much in the grid, so a box face at x = 2 blocks ground up to
    /// about x = 2.5.
    /// </summary>
    public const float AgentRadius = 0.5f;

    public HeadlessHost Host { get; } = new();
    public World World => Host.World;
    public NavSurface Surface => World.Navigation;

    public NavFixture()
    {
        World.ThrowOnHookException = true;
        Surface.Bounds = new NavRect(-10f, -10f, 10f, 10f);
        Surface.CellSize = Cell;
        Surface.AgentRadius = AgentRadius;
    }

    public NavObstacle Box(Vector3 position, Vector3 size, float yawDegrees = 0f)
    {
        var go = World.CreateObject("box");
        go.Transform.Position = position;
        go.Transform.Rotation = Mathx.Euler(0f, yawDegrees, 0f);
        var o = go.AddComponent<NavObstacle>();
        o.Size = size;
        return o;
    }

    public NavObstacle Circle(Vector3 position, float radius)
    {
        var go = World.CreateObject("circle");
        go.Transform.Position = position;
        var o = go.AddComponent<NavObstacle>();
        o.Shape = NavObstacleShape.Circle;
        o.Radius = radius;
        return o;
    }

    public NavAgent Agent(Vector3 position, float speed = 4f)
    {
        var go = World.CreateObject("agent");
        go.Transform.Position = position;
        var a = go.AddComponent<NavAgent>();
        a.Speed = speed;
        return a;
    }

    /// <summary>
    /// Adds up the segments between neighbouring corners; an empty or single-corner path has length
    /// 0.
    /// </summary>
    public static float Length(IReadOnlyList<Vector3> corners)
    {
        float total = 0f;
        for (int i = 1; i < corners.Count; i++) total += Vector3.Distance(corners[i - 1], corners[i]);
        return total;
    }

    /// <summary>Distance on the ground plane from a point to an unrotated box footprint (0 inside).</summary>
    public static float DistanceToBox(Vector3 p, Vector3 center, Vector3 size)
    {
        // Inside the footprint's span the difference is negative and is clamped to 0. For a 4 by 4
        // box at the origin, (5, 6) gives 3 and 4, so the distance is 5.
        float dx = MathF.Max(MathF.Abs(p.X - center.X) - size.X / 2, 0f);
        float dz = MathF.Max(MathF.Abs(p.Z - center.Z) - size.Z / 2, 0f);
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    /// <summary>The smallest clearance from the box along the path, sampled every 2 cm.</summary>
    public static float MinClearance(IReadOnlyList<Vector3> corners, Vector3 center, Vector3 size)
    {
        // Stays at float.MaxValue when there are fewer than two corners, since no segment is
        // sampled.
        float min = float.MaxValue;
        for (int i = 1; i < corners.Count; i++)
        {
            var a = corners[i - 1];
            var b = corners[i];
            // At least one sample keeps s / samples from dividing by zero on very short segments;
            // both ends of a segment are included.
            int samples = Math.Max(1, (int)(Vector3.Distance(a, b) / 0.02f));
            for (int s = 0; s <= samples; s++)
                min = MathF.Min(min, DistanceToBox(Vector3.Lerp(a, b, s / (float)samples), center, size));
        }
        return min;
    }

    public void Dispose() => Host.Dispose();
}
