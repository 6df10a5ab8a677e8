/*
 * Measures what it costs to take objects from a warm pool and give them back. Run registers a
 * small prefab, prewarms a pool with it and drives two local functions: Cycle returns objects at
 * once, while DelayedCycle returns them through a timer and steps the host. Both share one batch
 * array, and figures are divided by its length to give the cost of one spawn and despawn.
 */
using System.Diagnostics;
using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Bench;

/// <summary>Spawn/despawn cycles on a warm pool: bytes allocated and time per cycle, immediate and delayed.</summary>
public sealed class PoolBench : IBench
{
    public string Name => "pools";

    private sealed class Item : Behaviour, IPoolable
    {
        public int Uses;
        protected override void OnEnable() { }
        protected override void OnDisable() { }
        protected override void Update() { }
        public void OnSpawned() => Uses++;
        public void OnDespawned() { }
    }

    public void Run(BenchContext context)
    {
        using var host = new HeadlessHost(log: new Log());
        var world = host.World;
        // Each pooled instance is a root carrying Item plus one child, so a spawn handles a small
        // hierarchy.
        world.Resources.RegisterPrefab("Items/Wood", w =>
        {
            var go = w.CreateObject("Wood");
            go.AddComponent<Item>();
            w.CreateObject("Mesh", go.Transform);
            return go;
        });
        // 64 is twice the batch size, so a cycle's 32 spawns fit within the prewarmed stock.
        world.Pools.CreatePool("Wood", world.Resources.Require<GameObject>("Items/Wood"), prewarm: 64);
        var parent = world.CreateObject("Stack").Transform;
        var batch = new GameObject[32];

        void Cycle()
        {
            // The whole batch is out before the first return, so 32 different instances are in use
            // at once.
            for (int i = 0; i < batch.Length; i++) batch[i] = world.Pools.Spawn("Wood", new Vector3(i, 0, 0), Quaternion.Identity, parent);
            for (int i = 0; i < batch.Length; i++) world.Pools.Despawn(batch[i]);
        }

        void DelayedCycle()
        {
            for (int i = 0; i < batch.Length; i++) batch[i] = world.Pools.Spawn("Wood", new Vector3(i, 0, 0), Quaternion.Identity, parent);
            for (int i = 0; i < batch.Length; i++) world.Pools.Despawn(batch[i], 0.01f);
            host.Step(); // the frame in which the delay runs out
        }

        for (int i = 0; i < 200; i++) { Cycle(); DelayedCycle(); }

        context.Metric("pools.cycle.bytes", BenchContext.BytesPerCall(2000, Cycle) / batch.Length, "B/spawn+despawn");
        context.Metric("pools.delayed.bytes", BenchContext.BytesPerCall(2000, DelayedCycle) / batch.Length, "B/spawn+despawn");

        var sw = Stopwatch.StartNew();
        const int rounds = 5000;
        for (int i = 0; i < rounds; i++) Cycle();
        sw.Stop();
        // Milliseconds times 1e6 gives nanoseconds, shared over 5,000 * 32 = 160,000 pairs; a
        // total of 16 ms would be 100 ns each.
        context.Metric("pools.cycle.time", sw.Elapsed.TotalMilliseconds * 1e6 / (rounds * batch.Length), "ns/spawn+despawn");
    }
}
