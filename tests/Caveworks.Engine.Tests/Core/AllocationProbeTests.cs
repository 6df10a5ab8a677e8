/*
 * Runs behaviours that allocate known amounts in an update, a routine, a tween callback and a
 * growing pool, beside one that allocates nothing, and checks what the probe reports for each. The
 * world is stepped first without a probe, then for ten frames with one attached, and the entries
 * are read after it is detached.
 */
using System.Collections;

namespace Caveworks.Engine.Tests.Core;

/// <summary>The probe names the place that made garbage, and only that place, with the bytes it made.</summary>
public sealed class AllocationProbeTests
{
    /// <summary>
    /// The static field keeps the last array reachable, so the allocation cannot be optimized away.
    /// The other allocating parts of the test store theirs here too.
    /// </summary>
    private sealed class Garbage : Behaviour
    {
        public static object? Kept;
        protected override void Update() => Kept = new byte[1000];
    }

    private sealed class Clean : Behaviour
    {
        public int Frames;
        protected override void Update() => Frames++;
        protected override void LateUpdate() => Frames++;
    }

    private sealed class Spawner : Behaviour
    {
        protected override void Start() => StartRoutine(Loop());

        private static IEnumerator Loop()
        {
            while (true)
            {
                Garbage.Kept = new int[100];
                yield return null;
            }
        }
    }

    [Fact]
    public void SteppedFrames_NameTheHookRoutineCallbackAndPoolThatAllocated_AndNothingElse()
    {
        using var host = new HeadlessHost(log: new Log());
        var world = host.World;
        world.ThrowOnHookException = true;
        world.CreateObject("garbage").AddComponent<Garbage>();
        var clean = world.CreateObject("clean").AddComponent<Clean>();
        world.CreateObject("spawner").AddComponent<Spawner>();
        world.Pools.CreatePool("things", w => w.CreateObject("thing"));
        int calls = 0;
        // The delegate is made before the probe is attached, so only the array it allocates when
        // called is counted.
        Action late = () => { calls++; Garbage.Kept = new long[50]; };
        // Warm: first calls fill the runtime's caches, not ours to count.
        host.Step(3);

        var probe = world.AllocationProbe = new AllocationProbe();
        world.Tweens.DelayedCall(0.01f, late);
        // The pool has made nothing yet, so this spawn must create an object, which is the one
        // growth reported.
        world.Pools.Spawn("things");
        const int Frames = 10;
        host.Step(Frames);
        world.AllocationProbe = null;

        var entries = probe.Entries();
        var update = Assert.Single(entries, e => e.Pass == "Update");
        Assert.Contains(nameof(Garbage), update.Name);
        Assert.Equal(Frames, update.AllocatingCalls);
        // 1000 bytes of data plus the array's own header, per frame; the upper bound leaves room
        // for the header but not for a second array.
        Assert.InRange(update.Bytes / Frames, 1000, 1100);
        var routine = Assert.Single(entries, e => e.Pass == "routine");
        // The type that C# generates for an iterator carries the method's name.
        Assert.Contains("Loop", routine.Name);
        Assert.InRange(routine.Bytes / Frames, 400, 500);
        var tween = Assert.Single(entries, e => e.Pass == "tween callback");
        Assert.Contains(nameof(AllocationProbeTests), tween.Name);
        Assert.Equal(1, calls);
        // 50 longs are 400 bytes. The callback runs once, so this total is not divided by the
        // frames.
        Assert.InRange(tween.Bytes, 400, 500);
        Assert.Single(entries, e => e.Pass == "pool grows" && e.Name == "things");
        Assert.Equal(1, world.Pools.ObjectsMade);
        Assert.DoesNotContain(entries, e => e.Name.Contains(nameof(Clean)) || e.Pass == "LateUpdate");
        Assert.True(clean.Frames > 0);
    }
}
