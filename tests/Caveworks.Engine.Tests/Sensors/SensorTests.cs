/*
 * Checks the two sensors that keep a list of detected objects: RangeSensor, which searches a
 * radius when pulsed, and TriggerSensor, which follows what is inside a trigger collider. Walker
 * makes the kinematic capsules they detect, and the tests move these by writing their transforms.
 * The host is stepped after a move before the sensor's list is checked. Events are collected in
 * lists or counted, so a missing or repeated report shows up as well as a wrong list.
 */
using System.Numerics;
using Caveworks.Engine.Tests.Physics;

namespace Caveworks.Engine.Tests.Sensors;

public class SensorTests
{
    /// <summary>
    /// The default layer 6 is the one the masked range test looks for; other layers are passed in
    /// to make a walker that the mask leaves out. Being kinematic, the body stays where the test
    /// puts it.
    /// </summary>
    private static GameObject Walker(World w, string name, Vector3 at, int layer = 6)
    {
        var go = w.CreateObject(name);
        go.Layer = layer;
        go.Transform.Position = at;
        go.AddComponent<CapsuleCollider>().Radius = 0.4f;
        go.AddComponent<Rigidbody>().IsKinematic = true;
        return go;
    }

    [Fact]
    public void RangeSensor_ReportsDetectAndLostOnlyWhenPulsed()
    {
        using var host = new HeadlessHost();
        var w = host.World;
        w.ThrowOnHookException = true;
        var zone = w.CreateObject("Zone");
        zone.AddComponent<BoxCollider>(); // its own collider is not a detection
        var sensor = zone.AddComponent<RangeSensor>();
        sensor.Radius = 2f;
        // The mask has one bit per layer: 1 << 6 lets layer 6 through, while the Dino on layer 9
        // would need bit 9.
        sensor.LayerMask = 1 << 6;
        var log = new List<string>();
        sensor.OnDetected += (go, s) => log.Add("detected:" + go.Name);
        sensor.OnLost += (go, s) => log.Add("lost:" + go.Name);
        var worker = Walker(w, "Worker", new Vector3(5, 0, 0));
        Walker(w, "Dino", new Vector3(1, 0, 0), layer: 9); // in range, wrong layer
        host.Step();

        sensor.Pulse();
        Assert.Empty(log);

        worker.Transform.Position = new Vector3(1.5f, 0, 0);
        host.Step();
        Assert.Empty(sensor.Detected); // nothing changes between pulses
        sensor.Pulse();
        // The second pulse finds the same worker again and must stay silent, so the log holds one
        // detection.
        sensor.Pulse();
        Assert.Equal(new[] { "detected:Worker" }, log);
        Assert.Equal(new[] { worker }, sensor.Detected);

        // With a capsule radius of 0.4 the worker now reaches in to 2.6, outside the sensor's
        // radius of 2.
        worker.Transform.Position = new Vector3(3f, 0, 0);
        host.Step();
        sensor.Pulse();
        Assert.Equal(new[] { "detected:Worker", "lost:Worker" }, log);
        Assert.Empty(sensor.Detected);
    }

    [Fact]
    public void RangeSensor_WithInterval_PulsesItself_AndLosesEverythingWhenDisabled()
    {
        using var host = new HeadlessHost();
        var w = host.World;
        var sensor = w.CreateObject("Arc").AddComponent<RangeSensor>();
        sensor.Radius = 3f;
        sensor.PulseInterval = 0.1f;
        var lost = new List<GameObject>();
        sensor.OnLost += (go, s) => lost.Add(go);
        var dino = Walker(w, "Dino", new Vector3(2, 0, 0), layer: 9);

        // Long enough for the 0.1 s interval to pass, so the sensor finds the Dino without a call
        // to Pulse.
        host.StepSeconds(0.2);
        Assert.Equal(new[] { dino }, sensor.Detected);

        // Disabling empties the list and reports the objects in it as lost, without waiting for
        // another pulse.
        sensor.Enabled = false;
        Assert.Equal(new[] { dino }, lost);
        Assert.Empty(sensor.Detected);
    }

    [Fact]
    public void TriggerSensor_KeepsTheObjectsInside_AndDropsDeactivatedOnes()
    {
        using var host = new HeadlessHost();
        var w = host.World;
        w.ThrowOnHookException = true;
        var zone = PhysicsKit.Box(w, "Zone", Vector3.Zero, new Vector3(4, 2, 4), trigger: true);
        var sensor = zone.GameObject.AddComponent<TriggerSensor>();
        // Counts one update for each object that enters or leaves: two entries, then the
        // deactivation, then the exit make 4.
        int updates = 0;
        sensor.OnUpdated += _ => updates++;
        var a = Walker(w, "A", new Vector3(10, 0, 0));
        var b = Walker(w, "B", new Vector3(-10, 0, 0));
        host.Step();
        Assert.Empty(sensor.Detected);

        a.Transform.Position = new Vector3(1, 0, 0);
        b.Transform.Position = new Vector3(-1, 0, 0);
        host.Step(2);
        Assert.Equal(new[] { "A", "B" }, sensor.Detected.Select(g => g.Name).Order()); // same step: any order
        Assert.Equal(2, updates);

        // The walker vanishes without moving out of the zone, and the sensor must still drop it.
        b.SetActive(false);
        host.Step(2);
        Assert.Equal(new[] { a }, sensor.Detected);
        Assert.Equal(3, updates);

        a.Transform.Position = new Vector3(10, 0, 0);
        host.Step(2);
        Assert.Empty(sensor.Detected);
        Assert.Equal(4, updates);

        b.SetActive(true); // comes back inside the zone
        sensor.Enabled = false;
        host.Step(2);
        sensor.Enabled = true; // rebuilt from what touches the trigger now
        // No step runs between enabling and this check, so the list is rebuilt while the sensor is
        // being enabled. Only b is in it, since a was moved out to x = 10.
        Assert.Equal(new[] { b }, sensor.Detected);
    }
}
