/*
 * Follows a factory slot from unpaid seed to upgraded factory, and the manager that tracks the
 * standing ones. A carrier teleported into the pay zone hands over items, which lowers
 * CurrentBlocks, the popup row and the saved cost; the level rises only once the last item has
 * landed. Restart tests fill the store before the slot is built, because the slot takes its cost
 * and level from there. Upgrades stay closed on built slots until all factories stand.
 */
namespace Caveworks.Game.Tests.production;

public class FactoryControllerTests
{
    /// <summary>
    /// Needs a slot whose popup already has a row for this item type; the indexer and the
    /// null-forgiving operators fail the test otherwise.
    /// </summary>
    private static string Row(FactoryController slot, ItemType type) =>
        slot.updatePopup!.Rows[type].mText!.Content;

    [Fact]
    public void Paying_CountsDownAsItemsLeave_AndBuildsOnTheLandingAfterTheLast()
    {
        using var f = new ProductionFixture();
        var slot = f.Build(ProductionFixture.Slot());
        var player = f.Carrier(player: true, max: 10, (ItemType.Wood, 3));
        int added = 0;
        FactoryManager.OnFactoryAdded += _ => added++;
        ProductionFixture.Teleport(player, ProductionFixture.PayZone(slot));
        f.Seconds(1.5);

        Assert.Equal(0, player.ItemStack.Count);
        // The slot costs 5 wood and the player brought 3, so 2 are still owed. The row and the
        // saved JSON must agree, with Wood stored as type 1.
        Assert.Equal(2, slot.CurrentBlocks[0].Number);
        Assert.Equal("2", Row(slot, ItemType.Wood));
        Assert.Equal("[{\"Type\":1,\"Number\":2}]", f.Store.GetString("Fac01_block"));
        Assert.Equal(0, slot.CurrentLevel);
        Assert.True(slot.seed!.ActiveSelf);
        Assert.False(slot.factory!.GameObject.ActiveSelf);

        // Exactly the 2 wood still owed, so the next payment is the last one.
        for (int i = 0; i < 2; i++) f.Give(player, ItemType.Wood);
        // The last item leaves: the count is 0 at once, the build waits for a landing.
        Assert.True(f.W.Host.StepUntil(() => slot.CurrentBlocks[0].Number == 0, 3));
        Assert.Equal(0, slot.CurrentLevel);
        Assert.True(f.W.Host.StepUntil(() => slot.CurrentLevel == 1, 2));

        Assert.Equal(1, f.Store.GetInt("LEVEL_Fac01"));
        Assert.True(slot.factory.GameObject.ActiveSelf);
        Assert.False(slot.seed.ActiveSelf);
        Assert.Equal(1, added);
        Assert.Same(slot.factory, f.Manager.GetLiveFactory(FactoryType.Factory1));
        // Built while the other factories are missing: the next cost waits, hidden.
        Assert.False(slot.canUpgrade);
        // The cost of the next level, 9 wood, is saved as soon as the slot is built, although it
        // cannot be paid yet.
        Assert.Equal("[{\"Type\":1,\"Number\":9}]", f.Store.GetString("Fac01_block"));
    }

    [Fact]
    public void TwoItemTypes_OneOfEachIsTakenPerInteraction()
    {
        using var f = new ProductionFixture();
        var slot = f.Build(ProductionFixture.Slot(upgrades: new UpgradeFactoryData(new ItemBlocks(ItemType.Wood, 5), new ItemBlocks(ItemType.Stone, 3))));
        var player = f.Carrier(player: true, max: 10, (ItemType.Wood, 5), (ItemType.Stone, 3));
        ProductionFixture.Teleport(player, ProductionFixture.PayZone(slot));
        // Stops at the first logged payment. Waiting for a fixed time could let a second
        // interaction through and spoil the counts.
        Assert.True(f.W.Host.StepUntil(() => f.LogLines.Contains("spentOk"), 2));
        // One of each type is gone: 5 - 1 = 4 wood and 3 - 1 = 2 stone are owed, and 8 - 2 = 6
        // items are still carried.
        Assert.Equal(4, slot.CurrentBlocks[0].Number);
        Assert.Equal(2, slot.CurrentBlocks[1].Number);
        Assert.Equal(6, player.ItemStack.Count);
    }

    /// <summary>
    /// The bad rows are broken text, an object instead of a list, a missing number, an unknown type
    /// and a negative number. Each falls back to the 5 wood of the level data and logs one error.
    /// </summary>
    [Theory]
    // a restart finds these saved values: the remaining cost comes from the save when it can be read
    [InlineData("[{\"Type\":1,\"Number\":2}]", 2, 0)]
    [InlineData("not json", 5, 1)]
    [InlineData("{\"Type\":1,\"Number\":2}", 5, 1)]
    [InlineData("[{\"Type\":1}]", 5, 1)]
    [InlineData("[{\"Type\":99,\"Number\":2}]", 5, 1)]
    [InlineData("[{\"Type\":1,\"Number\":-3}]", 5, 1)]
    public void Restart_ResumesTheSavedCost_AndUnreadableCostsFallBackToTheLevelData(string json, int woodLeft, int errors)
    {
        using var f = new ProductionFixture(new Dictionary<string, object>
        {
            ["Fac01_block"] = json,
            ["Player_ItemStack"] = "[2]",
            ["Factory1inputSavedNumber"] = 3,
        });
        var slot = f.Build(ProductionFixture.Slot());
        f.W.Step();

        Assert.Equal(woodLeft, slot.CurrentBlocks[0].Number);
        Assert.Equal(woodLeft.ToString(), Row(slot, ItemType.Wood));
        Assert.Equal(0, slot.CurrentLevel);
        Assert.Equal(errors, f.LogLines.Errors.Count());
        if (errors > 0) Assert.Contains("Fac01_block", f.LogLines.Errors.Single());
        // Nothing else saved is touched, and nothing is written until something is paid.
        Assert.Equal("[2]", f.Store.GetString("Player_ItemStack"));
        Assert.Equal(3, f.Store.GetInt("Factory1inputSavedNumber"));
        // Even an unreadable cost stays in the store as it was; the fallback lives only in memory
        // until a payment is made.
        Assert.Equal(json, f.Store.GetString("Fac01_block"));
        Assert.False(f.Store.HasKey("LEVEL_Fac01"));
    }

    [Theory]
    [InlineData(-2, 0, 1)]
    [InlineData(1, 1, 0)]
    [InlineData(7, 2, 0)] // above the top level: the top level
    public void SavedLevel_IsShownAtOnce_AndANegativeOneIsUnbuilt(int saved, int shownLevel, int errors)
    {
        using var f = new ProductionFixture(new Dictionary<string, object> { ["LEVEL_Fac01"] = saved });
        var slot = f.Build(ProductionFixture.Slot());
        f.W.Step();
        Assert.Equal(errors, f.LogLines.Errors.Count());
        Assert.Equal(shownLevel > 0, slot.factory!.GameObject.ActiveSelf);
        Assert.Equal(shownLevel == 0, slot.seed!.ActiveSelf);
        // LevelIndex counts from 0 while the level counts from 1, so level 2 gives 1. An unbuilt
        // slot would give -1 and is held at 0.
        Assert.Equal(Math.Max(0, shownLevel - 1), slot.factory.LevelIndex);
        // Clamping affects only what is shown: a saved 7 or -2 is not written back.
        Assert.Equal(saved, f.Store.GetInt("LEVEL_Fac01"));
    }

    [Fact]
    public void FourthFactory_OpensTheUpgradeOfEveryBuiltSlot_AndAnUpgradeBlocksPaymentForTwoSeconds()
    {
        // The first three factories start built and the fourth does not, so a single payment
        // completes the set.
        var saved = new Dictionary<string, object>();
        for (int i = 1; i <= 3; i++) saved["LEVEL_Fac0" + i] = 1;
        using var f = new ProductionFixture(saved);
        var slots = new List<FactoryController>();
        foreach (var type in Enum.GetValues<FactoryType>())
            slots.Add(f.Build(ProductionFixture.Slot(type, at: new System.Numerics.Vector3(-24 + 12 * (int)type, 0, 0), upgrades: new[]
            {
                new UpgradeFactoryData(new ItemBlocks(ItemType.Wood, 5)),
                new UpgradeFactoryData(new ItemBlocks(ItemType.Wood, 9)),
                new UpgradeFactoryData(new ItemBlocks(ItemType.Wood, 20)),
            })));
        f.W.Step();
        // Built slots wait for the missing factory, but the unbuilt one must stay payable or the
        // set could never be completed.
        Assert.All(slots.Take(3), s => Assert.False(s.canUpgrade));
        Assert.True(slots[3].canUpgrade);
        Assert.False(f.Manager.IsAllFactoryLive);

        // Exactly enough for both payments: 5 to build the fourth factory and 9 to raise the first
        // from level 1 to 2. The stack is empty afterwards, so the 12 given later can be counted
        // on their own.
        var player = f.Carrier(player: true, max: 20, (ItemType.Wood, 14));
        ProductionFixture.Teleport(player, ProductionFixture.PayZone(slots[3]));
        Assert.True(f.W.Host.StepUntil(() => slots[3].CurrentLevel == 1, 4));
        Assert.True(f.Manager.IsAllFactoryLive);
        Assert.All(slots, s => Assert.True(s.canUpgrade));
        Assert.Equal("Level 1", slots[0].updatePopup!.levelText!.Content);

        // Level 1 → 2 of the first slot; then two seconds in which nothing is taken.
        ProductionFixture.Teleport(player, ProductionFixture.PayZone(slots[0]));
        Assert.True(f.W.Host.StepUntil(() => slots[0].CurrentLevel == 2, 4));
        Assert.True(slots[0].upgrading);
        Assert.True(slots[0].leveupFx!.GameObject.ActiveSelf);
        for (int i = 0; i < 12; i++) f.Give(player, ItemType.Wood);
        // Still inside the two-second block: the third cost of 20 and all 12 carried wood must be
        // untouched. One more second brings the total to 2.5 s, when taking resumes.
        f.Seconds(1.5);
        Assert.Equal(20, slots[0].CurrentBlocks[0].Number);
        Assert.Equal(12, player.ItemStack.Count);
        f.Seconds(1.0);
        Assert.False(slots[0].upgrading);
        Assert.False(slots[0].leveupFx!.GameObject.ActiveSelf);
        Assert.True(slots[0].CurrentBlocks[0].Number < 20);
    }

    /// <summary>
    /// A task finds a factory only if it names one and that factory stands. SpentItem names none,
    /// and Factory2 has no saved level here.
    /// </summary>
    [Theory]
    [InlineData(WorkerTaskType.None, null)]
    [InlineData(WorkerTaskType.SpentItem, null)]
    [InlineData(WorkerTaskType.WorkForFactory3, FactoryType.Factory3)]
    [InlineData(WorkerTaskType.WorkForFactory2, null)] // not built
    public void Manager_FindsTheStandingFactoryOfATask_AndListsEachFactoryOnce(WorkerTaskType task, FactoryType? expected)
    {
        using var f = new ProductionFixture(new Dictionary<string, object> { ["LEVEL_Fac03"] = 1, ["LEVEL_Fac01"] = 1 });
        int added = 0;
        FactoryManager.OnFactoryAdded += _ => added++;
        var third = f.Build(ProductionFixture.Slot(FactoryType.Factory3)).factory!;
        f.Build(ProductionFixture.Slot(FactoryType.Factory1, at: new System.Numerics.Vector3(12, 0, 0)));
        f.W.Step();
        // Switching a standing factory off and on must neither announce it again nor list it
        // twice, so added stays at 2.
        third.GameObject.SetActive(false);
        third.GameObject.SetActive(true);

        Assert.Equal(2, added);
        // Factory3 was built first, yet Factory1 leads the list.
        Assert.Equal(new[] { FactoryType.Factory1, FactoryType.Factory3 }, f.Manager.LiveFactories.Select(x => x.Type));
        Assert.Equal(expected, f.Manager.GetFactory(task)?.Type);
    }
}
