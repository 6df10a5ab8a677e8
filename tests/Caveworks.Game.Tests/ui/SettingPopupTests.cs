/*
 * Tests the settings popup from the tap on a toggle to the saved record, and the sliding knob on
 * its own. The popup tests start from a chosen UserData, open the popup, wait for it to grow and
 * then tap real buttons, so layout and input take part. The knob test builds just two points and a
 * SliderComponent and measures its travel against the clock.
 */
using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Game.Tests.ui;

public class SettingPopupTests
{
    public enum Setting { Music, Sound, Vibrate }

    /// <summary>
    /// The last arm stands for Vibrate, here and in Flag, so a setting added to the enum needs its
    /// own arm in both.
    /// </summary>
    private static OnOffButton Toggle(SettingPopup p, Setting s) => s switch
    {
        Setting.Music => p.musicButton!,
        Setting.Sound => p.soundButton!,
        _ => p.vibrateButton!,
    };

    private static bool Flag(UserData d, Setting s) => s switch
    {
        Setting.Music => d.MusicOn,
        Setting.Sound => d.SoundOn,
        _ => d.VibrateOn,
    };

    [Theory]
    [InlineData(Setting.Music)]
    [InlineData(Setting.Sound)]
    [InlineData(Setting.Vibrate)]
    public void Toggle_FlipsOnlyItsFlag_SavesIt_AndRaisesOnChangedOnce(Setting setting)
    {
        // A record with every flag different from the fresh default on at least one side.
        using var w = new HudWorld(new UserData { MusicOn = false, SoundOn = true, VibrateOn = false });
        var ui = GameplayHudBuilder.Build(w.World);
        var popup = ui.settingPopup!;
        var before = w.Saved;
        Assert.Equal(before.MusicOn, popup.musicButton!.isOn);
        Assert.Equal(before.SoundOn, popup.soundButton!.isOn);
        Assert.Equal(before.VibrateOn, popup.vibrateButton!.isOn);
        int changed = 0;
        // Starts at the old value, so the later check fails if the event is never raised. The
        // handler reads the live flag, which shows that the flag is flipped before OnChanged runs.
        bool flagWhenRaised = Flag(before, setting);
        SettingPopup.OnChanged += () => { changed++; flagWhenRaised = Flag(Profile.Instance.UserData, setting); };

        ui.OnSettingButtonClicked();
        w.Host.StepSeconds(1);
        var button = Toggle(popup, setting).GetComponent<Button>()!;
        w.Tap(button);
        w.Host.Step();

        Assert.Equal(1, changed);
        Assert.Equal(!Flag(before, setting), flagWhenRaised);
        Assert.Equal(!Flag(before, setting), Toggle(popup, setting).isOn);
        var after = w.Saved;
        // For Music the saved flags go from false, true, false to true, true, false: the tapped
        // one is inverted and the other two must match the earlier record.
        foreach (var other in Enum.GetValues<Setting>())
            Assert.Equal(other == setting ? !Flag(before, other) : Flag(before, other), Flag(after, other));
    }

    [Fact]
    public void OkButton_HidesThePopup_AndItsKnobsRestOnTheSavedSide()
    {
        using var w = new HudWorld(new UserData { SoundOn = false });
        var ui = GameplayHudBuilder.Build(w.World);
        var popup = ui.settingPopup!;
        w.Tap(ui.settingButton!);
        w.Host.StepSeconds(1);
        Assert.True(popup.IsShowing);

        var music = popup.musicButton!.GetComponentInChildren<SliderComponent>()!;
        var sound = popup.soundButton!.GetComponentInChildren<SliderComponent>()!;
        // Music keeps its default and rests on the on point; sound was saved as off and rests on
        // the off point.
        Assert.Equal(music.onPoint!.Position, music.Transform.Position);
        Assert.Equal(sound.offPoint!.Position, sound.Transform.Position);

        w.Tap(popup.closeButton!);
        w.Host.Step();
        Assert.False(popup.IsShowing);
    }

    [Fact]
    public void Knob_SetOnWhileRestingOff_GlidesAtItsSpeed_AndStopsOnThePoint()
    {
        using var w = new HudWorld();
        var root = w.World.CreateObject("Toggle");
        var off = w.World.CreateObject("Off", root.Transform);
        var on = w.World.CreateObject("On", root.Transform);
        on.Transform.Position = new Vector3(100f, 0f, 0f);
        var knob = w.World.CreateObject("Knob", root.Transform).AddComponent<SliderComponent>();
        knob.onPoint = on.Transform;
        knob.offPoint = off.Transform;
        // Gives the knob a frame at rest on the off side before it is switched.
        w.Host.Step();

        knob.SetOn(true);
        w.Host.StepSeconds(0.05);
        // At 800 units a second, 0.05 s covers 40 units. The range of 26 to 41 lets the knob lag
        // by about a sixtieth of a second, which is 13.3 units.
        Assert.InRange(knob.Transform.Position.X, 800f * 0.05f - 14f, 800f * 0.05f + 1f);
        // Another 0.2 s is worth 160 units with only about 60 left to go, so the knob must stop at
        // the point and not run past it.
        w.Host.StepSeconds(0.2);
        Assert.Equal(on.Transform.Position, knob.Transform.Position);
        Assert.True(knob.IsOn);
    }
}
