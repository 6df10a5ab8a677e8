/*
 * Drives the skill button through its states with real pointer taps and stepped time. A tap on a
 * ready button runs the skill, its completion turns the button into a video offer, and the offer
 * then alternates with hiding until the reset time passes or a video is watched. The tests read
 * the durations from the button itself, so they follow a change of those values. In the saved
 * record 0 is ready, 1 the offer and 2 hidden; a running skill is written as 1.
 */
using Caveworks.Engine;

namespace Caveworks.Game.Tests.skills;

/// <summary>The skill button's states: free use, the blinking video offer, the re-arm after five minutes, and restoring.</summary>
public sealed class SkillTests
{
    [Fact]
    public void FreshProfile_ShowsTheButtonReady_InItsReadyLook()
    {
        using var w = new SkillWorld();
        w.Host.Step();
        var data = new UserData();
        Assert.Equal(SkillState.Ready, data.FlyDinoSkill);
        Assert.Equal(SkillState.Ready, data.MeoteorSkill);
        Assert.Equal(SkillState.Ready, w.Skill.state);
        Assert.Equal(1f, w.ContentScale);
        Assert.True(w.Skill.readyGroup!.ActiveSelf);
        Assert.False(w.Skill.adsGroup!.ActiveSelf);
        Assert.False(w.Skill.loadingGroup!.GameObject.ActiveSelf);
    }

    [Fact]
    public void FreeUse_HidesTheButtonWhileRunning_AndARepeatedCompletionOffersTheVideoOnce()
    {
        using var w = new SkillWorld();
        w.Tap();
        Assert.Equal(1, w.Bound.Uses);
        Assert.Equal(SkillState.Using, w.Skill.state);
        Assert.Equal(0f, w.ContentScale);
        // A running skill is saved as the offer that follows it.
        w.Host.Step();
        Assert.Contains("\"FlyDinoSkill\":1", w.World.Store.GetString(Profile.SaveKey, ""));
        // The shrunk button takes no tap.
        w.Tap();
        Assert.Equal(1, w.Bound.Uses);

        // The flight's completion repeats for a few frames.
        for (int i = 0; i < 4; i++)
        {
            // The first call moves the button from running to the offer; the three after it must
            // change nothing, so the count of show events stays at one.
            w.Bound.Complete!();
            w.Host.Step();
        }
        Assert.Equal(SkillState.Ads, w.Skill.state);
        Assert.Equal(1, w.Shows);
        Assert.Equal(1f, w.ContentScale);
        Assert.True(w.Skill.adsGroup!.ActiveSelf);
        Assert.False(w.Skill.readyGroup!.ActiveSelf);
        Assert.True(w.Skill.loadingGroup!.GameObject.ActiveSelf);
    }

    [Fact]
    public void VideoOffer_BlinksInAndOut_WithTheRingDraining_AndReportsEachOffer()
    {
        using var w = new SkillWorld();
        w.UseAndFinish();
        var s = w.Skill;
        // The ring starts full and empties over the offer, so halfway through it is near 0.5.
        w.Host.StepSeconds(s.adsDuration / 2f);
        Assert.Equal(SkillState.Ads, s.state);
        Assert.InRange(s.fillProgessImage!.FillAmount, 0.45f, 0.55f);

        // The steps straddle the change: this one ends 0.1 s before the offer does, the next 0.1 s
        // after. Hiding is then 0.1 s old, so waiting hideDuration less 0.2 s again stops 0.1 s
        // short of the next change.
        w.Host.StepSeconds(s.adsDuration / 2f - 0.1f);
        Assert.Equal(SkillState.Ads, s.state);
        w.Host.StepSeconds(0.2f);
        Assert.Equal(SkillState.Hide, s.state);
        Assert.Equal(0f, w.ContentScale);

        w.Host.StepSeconds(s.hideDuration - 0.2f);
        Assert.Equal(SkillState.Hide, s.state);
        w.Host.StepSeconds(0.2f);
        Assert.Equal(SkillState.Ads, s.state);
        Assert.Equal(1f, w.ContentScale);
        Assert.InRange(s.fillProgessImage.FillAmount, 0.98f, 1f);
        // The first offer and the return from hiding.
        Assert.Equal(2, w.Shows);
        Assert.Contains("\"FlyDinoSkill\":1", w.World.Store.GetString(Profile.SaveKey, ""));
    }

    [Fact]
    public void FreeReArm_CountsOnlyWhileTheOfferBlinks_NotWhileTheSkillRuns()
    {
        using var w = new SkillWorld();
        w.Tap();
        var s = w.Skill;
        // However long the skill runs, the five minutes have not begun.
        w.Host.StepSeconds(s.resetDuration + 10f);
        Assert.Equal(SkillState.Using, s.state);

        w.Bound.Complete!();
        // The button may be offering or hiding at this moment, depending on where the blink
        // stands, so the test only rules out ready. One more second carries it half a second past
        // the reset.
        w.Host.StepSeconds(s.resetDuration - 0.5f);
        Assert.NotEqual(SkillState.Ready, s.state);
        w.Host.StepSeconds(1f);
        Assert.Equal(SkillState.Ready, s.state);
        Assert.True(s.readyGroup!.ActiveSelf);
        // Gives the new state a frame to reach the store before the record is read.
        w.Host.Step();
        Assert.Contains("\"FlyDinoSkill\":0", w.World.Store.GetString(Profile.SaveKey, ""));

        // Free once more.
        w.Tap();
        Assert.Equal(2, w.Bound.Uses);
    }

    [Fact]
    public void WatchingTheOfferedVideo_MakesTheSkillFreeAtOnce_AndReportsTheClick()
    {
        using var w = new SkillWorld();
        w.Ads.WaitForLoadedAds();
        w.UseAndFinish();
        w.Host.Step();
        w.Tap();
        // Analytics sends one queued event a frame.
        Assert.True(w.Host.StepUntil(() => w.Ads.AnalyticsSent().Contains("click_button_video_flydino"), 0.5), "no click event");
        // The tap only opens the video; the skill becomes free after it has been watched and
        // closed.
        Assert.Equal(SkillState.Ads, w.Skill.state);
        w.Ads.WatchAndClose();
        Assert.True(w.Host.StepUntil(() => w.Skill.state == SkillState.Ready, 1), $"still {w.Skill.state} after the video");
        // Watching makes the skill ready but does not run it, so the one use is still the first
        // free one.
        Assert.Equal(1, w.Bound.Uses);
    }

    [Fact]
    public void TapOnTheOffer_WithNoVideoToShow_ChangesNothing()
    {
        using var w = new SkillWorld();
        // Ads are loaded first, so the forced failure below is what stops the video, not an empty
        // slot.
        w.Ads.WaitForLoadedAds();
        w.UseAndFinish();
        w.Host.Step();
        w.Ads.Network.FailNextShow(AdsUnit.RewardedVideo);
        w.Tap();
        w.Host.Step(10);
        Assert.Equal(SkillState.Ads, w.Skill.state);
        Assert.Contains("ads_fail_rewardvideo", w.Ads.AnalyticsSent());
    }

    [Theory]
    [InlineData(SkillState.Ads, SkillState.Ads)]
    [InlineData(SkillState.Hide, SkillState.Hide)]
    // Saved while the skill ran: stored as the offer, and a hand-edited "running" is read the same way.
    [InlineData(SkillState.Using, SkillState.Ads)]
    public void Restart_RestoresAUsedSkill_WithoutReportingAnOffer_AndReArmsItOnTheFirstFrame(SkillState saved, SkillState restored)
    {
        // The saved state goes into the profile before the button is built, and the restored state
        // is checked before any frame runs, because the first frame already makes it ready.
        using var w = new SkillWorld(saved);
        Assert.Equal(restored, w.Skill.state);
        Assert.Equal(0, w.Shows);
        w.Host.Step();
        Assert.Equal(SkillState.Ready, w.Skill.state);
        Assert.Equal(0, w.Shows);
    }

    [Theory]
    [InlineData(false, "show_button_video_flydino")]
    [InlineData(true, "show_button_video_meoteor")]
    public void OfferEvents_NameTheBoundSkill(bool meteor, string expected)
    {
        using var ads = new Caveworks.Game.Tests.services.AdsTestWorld();
        var canvas = UiFactory.CreateCanvas(ads.World, "Screen");
        var skill = meteor ? SkillButtonBuilder.BuildMeteorButton(canvas.Transform) : SkillButtonBuilder.BuildFlyButton(canvas.Transform, go => go.AddComponent<ScriptedSkill>());
        // The meteor button hides itself before the ally's tutorial; it wakes when shown.
        skill.GameObject.SetActive(true);
        // The second change asks for the state the button is already in and must send no second
        // event.
        skill.ChangeState(SkillState.Ads);
        skill.ChangeState(SkillState.Ads);
        ads.Host.Step();
        // Matches on the shared prefix, so an extra event for the other skill would fail as well.
        Assert.Single(ads.AnalyticsSent(), n => n.StartsWith("show_button_video_", StringComparison.Ordinal));
        Assert.Contains(expected, ads.AnalyticsSent());
    }
}
