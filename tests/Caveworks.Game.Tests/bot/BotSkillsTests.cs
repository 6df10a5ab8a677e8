using Caveworks.Game.Tests.flow;

namespace Caveworks.Game.Tests.bot;

/// <summary>
/// The bot's use of the skill buttons: the meteor pressed through the pointer while a dinosaur is about, its video
/// offer left alone with no quest asking for it; no flight with no quest asking for one.
/// </summary>
public sealed class BotSkillsTests
{
    private static GameplayWorld Scene(bool withDinosaur)
    {
        var game = new GameplayWorld(new UserData { Level = 6, PlayNumber = 1, IsTutorial_MagicalComplete = true });
        var dino = withDinosaur ? ", {\"kind\": \"Dinosaur\", \"x\": 10, \"z\": -8, \"patrol\": [{\"x\": 9, \"z\": -8}, {\"x\": 11, \"z\": -7}]}" : "";
        var json = "{ \"map\": { \"x\": 0, \"z\": 0, \"radius\": 20 }, \"player\": { \"x\": 0, \"z\": -12 }, \"objects\": [{\"kind\": \"MagicalAlly\", \"x\": -5, \"z\": 2}" + dino + "] }";
        GameplayScene.Build(game.World, LevelTemplate.Parse(json, "Levels/Level6.json"), Gameplay.TemplatePath(6));
        AutoplayBot.Create(game.World);
        game.Host.Step();
        return game;
    }

    [Fact]
    public void Bot_TapsTheMeteorButtonWhileADinosaurLives_ButLeavesTheVideoOfferAlone()
    {
        using var game = Scene(withDinosaur: true);
        game.AnalyticsReady();
        var button = GameplayUI.Instance!.meoteorSkill!;
        var dino = BaseManager.Instance!.Dinosaurs[0];
        Assert.True(game.Host.StepUntil(() => button.state == SkillState.Using, 10), $"the button is still {button.state}");
        Assert.Equal(MagicalState.Attacking, Magical.Instance!.CurrentState);
        Assert.True(game.Host.StepUntil(() => button.state == SkillState.Ads, 15), "the strike never ended");
        Assert.True(dino.IsDead);
        // A video stands the game still for its length: with no quest asking for the strike it is not worth it.
        Assert.True(game.Host.StepUntil(() => game.Analytics.Names.Contains("show_button_video_meoteor"), 5), "the video was never offered");
        game.Host.StepSeconds(20);
        Assert.DoesNotContain("click_button_video_meoteor", game.Analytics.Names);
        Assert.NotEqual(SkillState.Ready, button.state);
    }

    [Fact]
    public void Bot_LeavesTheMeteorButtonAlone_WithNoDinosaurToStrike()
    {
        using var game = Scene(withDinosaur: false);
        var button = GameplayUI.Instance!.meoteorSkill!;
        game.Host.StepSeconds(6);
        Assert.Equal(SkillState.Ready, button.state);
        Assert.Equal(MagicalState.Idle, Magical.Instance!.CurrentState);
    }

    [Fact]
    public void Bot_TakesNoFlight_WithNoQuestAskingForOne()
    {
        // In the saddle the axe misses the trees: a ride would hold the bot's work up.
        using var game = new GameplayWorld(new UserData { Level = 6, PlayNumber = 1, IsTutorial_FlyDinoComplete = true });
        var json = "{ \"map\": { \"x\": 0, \"z\": 0, \"radius\": 20 }, \"player\": { \"x\": 0, \"z\": -12 }, \"objects\": [{\"kind\": \"FlyingDinosaur\", \"x\": 2, \"z\": -12}] }";
        GameplayScene.Build(game.World, LevelTemplate.Parse(json, "Levels/Level6.json"), Gameplay.TemplatePath(6));
        AutoplayBot.Create(game.World);
        game.Host.Step();
        var button = GameplayUI.Instance!.flyDinoSkill!;
        Assert.True(game.Host.StepUntil(() => button.GameObject.ActiveInHierarchy, 5), "the flying button never came out");
        game.Host.StepSeconds(8);
        Assert.Equal(SkillState.Ready, button.state);
        Assert.False(Player.Instance!.Worker.IsFlying);
    }
}
