namespace Caveworks.Engine.Tests.Core;

/// <summary>A behaviour with a per-frame hook, so it sits on the update list while enabled.</summary>
public sealed class CensusTicker : Behaviour
{
    public int Ticks;
    protected override void Update() => Ticks++;
}

public sealed class WorldCensusTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public WorldCensusTests() => host.World.ThrowOnHookException = true;

    public void Dispose() => host.Dispose();

    private World World => host.World;

    [Fact]
    public void Census_CountsInactiveAndNestedObjects_AndLeavesOutDestroyedOnes()
    {
        var before = World.TakeCensus();
        var parent = World.CreateObject("parent");
        var child = World.CreateObject("child", parent.Transform);
        World.CreateObject("grandchild", child.Transform).AddComponent<CensusTicker>();
        child.SetActive(false);
        var doomed = World.CreateObject("doomed");
        host.Step();

        var during = World.TakeCensus();
        Assert.Equal(before.Objects + 4, during.Objects);
        // Every object has its transform; the grandchild adds its ticker.
        Assert.Equal(before.Components + 5, during.Components);

        World.Destroy(doomed);
        World.Destroy(child);
        host.Step();
        var after = World.TakeCensus();
        Assert.Equal(before.Objects + 1, after.Objects);
        Assert.Equal(before.Components + 1, after.Components);
    }

    [Fact]
    public void Census_FollowsTheFrameHooks_AndThePhysicsBodies()
    {
        var before = World.TakeCensus();
        var ticker = World.CreateObject("ticker").AddComponent<CensusTicker>();
        var box = World.CreateObject("box");
        box.AddComponent<BoxCollider>();
        box.AddComponent<Rigidbody>();
        host.Step(2);

        var during = World.TakeCensus();
        Assert.True(ticker.Ticks > 0);
        Assert.Equal(before.FrameHooks + 1, during.FrameHooks);
        Assert.Equal(before.PhysicsBodies + 1, during.PhysicsBodies);

        World.Destroy(ticker.GameObject);
        World.Destroy(box);
        host.Step(2);
        var after = World.TakeCensus();
        Assert.Equal(before.FrameHooks, after.FrameHooks);
        Assert.Equal(before.PhysicsBodies, after.PhysicsBodies);
    }

    [Fact]
    public void Census_ListsEachLivePool_ByName_WithItsFreeAndSpawnedObjects()
    {
        World.Pools.CreatePool("beta", w => w.CreateObject("b"), prewarm: 3);
        World.Pools.CreatePool("alpha", w => w.CreateObject("a"), prewarm: 1);
        var spawned = World.Pools.Spawn("beta");
        World.Pools.Spawn("beta");
        host.Step();

        var census = World.TakeCensus();
        Assert.Equal([new WorldCensus.PoolCount("alpha", 1, 0), new WorldCensus.PoolCount("beta", 1, 2)], census.Pools);
        Assert.Equal(4, census.PooledObjects);

        World.Pools.Despawn(spawned);
        World.Pools.RemovePool("alpha");
        host.Step();
        Assert.Equal([new WorldCensus.PoolCount("beta", 2, 1)], World.TakeCensus().Pools);
    }

    [Fact]
    public void Census_DropsTheObjectsOfAnUnloadedScene_AndKeepsThePersistentOnes()
    {
        World.Scenes.Register("busy", _ =>
        {
            for (int i = 0; i < 10; i++) World.CreateObject("busy " + i);
        });
        World.Scenes.Register("empty", _ => { });
        World.Scenes.LoadScene("empty");
        var kept = World.CreateObject("kept");
        World.Scenes.DontDestroyOnLoad(kept);
        host.Step();
        var start = World.TakeCensus();

        World.Scenes.LoadScene("busy");
        host.Step();
        Assert.Equal(start.Objects + 10, World.TakeCensus().Objects);

        World.Scenes.LoadScene("empty");
        host.Step();
        Assert.Equal(start.Objects, World.TakeCensus().Objects);
        Assert.True(kept.Exists);
    }
}
