using System.Numerics;
using Caveworks.Engine;
using static Caveworks.Game.Tests.Creatures.CombatFixtures;

namespace Caveworks.Game.Tests.Creatures;

public class ArcRaySensorTests
{
    private static ArcRaySensor Sensor(World world, float angle, float range = 5f)
    {
        using (world.Batch())
        {
            var go = world.CreateObject("Hunter");
            var range3d = go.AddComponent<RangeSensor>();
            range3d.Radius = range;
            range3d.LayerMask = Layers.ANIMALS_MASK | Layers.DEFAULT_MASK;
            var arc = go.AddComponent<ArcRaySensor>();
            arc.rangeSensor = range3d;
            arc.angle = angle;
            return arc;
        }
    }

    [Theory]
    [InlineData(360f, 0f, 0f, -3f, true)]   // full circle: behind counts
    [InlineData(90f, 0f, 0f, 3f, true)]     // straight ahead
    [InlineData(90f, 3f, 0f, 3f, true)]     // exactly half the opening
    [InlineData(90f, -3f, 0f, 3f, true)]    // the other edge
    [InlineData(90f, 3f, 0f, 2.8f, false)]  // just past the edge
    [InlineData(90f, 0f, 0f, -3f, false)]   // behind
    [InlineData(180f, 3f, 0f, 0f, true)]    // a half circle takes the sides
    [InlineData(90f, 0f, 0f, 6f, false)]    // ahead but out of range
    [InlineData(90f, 0.5f, 3.5f, 2f, true)] // high up ahead: only the ground direction is judged
    public void Sensor_AcceptsTargetsInsideItsSectorAndRange(float angle, float x, float y, float z, bool accepted)
    {
        using var host = NewHost();
        var arc = Sensor(host.World, angle);
        var target = Target(host.World, "Dino", new Vector3(x, y, z), size: new Vector3(0.2f, 0.2f, 0.2f));
        var seen = new List<GameObject>();
        arc.OnDetected += (go, s) => seen.Add(go);

        host.Step(2);

        Assert.Equal(accepted, arc.DetectedTargets.Contains(target));
        Assert.Equal(accepted, arc.InDetectedObjects(target.GameObject));
        Assert.Equal(accepted ? new[] { target.GameObject } : Array.Empty<GameObject>(), seen);
    }

    [Fact]
    public void TargetDetectedBehind_StaysOutAfterTurning_UntilItLeavesRangeAndComesBackInFront()
    {
        using var host = NewHost();
        var arc = Sensor(host.World, 90f);
        var target = Target(host.World, "Dino", new Vector3(0f, 0f, -3f));
        var rock = host.World.CreateObject("Rock"); // in front and in range, but nothing to aim at
        rock.Transform.Position = new Vector3(0f, 0f, 2f);
        rock.AddComponent<BoxCollider>();
        var lost = new List<GameObject>();
        arc.OnLostDected += (go, s) => lost.Add(go);
        host.Step(2);
        Assert.Empty(arc.DetectedTargets);
        Assert.False(arc.InDetectedObjects(rock));

        arc.Transform.Rotation = Mathx.LookRotation(-Vector3.UnitZ);
        host.Step(3);
        Assert.DoesNotContain(target, arc.DetectedTargets);
        Assert.Empty(lost); // never accepted, so never lost

        target.Transform.Position = new Vector3(0f, 0f, -20f);
        host.Step(2);
        target.Transform.Position = new Vector3(1f, 0f, -3f);
        host.Step(2);
        Assert.Equal(new IUnitTarget[] { target }, arc.DetectedTargets);

        // Accepted targets stay while in range, wherever they move around the unit.
        target.Transform.Position = new Vector3(0f, 0f, 3f);
        host.Step(2);
        Assert.Equal(new IUnitTarget[] { target }, arc.DetectedTargets);

        target.GameObject.SetActive(false);
        host.Step(2);
        Assert.Empty(arc.DetectedTargets);
        Assert.Equal(new[] { target.GameObject }, lost);
    }
}
