using Caveworks.Game.Tests.ui;
using Xunit.Abstractions;

namespace Caveworks.Game.Tests.bot;

public sealed class BotShoppingTests
{
    private readonly ITestOutputHelper output;

    public BotShoppingTests(ITestOutputHelper output) => this.output = output;

    [Theory]
    // A factory stands: workers first, then stack, while the coins pay.
    [InlineData(true, 2, 2, 0, 5)]
    // No factory for a worker to supply: the worker row is left alone; stack, then speed.
    [InlineData(false, 0, 3, 2, 20)]
    public void AfterASale_TheBotWalksToTheShop_BuysInItsOrder_WhileItCanPay_AndClosesThePopup(
        bool factoryStands, int workers, int stack, int speed, int left)
    {
        using var u = new UpgradeShopWorld(new UserData { CoinAmount = 0 });
        if (factoryStands) u.World.FindObjectsOfType<FactoryController>()[0].SetLevel(1);
        var bot = AutoplayBot.Create(u.World);
        u.Host.StepSeconds(2);
        var prices = GameSetting.Instance;
        // A sale: the coins rise to two worker levels and two stack levels, with a little left over.
        int coins = prices.WorkerUpgradePrices[0] + prices.WorkerUpgradePrices[1] + prices.StackUpgradePrices[0] + prices.StackUpgradePrices[1] + 5;
        Assert.True(coins < prices.WorkerUpgradePrices[0] + prices.WorkerUpgradePrices[1] + prices.WorkerUpgradePrices[2]);
        Profile.Instance.CoinAmout += coins;

        bool bought = u.Host.StepUntil(() => u.Data.PlayerStackLevel == stack && u.Data.PlayerSpeedLevel == speed && !u.Popup.IsShowing, 90);
        foreach (var line in u.W.LogLines.Lines)
            if (line.Message.StartsWith(AutoplayBot.LogPrefix, StringComparison.Ordinal)) output.WriteLine(line.Message);
        Assert.True(bought, $"stack level {u.Data.PlayerStackLevel}, speed {u.Data.PlayerSpeedLevel}, workers {u.Data.WorkerLevel}; the bot is {bot.Activity}");
        Assert.Equal(workers, u.Data.WorkerLevel);
        Assert.Equal(speed, u.Data.PlayerSpeedLevel);
        Assert.Equal(left, Profile.Instance.CoinAmout);
        // Nothing was had from a video: the bot leaves the ad buttons alone.
        Assert.Equal(0, u.Data.BoosterWorkerAdsWatchedNumber + u.Data.BoosterStackAdsWatchedNumber + u.Data.BoosterSpeedAdsWatchedNumber);

        // With nothing more to pay for it goes back to work instead of coming back.
        u.Host.StepSeconds(30);
        Assert.False(u.Popup.IsShowing);
        Assert.DoesNotContain("shopping", bot.Activity);
    }

    [Fact]
    public void APopupOpenedOffAVisit_IsClosed_WithoutBuying()
    {
        using var u = new UpgradeShopWorld(new UserData { CoinAmount = 1000 });
        AutoplayBot.Create(u.World);
        u.Host.StepSeconds(1);
        u.Popup.Show();
        Assert.True(u.Host.StepUntil(() => !u.Popup.IsShowing, 5), "the bot left the popup open");
        Assert.Equal(1000, Profile.Instance.CoinAmout);
    }
}
