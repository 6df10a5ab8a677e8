/*
 * Pins down how the game settings are read from JSON: defaults for absent fields, lookups by item
 * type, and one-line errors that name the file and the field. FromJson accepts a partial file as
 * long as what it does contain is valid. LoadFile asks for more, and the second class tests it
 * against the delivered asset file and against copies of that file with one field removed or cut
 * down.
 */
namespace Caveworks.Game.Tests.core;

public class GameSettingTests
{
    [Fact]
    public void EmptySettingsFile_HasNewAssetValues()
    {
        var s = GameSetting.FromJson("{}");
        // These are the values a settings file gets for fields it leaves out; changing a default
        // changes the game for such a file.
        Assert.Equal(6.5f, s.PlayerSpeed);
        Assert.Equal(5f, s.WorkerSpeed);
        Assert.Equal(10, s.PlayerStack);
        Assert.Equal(10, s.WokerStack);
        Assert.Equal(10, s.MaxSpeedLevel);
        Assert.Equal(10, s.MaxStackLevel);
        Assert.Equal(10, s.MaxWorkerLevel);
        Assert.Equal("OutBounce", s.itemJumpEase);
        Assert.Equal(new Caveworks.Engine.Color(0, 1, 0, 1), s.arrowOnColor);
    }

    [Fact]
    public void GetItemStore_ReturnsFirstEntryOfType_AndFailsForMissingType()
    {
        // One entry gives its type by name and the other by number, so both spellings have to
        // parse.
        var s = GameSetting.FromJson("{\"itemStores\":[{\"Type\":\"Wood\",\"Icon\":\"a\"},{\"Type\":1,\"Icon\":\"b\"}]}");
        Assert.Equal("a", s.GetItemStore(ItemType.Wood).Icon);
        // A missing type is an exception and not null, so callers can read Icon from the result
        // without a check.
        var e = Assert.Throws<KeyNotFoundException>(() => s.GetItemStore(ItemType.Gem));
        Assert.Equal("Not Exist Item Store : Gem", e.Message);
    }

    /// <summary>
    /// Rows cover wrong types, out-of-range values, duplicates, unknown names and lists that are
    /// too short. Defaults take part in the checks: nine speed prices fail in a file without
    /// MaxSpeedLevel because the default is 10 levels. List positions in messages count from zero,
    /// so a repeated Wood in second place is reported as itemStackSettings[1].
    /// </summary>
    [Theory]
    [InlineData("{\"PlayerSpeed\":\"fast\"}", "field 'PlayerSpeed'")]
    [InlineData("{\"PlayerStack\":0}", "field 'PlayerStack'")]
    [InlineData("{\"itemStackSettings\":[{\"Type\":\"Wood\"},{\"Type\":\"Rock\"}]}", "field 'itemStackSettings[1].Type'")]
    [InlineData("{\"itemStackSettings\":[{\"Type\":\"Wood\"},{\"Type\":\"Wood\"}]}", "field 'itemStackSettings[1].Type'")]
    [InlineData("{\"SpeedUpgradePrices\":[10,\"x\"]}", "field 'SpeedUpgradePrices[1]'")]
    [InlineData("{\"arrowOnColor\":\"green\"}", "field 'arrowOnColor'")]
    [InlineData("{\"PlayerSpeed\": 3,,}", "malformed JSON")]
    [InlineData("{\"PlayerSped\":7}", "field 'PlayerSped': unknown field; did you mean 'PlayerSpeed'?")]
    [InlineData("{\"playerspeed\":7}", "did you mean 'PlayerSpeed'?")]
    [InlineData("{\"Colour\":7}", "field 'Colour': unknown field; expected one of itemJumpEase,")]
    [InlineData("{\"itemStores\":[{\"Type\":\"Wood\",\"Icn\":\"a\"}]}", "field 'itemStores[0].Icn'")]
    [InlineData("{\"itemStackSettings\":[{\"Scale\":1}]}", "field 'itemStackSettings[0].Type': missing")]
    [InlineData("{\"SpeedUpgradePrices\":[1,2,3,4,5,6,7,8,9]}", "field 'SpeedUpgradePrices': 9 prices for 10 levels")]
    [InlineData("{\"MaxWorkerLevel\":3,\"WorkerUpgradePrices\":[5,6]}", "field 'WorkerUpgradePrices': 2 prices for 3 levels")]
    [InlineData("{\"StackUpgradePrices\":[10,20,-30,40,50,60,70,80,90,100]}", "field 'StackUpgradePrices[2]': -30 is outside")]
    [InlineData("{\"PlayerSpeed\":0}", "field 'PlayerSpeed'")]
    [InlineData("{\"MaxSpeedLevel\":-1}", "field 'MaxSpeedLevel'")]
    [InlineData("{\"itemJumpEase\":\"Bouncy\"}", "field 'itemJumpEase'")]
    [InlineData("{\"itemJumpEase\":\"3\"}", "field 'itemJumpEase'")]
    [InlineData("{\"arrowOnColor\":[2,0,0]}", "field 'arrowOnColor[0]'")]
    public void BadSettings_FailWithOneLineNamingFileAndField(string json, string expected)
    {
        var e = Assert.Throws<DesignDataException>(() => GameSetting.FromJson(json, "GameSetting.json"));
        // The name comes from the second argument of FromJson; no file is opened here.
        Assert.StartsWith("GameSetting.json: ", e.Message);
        Assert.Contains(expected, e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void PriceLists_ThatCoverEveryLevel_OrAreAbsent_AreAccepted()
    {
        // A list may be longer than its level count, as with three stack prices for two levels,
        // and a price of 0 is valid. The worker list is left out and comes back empty, not null.
        var s = GameSetting.FromJson("{\"MaxSpeedLevel\":3,\"SpeedUpgradePrices\":[0,5,9],\"MaxStackLevel\":2,\"StackUpgradePrices\":[1,2,3]}");
        Assert.Equal(new[] { 0, 5, 9 }, s.SpeedUpgradePrices);
        Assert.Equal(3, s.StackUpgradePrices.Count);
        Assert.Empty(s.WorkerUpgradePrices);
    }

    [Fact]
    public void StackSettingDictionary_IsBuiltInListOrder()
    {
        var s = GameSetting.FromJson("{\"itemStackSettings\":[{\"Type\":\"Wood\",\"Scale\":0.8,\"Height\":0.3},{\"Type\":\"Gem\"}]}");
        Assert.Equal(0.3f, s.ItemStackSettingDic[ItemType.Wood].Height);
        // The Gem entry gives no height, so 0.5 is the default of a stack setting.
        Assert.Equal(0.5f, s.ItemStackSettingDic[ItemType.Gem].Height);
        // Only listed types get a key, so a lookup for an unlisted one needs its own check.
        Assert.False(s.ItemStackSettingDic.ContainsKey(ItemType.Meat));
    }
}

public class DeliveredGameSettingTests
{
    [Fact]
    public void DeliveredSettings_LoadAndCoverEveryItemType_WithGrowingPriceLists()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "assets", GameSetting.FileName);
        var s = GameSetting.LoadFile(path);
        // Runs over the enum itself, so a newly added item type fails here until the delivered
        // file has an icon and a stack setting for it.
        foreach (var type in Enum.GetValues<ItemType>())
        {
            Assert.NotEmpty(s.GetItemStore(type).Icon);
            Assert.True(s.ItemStackSettingDic.ContainsKey(type), $"no stack setting for {type}");
        }
        foreach (var prices in new[] { s.SpeedUpgradePrices, s.StackUpgradePrices, s.WorkerUpgradePrices })
        {
            Assert.Equal(10, prices.Count);
            // Pairs each price with its successor, nine pairs for ten prices, and wants a strict
            // rise: two equal neighbours fail.
            Assert.True(prices.Zip(prices.Skip(1)).All(p => p.Second > p.First), "prices must grow");
        }
    }

    // The shipped file must hold what a new settings file may leave out: a game cannot sell upgrades without prices.
    [Theory]
    [InlineData("WorkerUpgradePrices", null, "field 'WorkerUpgradePrices': missing")]
    [InlineData("itemStores", "[{ \"Type\": \"Wood\", \"Icon\": \"Icons/Wood\" }]", "field 'itemStores': no icon for Meat")]
    [InlineData("itemStackSettings", "[{ \"Type\": \"Meat\" }]", "field 'itemStackSettings': no stack look for Wood")]
    public void ShippedSettings_MissingWhatTheGameNeeds_FailNamingTheField(string field, string? replacement, string expected)
    {
        // Starting from the delivered file keeps everything else valid, so the error can only come
        // from the one field changed below.
        var delivered = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", GameSetting.FileName)))!.AsObject();
        delivered.Remove(field);
        // A null replacement leaves the field out altogether; otherwise a list covering a single
        // item type takes its place.
        if (replacement != null) delivered[field] = System.Text.Json.Nodes.JsonNode.Parse(replacement);
        var dir = Directory.CreateTempSubdirectory("caveworks-settings-").FullName;
        try
        {
            // The copy keeps the usual file name inside its own temporary directory, because the
            // expected message starts with that name.
            var path = Path.Combine(dir, GameSetting.FileName);
            File.WriteAllText(path, delivered.ToJsonString());
            _ = GameSetting.FromJson(File.ReadAllText(path)); // a fine settings file on its own
            var e = Assert.Throws<DesignDataException>(() => GameSetting.LoadFile(path));
            Assert.StartsWith($"GameSetting.json: {expected}", e.Message);
        }
        finally { Directory.Delete(dir, true); }
    }
}
