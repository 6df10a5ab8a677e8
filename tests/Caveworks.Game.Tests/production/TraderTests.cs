/*
 * Tests selling to the trader, for a player standing at the counter and for AI workers sent there.
 * The nested Shop creates a world with one trader and records the price of each sale in Sales. Its
 * Seller makes a worker and Load fills the stack with priced items. The tests then put or send the
 * worker to the customer spot, step frames until the expected sales arrive, and check coins,
 * floating numbers, worker state or facing. Two further tests cover the cases where no sale may
 * happen.
 */
using System.Numerics;
using Caveworks.Engine;
using Caveworks.Game.Tests.workers;

namespace Caveworks.Game.Tests.production;

public class TraderTests
{
    private static readonly Vector3 TraderAt = new(0, 0, 4);
    // The customer spot of a trader at TraderAt facing +Z.
    private static readonly Vector3 Counter = TraderAt + TraderModel.CustomerSpot;

    private sealed class Shop : IDisposable
    {
        public readonly WorkerFixture F;
        public readonly Businessman Trader;
        public readonly List<int> Sales = new();
        private readonly Action<int> record;

        public Shop()
        {
            F = new WorkerFixture();
            Trader = TraderPrefab.Create(F.World, new TraderPlacement { Position = TraderAt });
            record = Sales.Add;
            Businessman.OnTradeSuccess += record;
        }

        public Worker Seller(Vector3 at, bool player) =>
            F.Worker(at, player, extra: go => go.AddComponent<WorkerMoveToBussinessMan>());

        /// <summary>
        /// Gives every item its own price in spentGold and returns once they have landed. The stack
        /// must be empty on entry, as the wait compares its whole content with count.
        /// </summary>
        public void Load(Worker w, ItemType type, int count, int price)
        {
            w.ItemStack.SetMax(20);
            for (int i = 0; i < count; i++)
            {
                var item = F.Items.GetItem(type);
                item.spentGold = price;
                item.Position = w.Transform.Position + new Vector3(0, 1, 0);
                w.Add(item);
            }
            Assert.True(F.Host.StepUntil(() => w.ItemStack.Items.Count == count, 3));
        }

        public void Dispose()
        {
            F.Dispose();
        }
    }

    [Theory]
    [InlineData(ItemType.Wood, 1, 1)]
    [InlineData(ItemType.Wood, 4, 3)]
    [InlineData(ItemType.Gem, 6, 8)]
    public void StandingPlayer_SellsTheWholeStack_EachItemPaidAtItsOwnPrice(ItemType type, int count, int price)
    {
        using var s = new Shop();
        var p = s.Seller(Counter + new Vector3(0, 0, -6), player: true);
        s.Load(p, type, count, price);
        // Starting from 10 shows that sales add to the balance: 4 items at 3 must end at 22. It is
        // set before the coin handler is attached, so this change is not counted as a notice.
        Profile.Instance.CoinAmout = 10;
        int coinNotices = 0;
        Profile.OnCoinChanged += () => coinNotices++;

        p.Movement.Agent.Warp(Counter);
        Assert.True(s.F.Host.StepUntil(() => s.Sales.Count == count, 2 + count * 0.3f));
        // Sixty more frames would reveal a sale or payment made after the stack ran out.
        s.F.Step(60);

        Assert.Equal(Enumerable.Repeat(price, count), s.Sales);
        Assert.Equal(10 + count * price, Profile.Instance.CoinAmout);
        Assert.Equal(count, coinNotices);
        Assert.True(p.ItemStack.IsEmpty);
        Assert.Equal(TraderAt + TraderModel.CustomerSpot, s.Trader.SpentItemPosition);
    }

    [Fact]
    public void EachSale_FloatsItsPriceOverTheCounter_AndThrowsThreeCoins()
    {
        using var s = new Shop();
        var p = s.Seller(Counter, player: true);
        s.Load(p, ItemType.Fe, 1, 7);
        var coins = s.Trader.ps!;
        Assert.True(s.F.Host.StepUntil(() => s.Sales.Count == 1, 2));

        // Checked as soon as the sale is seen, while the thrown coins are still alive.
        Assert.Equal(3, coins.AliveCount);
        var numbers = s.Trader.GetComponentsInChildren<FloatingText>(includeInactive: false);
        var shown = Assert.Single(numbers);
        Assert.Equal("+7", shown.Text);
        Assert.True(shown.Transform.Position.Y > TraderAt.Y + 2f);
    }

    [Fact]
    public void NumbersPrewarmedForSellers_AreHiddenUntilASale_WhichTakesOneOfThem()
    {
        using var s = new Shop();
        // Counts hidden numbers as well as shown ones, so the size of the prepared stock can be
        // compared before and after a sale.
        int Numbers() => s.Trader.GetComponentsInChildren<FloatingText>(includeInactive: true).Count;
        int before = Numbers();
        s.Trader.PrewarmForSellers(2);
        int prewarmed = Numbers();
        Assert.True(prewarmed >= 2 * Businessman.NumbersPerSeller && prewarmed > before);
        Assert.Empty(s.Trader.GetComponentsInChildren<FloatingText>(includeInactive: false));

        var p = s.Seller(Counter, player: true);
        s.Load(p, ItemType.Fe, 1, 7);
        Assert.True(s.F.Host.StepUntil(() => s.Sales.Count == 1, 2));
        Assert.Equal("+7", Assert.Single(s.Trader.GetComponentsInChildren<FloatingText>(includeInactive: false)).Text);
        // The total is unchanged, so the sale showed a prepared number instead of creating
        // another.
        Assert.Equal(prewarmed, Numbers());
    }

    [Fact]
    public void NothingIsSold_WithAnEmptyStack_OrWhileThePlayerSteers()
    {
        using var s = new Shop();
        var p = s.Seller(Counter, player: true);
        s.F.Step(60);
        Assert.Empty(s.Sales);

        // The player leaves the counter before being loaded; standing still there with goods would
        // sell them.
        p.Movement.Agent.Warp(Counter + new Vector3(0, 0, -8));
        s.F.Step(12);
        s.Load(p, ItemType.Wood, 3, 1);
        // Walking along the counter's edge (left to right through the zone) with the stick held.
        p.Movement.Agent.Warp(Counter + new Vector3(-1.5f, 0, 0));
        // The key is held before any frame runs after the warp, so the player never stands idle in
        // the zone with a full stack.
        s.F.Steer(true, Key.D);
        s.F.Step(30);
        Assert.Empty(s.Sales);
        Assert.Equal(0, Profile.Instance.CoinAmout);
        Assert.Equal(3, p.ItemStack.Count);
    }

    [Fact]
    public void AIWorkerSentToTheTrader_WalksThere_IsSwitchedToSelling_AndSellsEverything()
    {
        using var s = new Shop();
        // Coming along the counter from the side, so it arrives facing along it.
        var w = s.Seller(Counter + new Vector3(9, 0, 0), player: false);
        s.Load(w, ItemType.Stone, 2, 2);

        w.ChangeState(WorkerStateKey.MoveToBussinessMan);
        // The test asks only for the walk; the switch to SpentItem has to come from the game once
        // the worker arrives.
        Assert.True(s.F.Host.StepUntil(() => w.CurrentState == WorkerStateKey.SpentItem, 6));
        Assert.True(s.F.Host.StepUntil(() => s.Sales.Count == 2, 2));
        Assert.Equal(4, Profile.Instance.CoinAmout);
        // Leaves time for the worker to finish turning, since it arrives facing along the counter.
        s.F.Host.StepSeconds(0.5f);
        // It hands its goods over facing the counter.
        var toTrader = Vector3.Normalize(Mathx.Flat(TraderAt - w.Transform.Position));
        // Height is removed from both directions, and a dot product above 0.9 allows about 26
        // degrees of error.
        Assert.True(Vector3.Dot(Mathx.Flat(w.Transform.Forward), toTrader) > 0.9f);
    }

    [Fact]
    public void AIWorkerSentToSell_WithNoTraderStanding_GoesBackToIdle()
    {
        using var s = new Shop();
        // An inactive trader counts as no trader, and a single frame must be enough for the worker
        // to give up.
        s.Trader.GameObject.SetActive(false);
        var w = s.Seller(new Vector3(8, 0, -6), player: false);
        w.ChangeState(WorkerStateKey.MoveToBussinessMan);
        s.F.Step();
        Assert.Equal(WorkerStateKey.Idle, w.CurrentState);
        Assert.False(w.Movement.IsMoving);
    }
}
