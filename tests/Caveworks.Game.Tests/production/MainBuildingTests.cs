/*
 * Tests the building that players finish by carrying items to it, from the first delivery to the
 * next level. The nested Site builds a world, puts saved text into its store, creates the building
 * with its board, subscribes counters and then calls Init. Deliver creates a loaded player and
 * passes it to Hand, which walks one load through the zone and returns when the building has taken
 * it. The tests then read the stages, the owed amounts, the board and the saved map. They cover
 * resuming from a save, unreadable saves, completion, and resetting for another level.
 */
using System.Numerics;
using Caveworks.Engine;
using Caveworks.Game.Tests.workers;

namespace Caveworks.Game.Tests.production;

public class MainBuildingTests
{
    private static readonly Vector3 SiteAt = new(0, 0, 8);
    /// <summary>
    /// Twenty items in total, so one delivered item is worth 0.05 of the progress; the percentages
    /// in the tests that use this cost follow from that.
    /// </summary>
    private static readonly ItemBlocks[] TenWoodTenStone = { new(ItemType.Wood, 10), new(ItemType.Stone, 10) };

    private sealed class Site : IDisposable
    {
        public readonly WorkerFixture F;
        public readonly Building Building;
        public readonly Canvas Canvas;
        public int Completions, Receipts;
        private readonly Action receipt;

        public Site(IReadOnlyDictionary<string, string>? saved = null, ItemBlocks[]? cost = null, bool init = true)
        {
            F = new WorkerFixture();
            // The saved text has to be in the store before Init runs, because Init is what resumes
            // it.
            if (saved != null)
                foreach (var (k, v) in saved) F.Store.SetString(k, v);
            Canvas = UiFactory.CreateCanvas(F.World);
            Building = MainBuildingPrefab.Create(F.World, new MainBuildingPlacement { Position = SiteAt }, popupParent: Canvas.Transform);
            // Subscribed before Init, so a completion raised while a save is being resumed would
            // be counted. The row with everything already delivered depends on this when it
            // expects zero completions.
            Building.OnComplete += () => Completions++;
            receipt = () => Receipts++;
            Building.OnReceiveItem += receipt;
            if (init) Building.Init(cost ?? TenWoodTenStone);
        }

        /// <summary>
        /// Index 0 is level1. Stage 1 goes off when stage 2 appears, while stages 2 to 4 stay on
        /// together, so a finished building reads false, true, true, true.
        /// </summary>
        public bool[] Stages() => new[] { Building.level1!, Building.level2!, Building.level3!, Building.level4! }
            .Select(s => s.ActiveSelf).ToArray();

        /// <summary>
        /// Null means the key is absent, which keeps "nothing saved" apart from any stored text.
        /// </summary>
        public string? Saved => F.Store.HasKey(Building.DefaultID) ? F.Store.GetString(Building.DefaultID) : null;

        /// <summary>Puts items on the player's back away from the site, then walks it into the zone and lets it stand.</summary>
        public Worker Deliver(params (ItemType type, int count)[] loads)
        {
            var p = F.Worker(SiteAt + new Vector3(0, 0, -12), player: true);
            Hand(p, loads);
            return p;
        }

        /// <summary>
        /// Hands over one load and returns once the building has reported a receipt for each item.
        /// The worker's stack must be empty on entry, since the landing check compares the whole
        /// stack with this load, and the building must still be accepting items, or the last
        /// assertion times out.
        /// </summary>
        public void Hand(Worker p, params (ItemType type, int count)[] loads)
        {
            // Loading happens away from the site; inside the zone, items could be taken before the
            // stack is complete.
            p.Movement.Agent.Warp(SiteAt + new Vector3(0, 0, -12));
            F.Step(3);
            p.ItemStack.SetMax(40);
            int n = 0;
            foreach (var (type, count) in loads)
                for (int i = 0; i < count; i++, n++)
                {
                    var item = F.Items.GetItem(type);
                    item.Position = p.Transform.Position + Vector3.UnitY;
                    p.Add(item);
                }
            // Added items take some frames to land, so this waits until Items holds the full load
            // before the worker moves.
            Assert.True(F.Host.StepUntil(() => p.ItemStack.Items.Count == n, 3));
            // Receipts keeps counting across calls, so the wait below is measured from this value.
            int before = Receipts;
            // One unit outside the footprint's edge on the -Z side. The time allowed grows with
            // the load: 12 items get 1 + 12 * 0.2 = 3.4.
            p.Movement.Agent.Warp(SiteAt + new Vector3(0, 0, -MainBuildingPrefab.HalfFootprint - 1f));
            Assert.True(F.Host.StepUntil(() => Receipts == before + n, 1 + n * 0.2f));
        }

        public void Dispose()
        {
            F.Dispose();
        }
    }

    [Theory]
    // Saved deliveries → stages shown at once, and what the board still lists.
    [InlineData(null, new[] { true, false, false, false }, 10, 10)]
    [InlineData("{\"Wood\":5}", new[] { true, false, false, false }, 5, 10)]
    [InlineData("{\"Wood\":7}", new[] { false, true, false, false }, 3, 10)]
    [InlineData("{\"Wood\":10,\"Stone\":3}", new[] { false, true, true, false }, 0, 7)]
    [InlineData("{\"Wood\":25,\"Meat\":4,\"Stone\":9}", new[] { false, true, true, false }, 0, 1)]
    [InlineData("{\"Stone\":10,\"Wood\":10}", new[] { false, true, true, true }, 0, 0)]
    public void Init_ResumesTheSavedDeliveries_AndShowsTheirStageWithoutAnimation(string? saved, bool[] stages, int woodOwed, int stoneOwed)
    {
        using var s = new Site(saved == null ? null : new Dictionary<string, string> { [Building.DefaultID] = saved });

        Assert.Equal(stages, s.Stages());
        // CurrentBlocks follows the order of the cost list, and Number is what is still owed on
        // that line, not what was asked.
        Assert.Equal(new[] { woodOwed, stoneOwed }, s.Building.CurrentBlocks.Select(b => b.Number));
        // Surplus and unwanted items add no progress: with 25 wood, 4 meat and 9 stone saved, wood
        // counts as 10 and meat as 0, giving 19 of 20.
        Assert.Equal(20 - woodOwed - stoneOwed, s.Building.GetCurrentBlock());
        var popup = s.Building.mainBuildingPopup!;
        // The row of a fully paid type is hidden, so its text is checked only while something is
        // owed.
        Assert.Equal(woodOwed > 0, popup.GetRow(ItemType.Wood)!.GameObject.ActiveSelf);
        if (woodOwed > 0) Assert.Equal(woodOwed.ToString(), popup.GetRow(ItemType.Wood)!.mText!.Content);
        // Shown at once: every visible stage already stands at its full size.
        foreach (var stage in new[] { s.Building.level1!, s.Building.level2!, s.Building.level3!, s.Building.level4! })
            Assert.Equal(Vector3.One, stage.Transform.LocalScale);
        Assert.Equal(0, s.Completions);
        Assert.Empty(s.F.LogLines.Errors);
    }

    [Fact]
    public void SavedMap_WrittenIntoAKeptBuffer_ReadsAsToJsonWritesIt_GrowingTheBufferWhenShort()
    {
        var received = new Dictionary<ItemType, int> { [ItemType.Wood] = 12, [ItemType.MeatBaked] = 3, [ItemType.Polyme] = 1234567 };
        // Four characters cannot hold the map, so Write has to replace the array through the ref
        // parameter. The returned length marks where the valid text ends.
        var buffer = new char[4];
        int n = BuildingSaveData.Write(received, ref buffer);
        Assert.Equal(BuildingSaveData.ToJson(received), new string(buffer, 0, n));
        // The first argument is evaluated before Write runs, so this passes only if Write fills
        // the array it was given. The shorter result also leaves old characters behind it, which
        // the returned length cuts off.
        Assert.Equal("{}", new string(buffer, 0, BuildingSaveData.Write(new Dictionary<ItemType, int>(), ref buffer)));
    }

    [Fact]
    public void HandingOver_GrowsEachStageInOnce_SavesEveryItem_AndCompletesExactlyOnTheLastOne()
    {
        using var s = new Site();
        // 6 of 20 is exactly 0.3, which does not yet bring stage 2; the next log makes it 0.35.
        var p = s.Deliver((ItemType.Wood, 6));
        Assert.Equal(new[] { true, false, false, false }, s.Stages());
        Assert.Equal("{\"Wood\":6}", s.Saved);

        // The 7th log passes 0.3: stage 2 bounces in from nothing and the burst shows.
        s.Hand(p, (ItemType.Wood, 1));
        Assert.Equal(new[] { false, true, false, false }, s.Stages());
        // Hand returns as soon as the receipt arrives, so the growth has barely begun here. It
        // must be finished 1.1 seconds later, and the burst hidden a second after that.
        Assert.True(s.Building.level2!.Transform.LocalScale.X < 0.5f);
        Assert.True(s.Building.upgradeFx!.ActiveSelf);
        s.F.Host.StepSeconds(1.1f);
        Assert.Equal(Vector3.One, s.Building.level2.Transform.LocalScale);
        s.F.Host.StepSeconds(1.0f);
        Assert.False(s.Building.upgradeFx.ActiveSelf);

        // Meat is not asked for: taken, counted, lost, and the completion stays.
        float before = s.Building.GetUpgratePercent();
        s.Hand(p, (ItemType.Meat, 2));
        Assert.Equal(before, s.Building.GetUpgratePercent());
        Assert.True(p.ItemStack.IsEmpty);

        // 10 wood and 9 stone make 19 of 20, or 0.95: enough for stage 3, but stage 4 and the
        // completion wait for the last stone.
        s.Hand(p, (ItemType.Wood, 3), (ItemType.Stone, 9));
        Assert.Equal(new[] { false, true, true, false }, s.Stages());
        Assert.Equal(0, s.Completions);
        Assert.False(s.Building.IsCompleted);
        // The map lists types in the order they first arrived, and the unrequested meat is
        // recorded too.
        Assert.Equal("{\"Wood\":10,\"Meat\":2,\"Stone\":9}", s.Saved);

        s.Hand(p, (ItemType.Stone, 1));
        Assert.Equal(1f, s.Building.GetUpgratePercent());
        Assert.Equal(1, s.Completions);
        Assert.True(s.Building.IsCompleted);
        Assert.Equal(new[] { false, true, true, true }, s.Stages());
        Assert.Equal(20 + 2, s.Receipts);
        // Complete: nothing more is taken off the player's back, and nothing more is saved.
        var saved = s.Saved;
        // Added directly, because Hand would wait for a receipt that a completed building does not
        // give. The player is still standing where the last delivery was taken.
        var extra = s.F.Items.GetItem(ItemType.Wood);
        extra.Position = p.Transform.Position + Vector3.UnitY;
        p.Add(extra);
        s.F.Step(90);
        Assert.Equal(1, p.ItemStack.Count);
        Assert.Equal(1, s.Completions);
        Assert.Equal(saved, s.Saved);
    }

    [Fact]
    public void ARestartMidLevel_ResumesWhereItStopped_AndAWonLevelStartsTheNextFromNothing()
    {
        Dictionary<string, string> store;
        using (var first = new Site())
        {
            // 3 wood and 2 stone are 5 of 20, hence 0.25 after the restart, with 7 and 8 still
            // owed on the board.
            first.Deliver((ItemType.Wood, 3), (ItemType.Stone, 2));
            store = new() { [Building.DefaultID] = first.Saved! };
        }

        using (var second = new Site(store))
        {
            Assert.Equal(5, second.Building.GetCurrentBlock());
            Assert.Equal(0.25f, second.Building.GetUpgratePercent(), 4);
            Assert.Equal("7", second.Building.mainBuildingPopup!.GetRow(ItemType.Wood)!.mText!.Content);
            Assert.Equal("8", second.Building.mainBuildingPopup!.GetRow(ItemType.Stone)!.mText!.Content);

            // The reset must come before Init: it removes the saved key, which Init would
            // otherwise resume from with 5 items already paid.
            second.Building.ResetForNewLevel();
            Assert.False(second.F.Store.HasKey(Building.DefaultID));
            second.Building.Init(TenWoodTenStone);
            Assert.Equal(0, second.Building.GetCurrentBlock());
        }
    }

    [Fact]
    public void TheBoard_GoesWithTheLastItemPaid_AndComesBackWithTheNextLevelsCost()
    {
        using var site = new Site(cost: new[] { new ItemBlocks(ItemType.Wood, 2), new ItemBlocks(ItemType.Stone, 1) });
        // The object is kept across the reset, so the later checks show that the same board is
        // switched back on.
        var board = site.Building.mainBuildingPopup!.GameObject;
        var caveman = site.Deliver((ItemType.Wood, 2));
        Assert.True(board.ActiveSelf, "a stone is still owed");
        site.Hand(caveman, (ItemType.Stone, 1));
        Assert.Equal(1, site.Completions);
        Assert.False(board.ActiveSelf);

        site.Building.ResetForNewLevel();
        site.Building.Init(TenWoodTenStone);
        Assert.True(board.ActiveSelf);
        Assert.Equal("10", site.Building.mainBuildingPopup!.GetRow(ItemType.Wood)!.mText!.Content);
    }

    /// <summary>
    /// The last row matters because .NET enum parsing accepts numeric text: "1" must still be
    /// refused as an item name.
    /// </summary>
    [Theory]
    [InlineData("{\"Wood\":4", "malformed JSON")]
    [InlineData("[4,2]", "expected an object")]
    [InlineData("", "empty text")]
    [InlineData("{\"Wood\":\"four\"}", "'Wood'")]
    [InlineData("{\"1\":4}", "'1' is no item type")]
    public void AnUnreadableSavedMap_GivesAFreshStart_WithOneErrorLineNamingTheKey(string saved, string problem)
    {
        // The two other keys are bystanders, there to show that a bad building save leaves the
        // rest of the store as it was.
        var store = new Dictionary<string, string>
        {
            [Building.DefaultID] = saved,
            [Profile.SaveKey] = "{\"Level\":3,\"CoinAmount\":55}",
            ["Player_ItemStack"] = "[1,1,2]",
        };
        using var s = new Site(store);

        Assert.Equal(0, s.Building.GetCurrentBlock());
        Assert.Equal(new[] { true, false, false, false }, s.Stages());
        var error = Assert.Single(s.F.LogLines.Errors);
        Assert.StartsWith(Building.LoadErrorText, error);
        Assert.Contains("'" + Building.DefaultID + "'", error);
        Assert.Contains(problem, error);
        Assert.DoesNotContain('\n', error);
        // Reading the bad value changes nothing saved, this key included.
        foreach (var (k, v) in store) Assert.Equal(v, s.F.Store.GetString(k));
    }

    /// <summary>
    /// An unknown type and a negative count are dropped one by one while the valid wood is kept.
    /// Both problems are reported in a single error line.
    /// </summary>
    [Fact]
    public void ASavedMapWithOneBadMember_KeepsTheReadableOnes()
    {
        using var s = new Site(new Dictionary<string, string> { [Building.DefaultID] = "{\"Wood\":8,\"Dragon\":2,\"Stone\":-1}" });

        Assert.Equal(8, s.Building.GetCurrentBlock());
        Assert.Equal(8, s.Building.ReceivedItems[ItemType.Wood]);
        Assert.Single(s.Building.ReceivedItems);
        var error = Assert.Single(s.F.LogLines.Errors);
        Assert.Contains("'Dragon'", error);
        Assert.Contains("'Stone'", error);
    }

    [Fact]
    public void ACostListNamingATypeTwice_PaysItsLinesInOrder_SoOneItemCountsOnce()
    {
        var cost = new[] { new ItemBlocks(ItemType.Wood, 2), new ItemBlocks(ItemType.Stone, 1), new ItemBlocks(ItemType.Wood, 2) };
        using var s = new Site(new Dictionary<string, string> { [Building.DefaultID] = "{\"Wood\":3}" }, cost);

        // Three saved logs fill the first wood line with 2 and put the remaining 1 on the third
        // line, leaving 0, 1, 1. The board has one wood row, which shows the sum over both lines.
        Assert.Equal(new[] { 0, 1, 1 }, s.Building.CurrentBlocks.Select(b => b.Number));
        Assert.Equal("1", s.Building.mainBuildingPopup!.GetRow(ItemType.Wood)!.mText!.Content);
        // This log pays the last wood, making 4 of 5 items, or 0.8. The stone is still owed, so
        // nothing completes.
        s.Deliver((ItemType.Wood, 1));
        Assert.Equal(0, s.Completions);
        Assert.Equal(0.8f, s.Building.GetUpgratePercent(), 4);
    }
}
