using Xunit.Abstractions;

namespace Caveworks.Game.Tests.bot;

/// <summary>Where a trader and the upgrade shop stand, the bot sells what nobody needs, and only that.</summary>
public sealed class BotSellingTests
{
    private readonly ITestOutputHelper output;

    public BotSellingTests(ITestOutputHelper output) => this.output = output;

    // A hall that wants wood, trees to the west, the trader a few steps south of the start.
    private static LevelTemplate Clearing(bool shop) => LevelTemplate.Parse($$"""
        {
          "map": { "x": 0, "z": 0, "radius": 18 },
          "player": { "x": 0, "z": -6, "rotation": 0 },
          "blocks": [ { "Type": "Wood", "Number": 40 } ],
          "objects": [
            {"kind": "MainBuilding", "x": 0, "z": 9},
            {"kind": "Trader", "x": 0, "z": -11.5},
            {{(shop ? """{"kind": "UpgradeBuilding", "x": 11, "z": -11},""" : "")}}
            {"kind": "Tree", "x": -9, "z": 3, "pieces": 4},
            {"kind": "Tree", "x": -11, "z": 7, "pieces": 4}
          ]
        }
        """, "Selling.json");

    [Theory]
    // Stone nobody here needs, the trader close and something to buy: sold on the way.
    [InlineData(ItemType.Stone, true, true)]
    // Wood the hall asks for goes to the hall, never to the trader.
    [InlineData(ItemType.Wood, true, false)]
    // No shop, nothing to spend coins on: the stone is carried along while there is room for the wood.
    [InlineData(ItemType.Stone, false, false)]
    public void CarriedItems_AreSoldNearTheTrader_OnlyWhenNobodyNeedsThem_AndCoinsBuySomething(ItemType carried, bool shop, bool sold)
    {
        using var arena = new BotArena(Clearing(shop));
        for (int i = 0; i < 3; i++)
        {
            var item = ItemManager.Instance.GetItem(carried);
            item.Position = arena.Player.Transform.Position;
            arena.Player.ItemStack.Add(item);
        }
        arena.Host.StepSeconds(1);
        int coins = Profile.Instance.CoinAmout;
        var bot = AutoplayBot.Create(arena.World);
        // Long enough for a sale on the way, far too short for the hall's forty logs.
        arena.Host.StepSeconds(10);
        foreach (var line in arena.Fixture.LogLines.Lines)
            if (line.Message.StartsWith(AutoplayBot.LogPrefix, StringComparison.Ordinal)) output.WriteLine(line.Message);

        int earned = Profile.Instance.CoinAmout - coins;
        if (sold)
        {
            Assert.Equal(3 * ItemPrefabs.GoldOf(carried), earned);
            Assert.Equal(0, arena.Player.ItemStack.GetItemCount(carried));
        }
        else
            Assert.True(earned == 0, $"{earned} coins from a sale; the bot is {bot.Activity}");
        // Whatever it carried, it got on with the hall's wood.
        Assert.True(Building.GetSum(arena.Building.CurrentBlocks) < 40 || arena.Player.ItemStack.GetItemCount(ItemType.Wood) > 0,
            $"no wood gathered; the bot is {bot.Activity}");
    }

    [Fact]
    public void RawItemsAFactoryWillStillWant_OnceItHasRoom_AreKept_NotSoldAtTheTraderCloseBy()
    {
        // The hall wants eight metal; the smelter east of the start takes five stone at a time.
        var template = LevelTemplate.Parse("""
            {
              "map": { "x": 0, "z": 0, "radius": 18 },
              "player": { "x": 0, "z": -6, "rotation": 0 },
              "blocks": [ { "Type": "Fe", "Number": 8 } ],
              "objects": [
                {"kind": "MainBuilding", "x": 0, "z": 9},
                {"kind": "Trader", "x": 0, "z": -11.5},
                {"kind": "UpgradeBuilding", "x": 11, "z": -11},
                {"kind": "FactorySlot", "x": 8, "z": -1.5, "type": "Factory3", "rotation": 0, "costs": [{"Wood": 6}]}
              ]
            }
            """, "Smelter.json");
        using var arena = new BotArena(template);
        var smelter = arena.Slots.Single();
        smelter.SetLevel(1);
        for (int i = 0; i < 8; i++)
        {
            var item = ItemManager.Instance.GetItem(ItemType.Stone);
            item.Position = arena.Player.Transform.Position;
            arena.Player.ItemStack.Add(item);
        }
        arena.Host.StepSeconds(1);
        int coins = Profile.Instance.CoinAmout;
        var bot = AutoplayBot.Create(arena.World);
        bool fed = arena.Host.StepUntil(() => arena.Player.ItemStack.GetItemCount(ItemType.Stone) <= 3, 20);
        arena.Host.StepSeconds(4);
        foreach (var line in arena.Fixture.LogLines.Lines)
            if (line.Message.StartsWith(AutoplayBot.LogPrefix, StringComparison.Ordinal)) output.WriteLine(line.Message);
        Assert.True(fed, $"the smelter was never fed; the bot is {bot.Activity}");
        Assert.DoesNotContain(arena.Fixture.LogLines.Lines, l => l.Message.StartsWith(AutoplayBot.LogPrefix + "selling", StringComparison.Ordinal));
        Assert.True(Profile.Instance.CoinAmout == coins, $"{Profile.Instance.CoinAmout - coins} coins from selling stone the smelter still wants");
        Assert.Equal(8, arena.Player.ItemStack.GetItemCount(ItemType.Stone) + smelter.factory!.InputItemCount + smelter.factory.BakingItemCount
            + smelter.factory.outputItemCount + arena.Player.ItemStack.GetItemCount(ItemType.Fe) + 8 - Building.GetSum(arena.Building.CurrentBlocks));
    }
}
