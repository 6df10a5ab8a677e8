/*
 * Tests the three rows of the upgrade shop, where a level is bought with coins or earned by
 * watching two videos. Each scene test builds an UpgradeShopWorld, opens the popup and taps a
 * row's buttons, then compares the profile, the row's texts, the player or workers, and the
 * analytics events. Prices come from GameSetting lists indexed by the current level, wrapping
 * round at the end. Many checks read state straight after a tap, so calls that run more frames,
 * such as Events, come after them.
 */
using Caveworks.Engine;

namespace Caveworks.Game.Tests.ui;

public class UpgradeBoosterTests
{
    /// <summary>
    /// The last arm serves the worker row, as in the other switches over Row in this class.
    /// </summary>
    private static string BuyEvent(Row row) => row switch
    {
        Row.Speed => "buy_speed",
        Row.Stack => "buy_stack",
        _ => "buy_worker",
    };

    /// <summary>
    /// The entry at index n is the price of going from level n to n + 1.
    /// </summary>
    private static List<int> Prices(GameSetting s, Row row) => row switch
    {
        Row.Speed => s.SpeedUpgradePrices,
        Row.Stack => s.StackUpgradePrices,
        _ => s.WorkerUpgradePrices,
    };

    [Theory]
    [InlineData(Row.Speed)]
    [InlineData(Row.Stack)]
    [InlineData(Row.Worker)]
    public void Buying_TakesThePrice_RaisesTheSavedLevel_AndAppliesItAtOnce(Row row)
    {
        using var u = new UpgradeShopWorld(new UserData { CoinAmount = 1000 });
        var player = u.Parts.Player;
        // The new record starts at level 0, so the first purchase costs entry 0.
        int price = Prices(GameSetting.Instance, row)[0];
        float speedBefore = player.GetComponent<NavAgent>()!.Speed;
        int capacityBefore = player.Worker.ItemStack.Max;
        int workersBefore = u.Parts.Workers.Workers.Count;
        // Counts Worker components in the world, while the line above counts the registered list.
        // The two are kept apart because a new worker enters the list one frame after it appears.
        int inWorld = u.World.FindObjectsOfType<Worker>().Count;
        u.Open();
        var booster = u.Booster(row);

        u.Tap(booster.upgradeButton!);

        Assert.Equal(1000 - price, Profile.Instance.CoinAmout);
        Assert.Equal(1, u.Level(row));
        Assert.Equal("lvl.1", booster.levelText!.Content);
        // The row already offers the next level, so the label shows entry 1.
        Assert.Equal(Prices(GameSetting.Instance, row)[1].ToString(), booster.priceText!.Content);
        switch (row)
        {
            case Row.Speed:
                // The increase is a share of the base speed, not of the current one: level n gives
                // base * (1 + n * share), here with n = 1.
                float expected = GameSetting.Instance.PlayerSpeed * (1f + GameSetting.Instance.IncreamentSpeedForOneLevel);
                Assert.Equal(expected, player.GetComponent<NavAgent>()!.Speed, 3);
                Assert.True(expected > speedBefore);
                Assert.Equal(expected.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture), booster.infoText!.Content);
                break;
            case Row.Stack:
                Assert.Equal(capacityBefore + GameSetting.Instance.IncreamentStackForOneLevel, player.Worker.ItemStack.Max);
                // The text reads current capacity over capacity at the top level, and the top is
                // the base plus one increment for each level.
                int top = GameSetting.Instance.PlayerStack + GameSetting.Instance.MaxStackLevel * GameSetting.Instance.IncreamentStackForOneLevel;
                Assert.Equal($"{player.Worker.ItemStack.Max}/{top}", booster.infoText!.Content);
                break;
            default:
                // Hired at once: the new worker stands in the world, and its first frame registers it.
                Assert.Equal(inWorld + 1, u.World.FindObjectsOfType<Worker>().Count);
                u.Host.Step();
                Assert.Equal(workersBefore + 1, u.Parts.Workers.Workers.Count);
                Assert.Equal($"1/{GameSetting.Instance.MaxWorkerLevel}", booster.infoText!.Content);
                break;
        }
        // Events runs frames until the analytics queue is empty, so it must not come before the
        // checks that read the state right after the tap.
        Assert.Equal(1, u.Events().Count(e => e == BuyEvent(row)));
        // Allows two frames for the purchase to reach the store before the saved record is read.
        u.Host.Step(2);
        var saved = u.W.Saved;
        Assert.Equal(1, row switch { Row.Speed => saved.PlayerSpeedLevel, Row.Stack => saved.PlayerStackLevel, _ => saved.WorkerLevel });
    }

    [Fact]
    public void Buying_AWorker_HiresExactlyOne_EvenOverManyFrames()
    {
        using var u = new UpgradeShopWorld(new UserData { CoinAmount = 1000 });
        int before = u.Parts.Workers.Workers.Count;
        u.Open();
        u.Tap(u.Booster(Row.Worker).upgradeButton!);
        // A hire repeated on every frame or on a timer would show up as extra workers within these
        // three seconds.
        u.Host.StepSeconds(3);
        Assert.Equal(before + 1, u.Parts.Workers.Workers.Count);
        Assert.Equal(before + 1, u.World.FindObjectsOfType<Worker>().Count(w => w.GameObject.ActiveInHierarchy));
    }

    [Fact]
    public void Prices_WrapRoundTheList_AndTooFewCoinsBuyNothing()
    {
        // The sum is 89 coins: four purchases cost 10 + 20 + 30 + 10 = 70 and leave 19, one short
        // of the fifth price.
        using var u = new UpgradeShopWorld(new UserData { CoinAmount = 10 + 20 + 30 + 10 + 19 },
            s => s.SpeedUpgradePrices = new List<int> { 10, 20, 30 });
        u.Open();
        var speed = u.Booster(Row.Speed);
        for (int i = 0; i < 4; i++) u.Tap(speed.upgradeButton!);
        // The fourth cost the first entry again.
        Assert.Equal(4, u.Data.PlayerSpeedLevel);
        Assert.Equal(19, Profile.Instance.CoinAmout);
        // Level 4 in a list of three gives 4 % 3 = 1, the entry of 20.
        Assert.Equal("20", speed.priceText!.Content);

        // With 19 coins against a price of 20 the tap must change nothing: level, balance, text
        // and event count all stay.
        u.Tap(speed.upgradeButton!);
        Assert.Equal(4, u.Data.PlayerSpeedLevel);
        Assert.Equal(19, Profile.Instance.CoinAmout);
        Assert.Equal("lvl.4", speed.levelText!.Content);
        Assert.Equal(4, u.Events().Count(e => e == "buy_speed"));
    }

    [Fact]
    public void TheCoinButton_IsGreyedWhileThePriceIsOutOfReach_AndFollowsTheBalance()
    {
        using var u = new UpgradeShopWorld(new UserData { CoinAmount = 15 },
            s => s.SpeedUpgradePrices = new List<int> { 10, 20 });
        u.Open();
        var speed = u.Booster(Row.Speed).upgradeButton!;
        Assert.True(speed.Interactable);

        u.Tap(speed);
        // 5 coins left, the next level costs 20.
        Assert.False(speed.Interactable);
        // 5 + 15 = 20 is exactly the price, and having just enough counts as affordable. No frame
        // runs in between, so changing the balance updates the button within the same call.
        Profile.Instance.CoinAmout += 15;
        Assert.True(speed.Interactable);

        // Coins spent while the popup is closed are seen when it opens again.
        u.Popup.Hide();
        u.Host.StepSeconds(1);
        // The button is not checked while the popup is hidden; only its state after reopening
        // matters.
        Profile.Instance.CoinAmout = 0;
        u.Open();
        Assert.False(speed.Interactable);
    }

    [Theory]
    [InlineData(Row.Speed)]
    [InlineData(Row.Stack)]
    [InlineData(Row.Worker)]
    public void AtTheTopLevel_TheButtonsGive_WayToMax_AndTheTextsAreStillWritten(Row row)
    {
        // Reads the settings file first, because the top levels are needed for the saved record
        // before the world exists.
        var s = GameSetting.FromJson(File.ReadAllText(Path.Combine(GameSetting.AssetsDirectory, GameSetting.FileName)));
        var data = new UserData { CoinAmount = 5000, PlayerSpeedLevel = s.MaxSpeedLevel, PlayerStackLevel = s.MaxStackLevel, WorkerLevel = s.MaxWorkerLevel };
        using var u = new UpgradeShopWorld(data);
        u.Open();
        var booster = u.Booster(row);
        // Both ways to gain a level disappear together, the coin button and the video button.
        Assert.False(booster.upgradeButton!.GameObject.ActiveSelf);
        Assert.False(booster.adsButton!.GameObject.ActiveSelf);
        Assert.True(booster.maxLabel!.ActiveInHierarchy);
        int max = row switch { Row.Speed => s.MaxSpeedLevel, Row.Stack => s.MaxStackLevel, _ => s.MaxWorkerLevel };
        Assert.Equal($"lvl.{max}", booster.levelText!.Content);
        var prices = Prices(s, row);
        // The price text is filled in even though nothing is for sale. The index wraps, so a top
        // level equal to the list's length shows entry 0 again.
        Assert.Equal(prices[max % prices.Count].ToString(), booster.priceText!.Content);
        // At the top both halves of the stack and worker texts are equal, and the speed is the
        // base raised by max shares.
        string info = row switch
        {
            Row.Speed => (s.PlayerSpeed * (1f + s.IncreamentSpeedForOneLevel * max)).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture),
            Row.Stack => $"{s.PlayerStack + max * s.IncreamentStackForOneLevel}/{s.PlayerStack + max * s.IncreamentStackForOneLevel}",
            _ => $"{max}/{max}",
        };
        Assert.Equal(info, booster.infoText!.Content);

        // Nothing is left to buy, whichever way the call comes.
        booster.OnUpgradeButtonClick();
        Assert.Equal(max, u.Level(row));
        Assert.Equal(5000, Profile.Instance.CoinAmout);
        // The other rows are untouched by this one's top.
        Assert.All(new[] { Row.Speed, Row.Stack, Row.Worker }, r => Assert.False(u.Booster(r).upgradeButton!.GameObject.ActiveSelf));
    }

    [Fact]
    public void TwoVideos_EarnOneLevel_TheFirstOnlyCounts_AndASkippedOneGivesNothing()
    {
        using var u = new UpgradeShopWorld(new UserData { CoinAmount = 0 });
        // A rewarded video must have loaded before the video button is tapped.
        u.WaitForVideo();
        u.Open();
        var stack = u.Booster(Row.Stack);
        int capacity = u.Parts.Player.Worker.ItemStack.Max;
        // The text reads videos watched over videos needed for one level.
        Assert.Equal("0/2", stack.adsNumberText!.Content);

        u.Tap(stack.adsButton!);
        u.WatchVideo();
        Assert.Equal("1/2", stack.adsNumberText.Content);
        Assert.Equal(1, u.Data.BoosterStackAdsWatchedNumber);
        Assert.Equal(0, u.Data.PlayerStackLevel);
        Assert.Equal(capacity, u.Parts.Player.Worker.ItemStack.Max);
        // Each row keeps its own count, so a video for the stack adds nothing to speed.
        Assert.Equal(0, u.Data.BoosterSpeedAdsWatchedNumber);

        u.WaitForVideo();
        u.Tap(stack.adsButton!);
        var network = (HouseAdNetwork)Ads.Instance.Mediation;
        // The video does not have to open in the frame of the tap, so up to two seconds are
        // allowed for it.
        Assert.True(u.Host.StepUntil(() => network.Showing != null, 2));
        u.Host.StepSeconds(2);
        // Skip returns true when it took effect. The video ends without a reward, so the count
        // must stay at 1.
        Assert.True(network.Skip());
        u.Host.StepSeconds(1);
        Assert.Equal("1/2", stack.adsNumberText.Content);
        Assert.Equal(0, u.Data.PlayerStackLevel);

        u.WaitForVideo();
        u.Tap(stack.adsButton!);
        u.WatchVideo();
        // The second full video completes the pair: the count goes from 1 back to 0 and the level
        // rises by one.
        Assert.Equal("0/2", stack.adsNumberText.Content);
        Assert.Equal(0, u.Data.BoosterStackAdsWatchedNumber);
        Assert.Equal(1, u.Data.PlayerStackLevel);
        Assert.Equal(capacity + GameSetting.Instance.IncreamentStackForOneLevel, u.Parts.Player.Worker.ItemStack.Max);
        Assert.Equal(0, Profile.Instance.CoinAmout);
        var events = u.Events();
        // The click event counts taps, including the one whose video was skipped, while the buy
        // event counts levels gained.
        Assert.Equal(3, events.Count(e => e == "click_button_video_stack"));
        Assert.Equal(1, events.Count(e => e == "buy_stack"));
    }

    [Fact]
    public void TheVideoCount_OutlastsARestart()
    {
        // Declared outside the block so the record outlives the first world, which is disposed
        // before the second is built.
        UserData saved;
        using (var first = new UpgradeShopWorld())
        {
            first.WaitForVideo();
            first.Open();
            first.Tap(first.Booster(Row.Worker).adsButton!);
            first.WatchVideo();
            first.Host.Step(2);
            saved = first.W.Saved;
        }
        Assert.Equal(1, saved.BoosterWorkerAdsWatchedNumber);

        // The constructor sets the level to 3 and raises PlayNumber to at least 1 on this record,
        // but leaves the video count alone.
        using var second = new UpgradeShopWorld(saved);
        second.WaitForVideo();
        second.Open();
        var worker = second.Booster(Row.Worker);
        Assert.Equal("1/2", worker.adsNumberText!.Content);
        int before = second.Parts.Workers.Workers.Count;
        second.Tap(worker.adsButton!);
        second.WatchVideo();
        // One video before the restart and one after it make the pair, so the level arrives here
        // and the count returns to 0.
        Assert.Equal(1, second.Data.WorkerLevel);
        Assert.Equal(0, second.Data.BoosterWorkerAdsWatchedNumber);
        Assert.Equal(before + 1, second.Parts.Workers.Workers.Count);
    }

    [Fact]
    public void PriceAt_WrapsByTheListLength_AndAnEmptyListCostsNothing()
    {
        var prices = new List<int> { 5, 7, 9, 11, 13 };
        Assert.Equal(5, UpgradeBooster.PriceAt(prices, 0));
        Assert.Equal(13, UpgradeBooster.PriceAt(prices, 4));
        Assert.Equal(5, UpgradeBooster.PriceAt(prices, 5));
        // 12 % 5 = 2, which is the entry of 9.
        Assert.Equal(9, UpgradeBooster.PriceAt(prices, 12));
        // An empty list must return 0 before any remainder is taken, since 3 % 0 would throw.
        Assert.Equal(0, UpgradeBooster.PriceAt(new List<int>(), 3));
    }
}
