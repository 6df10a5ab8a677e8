/*
 * Checks which trigger and collision events reach the objects involved, and how often. Log
 * attaches a recorder that stores each event as text with the other object's name, such as
 * "enter:Ball" or "hit:Ground". Tests let bodies fall, walk or be switched off, then compare the
 * whole list, so a missing, repeated or misordered event fails. Recorders are attached before the
 * first step so that no early contact is missed.
 */
using System.Numerics;
using static Caveworks.Engine.Tests.Physics.PhysicsKit;

namespace Caveworks.Engine.Tests.Physics;

public class ContactTests
{
    [Fact]
    public void Trigger_ReportsEnterAndExitOnceEach_OnBothObjects_AndDoesNotPush()
    {
        using var host = Host();
        var w = host.World;
        var zone = Box(w, "Zone", new Vector3(0, 5, 0), new Vector3(2, 1, 2), trigger: true);
        var ball = Ball(w, "Ball", new Vector3(0, 7, 0));
        var zoneLog = Log(zone);
        var ballLog = Log(ball);

        // Free fall covers about 11 units in this time, enough to pass from y = 7 right through
        // the zone at y 4.5 to 5.5.
        host.StepSeconds(1.5);

        Assert.Equal(new[] { "enter:Ball", "exit:Ball" }, zoneLog.Calls);
        Assert.Equal(new[] { "enter:Zone", "exit:Zone" }, ballLog.Calls);
        Assert.True(ball.Transform.Position.Y < 4f, "a trigger must not hold the ball up");
    }

    /// <summary>
    /// Each value needs its own case in the switch of the test below; a value without one would
    /// leave the ball active and no exit would come.
    /// </summary>
    public enum SwitchOff { ColliderDisabled, RigidbodyDisabled, ObjectDeactivated, ObjectDestroyed }

    [Theory]
    [InlineData(SwitchOff.ColliderDisabled)]
    [InlineData(SwitchOff.RigidbodyDisabled)]
    [InlineData(SwitchOff.ObjectDeactivated)]
    [InlineData(SwitchOff.ObjectDestroyed)]
    public void Trigger_ReportsOneExit_WhenBodyResting_InsideIsSwitchedOff(SwitchOff how)
    {
        using var host = Host();
        var w = host.World;
        Ground(w);
        var zone = Box(w, "Zone", new Vector3(0, 0.5f, 0), new Vector3(3, 1, 3), trigger: true);
        var zoneLog = Log(zone);
        // The ball starts within the zone, so its enter event can't depend on crossing the border.
        var ball = Ball(w, "Ball", new Vector3(0, 0.5f, 0));

        host.StepSeconds(3); // long enough to fall asleep inside: no exit for that
        // Confirms the state the test is about: the exit must be reported for a body that is
        // asleep when it is switched off.
        Assert.True(ball.IsSleeping);
        Assert.Equal(new[] { "enter:Ball" }, zoneLog.Calls);

        switch (how)
        {
            case SwitchOff.ColliderDisabled: ball.GetComponent<SphereCollider>()!.Enabled = false; break;
            case SwitchOff.RigidbodyDisabled: ball.Enabled = false; break;
            case SwitchOff.ObjectDeactivated: ball.GameObject.SetActive(false); break;
            case SwitchOff.ObjectDestroyed: w.Destroy(ball.GameObject); break;
        }
        host.StepSeconds(1);

        Assert.Equal(new[] { "enter:Ball", "exit:Ball" }, zoneLog.Calls);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void KinematicBody_WalkingThroughStaticTrigger_EntersAndExitsOnce(bool useMovePosition)
    {
        using var host = Host();
        var w = host.World;
        var zone = Box(w, "Zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        var zoneLog = Log(zone);
        var walker = Ball(w, "Walker", new Vector3(-4, 0, 0), kinematic: true);
        var walkerLog = Log(walker);

        // Writing the transform covers 240 * 4 / 60 = 16 units, from x = -4 to 12, well past the
        // zone's far side at x = 1.
        for (int frame = 0; frame < 240; frame++)
        {
            var next = walker.Transform.Position + new Vector3(4f / 60f, 0, 0) * (useMovePosition ? 0 : 1);
            // Asks for 0.08 units beyond the body's own position, which makes 4 units/s if one
            // such move is taken every 0.02 s.
            if (useMovePosition) walker.MovePosition(walker.Position + new Vector3(4f * 0.02f, 0, 0));
            else walker.Transform.Position = next;
            host.Step();
        }

        Assert.True(walker.Transform.Position.X > 4f);
        Assert.Equal(new[] { "enter:Walker", "exit:Walker" }, zoneLog.Calls);
        Assert.Equal(new[] { "enter:Zone", "exit:Zone" }, walkerLog.Calls);
    }

    [Fact]
    public void Collision_ReportsEnterOnceOnBothObjects_WithContactData()
    {
        using var host = Host();
        var w = host.World;
        var ground = Ground(w);
        var groundLog = Log(ground);
        var ball = Ball(w, "Ball", new Vector3(0, 2, 0));
        var ballLog = Log(ball);

        host.StepSeconds(3); // it lands, settles and sleeps: still one enter

        Assert.Equal(new[] { "hit:Ground" }, ballLog.Calls);
        Assert.Equal(new[] { "hit:Ball" }, groundLog.Calls);
        // Each side gets the normal pointing towards itself: up for the ball, down for the ground.
        Assert.True(Vector3.Dot(ballLog.LastNormal, Vector3.UnitY) > 0.99f, $"normal on the ball {ballLog.LastNormal}");
        Assert.True(Vector3.Dot(groundLog.LastNormal, -Vector3.UnitY) > 0.99f);
        // Falling from y = 2 to a resting height near 0.25 gives about 5.9 units/s, so the
        // reported velocity must be the one before impact, not after the contact has stopped the
        // ball.
        Assert.True(ballLog.LastRelativeVelocity.Y < -4f, $"impact velocity {ballLog.LastRelativeVelocity}");
        Assert.InRange(ballLog.LastPoint.Y, -0.1f, 0.1f);
        Assert.InRange(ball.Transform.Position.Y, 0.2f, 0.26f);
    }

    [Fact]
    public void TriggerCallback_ThatDeactivatesTheVisitor_IsSafe_AndTheZoneSeesItLeave()
    {
        using var host = Host();
        var w = host.World;
        var zone = Box(w, "Zone", new Vector3(0, 5, 0), new Vector3(2, 1, 2), trigger: true);
        var zoneLog = Log(zone);
        // Switches the visitor off from inside the physics callback, while the event is still
        // being delivered.
        zoneLog.OnEnter = other => other.GameObject.SetActive(false);
        var ball = Ball(w, "Ball", new Vector3(0, 6, 0));

        host.StepSeconds(1);

        Assert.False(ball.GameObject.ActiveSelf);
        Assert.Equal(new[] { "enter:Ball", "exit:Ball" }, zoneLog.Calls);
        ball.GameObject.SetActive(true); // back inside the zone: enters again
        host.StepSeconds(0.1);
        // The callback is still set, so the second enter switches the ball off again and brings a
        // second exit.
        Assert.Equal(new[] { "enter:Ball", "exit:Ball", "enter:Ball", "exit:Ball" }, zoneLog.Calls);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void LayerMatrix_IgnoredPair_PassesThrough(bool ignore, bool expectResting)
    {
        using var host = Host();
        var w = host.World;
        // Set before the objects exist, so the rule already holds for their first contact.
        w.Physics.IgnoreLayerCollision(12, 14, ignore);
        Ground(w, layer: 14);
        var item = Ball(w, "Item", new Vector3(0, 1, 0), layer: 12);
        var log = Log(item);

        // Long enough to fall about 11 units from y = 1, so an item that passes through ends far
        // below 0.
        host.StepSeconds(1.5);

        Assert.Equal(expectResting, item.Transform.Position.Y > 0f);
        Assert.Equal(expectResting ? new[] { "hit:Ground" } : Array.Empty<string>(), log.Calls);
        // Asked with the layers swapped: the setting belongs to the pair, whatever the order.
        Assert.Equal(ignore, w.Physics.GetIgnoreLayerCollision(14, 12));
    }
}
