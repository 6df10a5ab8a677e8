/*
 * Checks the completion rule of each kind of quest by changing the thing it watches: carried
 * items, factory output, sales, hires, dinosaur deaths, factory levels or the hall. Most tests
 * place the quest under test first and a LevelFinish quest after it, so the quest under test is
 * steps[0]. Playing ends the camera tour as well; tests of goals met in advance call Started
 * alone, because they measure time from the start of the quest. Progress and state are asserted
 * separately, since a count can stand at its goal while the quest still runs.
 */
using System.Numerics;

namespace Caveworks.Game.Tests.tutorial;

/// <summary>What completes each kind of quest, and what does not.</summary>
public sealed class StepTutorialTests
{
    /// <summary>
    /// Builds a level with the given quests and returns it with the first one running and the tour
    /// ended. The caller owns the world and must dispose it.
    /// </summary>
    private static QuestWorld Playing(int level, params LevelTutorialPlacement[] quests)
    {
        var w = new QuestWorld(level, null, quests);
        w.Started();
        w.TourOver();
        return w;
    }

    /// <summary>
    /// The two rows sit on either side of the default goal of ten logs: 9 leaves the quest running
    /// and 10 completes it.
    /// </summary>
    [Theory]
    [InlineData(9, false)]
    [InlineData(10, true)]
    public void ChopWood_CompletesWhenTheCarriedWoodReachesTheGoal(int logs, bool completes)
    {
        using var w = Playing(1, QuestWorld.Quest("CutTree"), QuestWorld.Quest("LevelFinish", 2));
        var step = w.Tutorial.steps[0];
        w.Give(ItemType.Wood, logs);
        w.Host.Step();
        Assert.Equal(logs, step.ProgreessAmount);
        Assert.Equal(completes ? StepState.Success : StepState.Runing, step.State);
    }

    [Fact]
    public void ChopWood_StartedAboveTheGoal_CompletesOnlyWhenTheCountPassesThroughItAgain_AndOtherItemsDoNotCount()
    {
        using var w = QuestWorld.Carrying(2, ItemType.Wood, 11, QuestWorld.Quest("CutTree"), QuestWorld.Quest("LevelFinish", 2));
        // The stack's limit is raised because the test goes up to 13 items: 11 logs, one more log
        // and one piece of meat.
        w.Stack.SetMax(20);
        w.Started();
        w.TourOver();
        var step = w.Tutorial.steps[0];
        // The count starts at 11, already over the goal of 10, and the quest still runs.
        Assert.Equal(11, step.ProgreessAmount);
        w.Give(ItemType.Wood, 1);
        w.Give(ItemType.Meat, 1);
        Assert.Equal(StepState.Runing, step.State);
        // Three of the 12 logs go, leaving 9, and the next one makes 10. Arriving at the goal from
        // below completes the quest, where going from 11 to 12 did not.
        w.Take(ItemType.Wood, 3);
        w.Give(ItemType.Wood, 1);
        Assert.Equal(StepState.Success, step.State);
    }

    [Theory]
    [InlineData("MakeOil", 2, ItemType.Polyme)]
    [InlineData("TakeMeat", 3, ItemType.Meat)]
    public void AGoalMetAlready_CompletesOneSecondAfterTheQuestStarts(string kind, int level, ItemType carried)
    {
        using var w = QuestWorld.Carrying(level, carried, 10, QuestWorld.Quest(kind), QuestWorld.Quest("LevelFinish", 2));
        w.Started();
        var step = w.Tutorial.steps[0];
        // Progress shows the full goal at once, although the state follows only after the delay.
        Assert.Equal(10, step.ProgreessAmount);
        // The checks at 0.8 and 1.2 seconds bracket the one-second delay without depending on the
        // exact frame.
        w.Host.StepSeconds(0.8);
        Assert.Equal(StepState.Runing, step.State);
        w.Host.StepSeconds(0.4);
        Assert.Equal(StepState.Success, step.State);
    }

    [Fact]
    public void WoodForTheFactory_MetAlready_CompletesAtOnce_OtherwiseEveryLogCounts()
    {
        using (var met = QuestWorld.Carrying(2, ItemType.Wood, 10, QuestWorld.Quest("GetTreeForFactory"), QuestWorld.Quest("LevelFinish", 2)))
        {
            met.Started();
            // No time is stepped after the start, in contrast to the kinds that complete a second
            // later.
            Assert.Equal(StepState.Success, met.Tutorial.steps[0].State);
        }
        using var w = Playing(2, QuestWorld.Quest("GetTreeForFactory", amount: 4), QuestWorld.Quest("LevelFinish", 2));
        var step = w.Tutorial.steps[0];
        w.Give(ItemType.Wood, 3);
        // Logs handed on do not undo the count: picked up is picked up.
        w.Take(ItemType.Wood, 3);
        Assert.Equal(3, step.ProgreessAmount);
        // Three logs were picked up and given away, so this one is the fourth pickup although only
        // one is carried. The goal of 4 is met by pickups, not by the stack.
        w.Give(ItemType.Wood, 1);
        Assert.Equal(StepState.Success, step.State);
        Assert.Equal(4, step.ProgreessAmount);
    }

    [Fact]
    public void Products_CountWhatTheFirstFactoryPutsOut_AndWhatIsCarried()
    {
        using var w = Playing(2, QuestWorld.Quest("MakeOil", amount: 3), QuestWorld.Quest("LevelFinish", 2));
        var step = w.Tutorial.steps[0];
        var manager = BaseManager.Instance!;
        // The first factory is raised to level 1 before its instance is read and fed.
        manager.FactoryController1!.SetLevel(1);
        var factory = manager.Factory1!;
        w.Give(ItemType.Polyme, 1);
        // The carried product is not in the count yet. It shows up by the time the factory's first
        // product is out.
        Assert.Equal(0, step.ProgreessAmount);
        factory.AddInputItem(ItemManager.Instance.GetItem(ItemType.Wood));
        factory.AddInputItem(ItemManager.Instance.GetItem(ItemType.Wood));
        Assert.True(w.Host.StepUntil(() => factory.outputItemCount == 1, 20), "the factory made nothing");
        w.Host.Step();
        // One carried and one put out by the factory make 2. The second log's product then brings
        // the count to 3, the goal.
        Assert.Equal(2, step.ProgreessAmount);
        Assert.Equal(StepState.Runing, step.State);
        Assert.True(w.Host.StepUntil(() => step.State == StepState.Success, 20), "the third product did not complete the quest");
        Assert.Equal(3, step.ProgreessAmount);
    }

    [Fact]
    public void Trade_CountsGoldFromSales_NotTheCoinBalance()
    {
        using var w = Playing(3, QuestWorld.Quest("Trade", amount: 20), QuestWorld.Quest("LevelFinish", 2));
        var step = w.Tutorial.steps[0];
        // Coins from elsewhere are added first, so a quest that watched the balance would jump
        // past its goal of 20 here.
        Profile.Instance.CoinAmout += 500;
        w.Host.Step();
        Assert.Equal(0, step.ProgreessAmount);
        var trader = BaseManager.Instance!.Businessman!;
        int price = ItemPrefabs.GoldOf(ItemType.Fe);
        int sales = 0;
        // The cap of 20 sales ends the loop even if sales are never counted; the assertion after
        // it then fails instead of the test hanging.
        while (step.State == StepState.Runing && sales < 20)
        {
            trader.OnItemCollected(ItemManager.Instance.GetItem(ItemType.Fe));
            sales++;
            w.Host.Step();
        }
        Assert.Equal(StepState.Success, step.State);
        // Rounds the division up to get the sales needed. At a price of 6 this is (20 + 5) / 6 =
        // 4, since three sales bring only 18.
        Assert.Equal((20 + price - 1) / price, sales);
        // Progress stops at the goal even when the last sale brings in more than was missing.
        Assert.Equal(20, step.ProgreessAmount);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    public void HireAWorker_WaitsForAHire_WhileTheShopHasWorkersLeft(int owned)
    {
        // The game world is made first, with the owned workers in its profile, and handed to the
        // QuestWorld. Disposal runs in reverse, so the QuestWorld goes before the game it stands
        // on.
        using var game = new Caveworks.Game.Tests.flow.GameplayWorld(new UserData { Level = 3, PlayNumber = 1, WorkerLevel = owned });
        using var w = new QuestWorld(game, 3, QuestWorld.Quest("BuyAWorker"), QuestWorld.Quest("LevelFinish", 2));
        w.Started();
        w.TourOver();
        var step = w.Tutorial.steps[0];
        // The workers owned at the start walk in one by one, during the quest: no hire.
        Assert.True(w.Host.StepUntil(() => WorkerManager.Instance!.Workers.Count == owned + 1, owned + 2), "the owned workers never came");
        Assert.Equal(StepState.Runing, step.State);
        Profile.Instance.CoinAmout = 100000;
        // The purchase is reported straight to the shop's worker booster, so no popup has to be
        // opened or clicked.
        GameplayUI.Instance!.upgradePopup!.workerBooster!.OnUpgradeSuccess();
        w.Host.Step();
        Assert.Equal(StepState.Success, step.State);
        Assert.Equal(1, step.ProgreessAmount);
    }

    [Fact]
    public void HireAWorker_WithEveryWorkerHiredAlready_CompletesASecondAfterItStarts()
    {
        using var game = new Caveworks.Game.Tests.flow.GameplayWorld();
        // The profile goes into the store before the QuestWorld is built on this game, so the
        // level starts with the highest worker level.
        game.Store.SetString(Profile.SaveKey, new UserData { Level = 3, PlayNumber = 1, WorkerLevel = GameSetting.Instance.MaxWorkerLevel }.ToJson());
        using var w = new QuestWorld(game, 3, QuestWorld.Quest("BuyAWorker"), QuestWorld.Quest("LevelFinish", 2));
        w.Started();
        var step = w.Tutorial.steps[0];
        Assert.Equal(StepState.Runing, step.State);
        // Progress is already full because there is no hire left to wait for; only the short delay
        // holds the completion back.
        Assert.Equal(1, step.ProgreessAmount);
        w.Host.StepSeconds(1.2);
        Assert.Equal(StepState.Success, step.State);
        Assert.True(GameplayUI.Instance!.upgradePopup!.workerBooster!.IsMax);
    }

    [Fact]
    public void Hunt_CompletesOnTheDeathOfAnyDinosaur_NotOnlyItsOwn()
    {
        using var w = Playing(3, QuestWorld.Quest("HuntDinor", at: new Vector3(14f, 0f, -11f)), QuestWorld.Quest("LevelFinish", 2));
        var step = (StepTutorialHuntDinor)w.Tutorial.steps[0];
        Assert.NotNull(step.dino);
        Assert.True(step.dino!.GameObject.ActiveSelf, "the quest brings its dinosaur out");
        // A second dinosaur is created well away from the quest's own place at (14, 0, -11), and
        // the quest has no reference to it.
        var other = AnimalPrefab.Create(w.World, new Vector3(-8f, 0f, 8f), 0f, new[] { new Vector3(-8f, 0f, 8f), new Vector3(-6f, 0f, 8f) }, null);
        w.Host.Step();
        // The quest must not have switched to the new dinosaur, or its death would prove nothing
        // about other ones.
        Assert.NotSame(other, step.dino);
        other.TestDead();
        w.Host.Step();
        Assert.Equal(StepState.Success, step.State);
        // The quest's own dinosaur is still alive, so the completion can only have come from the
        // other death.
        Assert.False(step.dino.IsDead);
    }

    [Fact]
    public void BuildAFactory_IgnoresOtherFactories_AndCompletesWithItsOwn()
    {
        using var w = Playing(3, QuestWorld.Quest("UpgradeFactory", factory: FactoryType.Factory2), QuestWorld.Quest("LevelFinish", 2));
        var step = w.Tutorial.steps[0];
        var manager = BaseManager.Instance!;
        Assert.True(manager.FactoryController2!.GameObject.ActiveSelf);
        // The wrong factory is built first. The steps after it give the quest time to react, so
        // that still running means it was ignored.
        manager.FactoryController1!.SetLevel(1);
        w.Host.Step(3);
        Assert.Equal(StepState.Runing, step.State);
        manager.FactoryController2.SetLevel(1);
        w.Host.Step(3);
        Assert.Equal(StepState.Success, step.State);
        // The event name ends in the quest type followed directly by the factory, which keeps the
        // factory quests apart in the analytics.
        Assert.Contains("tutorial01_complete_step_update_factoryFactory2", w.TutorialEvents());
    }

    [Fact]
    public void BuildAFactory_BuiltBeforeTheQuest_CompletesASecondAfterItStarts()
    {
        using var game = new Caveworks.Game.Tests.flow.GameplayWorld(new UserData { Level = 3, PlayNumber = 1 });
        // The saved level is keyed by the slot's ID, so the slot is looked up in the level's
        // template instead of writing the key by hand.
        var slot = LevelTemplate.Load(game.World, 3).FactorySlots.First(s => s.Data.Type == FactoryType.Factory2);
        // A saved level of 1 makes the factory stand when the level loads, before the quest
        // starts.
        game.Store.SetInt(FactoryController.LevelKeyPrefix + slot.Data.ID, 1);
        using var w = new QuestWorld(game, 3, QuestWorld.Quest("UpgradeFactory", factory: FactoryType.Factory2), QuestWorld.Quest("LevelFinish", 2));
        w.Started();
        var step = w.Tutorial.steps[0];
        Assert.Equal(StepState.Runing, step.State);
        w.Host.StepSeconds(1.2);
        Assert.Equal(StepState.Success, step.State);
    }

    [Fact]
    public void LevelFinish_CountsWhatTheHallHasTaken_AndNeverCompletes()
    {
        using var w = Playing(1, QuestWorld.Quest("LevelFinish"));
        var step = w.Tutorial.steps[0];
        var hall = BaseManager.Instance!.MainBuilding!;
        // The goal is the hall's total number of blocks, taken from the hall itself because this
        // quest is given no amount.
        Assert.Equal(hall.GetTotalBlock(), step.ProgressTotal);
        Assert.Equal(0, step.ProgreessAmount);
        for (int i = 0; i < 3; i++) hall.OnItemReceived(ItemManager.Instance.GetItem(ItemType.Wood));
        w.Host.Step();
        Assert.Equal(3, step.ProgreessAmount);
        Assert.Equal(StepState.Runing, step.State);
        Assert.DoesNotContain(w.TutorialEvents(), e => e.Contains("_complete_", StringComparison.Ordinal));
    }
}
