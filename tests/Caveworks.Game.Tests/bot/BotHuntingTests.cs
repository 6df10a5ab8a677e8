using Caveworks.Game.Tests.flow;
using Xunit.Abstractions;

namespace Caveworks.Game.Tests.bot;

/// <summary>The bot on a level whose meat factory stands: it hunts the dinosaur with the player's spears, carves the carcass and feeds the factory.</summary>
public sealed class BotHuntingTests
{
    private readonly ITestOutputHelper output;

    public BotHuntingTests(ITestOutputHelper output) => this.output = output;

    [Fact]
    public void Bot_HuntsTheDinosaur_CarvesItsCarcass_AndFeedsTheMeatFactory()
    {
        using var game = new GameplayWorld(new UserData { Level = 3, PlayNumber = 1 });
        var template = LevelTemplate.Load(game.World, 3);
        var meatSlot = template.FactorySlots.Single(s => s.Data.Type == FactoryType.Factory2);
        game.Store.SetInt(FactoryController.LevelKeyPrefix + meatSlot.Data.ID, 1);
        game.BuildScene();
        var dino = Assert.Single(BaseManager.Instance!.Dinosaurs);
        Assert.True(dino.GameObject.ActiveInHierarchy, "the dinosaur waits although its factory stands");
        // Only the meat factory asks for anything: the hall is out of the way.
        BaseManager.Instance!.MainBuilding!.GameObject.SetActive(false);
        int deaths = 0, meatIn = 0;
        Animal.OnDead += _ => deaths++;
        Factory.OnFactoryReciveItem += f => { if (f.InputItemType == ItemType.Meat) meatIn++; };
        var bot = AutoplayBot.Create(game.World);
        try
        {
            Assert.True(game.Host.StepUntil(() => deaths > 0, 240), $"the dinosaur was never killed; the bot is {bot.Activity}");
            Assert.True(game.Host.StepUntil(() => meatIn > 0, 240), $"no meat reached the factory; the bot is {bot.Activity}");
        }
        finally
        {
            foreach (var line in game.LogLines.Lines)
                if (line.Message.StartsWith(AutoplayBot.LogPrefix, StringComparison.Ordinal)) output.WriteLine(line.Message);
        }
        Assert.True(dino.meatContainer!.CurrentItemNumber < dino.meatContainer.Amount || dino.CurrentState != AnimalStateKey.Dead);
    }
}
