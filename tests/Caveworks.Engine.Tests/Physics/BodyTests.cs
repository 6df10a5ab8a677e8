/*
 * Checks how a Rigidbody moves under gravity, forces, direct transform writes and constraints.
 * Tests build small scenes with the PhysicsKit helpers on a headless host, change a body, step
 * time and compare its position or velocity with simple free-fall or constant-speed sums. Gravity
 * is switched off where it would blur the result. Whether a step runs between creating a body and
 * acting on it matters, and some tests depend on that order.
 */
using System.Numerics;
using static Caveworks.Engine.Tests.Physics.PhysicsKit;

namespace Caveworks.Engine.Tests.Physics;

public class BodyTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Gravity_PullsOnlyBodiesThatUseIt(bool useGravity)
    {
        using var host = Host();
        var ball = Ball(host.World, "Ball", new Vector3(0, 10, 0));
        ball.UseGravity = useGravity;

        host.StepSeconds(1);

        // Free fall for 1 s drops 4.9 units; the body starts a step late.
        float expected = useGravity ? 10f - 0.5f * 9.81f : 10f;
        // The expected height is 10 - 4.905 = 5.095. At the final speed of about 9.8 units/s, a
        // delay of 0.02 s costs some 0.2 units, which fits in the 0.3 allowed.
        Assert.InRange(ball.Transform.Position.Y, expected - 0.3f, expected + 0.3f);
    }

    [Fact]
    public void SwitchingToKinematic_StopsAFallingBodyWhereItIs()
    {
        using var host = Host();
        var ball = Ball(host.World, "Ball", new Vector3(0, 10, 0));
        host.StepSeconds(0.5);
        // Half a second of free fall gives about -4.9, so the body is plainly moving before the
        // switch.
        Assert.True(ball.Velocity.Y < -3f);

        ball.IsKinematic = true;
        // Read straight after the switch, with no step between, so any later drift shows up in the
        // exact comparison.
        var at = ball.Transform.Position;
        host.StepSeconds(1);

        Assert.Equal(at, ball.Transform.Position);
        Assert.Equal(Vector3.Zero, ball.Velocity);

        ball.IsKinematic = false; // and falls again when switched back
        host.StepSeconds(0.5);
        // Falling from rest for 0.5 s drops about 1.2 units; 0.5 leaves a wide margin.
        Assert.True(ball.Transform.Position.Y < at.Y - 0.5f);
    }

    /// <summary>
    /// An impulse is divided by the mass, 4 / 2 = 2 units/s, while a velocity change ignores it and
    /// gives the full 4.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Impulse, 2f)]        // 4 N·s on 2 kg
    [InlineData(ForceMode.VelocityChange, 4f)]
    public void InstantForces_ChangeVelocityAtOnce_AndTheBodyTravels(ForceMode mode, float expectedSpeed)
    {
        using var host = Host();
        var ball = Ball(host.World, "Ball", Vector3.Zero);
        ball.UseGravity = false;
        ball.Mass = 2f;
        // Lets the body enter the simulation first, so this test covers forces on a body that
        // already exists.
        host.Step();

        ball.AddForce(new Vector3(4, 0, 0), mode);
        // Velocity must show the change before any further step has run.
        Assert.Equal(expectedSpeed, ball.Velocity.X, 3);
        host.StepSeconds(1);

        Assert.InRange(ball.Transform.Position.X, expectedSpeed * 0.95f, expectedSpeed * 1.05f);
        Assert.InRange(ball.Transform.Position.Y, -0.001f, 0.001f);
    }

    [Fact]
    public void ImpulseGivenInTheFrameTheBodyIsCreated_IsNotLost()
    {
        using var host = Host();
        var ball = Ball(host.World, "Spear", Vector3.Zero);
        ball.UseGravity = false;
        // Deliberately given with no step since creation: the impulse has to be kept until the
        // body is simulated.
        ball.AddImpulse(new Vector3(0, 0, 3));

        host.StepSeconds(1);

        // The window reaches further below 3 than above it, leaving room for a start that is
        // slightly late.
        Assert.InRange(ball.Transform.Position.Z, 2.8f, 3.1f);
    }

    /// <summary>
    /// At 6 units/s a body covers 0.12 units in 0.02 s, more than twice the thinnest ground here,
    /// so checking only where it stands after each step could miss the contact.
    /// </summary>
    [Theory]
    [InlineData(0.05f, 0f)]
    [InlineData(0.05f, 45f)]
    [InlineData(0.2f, 0f)]
    [InlineData(1f, 70f)]
    public void ThrownItem_AtSixUnitsPerSecond_NeverPassesThroughTheGround(float groundThickness, float angleFromVertical)
    {
        using var host = Host();
        var w = host.World;
        Ground(w, groundThickness, layer: 14);
        var go = w.CreateObject("Item");
        go.Layer = 12;
        go.Transform.Position = new Vector3(0, 0.4f, 0);
        go.AddComponent<BoxCollider>().Size = new Vector3(0.1f, 0.1f, 0.1f);
        var item = go.AddComponent<Rigidbody>();
        float a = angleFromVertical * MathF.PI / 180f;
        // Angle 0 points straight down; 70 degrees gives about (5.64, -2.05, 0), a shallow throw
        // at the same speed.
        item.Velocity = new Vector3(MathF.Sin(a), -MathF.Cos(a), 0) * 6f;
        var log = Log(item);

        host.StepSeconds(2);

        Assert.True(item.Transform.Position.Y > 0f, $"item fell to {item.Transform.Position.Y}");
        // Only the first event is fixed, since a bouncing item may hit the ground again.
        Assert.Equal("hit:Ground", log.Calls[0]);
    }

    [Fact]
    public void WritingTheTransform_MovesDynamicAndStaticBodies()
    {
        using var host = Host();
        var w = host.World;
        var ball = Ball(w, "Ball", Vector3.Zero);
        ball.UseGravity = false;
        var wall = Box(w, "Wall", new Vector3(0, 0, 5), Vector3.One);
        host.Step();

        ball.Transform.Position = new Vector3(3, 0, 0);
        wall.Transform.Position = new Vector3(0, 0, -5);
        host.Step(2);

        Assert.Equal(new Vector3(3, 0, 0), ball.Position);
        // The ray towards -z must find the wall at its new place, and the opposite ray below must
        // find nothing where it stood.
        Assert.True(w.Physics.Raycast(Vector3.Zero, -Vector3.UnitZ, 10f, ~0, out var hit));
        Assert.Same(wall, hit.Collider);
        Assert.False(w.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 10f, ~0, out _));
    }

    [Fact]
    public void ClonedBody_SimulatesOnItsOwn()
    {
        using var host = Host();
        var w = host.World;
        var original = Ball(w, "Ball", new Vector3(0, 5, 0));
        original.UseGravity = false;
        host.Step();

        // Cloned after a step, when the original is already being simulated, so the copy needs a
        // body of its own.
        var copy = w.Instantiate(original.GameObject, new Vector3(3, 5, 0), Quaternion.Identity).GetComponent<Rigidbody>()!;
        copy.UseGravity = true;
        host.StepSeconds(1);

        // Gravity was switched on for the copy alone; an original still at 5 shows that the two
        // share no settings or motion.
        Assert.Equal(5f, original.Transform.Position.Y, 3);
        Assert.True(copy.Transform.Position.Y < 1.5f);
        Assert.NotSame(original.GetComponent<SphereCollider>(), copy.GetComponent<SphereCollider>());
    }

    [Fact]
    public void FrozenRotation_KeepsAnOffCentreHitBodyUpright()
    {
        using var host = Host();
        var w = host.World;
        var free = Ball(w, "Free", new Vector3(-3, 0, 0));
        var frozen = Ball(w, "Frozen", new Vector3(3, 0, 0));
        frozen.Constraints = RigidbodyConstraints.FreezeRotation;
        // Both balls get the same torque, so the constraint is the one thing that can make them
        // differ. The turning comes from this torque, not from a collision.
        foreach (var rb in new[] { free, frozen })
        {
            rb.UseGravity = false;
            rb.AddTorque(new Vector3(0, 0, 5));
        }

        host.StepSeconds(0.5);

        // Proves that the torque is enough to spin an unconstrained ball; without this the frozen
        // result would mean little.
        Assert.True(free.AngularVelocity.Length() > 1f);
        Assert.Equal(Quaternion.Identity, frozen.Transform.Rotation);
    }
}
