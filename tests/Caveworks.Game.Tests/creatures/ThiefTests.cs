/*
 * Plays the thief's raids in a built gameplay scene and follows them through the states it passes:
 * resting in its house, seeking, taking products, carrying them home, fleeing after a hit and
 * leaving for good once the house is destroyed. Level stores the factory state, builds the scene
 * and moves the player away; the tests then step simulated time, mostly through StepUntilState,
 * and compare the sack, the factory's output and the house. House, Products and TotalBlocks read
 * the current singletons, so they work only after a scene has been built.
 */
using System.Numerics;
using Caveworks.Engine;
using Caveworks.Game.Tests.flow;

namespace Caveworks.Game.Tests.creatures;

/// <summary>The thief's raids on the factories' products and the house that hides it, in the gameplay scene.</summary>
public sealed class ThiefTests
{
    private const int Template = 3;

    // The level-3 base with the first two slots built (so the house stands) and products waiting in the first
    // factory; the caveman is put out of the way.
    private static GameplayWorld Level(int products, float rest = 1f)
    {
        var game = new GameplayWorld(GameplayWorld.QuestsDone(new UserData { Level = Template, PlayNumber = 1 }));
        var path = Gameplay.TemplatePath(Template);
        var template = LevelTemplate.Load(game.World, path);
        // The built slots and the product count go into the store before the scene is built, so
        // that it comes up with them. The key is the slot's ID behind the prefix, while the
        // products are kept under the factory type's name.
        foreach (var slot in template.FactorySlots)
            if (slot.Data.Type is FactoryType.Factory1 or FactoryType.Factory2)
                game.Store.SetInt(FactoryController.LevelKeyPrefix + slot.Data.ID, 1);
        game.Store.SetInt(FactoryType.Factory1 + Factory.OutputKeySuffix, products);
        GameSetting.Instance.ThiefWaitingDuration = rest;
        GameplayScene.Build(game.World, template, path);
        game.Host.Step();
        // Far from the products and the house, so he neither collects nor spears anything.
        var player = Player.Instance!;
        var aside = template.PlayerStart + new Vector3(0, 0, 14f);
        // The transform and the navigation agent are moved together, so that both agree on where
        // he stands.
        player.Transform.Position = aside;
        player.Worker.Movement.Agent.Warp(aside);
        return game;
    }

    private static ThiefHouse House => BaseManager.Instance!.ThiefHouse!;

    private static Factory Products => BaseManager.Instance!.Factory1!;

    /// <summary>
    /// Counts what is still to be paid in blocks across the level, from which the reward for the
    /// house is worked out.
    /// </summary>
    private static int TotalBlocks => Gameplay.Instance!.Level!.blocks.Sum(b => b.Number);

    // Reward items lie at double size; nothing else in the level does.
    private static int Rewards(World world) =>
        world.FindObjectsOfType<Item>().Count(i => i.GameObject.ActiveInHierarchy && i.Transform.LocalScale.X == ThiefHouse.RewardScale);

    /// <summary>
    /// Returns on the first check that finds the state, with seconds as the upper limit. Arguments
    /// are evaluated left to right, so the message is put together after the stepping and tells
    /// where the thief ended up.
    /// </summary>
    private static void StepUntilState(GameplayWorld game, Thief thief, ThiefState state, double seconds) =>
        Assert.True(game.Host.StepUntil(() => thief.CurrentState == state, seconds),
            $"the thief never got to {state}; it is {thief.CurrentState} at {thief.Transform.Position}");

    [Fact]
    public void OnTheFirstLevel_TheThiefStaysInItsHouse_AndSetsOutOnceTheLevelIsPastIt()
    {
        // The first level has neither house nor factory of its own: one of each is put in, products waiting.
        using var game = new GameplayWorld(new UserData { Level = 1, PlayNumber = 1 });
        var data = LevelTemplate.Load(game.World, Template).FactorySlots.First(s => s.Data.Type == FactoryType.Factory1).ToSlotData();
        // Stored before the slot is built further down, so the factory already stands and holds
        // five products when it appears.
        game.Store.SetInt(FactoryController.LevelKeyPrefix + data.ID, 1);
        game.Store.SetInt(FactoryType.Factory1 + Factory.OutputKeySuffix, 5);
        GameSetting.Instance.ThiefWaitingDuration = 1f;
        game.BuildScene();
        Assert.Null(BaseManager.Instance!.ThiefHouse);
        var slot = FactoryPrefabs.BuildSlot(game.World, data);
        var house = ThiefHousePrefab.Create(game.World, data.Position + new Vector3(-6f, 0, -6f), 0f, null);
        game.Host.Step();
        var factory = slot.factory!;
        var thief = house.Thief!;
        Assert.Contains(factory, FactoryManager.Instance!.LiveFactories);

        // Sixty seconds is sixty times the rest set above, so a thief that is still idle is being
        // held by the level and not by its timer.
        game.Host.StepSeconds(60);
        Assert.Equal(ThiefState.Idle, thief.CurrentState);
        Assert.Equal(5, factory.outputItemCount);
        // Hidden means a model scaled to zero and a collider switched off; the scale is back at
        // OriginModelScale once the thief is out on a raid.
        Assert.Equal(0f, thief.Model.LocalScale.X);
        Assert.False(thief.mCollider!.Enabled, "the hidden thief can be aimed at");

        // Raising the profile's level on the running scene is enough to let the thief go; nothing
        // is rebuilt.
        Profile.Instance.Level = 2;
        StepUntilState(game, thief, ThiefState.Taking, 20);
        Assert.Equal(thief.OriginModelScale, thief.Model.LocalScale.X);
        Assert.Same(factory, thief.TargetFactory);
    }

    [Fact]
    public void ARaidOnFewerThanFiveProducts_TakesThemAll_ThenTimesOutAndCarriesThemHome()
    {
        using var game = Level(products: 3);
        var thief = House.Thief!;
        Assert.Equal(ThiefState.Idle, thief.CurrentState);
        StepUntilState(game, thief, ThiefState.Taking, 20);
        Assert.Same(Products, thief.TargetFactory);
        Assert.True(game.Host.StepUntil(() => Products.outputItemCount == 0, 2), "the products were not taken");
        // Three products do not fill the sack, so the thief stays at the empty factory. It must
        // still be there 3.5 seconds after the last product went and must leave within 2 seconds
        // more.
        game.Host.StepSeconds(3.5);
        Assert.Equal(ThiefState.Taking, thief.CurrentState);
        StepUntilState(game, thief, ThiefState.BringFoodToHouse, 2);
        Assert.Equal(3, thief.ItemStack.Count);
        StepUntilState(game, thief, ThiefState.Idle, 20);
        // The thief may be idle a little before its sack is empty, hence the extra second.
        Assert.True(game.Host.StepUntil(() => thief.ItemStack.IsEmpty, 1), "the loot was not done away with at home");
        Assert.Equal(0, Products.outputItemCount);
    }

    [Fact]
    public void ARaidOnPlentyOfProducts_TakesExactlyFive_AndHeadsHomeBeforeTheTimeOut()
    {
        using var game = Level(products: 8);
        var thief = House.Thief!;
        StepUntilState(game, thief, ThiefState.Taking, 20);
        double started = game.World.Time.Time;
        int most = 0;
        Assert.True(game.Host.StepUntil(() =>
        {
            // The check runs for the step that ends the taking as well, so most holds the highest
            // count seen up to then. Items may still land in the sack after the state has changed,
            // which is why it is read once more a second later.
            most = Math.Max(most, thief.ItemStack.Count);
            return thief.CurrentState != ThiefState.Taking;
        }, 6));
        Assert.Equal(ThiefState.BringFoodToHouse, thief.CurrentState);
        Assert.True(game.World.Time.Time - started < 5.0, "the full sack waited for the time-out");
        game.Host.StepSeconds(1);
        most = Math.Max(most, thief.ItemStack.Count);
        Assert.Equal(Thief.MaxLoot, most);
        Assert.Equal(8 - Thief.MaxLoot, Products.outputItemCount);
    }

    [Fact]
    public void AHitOnTheWayHome_DropsTheLootOnTheGround_AndTheThiefRunsOnHome()
    {
        using var game = Level(products: 4);
        var thief = House.Thief!;
        StepUntilState(game, thief, ThiefState.BringFoodToHouse, 30);
        // Well on its way, every grabbed item landed in the sack.
        game.Host.StepSeconds(0.5);
        // A copy of the list, because the hit empties the sack and these items have to be followed
        // afterwards.
        var loot = thief.ItemStack.Items.ToList();
        Assert.Equal(4, loot.Count);
        float before = Vector3.Distance(thief.Transform.Position, House.Transform.Position);

        thief.TakeDamage(1, Player.Instance!.Transform);
        Assert.Equal(ThiefState.Esape, thief.CurrentState);
        Assert.True(thief.ItemStack.IsEmpty);
        // A null parent shows that the items have left the thief and will not travel home with it.
        Assert.All(loot, i => Assert.Null(i.Transform.Parent));
        Assert.True(game.Host.StepUntil(() => loot.All(i => i.CanPick), 3), "the dropped loot never lay pickable on the ground");
        Assert.True(Vector3.Distance(thief.Transform.Position, House.Transform.Position) < before, "the thief is not heading home");
        StepUntilState(game, thief, ThiefState.Idle, 20);
        // Home empty-handed: the loot is still out there for the taking.
        Assert.All(loot, i => Assert.True(i.GameObject.ActiveInHierarchy && i.CanPick));
        Assert.True(thief.ItemStack.IsEmpty);
    }

    /// <summary>
    /// The rest lasts 3 seconds and the blow falls after 2, so the check comes at about 3.5. By
    /// then an undisturbed thief has set out, while one whose rest began again at 2 is idle until
    /// about 5, inside the 2 seconds allowed at the end.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ABlowOnItsOwnHouse_RestartsTheRest_WhileBlowsOnAnotherHouseDoNot(bool ownHouse)
    {
        using var game = Level(products: 3, rest: 3f);
        var thief = House.Thief!;
        var other = ThiefHousePrefab.Create(game.World, House.Transform.Position + new Vector3(0, 0, 8f), 0f, null);
        game.Host.Step();
        game.Host.StepSeconds(2);
        Assert.Equal(ThiefState.Idle, thief.CurrentState);
        int raised = 0;
        // The event is static and is raised for a blow on either house, so the count is 1 in both
        // cases and only the thief's state tells them apart.
        ThiefHouse.OnTakeDamage += _ => raised++;
        (ownHouse ? House : other).TakeDamage(1, Player.Instance!.Transform);
        Assert.Equal(1, raised);
        game.Host.StepSeconds(1.5);
        Assert.Equal(ownHouse ? ThiefState.Idle : ThiefState.Seeking, thief.CurrentState);
        if (ownHouse) StepUntilState(game, thief, ThiefState.Seeking, 2);
    }

    /// <summary>
    /// The odd totals show the rounding of halves to the even number: 25 gives 12.5 and so 12, 7
    /// gives 3.5 and so 4, 41 gives 20.5 and so 20. A total of 50 would give 25 and is cut to 20.
    /// </summary>
    [Theory]
    [InlineData(50, 20)]
    [InlineData(30, 15)]
    [InlineData(25, 12)]
    [InlineData(7, 4)]
    [InlineData(6, 3)]
    [InlineData(41, 20)]
    [InlineData(0, 0)]
    public void TheRewardCount_IsHalfTheBlockTotal_RoundedToEven_AtMostTwenty(int total, int rewards) =>
        Assert.Equal(rewards, ThiefHouse.RewardCount(total));

    [Fact]
    public void DestroyedMidRaid_TheHouseShowersOnce_AndTheThiefRunsOffAndVanishes()
    {
        using var game = Level(products: 8);
        var thief = House.Thief!;
        StepUntilState(game, thief, ThiefState.Taking, 20);
        int raised = 0, dead = 0;
        ThiefHouse.OnTakeDamage += _ => raised++;
        House.OnDead += () => dead++;
        // With one point of damage a blow, as many blows as there are points of health make the
        // last one the killing blow.
        int blows = House.HealthComponent!.Health;
        for (int i = 0; i < blows; i++) House.TakeDamage(1, Player.Instance!.Transform);
        // The killing blow is announced too.
        Assert.Equal(blows, raised);
        Assert.True(House.IsDead);

        // Works the reward out afresh instead of calling RewardCount, so the shower is checked
        // against the rule itself.
        int expected = Math.Min(ThiefHouse.MaxReward, (int)Math.Round(TotalBlocks / 2.0, MidpointRounding.ToEven));
        // The collapse follows the killing blow by about half a second, so 0.7 seconds is enough
        // to see the shower and the thief already running.
        game.Host.StepSeconds(0.7);
        Assert.Equal(1, dead);
        Assert.Equal(ThiefState.Remove, thief.CurrentState);
        Assert.Null(thief.Transform.Parent);
        Assert.True(thief.GameObject.ActiveInHierarchy, "the thief vanished without running off");
        var from = thief.Transform.Position;
        Assert.Equal(expected, Rewards(game.World));

        // More blows on the ruin change nothing.
        House.TakeDamage(1, Player.Instance!.Transform);
        Assert.Equal(blows, raised);
        Assert.True(game.Host.StepUntil(() => !thief.GameObject.ActiveInHierarchy, ThiefRemove.RunDuration + 0.5), "the thief never vanished");
        Assert.True(Vector3.Distance(thief.Transform.Position, from) > 2f, "the thief vanished where it stood");
        // The thief must have moved more than 2 units and also ended farther from the main
        // building than it began, so running sideways past the base is not enough.
        var main = BaseManager.Instance!.MainBuilding!.Transform.Position;
        Assert.True(Vector3.Distance(thief.Transform.Position, main) > Vector3.Distance(from, main), "the thief ran towards the base");
        // Two further seconds would bring out a second collapse caused by the blow on the ruin.
        game.Host.StepSeconds(2);
        Assert.Equal(1, dead);
        Assert.Equal(expected, Rewards(game.World));
        Assert.Equal(ThiefState.Remove, thief.CurrentState);
    }

    [Fact]
    public void RewardsFlungFarAndWide_ComeToRestOnWalkableGroundInsideTheMap()
    {
        using var game = Level(products: 0);
        // The strongest shower the house is ever set up with: many rewards fly over the rim or onto rocks.
        House.forceUP = 30f;
        House.randomForce = 30f;
        // Damage far above the house's health destroys it in a single blow.
        House.TakeDamage(1000, Player.Instance!.Transform);
        game.Host.StepSeconds(ThiefHouse.SettleSeconds + 1);
        var nav = game.World.Navigation;
        var bound = MapCircleBound.Instance!;
        var rewards = game.World.FindObjectsOfType<Item>().Where(i => i.GameObject.ActiveInHierarchy && i.Transform.LocalScale.X == ThiefHouse.RewardScale).ToList();
        Assert.NotEmpty(rewards);
        foreach (var item in rewards)
        {
            var at = item.Position;
            Assert.True(item.CanPick, $"the reward at {at} never came to rest");
            // The extra 0.05 allows for small differences between where the item rests and the
            // point that was tested for it.
            Assert.True(nav.SamplePosition(at, ThiefHouse.WalkableTolerance + 0.05f, out _), $"the reward at {at} lies off walkable ground");
            // Height is left out, since the rim is a circle on the ground measured in x and z from
            // the bound's centre.
            var flat = new Vector2(at.X - bound.Transform.Position.X, at.Z - bound.Transform.Position.Z);
            Assert.True(flat.Length() <= bound.Radius, $"the reward at {at} lies past the map's rim");
        }
    }

    [Fact]
    public void TheCollapse_Comes_HalfASecondOfRealTimeAfterTheKillingBlow_EvenWhileTheGameIsPaused()
    {
        using var game = Level(products: 0);
        var thief = House.Thief!;
        int dead = 0;
        House.OnDead += () => dead++;
        // At a time scale of 0 the game clock stands still, as the comparison with clock confirms
        // below. The collapse must still come between 0.4 and 0.6 seconds of stepping, so it
        // cannot hang on game time.
        game.World.Time.TimeScale = 0f;
        double clock = game.World.Time.Time;
        House.TakeDamage(1000, Player.Instance!.Transform);
        Assert.True(House.IsDead);
        game.Host.StepSeconds(0.4);
        Assert.Equal(0, dead);
        Assert.False(House.IsCollapsed);
        game.Host.StepSeconds(0.2);
        Assert.Equal(1, dead);
        Assert.True(House.IsCollapsed);
        Assert.Equal(ThiefState.Remove, thief.CurrentState);
        Assert.Equal(clock, game.World.Time.Time);
        Assert.False(House.mCollider!.Enabled);
        Assert.False(House.obstacle!.Enabled);
    }

    [Fact]
    public void ThePlayersSpears_FindTheHouseAndTheThief_LikeAnyCreature()
    {
        using var game = Level(products: 8, rest: 2f);
        var player = Player.Instance!;
        var house = House;
        var thief = house.Thief!;
        StepUntilState(game, thief, ThiefState.Taking, 20);
        // The caveman a little off the taking thief, facing it: the spear sensor takes it in ahead.
        var at = thief.Transform.Position;
        var stand = at + new Vector3(0, 0, -8f);
        player.Transform.Position = stand;
        player.Worker.Movement.Agent.Warp(stand);
        player.Transform.Rotation = Mathx.LookRotation(Vector3.UnitZ);
        game.Host.Step();
        // After one step at 8 units he is brought to 4.5 on the same line, so the thief comes near
        // from straight ahead.
        var near = at + new Vector3(0, 0, -4.5f);
        player.Transform.Position = near;
        player.Worker.Movement.Agent.Warp(near);
        // Fleeing is the state a hit puts the thief in, so reaching it shows that a spear struck.
        StepUntilState(game, thief, ThiefState.Esape, 5);

        // Then the house, from in front of its door.
        StepUntilState(game, thief, ThiefState.Idle, 20);
        var door = house.Transform.Position;
        var facing = house.Transform.Forward;
        // The same approach from 8 units to 4, this time along the house's forward direction and
        // turned to face it. The thief is home and hidden by now, which leaves the house as the
        // target.
        player.Transform.Position = door + facing * 8f;
        player.Worker.Movement.Agent.Warp(door + facing * 8f);
        player.Transform.Rotation = Mathx.LookRotation(-facing);
        game.Host.Step();
        player.Transform.Position = door + facing * 4f;
        player.Worker.Movement.Agent.Warp(door + facing * 4f);
        int full = house.HealthComponent!.HealthMax;
        Assert.True(game.Host.StepUntil(() => house.HealthComponent.Health < full, 5), "no spear reached the house");
    }
}
