/*
 * Pins down how World.Pools builds, hands out, takes back and forgets objects. PoolProbe and
 * PoolCounter record the hooks they receive, BuildSpark puts them on a pooled object and counts
 * its own runs, and the tests compare that count with the call list and the pool's counters. xUnit
 * creates a new PoolTests for each test case, so the host, the list and the count start fresh, and
 * Dispose ends the host afterwards.
 */
using System.Numerics;

namespace Caveworks.Engine.Tests.Pooling;

/// <summary>Writes every lifecycle and pool hook it sees into a shared list.</summary>
public sealed class PoolProbe : Behaviour, IPoolable
{
    /// <summary>
    /// May stay null: Add then drops the entry, so a probe without a list runs silently.
    /// </summary>
    public List<string>? Calls;
    public string Label = "";
    /// <summary>
    /// Captured inside OnEnable, so it shows whether the object was placed before it was activated
    /// or only afterwards.
    /// </summary>
    public Vector3 PositionAtEnable;
    public int Uses;

    private void Add(string s) => Calls?.Add(Label + s);
    protected override void Awake() => Add("Awake");
    protected override void OnEnable() { PositionAtEnable = Transform.Position; Add("OnEnable"); }
    protected override void OnDisable() => Add("OnDisable");
    public void OnSpawned() { Uses++; Add("OnSpawned"); }
    public void OnDespawned() => Add("OnDespawned");
}

/// <summary>A plain component (no lifecycle) that also wants the pool hooks.</summary>
public sealed class PoolCounter : Component, IPoolable
{
    /// <summary>
    /// Counted here instead of logged, so the child's hooks do not mix into the call order asserted
    /// for the parent's probe.
    /// </summary>
    public int Spawns, Despawns;
    public void OnSpawned() => Spawns++;
    public void OnDespawned() => Despawns++;
}

public sealed class PoolTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly List<string> calls = new();
    /// <summary>
    /// Goes up with each BuildSpark run, which tells a reused object from a newly built one.
    /// </summary>
    private int built;

    public PoolTests() => host.World.ThrowOnHookException = true;

    public void Dispose() => host.Dispose();

    private World World => host.World;

    /// <summary>
    /// Serves as the builder handed to CreatePool, which runs it when prewarming and when a spawn
    /// finds no free object.
    /// </summary>
    private GameObject BuildSpark(World w)
    {
        built++;
        var go = w.CreateObject("Spark");
        var probe = go.AddComponent<PoolProbe>();
        // The list is attached only after AddComponent returns, yet the tests expect "Awake" in
        // it. This relies on Awake being held back until the object is first spawned.
        probe.Calls = calls;
        var trail = w.CreateObject("Trail", go.Transform);
        trail.AddComponent<PoolCounter>();
        trail.SetActive(false); // hooks reach inactive children too
        return go;
    }

    [Fact]
    public void Spawn_ReusesADespawnedObject_PlacedBeforeActivation_WithHooksAroundEachUse()
    {
        World.Pools.CreatePool("Spark", BuildSpark);

        var first = World.Pools.Spawn("Spark", new Vector3(1, 2, 3), Quaternion.Identity);
        Assert.True(first.ActiveInHierarchy);
        Assert.Equal(new Vector3(1, 2, 3), first.GetComponent<PoolProbe>()!.PositionAtEnable);
        Assert.True(World.Pools.Despawn(first));
        Assert.False(first.ActiveSelf);

        var second = World.Pools.Spawn("Spark", new Vector3(4, 5, 6), Quaternion.Identity);

        Assert.Same(first, second);
        Assert.Equal(1, built);
        Assert.Equal(new Vector3(4, 5, 6), second.GetComponent<PoolProbe>()!.PositionAtEnable);
        // Awake comes once, for the first use only. OnSpawned follows OnEnable and OnDespawned
        // precedes OnDisable, so both pool hooks run while the object is active.
        Assert.Equal(new[] { "Awake", "OnEnable", "OnSpawned", "OnDespawned", "OnDisable", "OnEnable", "OnSpawned" }, calls);
        var trail = second.Transform.Find("Trail")!.GameObject.GetComponent<PoolCounter>()!;
        // Two spawns and one despawn reached the child although it stayed inactive throughout.
        Assert.Equal((2, 1), (trail.Spawns, trail.Despawns));
    }

    [Fact]
    public void Prewarm_MakesSleepingObjects_ThatWakeOnlyWhenFirstSpawned()
    {
        var pool = World.Pools.CreatePool("Spark", BuildSpark, prewarm: 3);
        // The number is a total to reach, not an amount to add: with 3 already owned, asking for 2
        // leaves 3 and not 5.
        World.Pools.Prewarm("Spark", 2); // already owns more

        Assert.Equal((3, 3, 0), (built, pool.FreeCount, pool.SpawnedCount));
        Assert.Empty(calls);
        // Prewarmed objects are inactive, and this search does not return them.
        Assert.Empty(World.FindObjectsOfType<PoolProbe>());

        var spawned = new List<GameObject>();
        // The first three spawns empty the free list; the fourth finds nothing there and makes the
        // builder run once more, taking built from 3 to 4.
        for (int i = 0; i < 4; i++) spawned.Add(World.Pools.Spawn("Spark"));

        Assert.Equal(4, built);
        Assert.Equal(4, spawned.Distinct().Count());
        Assert.Equal((0, 4, 4), (pool.FreeCount, pool.SpawnedCount, pool.Count));
        Assert.Equal(4, calls.Count(c => c == "Awake"));
    }

    [Fact]
    public void TemplatePool_ClonesThePrefab_AndResetsScaleOnReuse()
    {
        World.Resources.RegisterPrefab("Items/Wood", w =>
        {
            var go = w.CreateObject("Wood");
            go.Transform.LocalScale = new Vector3(0.5f);
            go.AddComponent<PoolProbe>().Label = "wood:";
            return go;
        });
        var template = World.Resources.Require<GameObject>("Items/Wood");
        World.Pools.CreatePool("Wood", template);

        var log = World.Pools.Spawn("Wood");
        Assert.NotSame(template, log);
        // The clone carries the plain prefab name, with no suffix added by the copying.
        Assert.Equal("Wood", log.Name);
        log.Transform.LocalScale = new Vector3(3f); // the caller grew it while in use
        World.Pools.Despawn(log);
        var again = World.Pools.Spawn("Wood");

        Assert.Same(log, again);
        // Reuse takes the scale back from the template, so the 3 set during the last use becomes
        // 0.5 again.
        Assert.Equal(new Vector3(0.5f), again.Transform.LocalScale);
        // The template only serves as a source for copies and must not show up in the world
        // itself.
        Assert.False(template.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(false, 1f, true)]   // game time, running clock
    [InlineData(false, 0f, false)]  // game time frozen: stays out
    [InlineData(true, 0f, true)]    // real time ignores the frozen clock
    public void Despawn_WithDelay_ReturnsTheObjectWhenTheDelayRunsOut(bool realtime, float timeScale, bool expectBack)
    {
        var pool = World.Pools.CreatePool("Spark", BuildSpark);
        var go = World.Pools.Spawn("Spark");
        World.Time.TimeScale = timeScale;

        // True means the return was accepted, not that it has happened: the object stays active
        // until the delay ends. The steps of 0.9 and 0.2 seconds bracket the one-second delay.
        Assert.True(World.Pools.Despawn(go, 1f, realtime));
        host.StepSeconds(0.9);
        Assert.True(go.ActiveSelf);
        host.StepSeconds(0.2);

        Assert.Equal(!expectBack, go.ActiveSelf);
        Assert.Equal(expectBack ? 1 : 0, pool.FreeCount);
    }

    [Fact]
    public void DelayedDespawn_DoesNotTakeBackTheObjectsNextUse()
    {
        World.Pools.CreatePool("Spark", BuildSpark);
        var go = World.Pools.Spawn("Spark");
        World.Pools.Despawn(go, 1f);
        World.Pools.Despawn(go);              // returned early by someone else
        var reused = World.Pools.Spawn("Spark"); // and handed out again

        // Two seconds outlast the pending one-second delay, so if it still applied to the object,
        // it would have struck during this second use.
        host.StepSeconds(2);

        Assert.Same(go, reused);
        Assert.True(reused.ActiveSelf);
        Assert.True(World.Pools.IsSpawned(reused));
    }

    [Fact]
    public void Despawn_OfAnythingNotOut_ChangesNothing_SoNoObjectIsHandedOutTwice()
    {
        var pool = World.Pools.CreatePool("Spark", BuildSpark);
        var go = World.Pools.Spawn("Spark");
        var stranger = World.CreateObject("Stranger");

        Assert.True(World.Pools.Despawn(go));
        // A second return must be refused. Were the object put on the free list twice, the two
        // spawns below would both hand it out.
        Assert.False(World.Pools.Despawn(go));
        Assert.False(World.Pools.Despawn(stranger));
        Assert.True(stranger.ActiveSelf);
        Assert.Equal(1, pool.FreeCount);

        var a = World.Pools.Spawn("Spark");
        var b = World.Pools.Spawn("Spark");
        Assert.NotSame(a, b);
    }

    [Fact]
    public void MissingOrDuplicatePools_FailWithTheirName()
    {
        World.Pools.CreatePool("Spark", BuildSpark);

        var missing = Assert.Throws<KeyNotFoundException>(() => World.Pools.Spawn("Polyme"));
        Assert.Contains("'Polyme'", missing.Message);
        var duplicate = Assert.Throws<ArgumentException>(() => World.Pools.CreatePool("Spark", BuildSpark));
        Assert.Contains("'Spark'", duplicate.Message);
    }

    [Fact]
    public void Add_HandsExistingObjectsToAPool_ActiveOnesAsOut_InactiveOnesAsFree()
    {
        var inUse = World.CreateObject("Placed");
        var spare = World.CreateObject("Spare");
        spare.SetActive(false);

        // No CreatePool call comes first: Add sets up the pool under this name when there is none.
        World.Pools.Add("Meat", inUse);
        World.Pools.Add("Meat", spare);
        var pool = World.Pools.GetPool("Meat");
        Assert.Equal((1, 1), (pool.SpawnedCount, pool.FreeCount));

        Assert.Same(spare, World.Pools.Spawn("Meat"));
        Assert.True(World.Pools.Despawn(inUse));
        // The spare is still out, so the object just returned is the only free one.
        Assert.Same(inUse, World.Pools.Spawn("Meat"));

        // Nothing to build from: an empty pool says so instead of inventing an object.
        var e = Assert.Throws<InvalidOperationException>(() => World.Pools.Spawn("Meat"));
        Assert.Contains("'Meat'", e.Message);
    }

    [Fact]
    public void Pool_EndsWithItsScene_UnlessPersistent()
    {
        // With no simulated load time a scene is in place when LoadScene returns, which is why
        // pools are used right after each call without a step.
        World.Scenes.SimulatedLoadSeconds = 0;
        World.Scenes.Register("Level", _ =>
        {
            World.Pools.CreatePool("Wood", BuildSpark, prewarm: 2);
            // This setup runs again when the level returns. The persistent pool is still there by
            // then, and creating it twice would throw, hence the check; "Wood" ended with its
            // scene and needs none.
            if (!World.Pools.HasPool("FxHitTree")) World.Pools.CreatePool("FxHitTree", BuildSpark, prewarm: 1, persistent: true);
        });
        World.Scenes.Register("Other", _ => { });
        World.Scenes.LoadScene("Level");
        var fx = World.Pools.Spawn("FxHitTree");

        World.Scenes.LoadScene("Other");

        Assert.False(World.Pools.HasPool("Wood"));
        Assert.Throws<KeyNotFoundException>(() => World.Pools.Spawn("Wood"));
        // The object was out while the scenes changed; it survived, and its pool still accepts it.
        Assert.True(World.Pools.Despawn(fx));
        Assert.Same(fx, World.Pools.Spawn("FxHitTree"));

        // The level comes back and sets its pool up again.
        World.Scenes.LoadScene("Level");
        Assert.Equal(2, World.Pools.GetPool("Wood").FreeCount);
    }

    [Fact]
    public void SpawnedObject_DestroyedWithItsParent_LeavesThePool_AndIsNotHandedOutAgain()
    {
        var pool = World.Pools.CreatePool("Spark", BuildSpark);
        var stack = World.CreateObject("Stack");
        var carried = World.Pools.Spawn("Spark", stack.Transform);

        World.Destroy(stack);
        // Destroy takes effect during the next step, so the checks have to wait for it.
        host.Step();

        Assert.True(carried.IsDestroyed);
        Assert.False(World.Pools.Despawn(carried));
        // A destroyed object counts neither as out nor as free; the next spawn therefore has to
        // build, which brings built to 2.
        Assert.Equal(0, pool.Count);
        var next = World.Pools.Spawn("Spark");
        Assert.False(next.IsDestroyed);
        Assert.Equal(2, built);
    }
}
