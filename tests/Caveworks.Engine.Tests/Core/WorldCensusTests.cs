/*
 * Checks the figures that World.TakeCensus reports: objects, components, frame hooks, physics
 * bodies, pools, and the delegates and lists that hold on to game objects. Tests change the world,
 * step the host, and then compare a census with an earlier one or with exact counts. The
 * behaviours declared here give the census something to find: CensusListener subscribes to the
 * per-world CensusEvents, and CensusRegistrant holds a list reached through World.Registered. The
 * two numbers in a HeldCount are the entries held and, among them, those that belong to destroyed
 * objects.
 */
namespace Caveworks.Engine.Tests.Core;

/// <summary>A behaviour with a per-frame hook, so it sits on the update list while enabled.</summary>
public sealed class CensusTicker : Behaviour
{
    public int Ticks;
    protected override void Update() => Ticks++;
}

/// <summary>A class-wide event and list kept per world, as the game keeps its own.</summary>
public sealed class CensusEvents
{
    /// <summary>
    /// The census names a holder by type and field, as in "CensusEvents.changed", so renaming a
    /// field here breaks the strings the tests expect.
    /// </summary>
    public Action? changed;
    public readonly List<GameObject> tracked = new();
}

/// <summary>Subscribes to the class-wide event while alive; leaky ones forget to unsubscribe.</summary>
public sealed class CensusListener : Behaviour
{
    /// <summary>
    /// Read in OnDestroy and not before, so a test can still set it after AddComponent.
    /// </summary>
    public bool Leaky;
    private Action? handler;

    public int Heard;

    /// <summary>
    /// Stores the delegate in handler while subscribing, so OnDestroy can remove that same one.
    /// </summary>
    protected override void Awake() => World.State<CensusEvents>().changed += handler = Hear;

    private void Hear() => Heard++;

    /// <summary>
    /// Nothing removes this handler, whatever Leaky says, so it stays on SceneLoaded after the
    /// behaviour is destroyed.
    /// </summary>
    public void ListenToScenes() => World.Scenes.SceneLoaded += (_, _) => Hear();

    // A lambda that captures a local besides the behaviour lives in a closure object: the census looks into it.
    public void SubscribeCapturing()
    {
        // Shared by successive calls of the lambda, so three raises would add 1, 2 and 3 to Heard.
        int times = 0;
        World.State<CensusEvents>().changed += () => Heard += ++times;
    }

    protected override void OnDestroy()
    {
        // Removes the handler from Awake alone; a lambda added by SubscribeCapturing stays
        // subscribed even when Leaky is false.
        if (!Leaky) World.State<CensusEvents>().changed -= handler;
    }
}

public sealed class WorldCensusTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test, so no test sees objects or pools left by
    /// another.
    /// </summary>
    private readonly HeadlessHost host = new();

    public WorldCensusTests() => host.World.ThrowOnHookException = true;

    public void Dispose() => host.Dispose();

    private World World => host.World;

    [Fact]
    public void Census_CountsInactiveAndNestedObjects_AndLeavesOutDestroyedOnes()
    {
        // Later counts are checked as differences from this one, so the test does not depend on
        // what a new world already holds.
        var before = World.TakeCensus();
        var parent = World.CreateObject("parent");
        var child = World.CreateObject("child", parent.Transform);
        World.CreateObject("grandchild", child.Transform).AddComponent<CensusTicker>();
        // This makes the grandchild inactive in the hierarchy too, yet both objects and the ticker
        // must still be counted.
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
        // Destroying the child takes the grandchild along. With doomed, 3 objects and 4 components
        // go, which leaves the parent and its transform.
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
        // The ticker accounts for the one new hook; the collider and rigidbody add none. Those two
        // together make one physics body, not two.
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
        // Created as beta then alpha, but listed by name. The counts are free, then spawned: beta
        // prewarmed 3 and gave out 2, hence (1, 2), while alpha keeps its 1 free.
        Assert.Equal([new WorldCensus.PoolCount("alpha", 1, 0), new WorldCensus.PoolCount("beta", 1, 2)], census.Pools);
        // Free and spawned objects both count: 1 + 0 + 1 + 2.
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
        // Loaded before the baseline, so the last comparison is between two visits to the same
        // scene, with kept counted in both.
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

    [Fact]
    public void Census_CountsClassWideSubscribersAndItems_AndNamesThoseOfDestroyedObjects()
    {
        var tidy = World.CreateObject("tidy").AddComponent<CensusListener>();
        var leaky = World.CreateObject("leaky").AddComponent<CensusListener>();
        leaky.Leaky = true;
        var capturing = World.CreateObject("capturing").AddComponent<CensusListener>();
        capturing.Leaky = true;
        capturing.SubscribeCapturing();
        leaky.ListenToScenes();
        var gone = World.CreateObject("gone");
        World.State<CensusEvents>().tracked.AddRange([gone, tidy.GameObject]);
        host.Step();

        var during = World.TakeCensus();
        // Four delegates: the Awake handler of each of the three listeners, plus the capturing
        // lambda.
        Assert.Contains(new WorldCensus.HeldCount("CensusEvents.changed", 4, 0), during.Held);
        Assert.Contains(new WorldCensus.HeldCount("CensusEvents.tracked", 2, 0), during.Held);
        Assert.Contains(new WorldCensus.HeldCount("SceneManager.SceneLoaded", 1, 0), during.Held);
        Assert.Equal(0, during.HeldDead);

        World.Destroy(tidy.GameObject);
        World.Destroy(leaky.GameObject);
        World.Destroy(capturing.GameObject);
        World.Destroy(gone);
        host.Step();
        var after = World.TakeCensus();
        // The tidy one left; the leaky one's handler and the capturing lambda stay, as does the list's dead.
        Assert.Contains(new WorldCensus.HeldCount("CensusEvents.changed", 3, 3), after.Held);
        Assert.Contains(new WorldCensus.HeldCount("CensusEvents.tracked", 2, 2), after.Held);
        Assert.Contains(new WorldCensus.HeldCount("SceneManager.SceneLoaded", 1, 1), after.Held);
        // Three delegates on changed (one from leaky, two from capturing), two tracked objects and
        // one scene handler.
        Assert.Equal(during.HeldDead + 6, after.HeldDead);
    }

    [Fact]
    public void Census_CountsARegistrationWhoseInstanceWasDestroyed_AndLooksIntoALiveOnesCollections()
    {
        var live = World.CreateObject("live").AddComponent<CensusRegistrant>();
        live.Seen.Add(World.CreateObject("seen"));
        // Registered returns a reference to the world's slot for the type, so this assignment
        // fills the slot.
        World.Registered<CensusRegistrant>() = live;
        var doomed = World.CreateObject("doomed").AddComponent<CensusTicker>();
        World.Registered<CensusTicker>() = doomed;
        host.Step();
        var before = World.TakeCensus();
        Assert.Contains(new WorldCensus.HeldCount("CensusRegistrant.Seen", 1, 0), before.Held);

        World.Destroy(doomed.GameObject);
        World.Destroy(live.Seen[0]);
        host.Step();
        var after = World.TakeCensus();
        // Destroying the object does not empty its slot, which now counts as stale. The live
        // registrant still exists and adds nothing here.
        Assert.Equal(before.StaleRegistrations + 1, after.StaleRegistrations);
        Assert.Contains(new WorldCensus.HeldCount("CensusRegistrant.Seen", 1, 1), after.Held);
    }
}

/// <summary>A registered scene singleton with a list of what it saw.</summary>
public sealed class CensusRegistrant : Behaviour
{
    public readonly List<GameObject> Seen = new();
}
