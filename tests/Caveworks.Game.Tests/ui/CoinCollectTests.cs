/*
 * Tests the coins that fly to the coin bar, which come in two kinds. A payout through Collect
 * normally credits the balance as each coin lands, while a sale is credited at once by the caller
 * and FlySale makes the bar hold the amount back until its coin arrives. The tests step a headless
 * world and compare the balance in Profile, the number on the bar and the state of the coin pool.
 * They also cover the cases where no coin can fly, or where the scene ends during a flight.
 */
using System.Numerics;
using Caveworks.Engine;
using Caveworks.Game.Tests.workers;

namespace Caveworks.Game.Tests.ui;

/// <summary>
/// xUnit runs the tests of one collection one after another, so these do not run beside others that
/// join AllocationCounts.
/// </summary>
[Collection(AllocationCounts.Name)]
public class CoinCollectTests
{
    private const string PayoutScene = "Payout";
    private const string EmptyScene = "Empty";

    /// <summary>
    /// Steps once so that the screen has had its first frame before a test uses it. The caller owns
    /// the returned world and must dispose it, which the tests do with a using on the tuple's first
    /// part.
    /// </summary>
    private static (HudWorld W, GameplayUI Ui) Hud(int coins)
    {
        var w = new HudWorld(new UserData { CoinAmount = coins });
        var ui = GameplayHudBuilder.Build(w.World);
        w.Host.Step();
        return (w, ui);
    }

    /// <summary>
    /// Puts a recorder into the current HapticManager, so that the haptics played from here on can
    /// be counted.
    /// </summary>
    private static RecordingHaptics Haptics()
    {
        var haptics = new RecordingHaptics();
        HapticManager.Instance.Backend = haptics;
        return haptics;
    }

    [Fact]
    public void Payout_OfMoreCoinsThanPooled_GrowsThePool_CreditsEachCoinAsItLands_PulsingTheBarEachStep()
    {
        var (w, ui) = Hud(5);
        using var _ = w;
        var collect = ui.coinCollect!;
        var bar = ui.coinBar!;
        var haptics = Haptics();
        // The pool starts with 20 coins, so a payout of 25 needs five more.
        Assert.Equal(20, collect.coinPool.Count);
        int completedAt = -1;

        // Recording the balance rather than a flag proves the order: 255 means that the last coin
        // was credited before the completion ran. The -1 also keeps the loop going until then.
        collect.Collect(25, 10, () => completedAt = Profile.Instance.CoinAmout);
        var balances = new List<int>();
        var arrivals = new List<int>(); // frame indexes where the balance rose
        var scales = new List<float>();
        for (int frame = 0; frame < 5 * 60 && completedAt < 0; frame++)
        {
            int before = Profile.Instance.CoinAmout;
            w.Host.Step();
            int now = Profile.Instance.CoinAmout;
            if (now != before) arrivals.Add(frame);
            balances.Add(now);
            scales.Add(bar.Transform.LocalScale.X);
            Assert.Equal(now.ToString(), bar.mText!.Content);
            Assert.True(collect.coinPool.Count <= 25);
        }

        Assert.Equal(25, collect.coinPool.Count);
        // The list still holds all 25 coins after they have landed, while FlyingCount below is 0,
        // so the length of movingCoins does not tell how many are in flight.
        Assert.Equal(25, collect.movingCoins.Count);
        Assert.Equal(255, completedAt);
        Assert.Equal(255, Profile.Instance.CoinAmout);
        // One coin at a time, ten coins each, none before the scatter is over.
        Assert.Equal(25, arrivals.Count);
        // The balance after landing i is 5 + 10 * (i + 1): 15 after the first coin and 255 after
        // the twenty-fifth. Two coins landing in one frame would break both this and the count
        // above.
        for (int i = 0; i < arrivals.Count; i++) Assert.Equal(5 + 10 * (i + 1), balances[arrivals[i]]);
        Assert.True(arrivals[0] >= 60, $"the first coin landed at frame {arrivals[0]}, before its scatter and flight");
        // Each landing restarts the pulse: back at 1, then growing.
        foreach (var f in arrivals.Take(24)) Assert.True(scales[f + 1] > 1f, $"no pulse after the landing at frame {f}");
        Assert.Equal(25, w.Log.Lines.Count(l => l.Message == "Add coin: 10"));
        Assert.Equal(25, haptics.Played.Count(p => p == HapticPattern.LightImpact));
        Assert.Equal(0, collect.FlyingCount);
        // Landed coins must be back under the spawn point, those added to the pool included.
        Assert.All(collect.coinPool, c => Assert.Equal(collect.spawnPoint, c.Transform.Parent));
    }

    [Fact]
    public void Payout_OfNoCoins_StillRunsItsCompletion_AndMovesNothing()
    {
        var (w, ui) = Hud(7);
        using var _ = w;
        int completions = 0;
        ui.coinCollect!.Collect(0, 10, () => completions++);
        // The test allows half a second for the completion, so it does not require it to run
        // inside Collect.
        w.Host.StepSeconds(0.5);
        Assert.Equal(1, completions);
        Assert.Equal(7, Profile.Instance.CoinAmout);
        Assert.Equal(0, ui.coinCollect.FlyingCount);
        Assert.Equal(20, ui.coinCollect.coinPool.Count);
    }

    [Fact]
    public void Payout_AskedWhileTheHudIsHidden_IsPaidAtOnce_AndCompletes()
    {
        var (w, ui) = Hud(7);
        using var _ = w;
        ui.GameObject.SetActive(false);
        int completions = 0;
        ui.coinCollect!.Collect(10, 10, () => completions++);
        // Read without a step in between: 7 + 10 * 10 = 107 must be there as soon as Collect
        // returns.
        Assert.Equal(107, Profile.Instance.CoinAmout);
        Assert.Equal(1, completions);
        Assert.Contains(w.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("paid at once"));
    }

    [Fact]
    public void Payout_InterruptedByLeavingTheScene_CreditsOnlyTheCoinsThatLanded()
    {
        using var w = new HudWorld(new UserData { CoinAmount = 100 });
        // The screen is built by a registered scene, so that loading another scene takes it down
        // together with its flying coins.
        w.World.Scenes.Register(PayoutScene, _ => GameplayHudBuilder.Build(w.World));
        w.World.Scenes.Register(EmptyScene, _ => { });
        w.World.Scenes.LoadScene(PayoutScene);
        w.Host.Step();
        bool completed = false;
        UICoinCollect.Instance!.Collect(10, 10, () => completed = true);
        // Waits for three landed coins (100 + 3 * 10), so the scene is left in the middle of the
        // payout.
        Assert.True(w.Host.StepUntil(() => Profile.Instance.CoinAmout >= 130, 5));

        w.World.Scenes.LoadScene(EmptyScene);
        w.Host.Step();
        Assert.Null(UICoinCollect.Instance);
        // Taken after the scene change, so a coin that landed during that last step still counts.
        // Nothing may be added in the three seconds that follow.
        int credited = Profile.Instance.CoinAmout - 100;
        w.Host.StepSeconds(3);

        Assert.Equal(credited, Profile.Instance.CoinAmout - 100);
        // At least the three coins waited for, and at most nine of the ten, or the payout would
        // not have been interrupted.
        Assert.InRange(credited, 30, 90);
        Assert.Equal(credited / 10, w.Log.Lines.Count(l => l.Message == "Add coin: 10"));
        Assert.False(completed);
    }

    /// <summary>What a trader does per sale: the fly-in first, then the credit.</summary>
    private static void Sell(UICoinCollect collect, int gold, Vector3 at)
    {
        // The bar changes its text as soon as the balance changes, so the amount has to be held
        // back before the credit. In the other order the bar would show the sale before its coin
        // lands.
        collect.FlySale(gold, at);
        Profile.Instance.CoinAmout += gold;
    }

    [Fact]
    public void SalesInARow_CountTheBarUpAsTheirCoinsLand_NeverAboveTheBalance_EndingOnIt_AlongsideAReward()
    {
        var (w, ui) = Hud(50);
        using var _ = w;
        w.AddCamera(new Vector3(0, 5, -10));
        var collect = ui.coinCollect!;
        var bar = ui.coinBar!;
        var trader = new Vector3(2, 0, 8);

        Sell(collect, 7, trader);
        Assert.Equal(57, Profile.Instance.CoinAmout);
        Assert.Equal("50", bar.mText!.Content);
        Assert.Equal(1, collect.FlyingCount);

        var shown = new List<int> { 50 };
        for (int frame = 0; frame < 240; frame++)
        {
            // Four more sales while the first coin flies, and a reward payout in the middle of them.
            if (frame % 6 == 0 && frame <= 24 && frame > 0) Sell(collect, 7, trader);
            if (frame == 10) collect.Collect(3, 10, null);
            w.Host.Step();
            // The bar may lag behind the balance while coins fly, but it must never run ahead of
            // it or count down, even with sales and a reward in the air together.
            int number = int.Parse(bar.mText.Content);
            Assert.True(number <= Profile.Instance.CoinAmout, $"frame {frame}: the bar shows {number} of a balance of {Profile.Instance.CoinAmout}");
            Assert.True(number >= shown[^1], $"frame {frame}: the bar went down from {shown[^1]} to {number}");
            if (number != shown[^1]) shown.Add(number);
        }

        // Five sales of 7 and three reward coins of 10 bring 50 to 115.
        Assert.Equal(50 + 5 * 7 + 3 * 10, Profile.Instance.CoinAmout);
        Assert.Equal(Profile.Instance.CoinAmout, int.Parse(bar.mText.Content));
        Assert.Equal(0, bar.HeldBack);
        Assert.Equal(0, collect.FlyingCount);
        // One step per landed coin: five sale coins and three reward coins.
        Assert.Equal(1 + 8, shown.Count);
        // With five of the eight steps being 7, the other three must make up the reward's 30.
        // Coins landing in the same frame would merge into one step and fail the count.
        Assert.Equal(5, shown.Zip(shown.Skip(1), (a, b) => b - a).Count(d => d == 7));
    }

    [Fact]
    public void Sale_BehindTheCamera_FliesNothing_AndTheBarShowsItAtOnce()
    {
        var (w, ui) = Hud(50);
        using var _ = w;
        w.AddCamera(new Vector3(0, 5, -10));
        // The camera is at z = -10 looking along +Z, so a sale at z = -30 is behind it. FlySale
        // returns false and holds nothing back, so the credit shows without a step.
        Assert.False(ui.coinCollect!.FlySale(7, new Vector3(0, 0, -30)));
        Profile.Instance.CoinAmout += 7;
        Assert.Equal("57", ui.coinBar!.mText!.Content);
        Assert.Equal(0, ui.coinCollect.FlyingCount);
    }

    [Fact]
    public void Sale_WhenTheSceneEndsMidFlight_IsKeptAndSaved_AndTheNextBarShowsIt()
    {
        using var w = new HudWorld(new UserData { CoinAmount = 20 });
        w.World.Scenes.Register(PayoutScene, _ =>
        {
            GameplayHudBuilder.Build(w.World);
            w.AddCamera(new Vector3(0, 5, -10));
        });
        w.World.Scenes.LoadScene(PayoutScene);
        w.Host.Step();
        // The balance is 29 from here on, while the bar still shows 20 half a second later because
        // the coin is in the air.
        Sell(UICoinCollect.Instance!, 9, new Vector3(0, 0, 8));
        w.Host.StepSeconds(0.5);
        Assert.Equal("20", GameplayUI.Instance!.coinBar!.mText!.Content);

        // Loading the same scene again builds a new screen. Its bar must start from the full
        // balance, with nothing held back for the coin that was lost with the old one.
        w.World.Scenes.LoadScene(PayoutScene);
        w.Host.Step();
        Profile.Instance.SaveData();

        Assert.Equal(29, w.Saved.CoinAmount);
        Assert.Equal("29", GameplayUI.Instance!.coinBar!.mText!.Content);
        Assert.Equal(0, GameplayUI.Instance.coinBar.HeldBack);
    }

    [Fact]
    public void TraderSales_FlyFromTheCounterOnScreen_AndTheBarReachesTheBalanceAsTheLastCoinLands()
    {
        using var f = new WorkerFixture();
        var trader = TraderPrefab.Create(f.World, new TraderPlacement { Position = new Vector3(0, 0, 4) });
        var ui = GameplayHudBuilder.Build(f.World);
        var camGo = f.World.CreateObject("Main Camera");
        camGo.Tag = RenderRegistry.MainCameraTag;
        camGo.Transform.Position = new Vector3(0, 9, -6);
        camGo.Transform.EulerAngles = new Vector3(40, 0, 0);
        var camera = camGo.AddComponent<Camera>();
        var sales = new List<int>();
        // Kept in a variable so that the same delegate can be taken off the static event at the
        // end; otherwise it would go on recording sales made by later tests.
        Action<int> record = sales.Add;
        Businessman.OnTradeSuccess += record;
        var counter = new Vector3(0, 0, 4) + TraderModel.CustomerSpot;
        // The seller collects its items six units from the customer spot. Selling starts only when
        // Warp puts it there, after the balance and the bar have settled at 10.
        var seller = f.Worker(counter + new Vector3(0, 0, -6), player: true);
        seller.ItemStack.SetMax(20);
        for (int i = 0; i < 4; i++)
        {
            var item = f.Items.GetItem(ItemType.Wood);
            item.spentGold = 3;
            item.Position = seller.Transform.Position + new Vector3(0, 1, 0);
            seller.Add(item);
        }
        Assert.True(f.Host.StepUntil(() => seller.ItemStack.Items.Count == 4, 3));
        Profile.Instance.CoinAmout = 10;
        f.Host.Step();
        var bar = ui.coinBar!;
        var collect = ui.coinCollect!;
        Assert.Equal("10", bar.mText!.Content);

        seller.Movement.Agent.Warp(counter);
        bool checkedStart = false;
        for (int frame = 0; frame < 5 * 60; frame++)
        {
            int before = sales.Count;
            f.Host.Step();
            int number = int.Parse(bar.mText.Content);
            Assert.True(number <= Profile.Instance.CoinAmout, $"frame {frame}: the bar shows {number} of {Profile.Instance.CoinAmout}");
            // True only in the frame of the first sale, when the coin has just started and still
            // lies over the counter. Single also checks that no other coin is active.
            if (before == 0 && sales.Count == 1)
            {
                // The sale is in the balance at once; the bar waits for its coin, which starts over the counter.
                Assert.Equal(13, Profile.Instance.CoinAmout);
                Assert.Equal(10, number);
                var from = camera.WorldToScreenPoint(trader.coinMeshPoint!.Position, f.World.UI.ScreenSize);
                var coin = collect.coinPool.Single(c => c.ActiveSelf);
                Assert.Equal(from.X, coin.Transform.Position.X, 1);
                Assert.Equal(from.Y, coin.Transform.Position.Y, 1);
                checkedStart = true;
            }
            if (sales.Count == 4 && collect.FlyingCount == 0) break;
        }
        Businessman.OnTradeSuccess -= record;

        Assert.True(checkedStart, "no sale was made");
        Assert.Equal(4, sales.Count);
        // Four items at 3 gold each on top of 10.
        Assert.Equal(22, Profile.Instance.CoinAmout);
        Assert.Equal("22", bar.mText.Content);
        Assert.Equal(0, bar.HeldBack);
    }

    [Fact]
    public void WarmedUp_PayoutsAndSales_AllocateNothingPerFrame()
    {
        using var w = new HudWorld(new UserData { CoinAmount = 0 });
        // Services that answer at once: an answer from another thread would land in a frame of its own choosing,
        // perhaps a measured one.
        Analytic.Instance.Service = new Caveworks.Game.Tests.services.RecordingAnalytics(() => w.World.Time.FrameCount);
        Analytic.Instance.RemoteConfig = new Caveworks.Game.Tests.services.SyncRemoteConfig(null, w.World.Log);
        var ui = GameplayHudBuilder.Build(w.World);
        w.Host.Step();
        w.AddCamera(new Vector3(0, 5, -10));
        // Few records kept, so the recorder's own list never grows while measured.
        HapticManager.Instance.Backend = new RecordingHaptics { MaxRecords = 16 };
        var collect = ui.coinCollect!;
        int completions = 0;
        // Created once, outside the measured frames, so that passing it to Collect allocates
        // nothing there.
        Action done = () => completions++;
        var trader = new Vector3(1, 0, 8);

        // One round is a payout of 24 * 10 = 240 and a sale of 3 every fifth frame from 0 to 145,
        // which makes 30 sales and 90 gold. Its 240 frames leave time for the coins to land before
        // the next round.
        void Round(bool measure)
        {
            for (int frame = 0; frame < 4 * 60; frame++)
            {
                int lines = w.Log.Lines.Count, collections = GC.CollectionCount(0);
                // Counts this thread's bytes only, and is read before Collect and Sell so that
                // starting the coins is measured along with the step.
                long before = GC.GetAllocatedBytesForCurrentThread();
                if (frame == 0) collect.Collect(24, 10, done);
                if (frame % 5 == 0 && frame < 150) Sell(collect, 3, trader);
                w.Host.Step();
                long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                // A log line is new text for the sink by nature; such frames are left out, as are frames with a
                // collection (set off by other threads), which retires this thread's allocation block.
                if (measure && w.Log.Lines.Count == lines && GC.CollectionCount(0) == collections && bytes != 0)
                    Assert.Fail($"frame {frame} allocated {bytes} bytes");
            }
        }

        // The first two rounds let the pool and other reused storage reach their full size. The
        // third is measured, and the pool must not grow in it.
        Round(false);
        Round(false);
        int pool = collect.coinPool.Count;
        Round(true);

        Assert.Equal(3, completions);
        Assert.Equal(pool, collect.coinPool.Count);
        // Three rounds of 240 + 90 give 990, so no coin was lost or paid twice.
        Assert.Equal(3 * 240 + 3 * 30 * 3, Profile.Instance.CoinAmout);
        Assert.Equal(Profile.Instance.CoinAmout.ToString(), ui.coinBar!.mText!.Content);
    }
}
