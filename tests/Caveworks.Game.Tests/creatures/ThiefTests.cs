using System.Numerics;
using Caveworks.Game.Tests.flow;

namespace Caveworks.Game.Tests.creatures;

/// <summary>The thief's raids on the factories' products and the house that hides it, in the gameplay scene.</summary>
public sealed class ThiefTests
{
    // A level with the first two slots built (so the house stands) and products waiting in the first factory.
    private static GameplayWorld Level(int number, int products, float rest = 1f)
    {
        var game = new GameplayWorld(new UserData { Level = number, PlayNumber = 1 });
        var template = LevelTemplate.Load(game.World, Gameplay.TemplateNumber(number));
        foreach (var slot in template.FactorySlots)
            if (slot.Data.Type is FactoryType.Factory1 or FactoryType.Factory2)
                game.Store.SetInt(FactoryController.LevelKeyPrefix + slot.Data.ID, 1);
        game.Store.SetInt(FactoryType.Factory1 + Factory.OutputKeySuffix, products);
        GameSetting.Instance.ThiefWaitingDuration = rest;
        game.BuildScene();
        // The caveman out of the way, so he neither collects the products nor spears anyone.
        var player = Player.Instance!;
        var aside = template.PlayerStart + new Vector3(0, 0, 14f);
        player.Transform.Position = aside;
        player.Worker.Movement.Agent.Warp(aside);
        return game;
    }

    private static ThiefHouse House => BaseManager.Instance!.ThiefHouse!;

    private static Factory Products => BaseManager.Instance!.Factory1!;

    [Fact]
    public void ARaidOnFewerThanFiveProducts_TakesThemAll_ThenTimesOutAndCarriesThemHome()
    {
        using var game = Level(3, products: 3);
        var thief = House.Thief!;
        Assert.Equal(ThiefState.Idle, thief.CurrentState);
        Assert.True(game.Host.StepUntil(() => thief.CurrentState == ThiefState.Taking, 20), $"the thief never reached the products; it is {thief.CurrentState} at {thief.Transform.Position}");
        Assert.Same(Products, thief.TargetFactory);
        Assert.True(game.Host.StepUntil(() => Products.outputItemCount == 0, 2), "the products were not taken");
        game.Host.StepSeconds(3.5);
        Assert.Equal(ThiefState.Taking, thief.CurrentState);
        Assert.True(game.Host.StepUntil(() => thief.CurrentState == ThiefState.BringFoodToHouse, 2), $"no time-out; the thief is {thief.CurrentState}");
        Assert.Equal(3, thief.ItemStack.Count);
        Assert.True(game.Host.StepUntil(() => thief.CurrentState == ThiefState.Idle, 20), "the thief never got home");
        Assert.True(game.Host.StepUntil(() => thief.ItemStack.IsEmpty, 1), "the loot was not done away with at home");
        Assert.Equal(0, Products.outputItemCount);
    }
}
