namespace Caveworks.Game.Tests.core;

public class GameSettingTests
{
    [Fact]
    public void EmptySettingsFile_HasNewAssetValues()
    {
        var s = GameSetting.FromJson("{}");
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
        var s = GameSetting.FromJson("{\"itemStores\":[{\"Type\":\"Wood\",\"Icon\":\"a\"},{\"Type\":1,\"Icon\":\"b\"}]}");
        Assert.Equal("a", s.GetItemStore(ItemType.Wood).Icon);
        var e = Assert.Throws<KeyNotFoundException>(() => s.GetItemStore(ItemType.Gem));
        Assert.Equal("Not Exist Item Store : Gem", e.Message);
    }

    [Theory]
    [InlineData("{\"PlayerSpeed\":\"fast\"}", "field 'PlayerSpeed'")]
    [InlineData("{\"PlayerStack\":0}", "field 'PlayerStack'")]
    [InlineData("{\"itemStackSettings\":[{\"Type\":\"Wood\"},{\"Type\":\"Rock\"}]}", "field 'itemStackSettings[1].Type'")]
    [InlineData("{\"itemStackSettings\":[{\"Type\":\"Wood\"},{\"Type\":\"Wood\"}]}", "field 'itemStackSettings[1].Type'")]
    [InlineData("{\"SpeedUpgradePrices\":[10,\"x\"]}", "field 'SpeedUpgradePrices[1]'")]
    [InlineData("{\"arrowOnColor\":\"green\"}", "field 'arrowOnColor'")]
    [InlineData("{\"PlayerSpeed\": 3,,}", "malformed JSON")]
    public void BadSettings_FailWithOneLineNamingFileAndField(string json, string expected)
    {
        var e = Assert.Throws<DesignDataException>(() => GameSetting.FromJson(json, "GameSetting.json"));
        Assert.StartsWith("GameSetting.json: ", e.Message);
        Assert.Contains(expected, e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void StackSettingDictionary_IsBuiltInListOrder()
    {
        var s = GameSetting.FromJson("{\"itemStackSettings\":[{\"Type\":\"Wood\",\"Scale\":0.8,\"Height\":0.3},{\"Type\":\"Gem\"}]}");
        Assert.Equal(0.3f, s.ItemStackSettingDic[ItemType.Wood].Height);
        Assert.Equal(0.5f, s.ItemStackSettingDic[ItemType.Gem].Height);
        Assert.False(s.ItemStackSettingDic.ContainsKey(ItemType.Meat));
    }
}

public class DeliveredGameSettingTests
{
    [Fact]
    public void DeliveredSettings_LoadAndCoverEveryItemType_WithGrowingPriceLists()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "assets", GameSetting.FileName);
        var s = GameSetting.FromJson(File.ReadAllText(path));
        foreach (var type in Enum.GetValues<ItemType>())
        {
            Assert.NotEmpty(s.GetItemStore(type).Icon);
            Assert.True(s.ItemStackSettingDic.ContainsKey(type), $"no stack setting for {type}");
        }
        foreach (var prices in new[] { s.SpeedUpgradePrices, s.StackUpgradePrices, s.WorkerUpgradePrices })
        {
            Assert.Equal(10, prices.Count);
            Assert.True(prices.Zip(prices.Skip(1)).All(p => p.Second > p.First), "prices must grow");
        }
    }
}
