/*
 * Checks where the meteor and fly buttons land on screen at several window sizes. The test sets
 * the window size, builds the HUD, both buttons and the banner, puts the skills in their Ads
 * state, and then runs a frame and a layout pass. The resulting screen rectangles are compared
 * with the window, with the other controls and with each other.
 */
using System.Numerics;
using Caveworks.Engine;
using Caveworks.Game.Tests.skills;

namespace Caveworks.Game.Tests.ui;

/// <summary>The two skill buttons on the gameplay screen, ring and badge included, at window sizes wide, tall and small.</summary>
public sealed class SkillButtonLayoutTests
{
    /// <summary>
    /// The comparisons are strict, so rectangles that only share an edge do not overlap: if one
    /// ends at x = 100 and the other starts there, 100 &gt; 100 is false.
    /// </summary>
    private static bool Overlap(UiRect a, UiRect b) => a.X < b.XMax && a.XMax > b.X && a.Y < b.YMax && a.YMax > b.Y;

    private static UiRect Screen(Transform t) => ((RectTransform)t).ScreenRect;

    // The whole drawn button: the ring round the disc and the badge at its foot.
    private static UiRect Drawn(Skill skill)
    {
        // Takes the smallest left and top and the largest right and bottom over the skill's
        // images. Min and Max throw on an empty list, so a skill needs at least one Image.
        var parts = skill.GetComponentsInChildren<Image>(true).Select(i => i.RectTransform.ScreenRect).ToList();
        var min = new Vector2(parts.Min(r => r.X), parts.Min(r => r.Y));
        var max = new Vector2(parts.Max(r => r.XMax), parts.Max(r => r.YMax));
        return UiRect.FromMinMax(min, max);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(720, 1280)]
    [InlineData(800, 600)]
    [InlineData(2560, 1080)]
    public void SkillButtons_StayOnScreen_ClearOfTheStickTheBarsTheButtonAndTheBanner_AtAReadableSize(int width, int height)
    {
        using var w = new HudWorld();
        // The size has to be set before the layout pass, because the rectangles read below are in
        // pixels of this window.
        w.Host.Input.ScreenSize = new Vector2(width, height);
        var ui = GameplayHudBuilder.Build(w.World, withStackCounter: true);
        var meteor = SkillButtonBuilder.Build(ui.Transform, "Meteor", SkillIcons.Meteor, SkillButtonBuilder.MeteorSlot, go => go.AddComponent<ScriptedSkill>());
        var fly = SkillButtonBuilder.BuildFlyButton(ui.Transform, go => go.AddComponent<ScriptedSkill>());
        var banner = HouseAdBanner.Build(w.World);
        banner.Show();
        // The offer look: the ring and the badge are out.
        meteor.ForceState(SkillState.Ads);
        fly.ForceState(SkillState.Ads);
        w.Host.Step();
        w.World.UI.Layout();

        // The names only feed the failure messages, so a failing size tells which control was hit.
        var keepClear = new (string Name, UiRect Rect)[]
        {
            ("stick", ui.joystick!.Background!.ScreenRect),
            ("coins", Screen(ui.coinBar!.Transform)),
            ("level bar", Screen(ui.LevelProgress!.Transform)),
            ("stack counter", Screen(ui.GetComponentInChildren<PlayerDisplayStackItem>()!.Transform)),
            ("settings", Screen(ui.settingButton!.Transform)),
            ("banner", banner.Strip.RectTransform.ScreenRect),
        };
        var whole = new UiRect(0, 0, width, height);
        foreach (var skill in new[] { meteor, fly })
        {
            var drawn = Drawn(skill);
            Assert.True(drawn.X >= 0 && drawn.Y >= 0 && drawn.XMax <= whole.XMax && drawn.YMax <= whole.YMax, $"{skill.Name} {drawn} leaves the {width}x{height} screen");
            foreach (var (name, rect) in keepClear) Assert.False(Overlap(drawn, rect), $"{skill.Name} {drawn} overlaps the {name} {rect}");
            // A thumb's width on any of these windows.
            Assert.True(Screen(skill.useButton!.Transform).Width >= 60f, $"{skill.Name} is only {Screen(skill.useButton.Transform).Width} px wide");
        }
        // The loop compares each button with the fixed controls only, so the pair needs its own
        // check.
        Assert.False(Overlap(Drawn(meteor), Drawn(fly)), "the two buttons overlap");
    }
}
