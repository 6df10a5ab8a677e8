/*
 * Covers how interaction zones report a worker coming, staying and leaving. RecordingZone logs
 * each callback with its frame number; the tests put a worker in range, step the fixture, warp the
 * worker away and read the log back. A separate case drives InteractPlayer through a RangeSensor
 * and counts its two events. Frames are stepped after each warp before any result is read.
 */
using System.Numerics;
using Caveworks.Engine;
using Caveworks.Game.Tests.workers;

namespace Caveworks.Game.Tests.player;

/// <summary>A zone that writes down what it is told, with the frame it was told.</summary>
internal sealed class RecordingZone : InteractWorker
{
    public readonly List<string> Calls = new();
    public override void OnEnter(Worker worker) => Calls.Add("enter@" + World.Time.FrameCount);
    public override void OnInteract(Worker worker) => Calls.Add("interact@" + World.Time.FrameCount);
    public override void OnExit(Worker worker) => Calls.Add("exit@" + World.Time.FrameCount);
}

public class InteractionZoneTests
{
    /// <summary>
    /// Reads the frame back out of a log entry, so "interact@21" gives 21.
    /// </summary>
    private static int Frame(string call) => int.Parse(call[(call.IndexOf('@') + 1)..]);

    [Fact]
    public void Zone_ReportsOneEnter_AnInteractEverySeventhFrame_AndOneExit()
    {
        using var f = new WorkerFixture();
        var zone = f.Zone<RecordingZone>(new Vector3(10, 0, 0));
        var worker = f.Worker(new Vector3(10, 0, 0));
        f.Step(30);
        worker.Movement.Agent.Warp(new Vector3(-10, 0, 0));
        f.Step(3);

        var calls = zone.Calls;
        Assert.Single(calls, c => c.StartsWith("enter"));
        Assert.Single(calls, c => c.StartsWith("exit"));
        Assert.StartsWith("enter", calls[0]);
        Assert.StartsWith("exit", calls[^1]);
        var interacts = calls.Where(c => c.StartsWith("interact")).Select(Frame).ToList();
        // Thirty frames at one interact per seven leave room for four. Without this floor the
        // spacing loop below could pass on an empty list.
        Assert.True(interacts.Count >= 4, string.Join(" ", calls));
        for (int i = 1; i < interacts.Count; i++) Assert.Equal(7, interacts[i] - interacts[i - 1]);
    }

    [Fact]
    public void DisablingDetection_StopsInteracts_AndAnInactiveZoneHearsNoExit()
    {
        using var f = new WorkerFixture();
        var zone = f.Zone<RecordingZone>(Vector3.Zero);
        var worker = f.Worker(Vector3.Zero);
        f.Step(10);
        zone.EnableDetected = false;
        // Marks where the pause begins, so that Skip(before) later looks only at calls made after
        // detection is back on.
        int before = zone.Calls.Count;
        f.Step(30);
        Assert.Equal(before, zone.Calls.Count);

        zone.EnableDetected = true;
        f.Step(10);
        Assert.Contains(zone.Calls.Skip(before), c => c.StartsWith("interact"));

        // The zone goes off while the worker is still inside, so the warp that follows is a
        // departure it must not report.
        zone.Enabled = false;
        worker.Movement.Agent.Warp(new Vector3(-10, 0, 0));
        f.Step(3);
        Assert.DoesNotContain(zone.Calls, c => c.StartsWith("exit"));
    }

    [Fact]
    public void InteractPlayer_ForwardsEachSensorEventOnce_AfterBeingSwitchedOffAndOn()
    {
        using var f = new WorkerFixture();
        InteractPlayer zone;
        using (f.World.Batch())
        {
            var go = f.World.CreateObject("Upgrades");
            var sensor = go.AddComponent<RangeSensor>();
            sensor.Radius = 2f;
            sensor.LayerMask = Layers.WORKER_MASK;
            zone = go.AddComponent<InteractPlayer>();
        }
        int detected = 0, lost = 0;
        zone.OnDetected += () => detected++;
        zone.OnLostDetected += () => lost++;
        // Toggling after the handlers are attached would expose a doubled sensor subscription: the
        // counts would be 2 instead of 1.
        zone.Enabled = false;
        zone.Enabled = true;

        var worker = f.Worker(new Vector3(1, 0, 0), player: true);
        f.Step(3);
        worker.Movement.Agent.Warp(new Vector3(10, 0, 0));
        f.Step(3);
        Assert.Equal((1, 1), (detected, lost));
    }
}
