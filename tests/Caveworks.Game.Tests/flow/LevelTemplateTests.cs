/*
 * Covers how level templates are read from JSON. LevelTemplateTests passes short texts to
 * LevelTemplate.Parse and checks that each mistake stops it with a one-line DesignDataException
 * naming file and field, and that good templates get the right values and defaults.
 * LevelTemplateStartCheckTests works on folders instead: it copies the shipped levels to a
 * temporary one, breaks or deletes a single file, and expects LevelTemplate.CheckAll to stop
 * there.
 */
using System.Numerics;

namespace Caveworks.Game.Tests.Flow;

public sealed class LevelTemplateTests
{
    /// <summary>
    /// Hides System.IO.File within this class only; the class further down uses the real one. No
    /// file of this name is opened here, as Parse takes the text itself.
    /// </summary>
    private const string File = "Levels/Level7.json";

    /// <summary>
    /// The extra text lands directly behind the player object, so it must bring its own leading
    /// comma. The map has radius 10, and objects placed further out than that are refused.
    /// </summary>
    private static string Level(string objects = "", string extra = "") =>
        "{ \"map\": { \"x\": 0, \"z\": 0, \"radius\": 10 }, \"player\": { \"x\": 0, \"z\": 0 }" + extra + ", \"objects\": [" + objects + "] }";

    /// <summary>
    /// Each case pairs a text with the path of the field to blame, list positions counted from 0.
    /// Broken JSON has no field, so the line takes its place. Some less obvious rules: "Wood,
    /// Stone" is refused as an item name although Enum.Parse would accept such a list; a patrol
    /// needs more than one point; levels need costs beside them; a main building needs blocks. Ids
    /// can clash without being equal, as Mill and Mill_block do, and that case has no blocks
    /// either, so the id must be reported first.
    /// </summary>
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
    [InlineData("{ \"map\": { \"radius\": 10 }, \"player\": { \"x\": 0, \"z\": 0 }, \"objects\": [ { \"kind\": \"FactorySlot\", \"x\": 1, \"z\": 1 } ] }", "objects[0].type")]
    [InlineData("{ \"map\": { \"radius\": 10 }, \"player\": { \"x\": 0, \"z\": 0 }, \"objects\": [ { \"kind\": \"FactorySlot\", \"x\": 1, \"z\": 1, \"type\": \"Factory9\" } ] }", "objects[0].type")]
    [InlineData("{ \"map\": { \"radius\": 10 }, \"player\": { \"x\": 0, \"z\": 0 }, \"objects\": [ { \"kind\": \"FactorySlot\", \"x\": 1, \"z\": 1, \"type\": \"Factory1\" }, { \"kind\": \"FactorySlot\", \"x\": 1, \"z\": 1, \"type\": \"Factory1\" } ] }", "objects[1].type")]
    [InlineData("{ \"map\": { \"radius\": 10 }, \"player\": { \"x\": 0, \"z\": 0 }, \"objects\": [ { \"kind\": \"FactorySlot\", \"x\": 1, \"z\": 1, \"type\": \"Factory1\", \"id\": \"A\" }, { \"kind\": \"FactorySlot\", \"x\": 1, \"z\": 1, \"type\": \"Factory2\", \"id\": \"A\" } ] }", "objects[1].id")]
    [InlineData("{ \"map\": { \"radius\": 10 }, \"player\": { \"x\": 0, \"z\": 0 }, \"objects\": [ { \"kind\": \"MainBuilding\", \"x\": 1, \"z\": 1, \"id\": \"Mill_block\" }, { \"kind\": \"FactorySlot\", \"x\": 1, \"z\": 1, \"type\": \"Factory1\", \"id\": \"Mill\" } ] }", "objects[1].id")]
    [InlineData("{ \"map\": { \"radius\": 10 }, \"player\": { \"x\": 0, \"z\": 0 }, \"objects\": [ { \"kind\": \"FactorySlot\", \"x\": 1, \"z\": 1, \"type\": \"Factory1\", \"costs\": [ { \"Wod\": 5 } ] } ] }", "objects[0].costs[0].Wod")]
    [InlineData("{ \"map\": { \"radius\": 10 }, \"player\": { \"x\": 0, \"z\": 0 }, \"objects\": [ { \"kind\": \"FactorySlot\", \"x\": 1, \"z\": 1, \"type\": \"Factory1\", \"costs\": [ { \"Wood, Stone\": 5 } ] } ] }", "objects[0].costs[0].Wood, Stone")]
    [InlineData("{ \"map\": { \"radius\": 10 }, \"player\": { \"x\": 0, \"z\": 0 }, \"objects\": [ { \"kind\": \"FactorySlot\", \"x\": 1, \"z\": 1, \"type\": \"Factory1\", \"costs\": [ { \"Wood\": 5 }, { \"Stone\": 0 } ] } ] }", "objects[0].costs[1].Stone")]
    [InlineData("{ \"map\": { \"radius\": 10 }, \"player\": { \"x\": 0, \"z\": 0 }, \"objects\": [ { \"kind\": \"FactorySlot\", \"x\": 1, \"z\": 1, \"type\": \"Factory1\", \"costs\": [ { } ] } ] }", "objects[0].costs[0]")]
    [InlineData("{ \"map\": { \"radius\": 10 }, \"player\": { \"x\": 0, \"z\": 0 }, \"objects\": [ { \"kind\": \"FactorySlot\", \"x\": 1, \"z\": 1, \"type\": \"Factory1\", \"costs\": [] } ] }", "objects[0].costs")]
    [InlineData("{ \"map\": { \"radius\": 10 }, \"player\": { \"x\": 0, \"z\": 0 }, \"objects\": [ { \"kind\": \"FactorySlot\", \"x\": 1, \"z\": 1, \"type\": \"Factory1\", \"levels\": [ { \"inputMax\": 5 } ] } ] }", "objects[0].levels")]
    [InlineData("{ \"map\": { \"radius\": 10 }, \"player\": { \"x\": 0, \"z\": 0 }, \"objects\": [ { \"kind\": \"FactorySlot\", \"x\": 1, \"z\": 1, \"type\": \"Factory1\", \"costs\": [ { \"Wood\": 5 } ], \"levels\": [ { \"makeOneTime\": 0 } ] } ] }", "objects[0].levels[0].makeOneTime")]
    [InlineData("{ \"map\": { \"radius\": 10 }, \"player\": { \"x\": 0, \"z\": 0 }, \"objects\": [ { \"kind\": \"FactorySlot\", \"x\": 1, \"z\": 1, \"type\": \"Factory1\", \"costs\": [ { \"Wood\": 5 } ], \"levels\": [ { \"speed\": 2 } ] } ] }", "objects[0].levels[0].speed")]
    [InlineData("{ \"map\": { \"radius\": 10 }, \"player\": { \"x\": 0, \"z\": 0 }, \"objects\": [ { \"kind\": \"Dinosaur\", \"x\": 1, \"z\": 1, \"patrol\": [ { \"x\": 2, \"z\": 2 } ] } ] }", "objects[0].patrol")]
    [InlineData("{ \"map\": { \"radius\": 10 }, \"player\": { \"x\": 0, \"z\": 0 }, \"objects\": [ { \"kind\": \"Dinosaur\", \"x\": 1, \"z\": 1, \"patrol\": [ { \"x\": 2, \"z\": 2 }, { \"x\": 30, \"z\": 2 } ] } ] }", "objects[0].patrol[1]")]
    [InlineData("{ \"map\": { \"radius\": 10 }, \"player\": { \"x\": 0, \"z\": 0 }, \"objects\": [ { \"kind\": \"Dinosaur\", \"x\": 1, \"z\": 1, \"patrol\": [ { \"x\": 2, \"z\": 2 }, { \"x\": 3 } ] } ] }", "objects[0].patrol[1].z")]
    [InlineData("{ \"map\": { \"radius\": 10 }, \"player\": { \"x\": 0, \"z\": 0 }, \"objects\": [ { \"kind\": \"Trader\", \"x\": 1, \"z\": 1 }, { \"kind\": \"Trader\", \"x\": -1, \"z\": 1 } ] }", "objects[1]")]
    [InlineData("{ \"map\": { \"radius\": 10 }, \"player\": { \"x\": 0, \"z\": 0 }, \"objects\": [ { \"kind\": \"WorkerSpawn\", \"x\": 1, \"z\": 1 }, { \"kind\": \"WorkerSpawn\", \"x\": 12, \"z\": 1 } ] }", "objects[1]")]
    [InlineData("{ \"map\": { \"radius\": 10 }, \"player\": { \"x\": 0, \"z\": 0 }, \"objects\": [ { \"kind\": \"MainBuilding\", \"x\": 1, \"z\": 1 } ] }", "blocks")]
    public void BadTemplate_FailsWithOneLineNamingFileAndField(string json, string field)
    {
        var e = Assert.Throws<DesignDataException>(() => LevelTemplate.Parse(json, File));
        // File and Field are checked apart from the message, so code that catches the exception
        // can rely on them without taking the text to pieces.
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
        // The first tree leaves out pieces and oneOff and gets 4 and false. Positions have only x
        // and z in the template, so the height becomes 0.
        Assert.Equal((4, false, new Vector3(1, 0, 2), 30f), (t.Trees[0].Pieces, t.Trees[0].OneOff, t.Trees[0].Position, t.Trees[0].Rotation));
        Assert.Equal((5, true), (t.Trees[1].Pieces, t.Trees[1].OneOff));
        Assert.Equal((ItemType.Gem, 12), (t.Mines[0].Type, t.Mines[0].Amount));
        // A mine with no amount of its own holds 30; the gem mine above shows the value being
        // overridden.
        Assert.Equal((ItemType.Stone, 30), (t.Mines[1].Type, t.Mines[1].Amount));
        Assert.Equal(ItemType.Meat, Assert.Single(t.Items).Type);
        Assert.Equal((DecorationKind.Fence, 1.5f), (t.Decorations[0].Kind, t.Decorations[0].Scale));
        Assert.Equal((ItemType.Wood, 7), (t.Blocks[0].Type, t.Blocks[0].Number));
        Assert.Equal(2, t.LogsPerPiece);
    }

    [Fact]
    public void FactorySlot_TakesItsTypesUsualSlot_WithTheTemplatesOverrides()
    {
        // The first slot gives nothing but its type and place, the second overrides its id,
        // output, costs and levels, so that usual and overridden values can be told apart.
        var t = LevelTemplate.Parse(Level(
            "{ \"kind\": \"FactorySlot\", \"type\": \"Factory3\", \"x\": 4, \"z\": -2, \"rotation\": 90 }," +
            "{ \"kind\": \"FactorySlot\", \"type\": \"Factory1\", \"id\": \"Mill\", \"x\": -4, \"z\": 2, \"output\": \"Oil\"," +
            "  \"costs\": [ { \"Wood\": 4 }, { \"Wood\": 6, \"Stone\": 2 } ], \"levels\": [ { \"inputMax\": 3 }, { \"makeOneTime\": 0.5 } ] }," +
            "{ \"kind\": \"Dinosaur\", \"x\": 5, \"z\": 5, \"patrol\": [ { \"x\": 6, \"z\": 5 }, { \"x\": 6, \"z\": 7 } ] }," +
            "{ \"kind\": \"ThiefHouse\", \"x\": -6, \"z\": -6 }, { \"kind\": \"FlyingDinosaur\", \"x\": 0, \"z\": -7 }, { \"kind\": \"WorkerSpawn\", \"x\": 1, \"z\": -3 }"), File);

        var usual = t.FactorySlots[0].ToSlotData();
        // Default is the yardstick here, so this slot's test follows any change to the usual
        // values and only checks that the template passes them on.
        var expected = FactorySlotData.Default(FactoryType.Factory3, new Vector3(4, 0, -2), 90f);
        Assert.Equal((expected.ID, expected.InputItem, expected.OutputItem, expected.Position, expected.Yaw), (usual.ID, usual.InputItem, usual.OutputItem, usual.Position, usual.Yaw));
        // Costs are compared as text, on their own: inside the tuple above, lists would be
        // compared by reference and differ even with equal content.
        Assert.Equal(Costs(expected), Costs(usual));

        var mill = t.FactorySlots[1].ToSlotData();
        // The input was not overridden and stays at Factory1's usual wood, while the output
        // changes to oil.
        Assert.Equal(("Mill", FactoryType.Factory1, ItemType.Wood, ItemType.Oil), (mill.ID, mill.Type, mill.InputItem, mill.OutputItem));
        // Each entry of costs becomes one upgrade, in the order written, and an entry with two
        // items asks for both.
        Assert.Equal(new[] { "Wood 4", "Wood 6, Stone 2" }, Costs(mill));
        // A level states only what differs and takes the rest from the usual values. The first
        // gives inputMax 3 and keeps 5 and 1.5; the second gives makeOneTime 0.5 and has an input
        // of 5 again, so the 3 before it is not carried forward.
        Assert.Equal(new[] { (3, 5, 1.5f), (5, 5, 0.5f) }, mill.Levels.Select(l => (l.InputMax, l.OutputMax, l.MakeOneTime)));

        var dino = Assert.Single(t.Dinosaurs);
        Assert.Equal(new Vector3(5, 0, 5), dino.Position);
        // The patrol holds just the listed points, in order; the dinosaur's own position is not
        // added to it.
        Assert.Equal(new[] { new Vector3(6, 0, 5), new Vector3(6, 0, 7) }, dino.Patrol);
        Assert.Equal(new Vector3(-6, 0, -6), Assert.Single(t.ThiefHouses).Position);
        Assert.Equal(new Vector3(0, 0, -7), Assert.Single(t.FlyingDinosaurs).Position);
        Assert.Equal(new Vector3(1, 0, -3), Assert.Single(t.WorkerSpawns).Position);
    }

    /// <summary>
    /// Writes each upgrade as one string, such as "Wood 6, Stone 2", so that a failed comparison
    /// shows readable prices.
    /// </summary>
    private static string[] Costs(FactorySlotData d) =>
        d.Upgrades.Select(u => string.Join(", ", u.itemBlocks.Select(b => $"{b.Type} {b.Number}"))).ToArray();
}

/// <summary>
/// Works on a private copy of the shipped levels, so a case can damage a file without touching the
/// real assets. xUnit creates a new instance for each case, which gives every case a fresh copy and
/// removes it through Dispose.
/// </summary>
public sealed class LevelTemplateStartCheckTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("caveworks-levels-").FullName;

    public LevelTemplateStartCheckTests()
    {
        Directory.CreateDirectory(Path.Combine(root, "Levels"));
        // All levels are copied, not just the one a case breaks, so the damaged file is the only
        // difference from a set that CheckAll accepts.
        foreach (var file in Directory.GetFiles(Path.Combine(GameSetting.AssetsDirectory, "Levels"), "*.json"))
            File.Copy(file, Path.Combine(root, "Levels", Path.GetFileName(file)));
    }

    /// <summary>
    /// The true deletes the folder with everything in it; without it, Delete would throw on a
    /// folder that is not empty.
    /// </summary>
    public void Dispose() => Directory.Delete(root, true);

    [Fact]
    public void CheckAll_ReadsEveryDeliveredTemplate()
    {
        // Reads the real assets folder, not the copy.
        var templates = LevelTemplate.CheckAll(GameSetting.AssetsDirectory);
        Assert.Equal(Gameplay.TotalLevelNumber, templates.Count);
        // The list runs in level order, not in order of file names, where Level10 would come
        // before Level2 and Level9 would be last.
        Assert.Equal("Levels/Level10.json", templates[^1].File);
    }

    // A template that only a later level uses must still stop the start, not the game when that level comes.
    [Theory]
    [InlineData("Level9.json", "{ \"map\": { \"radius\": 10 }, \"player\": { \"x\": 0, ", "Levels/Level9.json: field 'line 1': malformed JSON")]
    [InlineData("Level4.json", null, "Levels/Level4.json: field '(file)': not found")]
    [InlineData("Level10.json", "{ \"map\": { \"radius\": 10 }, \"player\": { \"x\": 0, \"z\": 0 }, \"objets\": [] }", "Levels/Level10.json: field 'objets': unknown field")]
    public void CheckAll_StopsAtABrokenOrMissingTemplate_WithItsOneLine(string name, string? contents, string expected)
    {
        var path = Path.Combine(root, "Levels", name);
        // Null contents stand for a missing file, any other text replaces the level.
        if (contents == null) File.Delete(path);
        else File.WriteAllText(path, contents);
        var e = Assert.Throws<DesignDataException>(() => LevelTemplate.CheckAll(root));
        // Only the beginning is compared, so the message may go on with details of the parsing
        // error, as long as it stays on one line.
        Assert.StartsWith(expected, e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }
}
