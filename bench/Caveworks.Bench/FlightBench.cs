using System.Diagnostics;
using Caveworks.Engine;
using Caveworks.Game;

namespace Caveworks.Bench;

/// <summary>
/// A ride on the flying dinosaur over the tenth level as built from its template, with the base at work (every
/// factory built and fed, ten hired workers on their tasks, the level's dinosaurs about): the gamepad stick turns
/// round and round so the mount flies wide circles over the island, hovering a second now and then, when the
/// caveman throws his volleys at a creature in reach below. Stepped headless after a warm-up of the base (as long
/// as the workers benchmark's, for the pools of items, timers and tweens in play to level off) and of the ride.
/// </summary>
public sealed class FlightBench : IBench
{
    private const int LevelNumber = 10;
    private const int HiredWorkers = 10;
    private const int BaseWarmUpFrames = 60 * 360;
    private const int RideWarmUpFrames = 60 * 60;
    private const int Frames = 3600;
    /// <summary>Turns of the stick per second: a circle about 40 units across, from the perch out past the dinosaur's patrol.</summary>
    private const float TurnsPerSecond = 0.12f;
    /// <summary>The stick is let go for this many frames of every so many.</summary>
    private const int HoverEveryFrames = 300;
    private const int HoverFrames = 60;

    public string Name => "flight";

    public void Run(BenchContext context)
    {
        var lines = new MemoryLogSink();
        using var host = new HeadlessHost(log: new Log(lines));
        var world = host.World;
        var (parts, _, _) = BusyLevel.Start(host, LevelNumber, HiredWorkers, inputFill: 0.5f, topUpBelow: 0.25f);
        // A won level is a scene change, not a steady frame.
        BaseManager.Instance?.MainBuilding?.GameObject.SetActive(false);
        host.Step(BaseWarmUpFrames);

        // The ride outlasts the run; the flying tutorial shows the dinosaur, as it would have in play.
        GameSetting.Instance.FlyDuration = 3600f;
        var dino = FlyDino.Instance ?? throw new InvalidOperationException("flight: level 10 has no flying dinosaur");
        dino.GameObject.SetActive(true);
        dino.Active(null);
        if (!host.StepUntil(() => dino.CurrentState == FlyDinoState.Fly, 5))
            throw new InvalidOperationException("flight: the rider was never seated");

        float angle = 0f;
        int frame = 0;
        void Frame()
        {
            // The caveman only throws while the stick is let go: one second of hovering in every five.
            bool hover = frame++ % HoverEveryFrames < HoverFrames;
            if (!hover) angle += host.FrameDelta * TurnsPerSecond * MathF.Tau;
            host.Input.GamepadLeftStick = hover ? default : new System.Numerics.Vector2(MathF.Cos(angle), MathF.Sin(angle));
            host.Step();
        }
        for (int i = 0; i < RideWarmUpFrames; i++) Frame();

        var physics = world.Physics;
        var times = new double[Frames];
        var sw = new Stopwatch();
        long ours = 0, library = 0, quietBytes = 0;
        int eventful = 0, throws = 0, spearFrames = 0;
        WorkerAttackAnimal.OnWorkerAttack += _ => throws++;
        // The thief goes on raiding below: it must be at large for the figures to count its work.
        var thief = BaseManager.Instance?.ThiefHouse?.GameObject.ActiveInHierarchy == true ? world.FindObjectsOfType<Thief>().FirstOrDefault() : null;
        if (thief == null) throw new InvalidOperationException("flight: level 10's thief is not out");
        int thiefOut = 0;
        float farthest = 0f;
        var start = dino.Transform.Position;
        for (int i = 0; i < Frames; i++)
        {
            int linesBefore = lines.Lines.Count;
            bool spearsBefore = CountSpears(world) > 0;
            long lib = physics.LibraryAllocatedBytes;
            long before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            Frame();
            sw.Stop();
            long all = GC.GetAllocatedBytesForCurrentThread() - before;
            long inLibrary = physics.LibraryAllocatedBytes - lib;
            times[i] = sw.Elapsed.TotalMilliseconds;
            ours += all - inLibrary;
            library += inLibrary;
            // Frames that write a log line (a job handed out), or that a volley's spears live through (each spear
            // is a new copy of the template, flies, sticks and goes: on foot as from the saddle), allocate by nature.
            bool spears = spearsBefore || CountSpears(world) > 0;
            if (spears) spearFrames++;
            if (lines.Lines.Count != linesBefore || spears) eventful++;
            else quietBytes += all - inLibrary;
            if (thief.CurrentState != ThiefState.Idle) thiefOut++;
            farthest = MathF.Max(farthest, System.Numerics.Vector3.Distance(start, dino.Transform.Position));
        }
        if (dino.CurrentState != FlyDinoState.Fly || !parts.Player.Worker.IsFlying)
            throw new InvalidOperationException("flight: the ride ended while measured");
        if (farthest < 5f) throw new InvalidOperationException("flight: the dinosaur hardly moved");
        context.Metric("ms_per_frame", BenchContext.Median(times), "ms");
        context.Metric("bytes_per_frame", ours / (double)Frames, "bytes");
        context.Metric("bytes_per_quiet_frame", quietBytes / (double)(Frames - eventful), "bytes");
        context.Metric("eventful_frames", eventful, "frames");
        context.Metric("frames_with_spears", spearFrames, "frames");
        context.Metric("throws", throws, "throws");
        context.Metric("frames_thief_out", thiefOut, "frames");
        context.Metric("physics_bytes_per_frame", library / (double)Frames, "bytes");
    }

    private static int CountSpears(World world) => world.FindObjectsOfType<AutoProjectile>().Count;
}
