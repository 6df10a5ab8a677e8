/*
 * Steps two worlds with matching contents, one through the engine and one through Jitter2
 * directly, and reports the cost of each and their ratio. BuildOurs and BuildRaw place bodies from
 * the same position functions and return them in the same index order. StepOurs and StepRaw then
 * apply the same Push to the same indices before stepping. Any change to shapes, settings or
 * forces on one side has to be made on the other, or the ratio stops comparing like with like.
 */
using System.Diagnostics;
using System.Numerics;
using Caveworks.Engine;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Caveworks.Bench;

/// <summary>
/// 500 dynamic bodies on the ground among 2,000 static boxes, half of them pushed around every step so they stay
/// awake: our physics step against a raw Jitter2 world holding the same bodies with the same settings.
/// </summary>
public sealed class PhysicsBench : IBench
{
    /// <summary>
    /// Warmup counts steps for each world. The timed part is 5 rounds of 100, so each total is
    /// divided by 500 steps.
    /// </summary>
    private const int StaticCount = 2000, DynamicCount = 500, Warmup = 200, Rounds = 5, StepsPerRound = 100;
    private const float Dt = 0.02f;

    public string Name => "physics";

    public void Run(BenchContext context)
    {
        using var world = new World(log: new Log());
        var ours = BuildOurs(world);
        using var raw = BuildRaw();

        // Each world has its own counter, and both advance equally, so step n pushes with the same
        // angle in either world. The counters run on through the allocation measurement, which
        // keeps the force turning without a jump.
        int step = 0, rawStep = 0;
        for (int i = 0; i < Warmup; i++) { StepOurs(world, ours, step++); StepRaw(raw.World, raw.Bodies, rawStep++); }

        var sw = new Stopwatch();
        double oursMs = 0, rawMs = 0;
        // Interleaved rounds so both see the same machine state.
        for (int r = 0; r < Rounds; r++)
        {
            sw.Restart();
            for (int i = 0; i < StepsPerRound; i++) StepOurs(world, ours, step++);
            oursMs += sw.Elapsed.TotalMilliseconds;
            sw.Restart();
            for (int i = 0; i < StepsPerRound; i++) StepRaw(raw.World, raw.Bodies, rawStep++);
            rawMs += sw.Elapsed.TotalMilliseconds;
        }
        int steps = Rounds * StepsPerRound;
        double bytes = BenchContext.BytesPerCall(StepsPerRound, () => StepOurs(world, ours, step++));
        double rawBytes = BenchContext.BytesPerCall(StepsPerRound, () => StepRaw(raw.World, raw.Bodies, rawStep++));

        // Counted once after all stepping, as a check on how many bodies the figures really cover.
        int awake = 0;
        foreach (var rb in ours) if (!rb.IsSleeping) awake++;
        context.Metric("physics.awake_bodies", awake, "bodies");
        context.Metric("physics.ms_per_step", oursMs / steps, "ms");
        context.Metric("physics.raw_ms_per_step", rawMs / steps, "ms");
        context.Metric("physics.ratio_to_raw", oursMs / rawMs, "x");
        context.Metric("physics.bytes_per_step", bytes, "bytes");
        context.Metric("physics.raw_bytes_per_step", rawBytes, "bytes");
    }

    /// <summary>
    /// A grid 45 wide with 4 units between centres: i = 0 lies at (-88, 0.5, -88) and i = 46 at
    /// (-84, 0.5, -84). A height of 0.5 rests a unit cube on the ground.
    /// </summary>
    private static Vector3 StaticPosition(int i) => new((i % 45 - 22) * 4f, 0.5f, (i / 45 - 22) * 4f);
    /// <summary>
    /// The extra 2 units put each sphere midway between the static boxes' grid lines, so none
    /// starts inside a box; i = 0 lies at (-42, 0.3, -42). The height equals the sphere radius, so
    /// the bodies start touching the ground.
    /// </summary>
    private static Vector3 DynamicPosition(int i) => new((i % 23 - 11) * 4f + 2f, 0.3f, (i / 23 - 11) * 4f + 2f);

    // The same push for both worlds: a slowly turning sideways force on every second body.
    private static Vector3 Push(int i, int step) => new Vector3(MathF.Sin(step * 0.05f + i), 0f, MathF.Cos(step * 0.05f + i)) * 1.5f;

    private static List<Rigidbody> BuildOurs(World world)
    {
        var ground = world.CreateObject("Ground");
        // Half the slab's height below zero, which puts its top face at y = 0.
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(400, 1, 400);
        for (int i = 0; i < StaticCount; i++)
        {
            var go = world.CreateObject("Static");
            go.Transform.Position = StaticPosition(i);
            go.AddComponent<BoxCollider>();
        }
        var list = new List<Rigidbody>(DynamicCount);
        for (int i = 0; i < DynamicCount; i++)
        {
            var go = world.CreateObject("Dynamic");
            go.Transform.Position = DynamicPosition(i);
            go.AddComponent<SphereCollider>().Radius = 0.3f;
            list.Add(go.AddComponent<Rigidbody>());
        }
        return list;
    }

    private static void StepOurs(World world, List<Rigidbody> bodies, int step)
    {
        // Steps by two, so 250 of the 500 bodies are pushed. StepRaw must use the same stride.
        for (int i = 0; i < bodies.Count; i += 2) bodies[i].AddForce(Push(i, step));
        world.Physics.Simulate(Dt);
    }

    /// <summary>
    /// Keeps the Jitter2 world together with its bodies in index order, and disposes the world when
    /// the benchmark ends.
    /// </summary>
    private sealed class RawWorld : IDisposable
    {
        public readonly Jitter2.World World = new();
        public readonly List<RigidBody> Bodies = new(DynamicCount);
        public void Dispose() => World.Dispose();
    }

    private static RawWorld BuildRaw()
    {
        var raw = new RawWorld();
        var w = raw.World;
        w.Gravity = new JVector(0, -9.81f, 0);
        // Read from the engine's own constant, so the raw world follows if that value changes.
        w.CcdVelocityThreshold = PhysicsWorld.CcdSpeedThreshold;
        AddStatic(w, new Vector3(0, -0.5f, 0), new BoxShape(400, 1, 400));
        for (int i = 0; i < StaticCount; i++) AddStatic(w, StaticPosition(i), new BoxShape(1f));
        // Chosen so that 1 - angular equals 1 / (1 + 0.05 * Dt). With Dt = 0.02 that is 0.001 /
        // 1.001, about 0.000999.
        float angular = 0.05f * Dt / (1f + 0.05f * Dt);
        for (int i = 0; i < DynamicCount; i++)
        {
            var b = w.CreateRigidBody();
            b.Position = DynamicPosition(i);
            // Preserve adds the shape without recalculating mass from it; the mass is then set to
            // 1 explicitly.
            b.AddShape(new SphereShape(0.3f), MassInertiaUpdateMode.Preserve);
            b.SetMassInertia(1f);
            b.Damping = (0f, angular);
            b.EnableCcd = true;
            raw.Bodies.Add(b);
        }
        return raw;
    }

    private static void AddStatic(Jitter2.World w, Vector3 position, RigidBodyShape shape)
    {
        var b = w.CreateRigidBody();
        b.MotionType = MotionType.Static;
        b.Position = position;
        b.AddShape(shape, MassInertiaUpdateMode.Preserve);
    }

    private static void StepRaw(Jitter2.World w, List<RigidBody> bodies, int step)
    {
        for (int i = 0; i < bodies.Count; i += 2)
        {
            JVector f = Push(i, step);
            bodies[i].AddForce(f);
        }
        // Kept on the calling thread, so the raw time is that of a single-threaded step.
        w.Step(Dt, multiThread: false);
    }
}
