/*
 * Exercises the gameplay screen through GameplayUI: restarting the scene, the opening fade,
 * bringing back the joystick, and wiping the saved data. Each test builds the screen with
 * GameplayHudBuilder in a HudWorld and steps time to see the result. The tests that restart
 * register the scenes first, since a restart goes through the world's scene loader.
 */
using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Game.Tests.ui;

public class GameplayUITests
{
    [Fact]
    public void Reset_PressedRepeatedly_LoadsTheGameplaySceneOnce_WithAFreshScreen()
    {
        using var w = new HudWorld();
        int builds = 0;
        // This scene creates the Loader, whose isLoading is still read after the gameplay scene
        // has been loaded, so it has to come first.
        w.World.Scenes.Register("Loading", _ => Loader.Create(w.World));
        w.World.Scenes.Register(PrepaidScenes.GameplayScene, _ =>
        {
            builds++;
            GameplayHudBuilder.Build(w.World);
        });
        w.World.Scenes.LoadScene("Loading");
        w.World.Scenes.LoadScene(PrepaidScenes.GameplayScene);
        w.Host.Step();
        var first = GameplayUI.Instance!;

        // Two presses in one frame and a third after a step cover repeats both before and during
        // the load. Each press logs its line, yet only one new build may follow the first.
        first.Reset();
        first.Reset();
        w.Host.Step();
        first.Reset();
        Assert.True(w.Host.StepUntil(() => builds == 2 && !Loader.Instance.isLoading, 10));
        // A further second gives a wrongly queued second load time to show up in the count.
        w.Host.StepSeconds(1);

        Assert.Equal(2, builds);
        Assert.Equal(3, w.Log.Lines.Count(l => l.Message == "Resest"));
        var second = GameplayUI.Instance;
        Assert.NotNull(second);
        Assert.NotSame(first, second);
        Assert.False(second!.sceneLoading);
        Assert.DoesNotContain(w.Log.Lines, l => l.Level == LogLevel.Warning);
    }

    [Fact]
    public void Opening_FadesFromBlackOverTwoSeconds_ThenTheFadeIsGone_AndTheSettingsButtonOpensSettings()
    {
        using var w = new HudWorld();
        var ui = GameplayHudBuilder.Build(w.World);
        var fade = ui.fadeImage!;
        Assert.Equal(Color.Black, fade.Color);

        w.Host.StepSeconds(1);
        // Half of the two seconds has passed, so the alpha should be near 0.5. The button must
        // already react while the fade still covers the screen.
        Assert.InRange(fade.Color.A, 0.4f, 0.6f);
        w.Tap(ui.settingButton!);
        Assert.True(ui.settingPopup!.IsShowing);
        w.Host.StepSeconds(1.05);
        Assert.False(fade.GameObject.ActiveSelf);
    }

    [Fact]
    public void ShowJoystickAtStartPosition_BringsItBackWhereTheSceneOpened_FullyVisible()
    {
        using var w = new HudWorld();
        var ui = GameplayHudBuilder.Build(w.World);
        w.Host.Step();
        var joystick = ui.Joystick!;
        var start = joystick.Background!.AnchoredPosition;
        var group = joystick.GetComponent<CanvasGroup>()!;
        // Position, alpha and active state are all disturbed, so that each must be restored by the
        // call under test.
        joystick.Background.AnchoredPosition = new Vector2(600f, 300f);
        group.Alpha = 0f;
        joystick.GameObject.SetActive(false);

        ui.ShowJoystickAtStartPosition();
        Assert.True(joystick.GameObject.ActiveSelf);
        Assert.Equal(start, joystick.Background.AnchoredPosition);
        w.Host.StepSeconds(0.25);
        // The position is back at once but the alpha is animated: partway after 0.25 seconds and
        // complete by 0.55.
        Assert.InRange(group.Alpha, 0.2f, 0.8f);
        w.Host.StepSeconds(0.3);
        Assert.Equal(1f, group.Alpha);
    }

    [Fact]
    public void ClearDataAndReset_StartsFromAFreshRecord_EvenAfterTheLiveProfileSaves()
    {
        using var w = new HudWorld(new UserData { CoinAmount = 500, Level = 4 });
        int firstSceneBuilds = 0;
        w.World.Scenes.Register("Loading", _ => firstSceneBuilds++);
        var ui = GameplayHudBuilder.Build(w.World);
        w.Host.Step();
        Assert.Equal(500, Profile.Instance.CoinAmout);

        ui.ClearDataAndReset();
        // A save requested after the wipe must write the fresh record and not bring back the old
        // 500 coins and level 4.
        Profile.Instance.RequestSave();
        w.Host.Step();

        Assert.Equal(1, firstSceneBuilds);
        Assert.Equal(0, Profile.Instance.CoinAmout);
        Assert.Equal(0, w.Saved.CoinAmount);
        Assert.Equal(1, w.Saved.Level);
    }
}
