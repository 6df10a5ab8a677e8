/*
 * Parses one scenery object at a time from a small template and builds it, then asks the
 * navigation whether its centre can be walked on. Dunes and cacti must block, the flat ice pond
 * must not. A second test checks that a field belonging to some other kind of object is refused by
 * name.
 */
using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Game.Tests.Flow;

/// <summary>The desert's dunes and cacti and the ice's frozen ponds: read from a template and built into the walkable ground.</summary>
public sealed class LevelSceneryTests
{
    private static string Template(string scenery) =>
        "{ \"map\": {\"x\": 0, \"z\": 0, \"radius\": 12}, \"player\": {\"x\": 0, \"z\": -6}, \"objects\": [ " + scenery + " ] }";

    [Theory]
    [InlineData("Dune", false)]
    [InlineData("Cactus", false)]
    [InlineData("IcePond", true)]
    public void Scenery_IsBuilt_AndBlocksWalkingUnlessFlat(string kind, bool walkable)
    {
        using var host = new HeadlessHost(log: new Log(new MemoryLogSink()));
        var w = host.World;
        w.Store = new MemoryKeyValueStore();
        var t = LevelTemplate.Parse(Template($"{{\"kind\": \"{kind}\", \"x\": 3, \"z\": 2, \"scale\": 1.2}}"), "Scenery.json");
        var placed = Assert.Single(t.Decorations);
        Assert.Equal(Enum.Parse<DecorationKind>(kind), placed.Kind);
        Assert.Equal(1.2f, placed.Scale);
        var level = LevelBuilder.Build(w, t);
        host.Step();
        // Baked after the frame has run, so that the result includes the obstacles of the objects
        // just built.
        w.Navigation.Build();
        Assert.Single(level.Decorations);
        Assert.Equal(walkable, w.Navigation.IsWalkable(new Vector3(3f, 0f, 2f)));
        // Guards the blocked cases: without it, a bake that left no walkable ground at all would
        // pass them.
        Assert.True(w.Navigation.IsWalkable(new Vector3(-3f, 0f, -2f)), "the ground away from it stays walkable");
    }

    [Theory]
    [InlineData("Dune", "pieces")]
    [InlineData("IcePond", "amount")]
    public void Scenery_WithAFieldItDoesNotTake_FailsNamingTheField(string kind, string field)
    {
        var e = Assert.Throws<DesignDataException>(() =>
            LevelTemplate.Parse(Template($"{{\"kind\": \"{kind}\", \"x\": 3, \"z\": 2, \"{field}\": 4}}"), "Scenery.json"));
        Assert.Equal($"objects[0].{field}", e.Field);
        Assert.Contains("Scenery.json", e.Message);
    }
}
