/*
 * Plays the built scene over many simulated frames and checks what only shows up with time: where
 * walkers end up, when the navigation notices a change, and which errands, ads and analytics
 * events follow. Each test writes its save, and any store values it needs, before BuildScene,
 * because the scene takes its starting state from them. After that it acts through keys or direct
 * calls and steps the host until a condition holds or a time limit runs out. Workers[0] is the
 * player's own worker, so the tests wait for a count of two and take Workers[1] as the hired one.
 */
using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Game.Tests.flow;

/// <summary>The gameplay scene as built: the map's bounds, the walkable ground kept up to date, the hired worker's errands.</summary>
public class GameplaySceneWorldTests
{
    /// <summary>
    /// Measured on the ground plane only: Y is dropped, so the height of the terrain or of a jump
    /// does not count against the map radius.
    /// </summary>
    private static float FromCentre(Vector3 p, LevelTemplate t) => Vector2.Distance(new(p.X, p.Z), new(t.MapCenter.X, t.MapCenter.Z));

    [Fact]
    public void Walkers_StayOnTheIsland_ThePlayerWithinTheMapCircle_AndAHiredWorkerSentOutToSea()
    {
        // The finished quests keep a quest tour from holding the player up while he walks, and
        // WorkerLevel 1 supplies the hired worker.
        using var w = new GameplayWorld(GameplayWorld.QuestsDone(new UserData { Level = 2, PlayNumber = 1, WorkerLevel = 1 }));
        var parts = w.BuildScene();
        var template = LevelTemplate.Load(w.World, 2);
        var player = parts.Player;
        Assert.True(w.Host.StepUntil(() => parts.Workers.Workers.Count == 2, 3));
        var hired = parts.Workers.Workers[1];

        // East, then south-east: straight for the corner of the map, which is open sea.
        w.Keys(true, Key.D);
        w.Host.StepSeconds(4);
        // D is still held here, so the player now walks diagonally, toward the same corner as the
        // hired worker's target.
        w.Keys(true, Key.S);
        // The target is offset by radius + 12 on both axes, which puts it about 1.41 times that
        // far from the centre. With a radius of 30 it would lie some 59 units out, well beyond
        // either walker's limit.
        var sea = template.MapCenter + new Vector3(template.MapRadius + 12f, 0f, -(template.MapRadius + 12f));
        hired.Movement.MoveToPosition(sea, null);
        w.Host.StepSeconds(6);
        w.Keys(false, Key.D, Key.S);

        // The bound lets a step over its rim at most, then only slides along it.
        Assert.True(FromCentre(player.Transform.Position, template) <= template.MapRadius + 0.5f,
            $"the player stands {FromCentre(player.Transform.Position, template):0.0} from the centre of a map of radius {template.MapRadius}");
        // Without this lower bound the rim check would also pass for a player who never moved.
        Assert.True(player.Transform.Position.X > template.MapCenter.X + 8f, "the player never went east");
        // The hired worker may go further out than the player, by the shore allowance. The next
        // assertion needs him past the radius itself, so both sides of that strip are tested.
        Assert.True(FromCentre(hired.Transform.Position, template) <= template.MapRadius + LevelBuilder.ShoreAllowance + 0.1f,
            $"the hired worker walked to {FromCentre(hired.Transform.Position, template):0.0} from the centre");
        Assert.True(FromCentre(hired.Transform.Position, template) > template.MapRadius, "the hired worker never headed out");
    }

    [Fact]
    public void AFactoryBuiltAndAOneOffTreeFelled_DuringTheLevel_ChangeTheWalkableGround_OnTheNextFrame()
    {
        using var w = new GameplayWorld(new UserData { Level = 2, PlayNumber = 1 });
        w.BuildScene();
        w.Host.StepSeconds(1.5);
        var nav = w.World.Navigation;
        var slot = BaseManager.Instance!.FactoryController1!;
        var factory = slot.factory!;
        // The factory is still inactive at level 0, so its obstacle is found only with
        // includeInactive. The position is taken now to query the same point before and after the
        // build.
        var body = factory.GetComponentInChildren<NavObstacle>(includeInactive: true)!.Transform.Position;
        Assert.False(factory.GameObject.ActiveSelf);
        Assert.True(nav.IsWalkable(body));

        slot.CurrentLevel = 1;
        slot.SetLevel(1);
        Assert.True(nav.IsWalkable(body)); // served on the next frame, not inside the call
        w.Host.Step();
        Assert.False(nav.IsWalkable(body), "walkers still pass through the new factory");

        var tree = BaseManager.Instance.Trees.First(t => t.notRevie);
        // Kept before the felling, because the same point has to be queried once the tree is
        // inactive.
        var at = tree.Transform.Position;
        Assert.False(nav.IsWalkable(at));
        while (tree.Health > 0) tree.TakeDamage(1, null!);
        Assert.False(tree.GameObject.ActiveSelf);
        w.Host.Step();
        Assert.True(nav.IsWalkable(at), "the felled tree still blocks the way");
    }

    [Fact]
    public void HiredWorker_DeliversToAFactory_AndSellsAtTheTrader_WhoseCounterTheSceneRegisters()
    {
        var saved = new UserData { Level = 3, PlayNumber = 1, WorkerLevel = 1 };
        using var w = new GameplayWorld(saved);
        // Marks each factory slot of the level as built to level 1. This has to be in the store
        // before BuildScene, or the factories would start unbuilt and the delivery would have no
        // active target.
        foreach (var s in LevelTemplate.Load(w.World, 3).FactorySlots) w.Store.SetInt(FactoryController.LevelKeyPrefix + s.Data.ID, 1);
        var parts = w.BuildScene();
        Assert.True(w.Host.StepUntil(() => parts.Workers.Workers.Count == 2, 3));
        var hired = parts.Workers.Workers[1];
        var trader = BaseManager.Instance!.Businessman!;
        Assert.Same(trader.spentFood, SpentFoodManager.Instance!.GetNearstSpentFood(hired.Transform.Position));

        var factory = BaseManager.Instance.Factory1!;
        Assert.True(factory.GameObject.ActiveInHierarchy);
        for (int i = 0; i < 3; i++) hired.Add(ItemManager.Instance.GetItem(factory.InputItemType));
        // The items are not all counted on the stack at once after Add, so frames are stepped
        // until the three have arrived; the errand starts with a full count.
        Assert.True(w.Host.StepUntil(() => hired.ItemStack.Count == 3, 2), $"carries {hired.ItemStack.Count} of {hired.ItemStack.Max}, {hired.WorkingType}, {hired.CurrentState}");
        hired.SpentItemToFactory(factory);
        Assert.Equal(WorkerStateKey.SpendItemToFactory, hired.CurrentState);
        Assert.True(w.Host.StepUntil(() => hired.ItemStack.IsEmpty, 30), $"the worker still carries {hired.ItemStack.Count}; it is {hired.CurrentState}");
        // A delivered item may already be baking or finished by the time this runs, so the three
        // counts are added up instead of checking the input alone.
        Assert.True(w.Host.StepUntil(() => factory.InputItemCount + factory.BakingItemCount + factory.outputItemCount > 0, 2), "nothing reached the factory");

        // Read before the sale, so that an empty stack alone is not enough: the coins must have
        // risen too.
        int coins = Profile.Instance.CoinAmout;
        for (int i = 0; i < 2; i++) hired.Add(ItemManager.Instance.GetItem(factory.outputItem));
        Assert.True(w.Host.StepUntil(() => hired.ItemStack.Count == 2, 2));
        hired.ChangeState(WorkerStateKey.MoveToBussinessMan);
        Assert.Equal(WorkerStateKey.MoveToBussinessMan, hired.CurrentState);
        Assert.True(w.Host.StepUntil(() => hired.ItemStack.IsEmpty && Profile.Instance.CoinAmout > coins, 30),
            $"the worker still carries {hired.ItemStack.Count}; it is {hired.CurrentState}");
        Assert.Equal(WorkerStateKey.SpentItem, hired.CurrentState);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TimedInterstitial_ComesInPlay_ButNeverDuringTheWin(bool won)
    {
        using var w = new GameplayWorld(new UserData { Level = 1, PlayNumber = 1 });
        // Shortens the interval to 6 seconds, so that two of them fit in the 14 seconds stepped
        // below.
        Ads.Instance.bettwenTimeAutoAds = 6f;
        var parts = w.BuildScene();
        var network = (HouseAdNetwork)Ads.Instance.Mediation;
        Assert.True(w.Host.StepUntil(() => network.HasInterstitial(), 5), "no interstitial loaded");
        if (won) parts.Gameplay.ChangeState(GameStateKey.Win);

        // Two intervals: the win popup is up by the second.
        bool shieldSeen = false;
        // At 60 frames a second this is at most 840 steps. It ends early once an ad is seen, while
        // the won case has to run all of them to prove that none came.
        for (int i = 0; i < 60 * 14 && !shieldSeen; i++)
        {
            w.Host.Step();
            // Either the delay popup or the ad itself counts, so the check holds whichever of them
            // is up in a given frame.
            shieldSeen = w.World.FindObjectsOfType<PopupDelayInterstitial>().Any(p => p.IsShowing) || network.Showing != null;
        }
        Assert.Equal(!won, shieldSeen);
        if (won) Assert.True(GameplayUI.Instance!.winPopup!.IsShowing);
    }

    [Fact]
    public void PlayerDeath_IsReportedToAnalytics_OnceAndOnlyOnTheKillingBlow()
    {
        using var w = new GameplayWorld(new UserData { Level = 1, PlayNumber = 1 });
        var parts = w.BuildScene();
        // The service is ready before the first blow, so the missing event after it cannot be put
        // down to a service still starting.
        w.AnalyticsReady();
        var player = parts.Player;
        int health = player.healthComponent!.Health;

        // Leaves exactly 1 health: a heavy hit that must not be reported as a death. The next hit
        // of 1 is the killing one.
        player.TakeDamage(health - 1, player.Transform);
        w.Host.Step(5);
        Assert.DoesNotContain("player_dead", w.Analytics.Names);

        player.TakeDamage(1, player.Transform);
        player.TakeDamage(1, player.Transform); // already dead: ignored
        w.Host.Step(5);
        Assert.Single(w.Analytics.Names, n => n == "player_dead");
    }
}
