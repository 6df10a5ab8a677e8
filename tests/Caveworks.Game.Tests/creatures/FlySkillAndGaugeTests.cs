/*
 * Tests the flying-dinosaur skill and the gauge that shows how much flight is left. The skill
 * tests attach a FlySkill to a bare object in a FlyDinoFixture world, start rides through Active,
 * and step the host until the dinosaur or player reaches a given state. The gauge tests build the
 * HUD before boarding, then read the gauge's scale, fill and screen rectangle as simulated time
 * passes. One test builds a whole gameplay scene instead, because the button's visibility depends
 * on the level's content.
 */
using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Game.Tests.Creatures;

public class FlySkillTests
{
    [Theory]
    [InlineData(SkillState.Ready, SkillState.Ready)]
    [InlineData(SkillState.Hide, SkillState.Hide)]
    [InlineData(SkillState.Using, SkillState.Ads)] // a ride in progress is not kept
    public void SavesAndLoadsItsState_InTheProfile(SkillState saved, SkillState stored)
    {
        using var d = new FlyDinoFixture();
        var skill = d.World.CreateObject("FlySkill").AddComponent<FlySkill>();
        skill.SaveState((int)saved);
        // Reading the profile as well as LoadState shows that Using becomes Ads when it is saved,
        // not when it is read back.
        Assert.Equal(stored, Profile.Instance.UserData.FlyDinoSkill);
        Assert.Equal((int)stored, skill.LoadState());
    }

    [Fact]
    public void Active_StartsTheRide_AndRunsTheCompletionWhenTheFlightTimeIsUp()
    {
        using var d = new FlyDinoFixture(flyDuration: 1f);
        var skill = d.World.CreateObject("FlySkill").AddComponent<FlySkill>();
        Assert.True(skill.GameObject.ActiveSelf);
        int completed = 0;
        skill.Active(() => completed++);
        Assert.Equal(WorkerStateKey.JumpInFlyDino, d.Player.CurrentState);
        Assert.True(d.Host.StepUntil(() => d.Dino.CurrentState == FlyDinoState.Fly, 2));
        // Stepping 0.9 of the 1-second flight must leave the completion unrun; the next 0.3
        // seconds cover the remaining 0.1 with room for frame rounding.
        d.Host.StepSeconds(0.9);
        Assert.Equal(0, completed);
        Assert.True(d.Host.StepUntil(() => completed > 0, 0.3));
        Assert.True(d.Host.StepUntil(() => d.Dino.CurrentState == FlyDinoState.Idle, 8));
        Assert.False(d.Player.IsFlying);
    }

    [Fact]
    public void JumpingOffEarly_StillEndsTheRideForTheSkill()
    {
        // A 20-second flight outlasts both 2-second waits, so the completion can only come from
        // the early jump.
        using var d = new FlyDinoFixture(flyDuration: 20f);
        int completed = 0;
        d.World.CreateObject("FlySkill").AddComponent<FlySkill>().Active(() => completed++);
        Assert.True(d.Host.StepUntil(() => d.Dino.CurrentState == FlyDinoState.Fly, 2));
        d.Player.JumpOutFlyDino();
        Assert.True(d.Host.StepUntil(() => d.Dino.CurrentState == FlyDinoState.BackToHome, 2));
        Assert.Equal(1, completed);
    }

    [Fact]
    public void HidesItself_UntilTheFlyingTutorialIsPlayed()
    {
        using var d = new FlyDinoFixture(tutorialDone: false);
        var skill = d.World.CreateObject("FlySkill").AddComponent<FlySkill>();
        Assert.False(skill.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(3, false)] // no perch on the level
    [InlineData(5, true)]
    public void Button_IsOut_OnlyOnALevelWithAFlyingDinosaur_OnceTheRideIsTaught(int level, bool shown)
    {
        // The tutorial flag is set in both cases, so the level alone decides whether the button
        // shows.
        using var game = new Caveworks.Game.Tests.flow.GameplayWorld(new UserData { Level = level, PlayNumber = 1, IsTutorial_FlyDinoComplete = true });
        game.BuildScene();
        game.Host.Step(3);
        Assert.Equal(shown, GameplayUI.Instance!.flyDinoSkill!.GameObject.ActiveSelf);
        Assert.DoesNotContain(game.LogLines.Lines, l => l.Level >= LogLevel.Warning);
    }
}

public class DinoflyTimeGaugeTests
{
    [Fact]
    public void Gauge_GrowsInFull_DrainsWithTheFlight_AndShrinksAwayAfterIt()
    {
        using var d = new FlyDinoFixture(flyDuration: 10f);
        GameplayHudBuilder.Build(d.World);
        d.F.Step();
        var gauge = d.World.FindFirstObjectOfType<UIDinoflyTimeProgress>()!;
        Assert.Equal(Vector3.Zero, gauge.content!.LocalScale);

        d.Board();
        d.F.Step();
        // One frame of the 10-second flight has already drained, leaving about 0.998, so the check
        // allows slightly less than full.
        Assert.True(gauge.fillImage!.FillAmount > 0.99f);
        d.Host.StepSeconds(0.35);
        Assert.Equal(1f, gauge.content.LocalScale.X, 3);
        // Subtracts the 0.35 seconds and the single frame already stepped, which brings the flight
        // to 5 of its 10 seconds and the fill to 0.5.
        d.Host.StepSeconds(5 - 0.35 - 1 / 60.0);
        Assert.Equal(0.5f, gauge.fillImage.FillAmount, 2);
        Assert.True(d.Host.StepUntil(() => d.Player.CurrentState == WorkerStateKey.JumpOutFlyDino, 6));
        Assert.Equal(0f, gauge.fillImage.FillAmount, 2);
        Assert.True(d.Host.StepUntil(() => d.Dino.CurrentState == FlyDinoState.BackToHome, 2));
        d.Host.StepSeconds(0.35);
        Assert.Equal(0f, gauge.content.LocalScale.X, 3);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(720, 1280)]
    [InlineData(800, 600)]
    public void Gauge_StaysOnScreen_ClearOfTheCoinsTheLevelBarAndTheStackCounter(int width, int height)
    {
        using var d = new FlyDinoFixture();
        // The size is set before the HUD is built and laid out, so the rectangles below belong to
        // this resolution.
        d.Host.Input.ScreenSize = new Vector2(width, height);
        var ui = GameplayHudBuilder.Build(d.World, withStackCounter: true);
        d.Board();
        // The gauge grows from zero scale, so half a second passes first; measured earlier, its
        // rectangle would be too small to prove anything.
        d.Host.StepSeconds(0.5);
        d.World.UI.Layout();
        var gauge = (RectTransform)d.World.FindFirstObjectOfType<UIDinoflyTimeProgress>()!.content!;
        var rect = gauge.ScreenRect;
        // Guards the checks that follow: a collapsed rectangle would fit on screen and overlap
        // nothing.
        Assert.True(rect.Width > 100f);
        Assert.True(rect.X >= 0 && rect.Y >= 0 && rect.X + rect.Width <= width && rect.Y + rect.Height <= height);
        var counter = d.World.FindFirstObjectOfType<PlayerDisplayStackItem>()!;
        foreach (var other in new[] { (RectTransform)ui.coinBar!.Transform, (RectTransform)ui.LevelProgress!.Transform, (RectTransform)counter.Transform })
            Assert.False(Overlaps(rect, other.ScreenRect), $"the gauge covers {other.Name} at {width}x{height}");
    }

    /// <summary>
    /// Strict comparisons let rectangles share an edge: one spanning 0 to 100 and another starting
    /// at 100 do not overlap.
    /// </summary>
    private static bool Overlaps(UiRect a, UiRect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
}
