/*
 * Checks how a NavAgent moves by running it in a small headless world. A test furnishes a
 * NavFixture, calls Surface.Build so the obstacles are in the grid, then creates the agent and
 * steps the host once before giving it orders. SetDestination, Move, Warp, IsStopped and Enabled
 * are the inputs. Host.Step or StepUntil lets time pass where needed, and the results are read
 * from the agent's transform, velocity and path properties. Many positions are compared exactly,
 * so an agent at rest must not drift at all.
 */
using System.Numerics;

namespace Caveworks.Engine.Tests.Navigation;

public class NavAgentTests
{
    [Theory]
    [InlineData(4f, 20f, 0f)]
    [InlineData(6.5f, 8f, 0f)]
    [InlineData(3f, 20f, 1.5f)]
    [InlineData(5f, 0f, 0.5f)] // no acceleration: full speed at once, stops dead
    public void Agent_ArrivesWithinStoppingDistance_InAPlausibleTime(float speed, float acceleration, float stoppingDistance)
    {
        using var f = new NavFixture();
        f.Surface.Build();
        var agent = f.Agent(new Vector3(-6f, 0f, -4f), speed);
        agent.Acceleration = acceleration;
        agent.StoppingDistance = stoppingDistance;
        var goal = new Vector3(6f, 0f, 1f); // 13 units away
        f.Host.Step();

        Assert.True(agent.SetDestination(goal));
        // The path is ready as soon as SetDestination returns, with no step in between.
        Assert.False(agent.PathPending);
        float travel = 13f - stoppingDistance;
        // Speeding up evenly from rest, or braking to it, loses half of speed / acceleration
        // against full speed, so the two together lose one whole ramp: 4 / 20 = 0.2 s. Zero
        // acceleration is handled apart to avoid dividing by zero.
        float ramp = acceleration > 0f ? speed / acceleration : 0f; // time lost speeding up and braking
        // Velocity is also zero before the agent sets off, so it proves arrival only together with
        // the remaining distance.
        bool arrived = f.Host.StepUntil(() => agent.Velocity == Vector3.Zero && agent.RemainingDistance <= stoppingDistance + 1e-3f, 10);
        // The clock already holds the one step made before the order, so a frame of 1/60 s is
        // taken off.
        double seconds = f.World.Time.Time - 1 / 60.0;

        Assert.True(arrived);
        // For the first row this allows 13 / 4 = 3.25 s up to 3.25 + 0.2 + 0.1 = 3.55 s.
        Assert.InRange(seconds, travel / speed, travel / speed + ramp + 0.1);
        Assert.InRange(Vector3.Distance(agent.Transform.Position, goal), stoppingDistance - 0.01f, stoppingDistance + 0.01f);
        Assert.Equal(goal, agent.Destination);
        // It faces the way it walked.
        var walked = Vector3.Normalize(goal - new Vector3(-6f, 0f, -4f));
        Assert.True(Vector3.Dot(agent.Transform.Forward, walked) > 0.99f);
        var rest = agent.Transform.Position;
        f.Host.Step(30);
        Assert.Equal(rest, agent.Transform.Position);
    }

    /// <summary>
    /// Checks every frame rather than only the end, so a brief cut through the turned box or a
    /// single jump would fail.
    /// </summary>
    [Fact]
    public void Agent_WalkingRoundAnObstacle_StaysOnWalkableCells_AndKeepsSpeedLimit()
    {
        using var f = new NavFixture();
        f.Box(Vector3.Zero, new Vector3(4f, 2f, 6f), 20f);
        f.Surface.Build();
        var agent = f.Agent(new Vector3(-7f, 0f, 0f), 5f);
        f.Host.Step();
        agent.SetDestination(new Vector3(7f, 0f, 0.5f));
        var last = agent.Transform.Position;

        // The cap of 600 frames, 10 s at 60 a second, keeps a stuck agent from looping forever;
        // the assertion after the loop then reports it.
        for (int i = 0; i < 600 && agent.RemainingDistance > 0f; i++)
        {
            f.Host.Step();
            var p = agent.Transform.Position;
            Assert.True(f.Surface.IsWalkable(p), $"frame {i}: {p} is off the walkable ground");
            // One frame at speed 5 covers at most 5 / 60, about 0.083 units; the small extra
            // absorbs float rounding.
            Assert.True(Vector3.Distance(p, last) <= 5f / 60f + 1e-4f);
            last = p;
        }
        Assert.Equal(0f, agent.RemainingDistance);
    }

    [Fact]
    public void Agent_ReplansRoundAnObstaclePlacedInItsWay_AfterTheUpdate()
    {
        using var f = new NavFixture();
        f.Surface.Build();
        var agent = f.Agent(new Vector3(-7f, 0f, 0f), 4f);
        f.Host.Step();
        agent.SetDestination(new Vector3(7f, 0f, 0f));
        f.Host.Step(30);
        // Two corners mean a straight line from start to goal, which shows that the later corners
        // come from the wall.
        Assert.Equal(2, agent.PathCorners.Count);

        // In 30 frames at speed 4 the agent has gone at most 2 units, to x = -5, so the wall at x
        // 1.5 to 2.5 still lies ahead and cuts its line at z = 0.
        var wall = f.Box(new Vector3(2f, 0f, 0f), new Vector3(1f, 1f, 8f));
        f.Surface.UpdateInPlace();
        // A single step after the grid update must be enough for the agent to plan again; no new
        // SetDestination is given.
        f.Host.Step();

        Assert.True(agent.PathCorners.Count > 2);
        Assert.True(f.Host.StepUntil(() => agent.RemainingDistance == 0f, 10));
        Assert.Equal(new Vector3(7f, 0f, 0f), agent.Transform.Position);
        Assert.False(f.Surface.IsWalkable(wall.Transform.Position));
    }

    [Fact]
    public void Agent_SentIntoAnObstacle_WalksToTheNearestReachablePoint()
    {
        using var f = new NavFixture();
        f.Circle(new Vector3(5f, 0f, 0f), 2f); // a rock, grown to x 2.5 on the near side
        f.Surface.Build();
        var agent = f.Agent(new Vector3(-3f, 0f, 0f), 6f);
        f.Host.Step();

        // The goal is 1 unit from the centre of a rock of radius 2. The order is still accepted,
        // and only IsPathPartial tells that the goal itself can't be reached.
        Assert.True(agent.SetDestination(new Vector3(4f, 0f, 0f)));
        Assert.True(agent.IsPathPartial);
        // Arrival does not drop the path: HasPath must still hold when no distance remains.
        Assert.True(f.Host.StepUntil(() => agent.HasPath && agent.RemainingDistance == 0f, 5));

        // The grown edge is 1.5 from the goal; cells are kept by their centres, so a cell corner may reach a little closer.
        var p = agent.Transform.Position;
        // 0.71 of a cell is half its diagonal, 0.25 * 0.71 = 0.18, so about 1.32 to 1.51 is
        // accepted.
        Assert.InRange(Vector3.Distance(p, new Vector3(4f, 0f, 0f)), 1.5f - NavFixture.Cell * 0.71f, 1.5f + 0.01f);
        Assert.InRange(Vector3.Distance(p, new Vector3(5f, 0f, 0f)), 2.5f - NavFixture.Cell * 0.71f, 2.5f + NavFixture.Cell);
        // Destination now holds the point actually reached, not the one asked for.
        Assert.Equal(agent.Destination, p);
    }

    [Fact]
    public void Warp_PlacesTheAgentAtOnce_OnWalkableGround_AndDropsItsPath()
    {
        using var f = new NavFixture();
        f.Box(new Vector3(5f, 0f, 5f), new Vector3(2f, 1f, 2f));
        f.Surface.Build();
        var agent = f.Agent(new Vector3(-5f, 0f, -5f));
        f.Host.Step();
        agent.SetDestination(new Vector3(5f, 0f, -5f));
        f.Host.Step(10);

        Assert.True(agent.Warp(new Vector3(-2f, 0f, 3f)));
        // Read before any step, so the warp must write the transform itself.
        Assert.Equal(new Vector3(-2f, 0f, 3f), agent.Transform.Position);
        Assert.False(agent.HasPath);
        // Had the old path survived, these steps would carry the agent off towards (5, 0, -5).
        f.Host.Step(10);
        Assert.Equal(new Vector3(-2f, 0f, 3f), agent.Transform.Position);

        Assert.True(agent.Warp(new Vector3(5f, 3f, 5.2f))); // inside the box: to its grown edge
        var p = agent.Transform.Position;
        Assert.True(f.Surface.IsWalkable(p));
        // The distance is to the box before growing, so the grown edge lies at 0.5 and one cell
        // either way gives 0.25 to 0.75.
        Assert.InRange(NavFixture.DistanceToBox(p, new Vector3(5f, 0f, 5f), new Vector3(2f, 1f, 2f)), 0.5f - NavFixture.Cell, 0.5f + NavFixture.Cell);
    }

    [Theory]
    [InlineData(10f, 0f, 0f)]  // straight into the wall: stops at its grown edge
    [InlineData(10f, 3f, 3f)]  // at a slant: slides along it by the whole sideways part
    [InlineData(10f, -2f, -2f)]
    public void Move_IsClampedAtAWall_AndSlidesAlongIt(float dx, float dz, float expectedZ)
    {
        using var f = new NavFixture();
        f.Box(new Vector3(3f, 0f, 0f), new Vector3(2f, 1f, 12f)); // wall x 2…4, grown from x = 1.5
        f.Surface.Build();
        var agent = f.Agent(new Vector3(-2f, 0f, 0f));
        f.Host.Step();

        // Unclamped, the move would end at x = 8, which is open ground beyond the wall. Testing
        // only the end point would therefore let the agent through; the way there has to be
        // checked.
        agent.Move(new Vector3(dx, 0f, dz));

        var p = agent.Transform.Position;
        Assert.InRange(p.X, 1.5f - NavFixture.Cell, 1.5f);
        Assert.Equal(expectedZ, p.Z, 3);
        Assert.True(f.Surface.IsWalkable(p));
    }

    [Fact]
    public void IsStopped_HaltsTheAgentAtOnce_AndClearingItWalksOn()
    {
        using var f = new NavFixture();
        f.Surface.Build();
        var agent = f.Agent(new Vector3(-8f, 0f, 0f), 4f);
        f.Host.Step();
        agent.SetDestination(new Vector3(8f, 0f, 0f));
        f.Host.Step(30);
        Assert.True(agent.Velocity.Length() > 1f);

        agent.IsStopped = true;
        // One step is allowed for the halt to take effect before the resting position is noted.
        f.Host.Step();
        var held = agent.Transform.Position;
        f.Host.Step(60);

        Assert.Equal(held, agent.Transform.Position);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        // Stopping keeps the path, which is why clearing the flag is enough to walk on without a
        // new destination.
        Assert.True(agent.HasPath);

        agent.IsStopped = false;
        Assert.True(f.Host.StepUntil(() => agent.RemainingDistance == 0f, 6));
        Assert.Equal(new Vector3(8f, 0f, 0f), agent.Transform.Position);
    }

    [Fact]
    public void DisabledAgent_IsNotMoved_AndRefusesDestinations()
    {
        using var f = new NavFixture();
        f.Surface.Build();
        var agent = f.Agent(new Vector3(0f, 0f, 0f));
        f.Host.Step();
        agent.SetDestination(new Vector3(8f, 0f, 0f));
        f.Host.Step(5);
        var p = agent.Transform.Position;

        agent.Enabled = false;
        f.Host.Step(30);
        // Even a direct Move has no effect while the agent is disabled.
        agent.Move(new Vector3(0f, 0f, 3f));

        Assert.Equal(p, agent.Transform.Position);
        Assert.False(agent.SetDestination(new Vector3(-5f, 0f, 0f)));
        agent.Enabled = true;
        // The agent goes on to (8, 0, 0), so neither disabling it nor the refused order has
        // replaced its earlier destination.
        Assert.True(f.Host.StepUntil(() => agent.RemainingDistance == 0f, 5));
        Assert.Equal(new Vector3(8f, 0f, 0f), agent.Transform.Position);
    }
}
