/*
 * Holds two self-creating singleton base classes to one contract: a single instance per world,
 * kept over scene loads, and extra copies discarded. Each scenario runs once per kind, picked by
 * the strings "vell" and "lazy". The two fixture services count a wake only once RegisterInstance
 * has accepted them, so the count separates the kept instance from a refused copy. Instance is
 * static and takes no world, so every test creates its host before asking for it.
 */
using Caveworks.Engine;

namespace Caveworks.Game.Tests.Core;

public sealed class Jukebox : VellSingleton<Jukebox>
{
    public int Wakes;

    protected override void Awake()
    {
        // A refused copy leaves here, so its Wakes stays 0 while the kept instance reaches 1.
        if (!RegisterInstance()) return;
        Wakes++;
    }
}

public sealed class Tracker : LazySingleton<Tracker>
{
    public int Wakes;

    protected override void Awake()
    {
        if (!RegisterInstance()) return;
        Wakes++;
    }
}

/// <summary>Asks for the singleton while the scene is still waking up.</summary>
public sealed class EarlyAsker : Behaviour
{
    public string Kind = "";
    public Behaviour? Got;

    protected override void Awake() => Got = SingletonTests.InstanceOf(Kind);
}

public class SingletonTests
{
    /// <summary>
    /// Text other than "vell" selects Tracker, so a mistyped kind would test the lazy version
    /// without failing.
    /// </summary>
    internal static Behaviour InstanceOf(string kind) => kind == "vell" ? Jukebox.Instance : Tracker.Instance;

    private static Behaviour AddService(GameObject go, string kind) => kind == "vell" ? go.AddComponent<Jukebox>() : go.AddComponent<Tracker>();

    private static int Wakes(Behaviour b) => b is Jukebox j ? j.Wakes : ((Tracker)b).Wakes;

    private static HeadlessHost NewHost()
    {
        var host = new HeadlessHost(log: new Log());
        // Lets an exception thrown in a hook such as Awake reach the test instead of passing
        // unnoticed.
        host.World.ThrowOnHookException = true;
        return host;
    }

    [Theory]
    [InlineData("vell")]
    [InlineData("lazy")]
    public void Instance_WithNoneLoaded_MakesAnObjectNamedAfterTheType_ThatSurvivesSceneLoads(string kind)
    {
        using var host = NewHost();
        var world = host.World;
        world.Scenes.Register("Gameplay", _ => world.CreateObject("ground"));
        world.Scenes.LoadScene("Gameplay");

        var service = InstanceOf(kind);

        Assert.Equal(kind == "vell" ? nameof(Jukebox) : nameof(Tracker), service.Name);
        Assert.Equal(1, Wakes(service));
        Assert.Same(service, InstanceOf(kind));
        // Loading the same scene again would take the service with it if it belonged to
        // "Gameplay"; it has to live in the persistent scene to come through.
        world.Scenes.LoadScene("Gameplay");
        host.Step();
        Assert.True(service.Exists);
        Assert.Same(service, InstanceOf(kind));
        Assert.Equal(SceneManager.PersistentSceneName, service.GameObject.Scene!.Name);
    }

    [Theory]
    [InlineData("vell")]
    [InlineData("lazy")]
    public void Instance_AskedBeforeTheSingletonWakes_RegistersTheScenesCopy_WhichThenKeepsItself(string kind)
    {
        using var host = NewHost();
        var world = host.World;
        EarlyAsker? asker = null;
        Behaviour? placed = null;
        world.Scenes.Register("Loading", _ =>
        {
            asker = world.CreateObject("asker").AddComponent<EarlyAsker>();
            // Kind is set after AddComponent, so this relies on Awake waiting until the scene's
            // builder has returned. Run earlier, Awake would see an empty Kind and ask for Tracker
            // in both cases.
            asker.Kind = kind;
            placed = AddService(world.CreateObject("service"), kind);
        });

        world.Scenes.LoadScene("Loading");
        host.Step();

        Assert.Same(placed, asker!.Got);
        Assert.True(placed!.Exists);
        // The early request registers the placed service before its own Awake, and
        // RegisterInstance must still accept it there; treating it as a duplicate would leave the
        // count at 0.
        Assert.Equal(1, Wakes(placed));
        Assert.Same(placed, InstanceOf(kind));
        Assert.Equal(SceneManager.PersistentSceneName, placed.GameObject.Scene!.Name);
        // Inactive objects are searched too, so a second service made by the early request would
        // be found even if it had been switched off.
        Assert.Equal(1, world.FindObjectsOfType<Behaviour>(true).Count(b => b is Jukebox or Tracker));
    }

    [Theory]
    [InlineData("vell")]
    [InlineData("lazy")]
    public void ASecondSceneBringingAnotherCopy_LosesThatCopy_AndKeepsTheFirst(string kind)
    {
        using var host = NewHost();
        var world = host.World;
        var built = new List<Behaviour>();
        world.Scenes.Register("Gameplay", _ => built.Add(AddService(world.CreateObject("service"), kind)));

        world.Scenes.LoadScene("Gameplay");
        host.Step();
        world.Scenes.LoadScene("Gameplay");
        var copyObject = built[1].GameObject;
        Assert.False(copyObject.ActiveSelf); // switched off at once, gone at the end of the frame
        host.Step();

        Assert.True(copyObject.IsDestroyed);
        Assert.Equal(0, Wakes(built[1]));
        Assert.True(built[0].Exists);
        Assert.Same(built[0], InstanceOf(kind));
    }

    [Theory]
    [InlineData("vell")]
    [InlineData("lazy")]
    public void Instance_NeverHandsOutAServiceOfAnotherWorld_OrADestroyedOne(string kind)
    {
        Behaviour first;
        // The host is disposed as this statement ends, which destroys the service while the static
        // singleton may still refer to it.
        using (var old = NewHost()) first = InstanceOf(kind);
        Assert.True(first.IsDestroyed);

        using var host = NewHost();
        var fresh = InstanceOf(kind);
        Assert.NotSame(first, fresh);
        Assert.Same(host.World, fresh.World);

        using var other = NewHost(); // a newer world that was never disposed is just as foreign
        var third = InstanceOf(kind);
        Assert.NotSame(fresh, third);
        Assert.Same(other.World, third.World);

        other.World.Destroy(third.GameObject);
        // The step lets the destruction finish before Instance is asked for a replacement.
        other.Step();
        var fourth = InstanceOf(kind);
        Assert.NotSame(third, fourth);
        Assert.True(fourth.Exists);
        Assert.Equal(1, Wakes(fourth));
    }
}
