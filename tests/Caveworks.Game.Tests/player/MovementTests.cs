/*
 * Exercises worker movement along its two routes: joystick steering for the player and navmesh
 * orders with a completion callback. Each test gives an order, steps frames, disturbs the movement
 * midway and then checks PercentVelocity and whether the callback ran. A replaced order and a
 * disabled agent end without completing, while a target that disappears does complete the order.
 */
using System.Numerics;
using Caveworks.Engine;
using Caveworks.Game.Tests.workers;

namespace Caveworks.Game.Tests.player;

public class MovementTests
{
    [Fact]
    public void ReleasingTheJoystick_ZeroesPercentVelocityThatFrame_AndTheCameraPointKeepsItsLead()
    {
        using var f = new WorkerFixture();
        var w = f.Worker(Vector3.Zero, player: true);
        PlayerCameraPoint point;
        using (f.World.Batch())
        {
            point = f.World.CreateObject("CameraPoint").AddComponent<PlayerCameraPoint>();
            point.target = w.Transform;
            point.radius = 3f;
        }
        f.Steer(true, Key.D);
        f.Step(30);
        Assert.Equal(1f, w.Movement.PercentVelocity);
        Assert.True(w.Transform.Position.X > 1.5f);
        f.Steer(false, Key.D);
        f.Step();
        Assert.Equal(0f, w.Movement.PercentVelocity);
        // More frames pass after the release, so a camera point that drifted back to the standing
        // player would show a lead below its radius of 3.
        f.Step(5);
        var lead = point.Transform.Position - w.Transform.Position;
        Assert.Equal(3f, lead.X, 3);
        Assert.Equal(0f, lead.Z, 3);
    }

    [Fact]
    public void ASecondMoveToPosition_CancelsTheFirst_WhoseCompletionNeverComes()
    {
        using var f = new WorkerFixture();
        var w = f.Worker(Vector3.Zero);
        f.Step();
        var done = new List<string>();
        w.Movement.MoveToPosition(new Vector3(10, 0, 0), () => done.Add("first"));
        f.Step(10);
        Assert.True(w.Movement.PercentVelocity > 0f);
        w.Movement.MoveToPosition(new Vector3(0, 0, 6), () => done.Add("second"));
        Assert.True(f.Host.StepUntil(() => done.Count > 0, 10));
        // The wait above ends at the first callback; these extra frames give a late "first" the
        // chance to show up in the list.
        f.Step(5);
        Assert.Equal(new[] { "second" }, done);
        Assert.True(Vector3.Distance(w.Transform.Position, new Vector3(0, 0, 6)) <= NavmeshMovement.ArriveDistance);
        Assert.Equal(0f, w.Movement.PercentVelocity);
    }

    [Fact]
    public void MoveToTarget_CompletesWhenTheTargetIsRemovedOnTheWay()
    {
        using var f = new WorkerFixture();
        var w = f.Worker(Vector3.Zero);
        var target = f.World.CreateObject("Goal");
        target.Transform.Position = new Vector3(15, 0, 0);
        f.Step();
        bool done = false;
        w.Movement.MoveToTarget(target.Transform, 1f, () => done = true);
        f.Step(20);
        Assert.False(done);
        // Removing the goal must still run the callback, or whoever waits on it would wait
        // forever.
        f.World.Destroy(target);
        f.Step(2);
        Assert.True(done);
        Assert.Equal(0f, w.Movement.PercentVelocity);
    }

    [Fact]
    public void MoveToPosition_WithTheAgentOff_EndsWithoutCompleting()
    {
        using var f = new WorkerFixture();
        var w = f.Worker(Vector3.Zero);
        f.Step();
        w.Movement.Agent.Enabled = false;
        bool done = false;
        w.Movement.MoveToPosition(new Vector3(3, 0, 0), () => done = true);
        f.Step(10);
        Assert.False(done);
        // An order that could not be carried out leaves IsStop false, so the missing callback is
        // the sign to go by here.
        Assert.False(w.Movement.IsStop);
    }
}
