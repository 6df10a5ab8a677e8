using System.Numerics;
using static Caveworks.Engine.Tests.Physics.PhysicsKit;

namespace Caveworks.Engine.Tests.Physics;

// Bodies and shapes switched off are kept and brought back; shapes follow a changing scale in place.
public class ReuseTests
{
    [Theory]
    [InlineData(true, 1)]
    [InlineData(true, 3)]
    [InlineData(false, 2)]
    public void PooledBody_SwitchedOffAndOnAgain_Lands_IsFound_AndTriggersOncePerVisit(bool deactivateObject, int visits)
    {
        using var host = Host();
        var w = host.World;
        Ground(w);
        var zone = Box(w, "Zone", new Vector3(0, 0.5f, 0), new Vector3(3, 1, 3), trigger: true);
        var zoneLog = Log(zone);
        var ball = Ball(w, "Ball", new Vector3(0, 3, 0));
        var collider = ball.GetComponent<SphereCollider>()!;
        var found = new Collider[4];
        // Grows over the visits and is not cleared, so each comparison covers the whole history:
        // after 3 visits it holds six entries, enter and exit in turn.
        var expected = new List<string>();

        // Deactivating the object takes body and collider down together; the other route has to
        // switch both, because the collider is a component of its own.
        void SwitchBall(bool on)
        {
            if (deactivateObject) ball.GameObject.SetActive(on);
            else
            {
                ball.Enabled = on;
                collider.Enabled = on;
            }
        }

        for (int visit = 0; visit < visits; visit++)
        {
            // Into the zone, resting on the ground inside it.
            host.StepSeconds(2);
            expected.Add("enter:Ball");
            Assert.Equal(expected, zoneLog.Calls);
            Assert.InRange(ball.Transform.Position.Y, 0.2f, 0.3f);

            // The ball has not moved out of the zone, yet switching it off must count as leaving
            // it.
            SwitchBall(false);
            host.StepSeconds(0.5);
            expected.Add("exit:Ball");
            Assert.Equal(expected, zoneLog.Calls);
            // The zone surrounds this point, so triggers are left out of the count; zero then
            // means the switched-off ball is hidden from queries.
            Assert.Equal(0, w.Physics.OverlapSphere(new Vector3(0, 0.25f, 0), 0.1f, found, includeTriggers: false));

            // Back out of the pool beside the zone: it falls, lands and can be picked, unseen by the zone.
            ball.Transform.Position = new Vector3(6, 3, 0);
            SwitchBall(true);
            host.StepSeconds(2);
            Assert.Equal(expected, zoneLog.Calls);
            Assert.InRange(ball.Transform.Position.Y, 0.2f, 0.3f);
            Assert.InRange(ball.Transform.Position.X, 5.9f, 6.1f);
            Assert.Equal(1, w.Physics.OverlapSphere(new Vector3(6, 0.25f, 0), 0.1f, found, includeTriggers: false));
            Assert.Same(collider, found[0]);

            SwitchBall(false);
            // Moved back while off, so the ball does not travel through the world, and the next
            // visit starts from the same drop as the first.
            ball.Transform.Position = new Vector3(0, 3, 0);
            SwitchBall(true);
        }
    }

    [Fact]
    public void StaticTrigger_SwitchedOffAndOn_WithABodyRestingInside_ReportsExitThenEnter()
    {
        using var host = Host();
        var w = host.World;
        Ground(w);
        var zone = Box(w, "Zone", new Vector3(0, 0.5f, 0), new Vector3(3, 1, 3), trigger: true);
        var zoneLog = Log(zone);
        var ball = Ball(w, "Ball", new Vector3(0, 0.5f, 0));
        host.StepSeconds(3);
        // A sleeping ball is the precondition: it no longer moves, so the exit and second enter
        // below can only come from switching the zone.
        Assert.True(ball.IsSleeping);

        zone.Enabled = false;
        host.StepSeconds(0.5);
        zone.Enabled = true;
        host.StepSeconds(0.5);

        Assert.Equal(new[] { "enter:Ball", "exit:Ball", "enter:Ball" }, zoneLog.Calls);
    }

    public enum Shape { Box, Sphere, Capsule }

    /// <summary>
    /// Only the box has a flat top where a dropped ball stays put, so the round shapes are checked
    /// with the ray alone.
    /// </summary>
    [Theory]
    [InlineData(Shape.Box, 2.5f, true)]
    [InlineData(Shape.Box, 0.5f, true)]
    [InlineData(Shape.Sphere, 2f, false)]
    [InlineData(Shape.Capsule, 3f, false)]
    [InlineData(Shape.Capsule, 0.6f, false)]
    public void ColliderOnAnObjectGrowingFromZero_CollidesAtItsFinalSize(Shape shape, float finalScale, bool dropBall)
    {
        using var host = Host();
        var w = host.World;
        var go = w.CreateObject("Grower");
        // Each shape is one unit tall with its base on the object's origin, so its top is at the scale.
        Collider collider = shape switch
        {
            Shape.Box => go.AddComponent<BoxCollider>(),
            Shape.Sphere => go.AddComponent<SphereCollider>(),
            _ => go.AddComponent<CapsuleCollider>(),
        };
        if (collider is CapsuleCollider capsule)
        {
            capsule.Radius = 0.25f;
            capsule.Height = 1f;
        }
        collider.Center = new Vector3(0, 0.5f, 0);

        // Grows the way a regrowing tree does: from nothing, a little more each frame.
        for (int frame = 0; frame <= 30; frame++)
        {
            // Frame 0 steps the collider at scale zero and frame 30 reaches the final scale; for
            // 2.5, frame 15 gives 1.25.
            go.Transform.LocalScale = new Vector3(finalScale * frame / 30f);
            host.Step();
        }

        host.StepSeconds(0.1); // queries see the scale of the last physics step
        Assert.True(w.Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out var hit));
        Assert.Same(collider, hit.Collider);
        // At scale 2.5 the centre sits at 0.5 * 2.5 = 1.25 and the half height is 1.25, so the ray
        // from above must hit at 2.5.
        Assert.Equal(finalScale, hit.Point.Y, 0.02f);
        if (!dropBall) return;
        var ball = Ball(w, "Ball", new Vector3(0, finalScale + 2f, 0));
        host.StepSeconds(2);
        Assert.InRange(ball.Transform.Position.Y, finalScale + 0.2f, finalScale + 0.3f);
    }
}
