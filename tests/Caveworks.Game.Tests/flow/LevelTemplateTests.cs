using System.Numerics;
using Caveworks.Engine;
using Caveworks.Game;

namespace Caveworks.Game.Tests.Flow;

public sealed class LevelTemplateTests
{
    private const string File = "Levels/Level7.json";

    private static string Level(string objects = "", string extra = "") =>
        "{ \"map\": { \"x\": 0, \"z\": 0, \"radius\": 10 }, \"player\": { \"x\": 0, \"z\": 0 }" + extra + ", \"objects\": [" + objects + "] }";

    [Theory]
    [InlineData("{ \"player\": { \"x\": 0, \"z\": 0 } }", "map")]
    [InlineData("{ \"map\": { \"x\": 0 }, \"player\": { \"x\": 0, \"z\": 0 } }", "map.radius")]
    [InlineData("{ \"map\": { \"radius\": 10 } }", "player")]
    [InlineData("{ \"map\": { \"radius\": 10 }, \"player\": { \"x\": 40, \"z\": 0 } }", "player")]
    [InlineData("{ \"map\": { \"radius\": \"big\" }, \"player\": { \"x\": 0, \"z\": 0 } }", "map.radius")]
    [InlineData("{ \"map\": { \"radius\": 10 }, \"player\": { \"x\": 0, \"z\": 0 }, \"trees\": [] }", "trees")]
    [InlineData("{ \"map\": { \"radius\": 10 }, \"player\": { \"x\": 0, \"z\": 0 }, \"values\": { \"logsPerPiece\": -1 } }", "values.logsPerPiece")]
    [InlineData("{ \"map\": { \"radius\": 10 }, \"player\": { \"x\": 0, \"z\": 0 }, \"blocks\": [ { \"Type\": \"Gold\", \"Number\": 3 } ] }", "blocks[0].Type")]
    [InlineData("{ \"map\": { \"radius\": 10 }, \"player\": { \"x\": 0, \"z\": 0 }, \"objects\": [ { \"kind\": \"Tree\", \"x\": 1, \"z\": 1 }, { \"kind\": \"Hut\", \"x\": 1, \"z\": 1 } ] }", "objects[1].kind")]
    [InlineData("{ \"map\": { \"radius\": 10 }, \"player\": { \"x\": 0, \"z\": 0 }, \"objects\": [ { \"x\": 1, \"z\": 1 } ] }", "objects[0].kind")]
    [InlineData("{ \"map\": { \"radius\": 10 }, \"player\": { \"x\": 0, \"z\": 0 }, \"objects\": [ { \"kind\": \"Tree\", \"x\": 1, \"z\": 1, \"piece\": 4 } ] }", "objects[0].piece")]
    [InlineData("{ \"map\": { \"radius\": 10 }, \"player\": { \"x\": 0, \"z\": 0 }, \"objects\": [ { \"kind\": \"Tree\", \"x\": 1, \"z\": 1, \"pieces\": 9 } ] }", "objects[0].pieces")]
    [InlineData("{ \"map\": { \"radius\": 10 }, \"player\": { \"x\": 0, \"z\": 0 }, \"objects\": [ { \"kind\": \"Rock\", \"x\": 1 } ] }", "objects[0].z")]
    [InlineData("{ \"map\": { \"radius\": 10 }, \"player\": { \"x\": 0, \"z\": 0 }, \"objects\": [ { \"kind\": \"StoneMine\", \"x\": 11, \"z\": 0 } ] }", "objects[0]")]
    [InlineData("{ \"map\": { \"radius\": 10 }, \"player\": { \"x\": 0, \"z\": 0 }, \"objects\": [ { \"kind\": \"Item\", \"x\": 1, \"z\": 1 } ] }", "objects[0].type")]
    [InlineData("{ \"map\": { \"radius\": 10 }, \"player\": { \"x\": 0, \"z\": 0 }, \"objects\": [ { \"kind\": \"Bush\", \"x\": 1, \"z\": 1, \"scale\": 0 } ] }", "objects[0].scale")]
    [InlineData("{ \"map\": { \"radius\": 10 }, \"player\": ", "line 1")]
    public void BadTemplate_FailsWithOneLineNamingFileAndField(string json, string field)
    {
        var e = Assert.Throws<DesignDataException>(() => LevelTemplate.Parse(json, File));
        Assert.Equal(File, e.File);
        Assert.Equal(field, e.Field);
        Assert.StartsWith($"{File}: field '{field}': ", e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void Template_ReadsEveryKindOfObject_WithDefaults()
    {
        var t = LevelTemplate.Parse(Level(
            "{ \"kind\": \"Tree\", \"x\": 1, \"z\": 2, \"rotation\": 30 }, { \"kind\": \"Tree\", \"x\": -1, \"z\": 2, \"pieces\": 5, \"oneOff\": true }," +
            "{ \"kind\": \"GemMine\", \"x\": 3, \"z\": -3, \"amount\": 12 }, { \"kind\": \"StoneMine\", \"x\": -3, \"z\": -3 }," +
            "{ \"kind\": \"Item\", \"type\": \"Meat\", \"x\": 0, \"z\": 1 }, { \"kind\": \"Fence\", \"x\": 0, \"z\": -8, \"scale\": 1.5 }",
            ", \"blocks\": [ { \"Type\": \"Wood\", \"Number\": 7 } ], \"values\": { \"logsPerPiece\": 2 }"), File);
        Assert.Equal(2, t.Trees.Count);
        Assert.Equal((4, false, new Vector3(1, 0, 2), 30f), (t.Trees[0].Pieces, t.Trees[0].OneOff, t.Trees[0].Position, t.Trees[0].Rotation));
        Assert.Equal((5, true), (t.Trees[1].Pieces, t.Trees[1].OneOff));
        Assert.Equal((ItemType.Gem, 12), (t.Mines[0].Type, t.Mines[0].Amount));
        Assert.Equal((ItemType.Stone, 30), (t.Mines[1].Type, t.Mines[1].Amount));
        Assert.Equal(ItemType.Meat, Assert.Single(t.Items).Type);
        Assert.Equal((DecorationKind.Fence, 1.5f), (t.Decorations[0].Kind, t.Decorations[0].Scale));
        Assert.Equal((ItemType.Wood, 7), (t.Blocks[0].Type, t.Blocks[0].Number));
        Assert.Equal(2, t.LogsPerPiece);
    }

    [Fact]
    public void LevelOne_Loads_AndBuilds_WithEveryTreeReachableFromTheStart()
    {
        using var host = new HeadlessHost(log: new Log(new MemoryLogSink()));
        var w = host.World;
        w.ThrowOnHookException = true;
        w.Store = new MemoryKeyValueStore();
        Profile.ResetStatics();
        LevelTemplate.RegisterResources(w);
        var template = w.Resources.Require<LevelTemplate>(LevelTemplate.ResourcePath(1));
        Assert.Equal("Levels/Level1.json", template.File);
        Assert.InRange(template.Trees.Count, 8, 12);
        Assert.Contains(template.Mines, m => m.Type == ItemType.Stone);

        var level = LevelBuilder.Build(w, template);
        host.Step();
        Assert.Equal(template.Trees.Count, level.Trees.Count);
        Assert.Equal(template.Mines.Count, level.Mines.Count);
        Assert.Equal(Layers.GROUND, level.Ground.Layer);
        Assert.NotNull(level.Ground.GetComponent<BoxCollider>());

        var nav = w.Navigation;
        Assert.True(nav.IsWalkable(template.PlayerStart));
        var corners = new List<Vector3>();
        foreach (var tree in level.Trees)
        {
            var at = tree.Object.Transform.Position;
            Assert.False(nav.IsWalkable(at), $"{tree.Placement.Source} does not block walking");
            Assert.True(nav.SamplePosition(at, 2.5f, out var beside), $"nothing walkable beside {tree.Placement.Source}");
            Assert.True(nav.CalculatePath(template.PlayerStart, beside, corners, out bool partial) && !partial, $"{tree.Placement.Source} cannot be reached");
            Assert.Equal(tree.Placement.Pieces, tree.Tree.Health);
        }
        foreach (var mine in level.Mines) Assert.False(nav.IsWalkable(mine.Object.Transform.Position));
    }
}
