using Caveworks.Game.Tests.flow;

namespace Caveworks.Game.Tests.bot;

/// <summary>The bot's use of the meteor button: pressed through the pointer while a dinosaur is about, the video taken when offered.</summary>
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
    public void Bot_TapsTheMeteorButtonWhileADinosaurLives_ThenWatchesTheOfferedVideo()
    {
        using var game = Scene(withDinosaur: true);
        game.AnalyticsReady();
        var button = GameplayUI.Instance!.meoteorSkill!;
        var dino = BaseManager.Instance!.Dinosaurs[0];
        Assert.True(game.Host.StepUntil(() => button.state == SkillState.Using, 10), $"the button is still {button.state}");
        Assert.Equal(MagicalState.Attacking, Magical.Instance!.CurrentState);
        Assert.True(game.Host.StepUntil(() => button.state == SkillState.Ads, 15), "the strike never ended");
        Assert.True(dino.IsDead);
        // The house network's video is watched and closed by the bot; the skill is free again long before five minutes.
        Assert.True(game.Host.StepUntil(() => button.state == SkillState.Ready, 60), $"the button is still {button.state}");
        Assert.True(game.Host.StepUntil(() => game.Analytics.Names.Contains("click_button_video_meoteor"), 5), "no video click reported");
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
}
