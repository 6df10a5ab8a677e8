/*
 * Checks the thrown spear, first the direction it is launched in and then its flight and its end.
 * The direction comes from a static function and is compared with computed vectors, with no world
 * involved. The other tests create a spear from its prefab, place it, call ShootTo and step a
 * headless host until it flies, falls or sticks. A spear that sticks becomes a child of what it
 * hit, stops taking part in physics and is gone about three seconds later.
 */
using System.Numerics;
using Caveworks.Engine;
using static Caveworks.Game.Tests.Creatures.CombatFixtures;

namespace Caveworks.Game.Tests.Creatures;

public class AutoProjectileTests
{
    /// <summary>
    /// Height and forward share of a unit vector tilted by 20 degrees, about 0.342 and 0.940.
    /// </summary>
    private static readonly float Sin20 = MathF.Sin(20f * MathF.PI / 180f);
    private static readonly float Cos20 = MathF.Cos(20f * MathF.PI / 180f);

    /// <summary>
    /// Each row holds the aim point seen from the origin, whether the thrower flies, and the
    /// expected unit direction. On foot (0, 5, 10) is flattened to (0, 0, 1) and then tilted to (0,
    /// 0.342, 0.940). In the flying row the aim points 45 degrees down and the tilt lifts it to 25
    /// degrees down, about (0, -0.423, 0.906).
    /// </summary>
    public static TheoryData<Vector3, bool, Vector3> Throws => new()
    {
        // Towards +Z on foot: the target's height is dropped, the fixed tilt raises the throw.
        { new Vector3(0f, 5f, 10f), false, new Vector3(0f, Sin20, Cos20) },
        // Towards −Z the same world-axis tilt lowers it.
        { new Vector3(0f, 0f, -10f), false, new Vector3(0f, -Sin20, -Cos20) },
        // Along X the tilt about X does nothing.
        { new Vector3(10f, 3f, 0f), false, Vector3.UnitX },
        // Flying: the drop to the target is kept, then tilted.
        { new Vector3(0f, -10f, 10f), true, Vector3.Transform(Vector3.Normalize(new Vector3(0f, -1f, 1f)), Mathx.Euler(new Vector3(-20f, 0f, 0f))) },
    };

    [Theory]
    [MemberData(nameof(Throws))]
    public void LaunchDirection_DropsHeightOnFoot_ThenTiltsAboutWorldX(Vector3 aim, bool flying, Vector3 expected)
    {
        var d = AutoProjectile.LaunchDirection(Vector3.Zero, aim, flying, 20f);
        Assert.True(Vector3.Distance(expected, d) < 1e-4f, $"expected {expected}, got {d}");
    }

    [Fact]
    public void ThrownSpear_TurnsItsModelAlongTheFlight_FirstUpThenDown()
    {
        using var host = NewHost();
        var world = host.World;
        // Two hundred units away, so the spear is still in the air when both halves of its arc are
        // checked.
        var target = Target(world, "Far", new Vector3(0f, 0f, 200f));
        var spear = CombatPrefabs.CreateSpear(world);
        spear.Transform.Position = new Vector3(0f, 1f, 0f);

        spear.ShootTo(target, false, Vector3.Zero);
        Assert.True(spear.trail!.ActiveSelf);
        host.Step(5);
        var v = spear.rib!.Velocity;
        Assert.True(v.Y > 0f && v.Z > 15f, $"rising towards the target, got {v}");
        // The model's forward must match the normalised velocity, so the nose follows the path and
        // does not keep the launch angle.
        Assert.True(Vector3.Distance(Vector3.Normalize(v), spear.model!.Forward) < 0.02f);

        host.StepSeconds(1.2);
        v = spear.rib.Velocity;
        Assert.True(v.Y < 0f, $"falling after the top of the arc, got {v}");
        Assert.True(Vector3.Distance(Vector3.Normalize(v), spear.model.Forward) < 0.02f);
        Assert.True(spear.model.Forward.Y < -0.1f);
    }

    [Fact]
    public void Spear_ThroughTwoTargetsAtOnce_DealsOnePointAndSticksInTheFirst()
    {
        using var host = NewHost();
        var world = host.World;
        // Two bodies at the same spot: both touches arrive in the same physics step.
        var a = Target(world, "A", new Vector3(0f, 0f, 4f));
        var b = Target(world, "B", new Vector3(0f, 0f, 4f));
        var spear = CombatPrefabs.CreateSpear(world);
        spear.Transform.Position = new Vector3(0f, 1f, 0f);
        // With no tilt and no gravity the spear flies level at height 1, straight at the two
        // bodies 4 units ahead.
        spear.angle = 0f;
        world.Physics.Gravity = Vector3.Zero;

        spear.ShootTo(a, false, Vector3.Zero);
        Assert.True(host.StepUntil(() => spear.IsStuck, 2));
        host.Step(10);

        // Which of the two is struck first is left open, so the damage is summed: 1 + 0 or 0 + 1
        // passes, 1 + 1 does not. The wounded one is then picked by its 4 remaining points.
        Assert.Equal(1, (5 - a.health!.Health) + (5 - b.health!.Health));
        var hit = a.health.Health == 4 ? a : b;
        // The attacker handed to the target is the spear's own transform, not that of a thrower.
        Assert.Equal(new[] { spear.Transform }, hit.Attackers);
        Assert.Same(hit.Transform, spear.Transform.Parent);
        Assert.False(spear.mCollider!.Enabled);
        Assert.True(spear.rib!.IsKinematic);
        Assert.False(spear.trail!.ActiveSelf);

        // It rides along with what it is stuck in, then goes away three seconds after sticking.
        var offset = spear.Transform.Position - hit.Transform.Position;
        hit.Transform.Position += new Vector3(5f, 0f, 0f);
        host.Step();
        Assert.True(Vector3.Distance(offset, spear.Transform.Position - hit.Transform.Position) < 1e-3f);
        // Together with the 11 steps already run, this is about 2.7 seconds after sticking, just
        // short of the three; the next wait goes past them.
        host.StepSeconds(2.5);
        Assert.True(spear.GameObject.ActiveSelf);
        host.StepSeconds(0.6);
        // Both ways of going away are accepted, destroyed or switched off.
        Assert.True(spear.IsDestroyed || !spear.GameObject.ActiveSelf);
    }

    [Fact]
    public void Spear_LandingOnTheGround_SticksThereWithoutDamage()
    {
        using var host = NewHost();
        var world = host.World;
        CombatFixtures.Ground(world);
        // Sixty units is beyond the spear's range, so it comes down on the slab first.
        var target = Target(world, "Dino", new Vector3(0f, 0f, 60f));
        var spear = CombatPrefabs.CreateSpear(world);
        spear.Transform.Position = new Vector3(0f, 1f, 0f);

        spear.ShootTo(target, false, Vector3.Zero);
        Assert.True(host.StepUntil(() => spear.IsStuck, 5));

        Assert.Equal("Ground", spear.Transform.Parent!.GameObject.Name);
        Assert.Equal(5, target.health!.Health);
        var at = spear.Transform.Position;
        // Half a second of steps, in which gravity or leftover speed would show as movement.
        host.Step(30);
        Assert.True(Vector3.Distance(at, spear.Transform.Position) < 1e-3f, "a stuck spear does not move on");
    }
}
