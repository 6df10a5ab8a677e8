using Caveworks.Engine;

namespace Caveworks.Game.Tests.flow;

/// <summary>
/// A level built, torn down and built again must hold what it held the first time: growth from one build to the
/// next is a leak (a listener on a class-wide event kept by a destroyed object, a pool that never takes back, a
/// routine or tween left running, a registration left to a destroyed instance).
/// </summary>
public sealed class LevelReplayCensusTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    [InlineData(10)]
    public void TheSameLevelLoadedAgain_HoldsWhatItHeldBefore(int level)
    {
        using var world = new GameplayWorld(new UserData { Level = level });
        GameScenes.Register(world.World);
        // Events wait in the analytics queue until its service answers; answered, the queue drains a frame at a time.
        world.AnalyticsReady();
        // The first build makes what lasts the whole run (effect pools, sound sources, caches); the builds after
        // it must match each other.
        var (first, _) = Play(world);
        var (second, namesBefore) = Play(world);
        var (third, names) = Play(world);

        Assert.True(first.HeldDead == 0, Dead(first));
        Assert.True(third.HeldDead == 0 && third.StaleRegistrations == 0, Dead(third) + $"; {third.StaleRegistrations} stale registrations");
        Assert.True(Summary(second) == Summary(third), $"second build: {Summary(second)}\nthird build:  {Summary(third)}\ngrew: {Grew(names, namesBefore)}");
        Assert.Equal(second.Held, third.Held);
    }

    private static string Grew(Dictionary<string, int> now, Dictionary<string, int> then) =>
        string.Join(", ", now.Where(n => n.Value > then.GetValueOrDefault(n.Key)).Select(n => $"{n.Key} +{n.Value - then.GetValueOrDefault(n.Key)}"));

    private static Dictionary<string, int> Names(World world)
    {
        var names = new Dictionary<string, int>(StringComparer.Ordinal);
        void Visit(GameObject go)
        {
            names[go.Name] = names.GetValueOrDefault(go.Name) + 1;
            foreach (var child in go.Transform.Children) Visit(child.GameObject);
        }
        foreach (var scene in world.Scenes.LoadedScenes.Append(world.Scenes.PersistentScene).Distinct())
            foreach (var root in scene.RootObjects)
                if (!root.IsDestroyed) Visit(root);
        return names;
    }

    // Loads the gameplay scene in place of what is there, as the win popup's next level does, and lets it play a little.
    private static (WorldCensus, Dictionary<string, int>) Play(GameplayWorld world)
    {
        // The caveman carries what he held into the next build and picks up what lies by his start: an empty
        // hand each time keeps that out of the comparison.
        world.Store.DeleteKey(Player.SAVE_ITEM_KEY);
        world.World.Scenes.LoadScene(GameplayScene.Name);
        world.Host.Step(120);
        Assert.True(Player.Instance is { Exists: true }, "the level built no caveman");
        return (world.World.TakeCensus(), Names(world.World));
    }

    private static string Summary(WorldCensus c) =>
        $"objects {c.Objects}, components {c.Components}, hooks {c.FrameHooks}, routines {c.Routines}, tweens {c.Tweens}, bodies {c.PhysicsBodies}, " +
        string.Join(", ", c.Pools.Select(p => $"{p.Name} {p.Free}+{p.Spawned}"));

    private static string Dead(WorldCensus c) =>
        "held by destroyed objects: " + string.Join(", ", c.Held.Where(h => h.Dead > 0).Select(h => $"{h.Name} {h.Dead}"));
}
