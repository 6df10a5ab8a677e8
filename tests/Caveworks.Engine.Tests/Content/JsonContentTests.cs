/*
 * Checks how Resources turns files under the content root into Settings objects, and how it
 * reports what it cannot read. Tests write their input through a ContentFolder, load it by asset
 * name, then compare either the values or the ContentException's message, File and Field. xUnit
 * builds a new instance per test, so each starts with an empty root. The bad-field cases compare
 * whole messages, so a change of wording in the loader must be made here too.
 */
namespace Caveworks.Engine.Tests.Content;

public sealed class JsonContentTests : IDisposable
{
    private readonly ContentFolder content = new();

    public void Dispose() => content.Dispose();

    [Fact]
    public void LoadJson_ReadsDesignerData_WithCommentsEnumNamesAndDefaultsForMissingFields()
    {
        content.Write("GameSetting.json", """
            {
              // designers may comment
              "ItemStacks": [
                { "Icon": "wood.png", "Type": "Wood", "Scale": 0.5 },
                { "Icon": "stone.png", "Type": 2, },
              ],
              "Prices": { "Wood": 3 },
              "Spawn": { "X": 1, "Y": 0, "Z": -4.5 }
            }
            """);

        // The name has no extension, yet GameSetting.json is read; LoadJson also takes the full
        // file name, as the caching test shows.
        var s = content.Resources.LoadJson<Settings>("GameSetting");

        Assert.Equal(2, s.ItemStacks.Count);
        Assert.Equal(Kind.Wood, s.ItemStacks[0].Type);
        Assert.Equal(0.5f, s.ItemStacks[0].Scale);
        // The number 2 picks Stone because Kind counts from Meat = 0; the trailing commas in that
        // entry and after it are accepted.
        Assert.Equal(Kind.Stone, s.ItemStacks[1].Type);
        // Scale is absent from the second entry, so the initializer's 1 survives, as does Workers
        // = 2 below.
        Assert.Equal(1f, s.ItemStacks[1].Scale);
        Assert.Equal(3, s.Prices["Wood"]);
        Assert.Equal(new System.Numerics.Vector3(1, 0, -4.5f), s.Spawn);
        Assert.Equal(2, s.Workers);
    }

    [Fact]
    public void Load_FindsJsonByAssetName_AndCachesIt_WhileLoadJsonReadsAfresh()
    {
        content.Write("Levels/Level3.json", """{ "Workers": 5 }""");

        var first = content.Resources.Load<Settings>("Levels/Level3");
        var second = content.Resources.Load<Settings>("Levels/Level3");
        var fresh = content.Resources.LoadJson<Settings>("Levels/Level3.json");

        Assert.NotNull(first);
        Assert.Equal(5, first.Workers);
        Assert.Same(first, second);
        Assert.NotSame(first, fresh);
        // An asset that does not exist is null from Load, whereas LoadJson throws for a missing
        // file.
        Assert.Null(content.Resources.Load<Settings>("Levels/Level4"));
    }

    /// <summary>
    /// The expected text is the file, then the field's path, then the problem. Array positions
    /// count from 0, so the fourth entry's Icon is ItemStacks[3].Icon, and dictionary keys join
    /// with a dot, as in Prices.Wood. When the root value itself is wrong or the file is empty,
    /// there is no field to name and that part drops out.
    /// </summary>
    [Theory]
    [InlineData("""{"ItemStacks":[{"Icon":"a"},{"Icon":"b"},{"Icon":"c"},{"Icon":5}]}""",
        "GameSetting.json: field 'ItemStacks[3].Icon': expected a string, got the number 5")]
    [InlineData("""{"ItemStacks":[{"Icon":"a","Type":"Wod"}]}""",
        "GameSetting.json: field 'ItemStacks[0].Type': expected one of Meat, Wood, Stone (or its number), got the string \"Wod\"")]
    [InlineData("""{"ItemStacks":[{"Icon":"a","Type":9}]}""",
        "GameSetting.json: field 'ItemStacks[0].Type': expected one of Meat, Wood, Stone (or its number), got the number 9")]
    [InlineData("""{"ItemStacks":[{"Icon":null}]}""",
        "GameSetting.json: field 'ItemStacks[0].Icon': expected a string, got null")]
    [InlineData("""{"ItemStacks":[{"Icon":"a","Scale":"big"}]}""",
        "GameSetting.json: field 'ItemStacks[0].Scale': expected a number, got the string \"big\"")]
    [InlineData("""{"ItemStacks":[{"Icon":"a","Icn":"b"}]}""",
        "GameSetting.json: field 'ItemStacks[0].Icn': unknown field (nothing in Look is called 'Icn')")]
    [InlineData("""{"ItemStacks":[{"Icon":"a"},{"Type":"Wood"}]}""",
        "GameSetting.json: field 'ItemStacks[1].Icon': required, but missing")]
    [InlineData("""{"ItemStacks":{"Icon":"a"}}""",
        "GameSetting.json: field 'ItemStacks': expected an array, got an object")]
    [InlineData("""{"Prices":{"Wood":"three"}}""",
        "GameSetting.json: field 'Prices.Wood': expected an integer, got the string \"three\"")]
    [InlineData("""{"Workers":2.5}""",
        "GameSetting.json: field 'Workers': expected an integer, got the number 2.5")]
    [InlineData("""{"Spawn":{"X":"1"}}""",
        "GameSetting.json: field 'Spawn.X': expected a number, got the string \"1\"")]
    [InlineData("""[1,2]""", "GameSetting.json: expected an object, got an array")]
    [InlineData("""null""", "GameSetting.json: expected an object, got null")]
    [InlineData("", "GameSetting.json: the file is empty")]
    public void LoadJson_BadField_ThrowsOneLineNamingFileAndField(string json, string expected)
    {
        content.Write("GameSetting.json", json);

        var e = Assert.Throws<ContentException>(() => content.Resources.LoadJson<Settings>("GameSetting"));

        Assert.Equal(expected, e.Message);
        Assert.Equal("GameSetting.json", e.File);
    }

    [Theory]
    [InlineData("{\n  \"Workers\": 2,\n  \"ItemStacks\": [\n    {\"Icon\": \"a\"}\n    {\"Icon\": \"b\"}\n  ]\n}", "ItemStacks[0]", "line 5")]
    [InlineData("{\"Prices\": {\"Wood\": 3, \"Stone\": }}", "Prices.Stone", "line 1")]
    [InlineData("{\"Workers\": 2", "Workers", "line 1")]
    public void LoadJson_MalformedJson_NamesFileLineAndTheFieldReached(string json, string field, string line)
    {
        content.Write("Levels/Level2.json", json);

        var e = Assert.Throws<ContentException>(() => content.Resources.LoadJson<Settings>("Levels/Level2"));

        Assert.Equal("Levels/Level2.json", e.File);
        Assert.Equal(field, e.Field);
        // Just the start is compared, which leaves the parser's further detail free to vary as
        // long as it stays on one line.
        Assert.StartsWith($"Levels/Level2.json: field '{field}': malformed JSON at {line},", e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void LoadJson_MissingFile_NamesIt()
    {
        var e = Assert.Throws<ContentException>(() => content.Resources.LoadJson<Settings>("Levels/Level11"));
        Assert.StartsWith("Levels/Level11.json: no such file", e.Message);
    }

    [Theory]
    [InlineData("../secret")]
    [InlineData("Levels/../../secret")]
    [InlineData("/tmp/secret")]
    [InlineData("C:/secret")]
    [InlineData("Levels\\..\\..\\secret")]
    [InlineData("Levels//Level1")]
    [InlineData("./Levels/Level1")]
    [InlineData("")]
    [InlineData(" ")]
    [InlineData("Levels/Level1\0.png")]
    public void ContentPaths_ThatCouldLeaveTheContentRoot_AreRefused(string path)
    {
        // A readable, valid file just outside the root: none of these may reach it.
        File.WriteAllText(Path.Combine(Path.GetDirectoryName(content.Root)!, "secret.json"), "{}");
        File.WriteAllText(Path.Combine(Path.GetDirectoryName(content.Root)!, "secret"), "{}");
        // With this file in place, Levels//Level1 and ./Levels/Level1 point at something real once
        // .json is added, so an exception there means the path's form was refused, not that a file
        // was missing.
        content.Write("Levels/Level1.json", "{}");

        Assert.Throws<ContentException>(() => content.Resources.LoadText(path));
        Assert.Throws<ContentException>(() => content.Resources.LoadJson<Settings>(path));
        Assert.Throws<ContentException>(() => content.Resources.Load<Settings>(path));
        // Register applies the same rule to names, though it is handed a ready object.
        Assert.Throws<ContentException>(() => content.Resources.Register(path, new object()));
    }
}
