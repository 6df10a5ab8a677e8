/*
 * Checks how the Escape key, the quit button and the sound switch behave on a HUD built by
 * GameplayHudBuilder. Each test owns a HudWorld and drives it by hand: input is set on the host,
 * and nothing reacts until Step runs a frame. The escape tests send a key press through those
 * frames and then read IsShowing, while the quit and sound tests read what the world and the saved
 * record hold afterwards.
 */
using Caveworks.Engine;

namespace Caveworks.Game.Tests.ui;

public class PopupEscapeTests
{
    /// <summary>
    /// Spends one frame with the key down and one with it up. Without the release frame the key
    /// would still be down, and the next SetKey(true) would not be a new press.
    /// </summary>
    private static void PressEscape(HudWorld w)
    {
        w.Host.Input.SetKey(Key.Escape, true);
        w.Host.Step();
        w.Host.Input.SetKey(Key.Escape, false);
        w.Host.Step();
    }

    [Fact]
    public void Escape_OpensTheSettings_AndClosesThemAgain()
    {
        using var w = new HudWorld();
        var ui = GameplayHudBuilder.Build(w.World);
        w.Host.Step();
        Assert.False(ui.settingPopup!.IsShowing);

        PressEscape(w);
        Assert.True(ui.settingPopup.IsShowing);
        // Held down it is one press, not a flicker open and shut.
        w.Host.Input.SetKey(Key.Escape, true);
        w.Host.Step(5);
        Assert.False(ui.settingPopup.IsShowing);
        w.Host.Input.SetKey(Key.Escape, false);
        w.Host.Step(5);
        Assert.False(ui.settingPopup.IsShowing);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Escape_LeavesAPopupThatWaitsForAChoice(bool win)
    {
        using var w = new HudWorld();
        var ui = GameplayHudBuilder.Build(w.World);
        w.Host.Step();
        // Both popups are shown directly, so no level has to be won or lost first.
        Popup waiting = win ? ui.winPopup! : ui.playerDeadPopup!;
        waiting.Show();
        w.Host.Step();

        PressEscape(w);

        Assert.True(waiting.IsShowing);
        Assert.False(ui.settingPopup!.IsShowing); // and no menu opened over it
    }

    [Fact]
    public void QuitButton_IsOnlyOnTheDesktop_AndEndsTheGameWithTheProfileSaved()
    {
        using (var phone = new HudWorld())
        {
            var ui = GameplayHudBuilder.Build(phone.World);
            Assert.Null(ui.settingPopup!.quitButton);
        }

        using var w = new HudWorld();
        // Set before the build: the phone world above shows that a HUD built without this option
        // has no quit button.
        w.World.State<QuitOption>().Available = true;
        var desk = GameplayHudBuilder.Build(w.World);
        w.Host.Step();
        // Only the record in memory changes here and the test calls no save, so the 77 read back
        // at the end shows that quitting wrote it.
        Profile.Instance.UserData.CoinAmount = 77;
        desk.OnSettingButtonClicked();
        // Lets the popup finish growing, so the rectangles below are measured at rest.
        w.Host.StepSeconds(1);
        var quit = desk.settingPopup!.quitButton!;
        var ok = desk.settingPopup.closeButton!;
        w.World.UI.Layout();
        var q = ((RectTransform)quit.Transform).ScreenRect;
        var o = ((RectTransform)ok.Transform).ScreenRect;
        var card = ((RectTransform)desk.settingPopup.popupAnimation!.content!).ScreenRect;
        Assert.True(q.X >= o.XMax || o.X >= q.XMax, $"Quit {q} overlaps OK {o}");
        Assert.True(q.X >= card.X && q.XMax <= card.XMax, $"Quit {q} sticks out of the card {card}");

        w.Tap(quit);

        Assert.True(w.World.QuitRequested);
        Assert.Equal(77, w.Saved.CoinAmount);
    }

    [Fact]
    public void SoundSwitch_SilencesTheWholeWorld_FromTheSavedFlagOn()
    {
        using var w = new HudWorld(new UserData { SoundOn = false });
        var ui = GameplayHudBuilder.Build(w.World);
        w.Host.Step();
        // The switch has not been touched yet, so this zero comes from the saved flag alone.
        Assert.Equal(0f, w.World.Audio.MasterVolume);

        ui.settingPopup!.OnSoundButtonClick();
        Assert.Equal(1f, w.World.Audio.MasterVolume);
        ui.settingPopup.OnSoundButtonClick();
        Assert.Equal(0f, w.World.Audio.MasterVolume);
        // Music and vibration leave the sound alone.
        ui.settingPopup.OnMusicButtonClick();
        ui.settingPopup.OnVibrateButtonClick();
        Assert.Equal(0f, w.World.Audio.MasterVolume);
    }
}
