/*
 * Exercises Ads against the house ad network: interstitials, rewarded videos and timed ad breaks,
 * with their effect on the game clock, the callbacks, the analytics names and the attribution
 * file. A test builds its own AdsTestWorld and steps its headless host, so waiting is simulated
 * and frame-exact. Load faults go in through beforeStart because loading begins with the world,
 * while show faults are queued just before the show call. WatchAndClose carries an open ad through
 * to its close, which is when callbacks run and the clock resumes. Analytics leave the queue over
 * several frames, so the names are read once PendingCount is zero.
 */
using System.Text.Json;
using Caveworks.Engine;

namespace Caveworks.Game.Tests.services;

public class AdsTests
{
    [Fact]
    public void Interstitial_PassesAtOnceAfterStart_ThenIsRefusedUntilTheGapOfGameTimeHasPassed()
    {
        using var w = new AdsTestWorld();
        w.WaitForLoadedAds();
        int completions = 0;

        w.Ads.ShowInterstitial(() => completions++);
        Assert.Equal(AdsUnit.Interstitial, w.Network.Showing);
        w.Host.Step();
        // The completion belongs to the close of the ad, so a frame with the ad still open must
        // not run it.
        Assert.Equal(0, completions);
        w.WatchAndClose();
        Assert.Equal(1, completions);

        // The close reloads one, but the gap refuses it without touching the network.
        Assert.True(w.Host.StepUntil(() => w.Network.HasInterstitial(), 5));
        // A refused request still runs its completion, and within the same call: the count goes
        // from 1 to 2 without a step. Game flow that waits on the callback therefore carries on
        // when no ad appears.
        w.Ads.ShowInterstitial(() => completions++);
        Assert.Null(w.Network.Showing);
        Assert.Equal(2, completions);

        // Frozen time does not count towards the gap.
        w.World.Time.TimeScale = 0f;
        // The host advances 40 seconds but game time stands still at scale 0, so the request is
        // refused just as the one before it.
        w.Host.StepSeconds(40);
        w.Ads.ShowInterstitial(() => completions++);
        Assert.Null(w.Network.Showing);
        Assert.Equal(3, completions);

        w.World.Time.TimeScale = 1f;
        w.Host.StepSeconds(Ads.DefaultBetweenAllowTimeForInterstitial);
        w.Ads.ShowInterstitial(() => completions++);
        Assert.Equal(AdsUnit.Interstitial, w.Network.Showing);
        // The count stays at 3 because this request was granted, and its completion now waits for
        // the close.
        Assert.Equal(3, completions);
    }

    public enum InterstitialFault { NothingLoaded, ShowFails }

    [Theory]
    [InlineData(InterstitialFault.NothingLoaded, "ads_fail_interstitial")]
    [InlineData(InterstitialFault.ShowFails, "ads_show_interstitial")]
    public void Interstitial_ThatCannotBeShown_StillRunsItsCompletionOnce_AndLeavesTheClockRunning(InterstitialFault fault, string reported)
    {
        // A fill rate of 0 leaves the loads without an ad, while 1 makes sure that the ShowFails
        // case has one to fail with.
        using var w = new AdsTestWorld(configure: s => s.FillRate = fault == InterstitialFault.NothingLoaded ? 0f : 1f);
        w.Host.StepSeconds(1);
        if (fault == InterstitialFault.ShowFails)
        {
            // Proves that an ad is ready, so the failure that follows comes from showing and not
            // from loading.
            Assert.True(w.Network.HasInterstitial());
            w.Network.FailNextShow(AdsUnit.Interstitial);
        }
        int completions = 0;

        w.Ads.ShowInterstitial(() => completions++);
        w.Host.StepSeconds(1);

        Assert.Equal(1, completions);
        Assert.Null(w.Network.Showing);
        Assert.False(w.Ads.IsFullScreenAdOpen);
        // A show that failed brings no close to restart the clock, so the scale must already be
        // back at 1.
        Assert.Equal(1f, w.World.Time.TimeScale);
        Assert.True(w.WaitFor(() => w.Analytic.PendingCount == 0));
        // The check event is sent in both cases. A failed show still reports
        // ads_show_interstitial, so that name records an attempt and not an ad that was seen.
        Assert.Equal(["check_show_interstitial", reported], w.AnalyticsSent());
    }

    [Fact]
    public void Interstitial_RequestThatFoundNoAd_DoesNotRestartTheGap()
    {
        // Four failures use up the first load and its three immediate retries, so nothing is
        // loaded when the first request arrives. The load that this request triggers is the fifth
        // and succeeds.
        using var w = new AdsTestWorld(beforeStart: t => t.Network.FailNextLoads(AdsUnit.Interstitial, 4));
        w.Host.StepSeconds(1);
        Assert.False(w.Network.HasInterstitial());
        w.Ads.ShowInterstitial(); // finds nothing, asks for another load

        Assert.True(w.Host.StepUntil(() => w.Network.HasInterstitial(), 5));
        // The empty request was moments ago. Had it started the gap, this one would be refused.
        w.Ads.ShowInterstitial();

        Assert.Equal(AdsUnit.Interstitial, w.Network.Showing);
    }

    [Theory]
    [InlineData(3, true)]
    [InlineData(4, false)]
    public void InterstitialLoadFailures_AreRetriedAtOnce_ThreeTimesInARow_ButNotAFourth(int failures, bool loadedInTheEnd)
    {
        // With 3 failures the first load and two retries fail, the third retry succeeds and the
        // count returns to 0. With 4 the third retry fails as well, no further one follows, and
        // the count rests at 3.
        using var w = new AdsTestWorld(beforeStart: t => t.Network.FailNextLoads(AdsUnit.Interstitial, failures));

        w.Host.StepSeconds(3);

        Assert.Equal(loadedInTheEnd, w.Network.HasInterstitial());
        Assert.Equal(loadedInTheEnd ? 0 : 3, w.Ads.FailLoadCount);
    }

    [Theory]
    [InlineData(AdsUnit.Interstitial, 1f)]
    [InlineData(AdsUnit.Interstitial, 0.5f)]
    [InlineData(AdsUnit.RewardedVideo, 1f)]
    [InlineData(AdsUnit.RewardedVideo, 0.5f)]
    public void FullScreenAd_StopsTheGameClockWhileOpen_AndRestoresTheScaleItFound(AdsUnit unit, float scale)
    {
        using var w = new AdsTestWorld();
        w.WaitForLoadedAds();
        // The 0.5 rows tell restoring the scale that was found apart from simply setting it to 1.
        w.World.Time.TimeScale = scale;
        float gameTime = w.World.Time.Time;

        if (unit == AdsUnit.Interstitial) w.Ads.ShowInterstitial();
        else w.Ads.ShowVideoReward(() => { });
        w.Host.Step(2);
        Assert.Equal(0f, w.World.Time.TimeScale);
        // Sampled after the stop, so the exact comparison below holds: a scale of 0 adds nothing
        // to game time, even over three seconds.
        float frozenAt = w.World.Time.Time;
        w.Host.StepSeconds(3);
        Assert.Equal(frozenAt, w.World.Time.Time);
        Assert.True(w.Network.Overlay!.IsOpen);

        w.WatchAndClose();

        Assert.Equal(scale, w.World.Time.TimeScale);
        Assert.False(w.Network.Overlay.IsOpen);
        // Allows for the little game time that may pass in the frames before the stop takes hold,
        // and for none while the ad is open.
        Assert.True(frozenAt - gameTime < 0.1f);
    }

    [Fact]
    public void RewardedVideo_WatchedToTheEnd_GrantsItsRewardOnce_AfterItCloses()
    {
        using var w = new AdsTestWorld();
        w.WaitForLoadedAds();
        int rewards = 0, failures = 0;

        w.Ads.ShowVideoReward(() => rewards++, () => failures++);
        // CanClose turns true once the video has run long enough to be earned. The 60 seconds are
        // just an upper limit for the wait.
        Assert.True(w.Host.StepUntil(() => w.Network.CanClose, 60));
        w.Host.Step(3);
        Assert.Equal(0, rewards); // earned, but the game is still behind the ad

        w.WatchAndClose();
        Assert.Equal(1, rewards);

        // The next video loading must not pay the same reward again.
        Assert.True(w.Host.StepUntil(() => w.Network.HasRewardedVideo(), 5));
        w.Host.StepSeconds(2);
        Assert.Equal(1, rewards);
        Assert.Equal(0, failures);
    }

    public enum RewardFault { SkippedEarly, NoneAvailable, ShowFails }

    [Theory]
    [InlineData(RewardFault.SkippedEarly)]
    [InlineData(RewardFault.NoneAvailable)]
    [InlineData(RewardFault.ShowFails)]
    public void RewardedVideo_NotWatchedThrough_ReportsFailureOnce_AndNeverPaysLater(RewardFault fault)
    {
        using var w = new AdsTestWorld(beforeStart: t => { if (fault == RewardFault.NoneAvailable) t.Network.FailNextLoads(AdsUnit.RewardedVideo); });
        w.Host.StepSeconds(1);
        if (fault == RewardFault.ShowFails) w.Network.FailNextShow(AdsUnit.RewardedVideo);
        int rewards = 0, failures = 0;

        w.Ads.ShowVideoReward(() => rewards++, () => failures++);
        if (fault == RewardFault.SkippedEarly)
        {
            w.Host.StepSeconds(2);
            // Escape two seconds in leaves the video before it is earned. The key is held for a
            // single step, so it counts as one press.
            w.Host.Input.SetKey(Key.Escape, true);
            w.Host.Step();
            w.Host.Input.SetKey(Key.Escape, false);
        }
        w.Host.StepSeconds(1);
        Assert.Equal(1, failures);

        // Videos become available again; none of that may count as watched.
        Assert.True(w.Host.StepUntil(() => w.Network.HasRewardedVideo(), 5));
        // Leaves ample time for a late payout or a second failure call to show up before the
        // counts are compared again.
        w.Host.StepSeconds(20);
        Assert.Equal(0, rewards);
        Assert.Equal(1, failures);
        Assert.Equal(1f, w.World.Time.TimeScale);
        Assert.True(w.WaitFor(() => w.Analytic.PendingCount == 0));
        // Unlike an interstitial, a rewarded video whose show fails reports the fail name, the
        // same as when none was available. The show name is left to the video that did open and
        // was skipped.
        Assert.Contains(fault == RewardFault.SkippedEarly ? "ads_show_rewardvideo" : "ads_fail_rewardvideo", w.AnalyticsSent());
    }

    [Fact]
    public void Impressions_WithRevenue_AreWrittenAsAttributionRecords_AndOnesWithoutAreNot()
    {
        using var w = new AdsTestWorld(configure: s => s.ImpressionRevenue = 0.0012);
        w.WaitForLoadedAds();
        w.Ads.ShowInterstitial();
        w.WatchAndClose();
        // Clearing the revenue between the two ads gives one impression with a value and one
        // without, so the single line in the file must come from the interstitial.
        w.Network.Settings.ImpressionRevenue = null;
        w.Ads.ShowVideoReward(() => { });
        w.WatchAndClose();

        var lines = File.ReadAllLines(Path.Combine(w.Folder, AttributionFileService.FileName));

        var record = Assert.Single(lines);
        using var json = JsonDocument.Parse(record);
        var root = json.RootElement;
        Assert.Equal(AttributionAdRevenue.SourceHouseAdNetwork, root.GetProperty("source").GetString());
        // Revenue is narrowed to float before it is written, so the comparison is made at float
        // precision.
        Assert.Equal(0.0012f, (float)root.GetProperty("revenue").GetDouble());
        Assert.Equal("USD", root.GetProperty("currency").GetString());
        Assert.Equal(HouseAdNetwork.NetworkName, root.GetProperty("network").GetString());
        Assert.Equal(HouseAdNetwork.InterstitialUnitName, root.GetProperty("unit").GetString());
        Assert.Equal(Ads.INTERSTITIAL_PLACEMENT, root.GetProperty("placement").GetString());
    }

    [Fact]
    public void AutoAds_ShowTheAdBreakNoticeThenAnInterstitial_EachIntervalOfRealTime_SkippingOnesDueWhileTheClockIsStopped()
    {
        using var w = new AdsTestWorld();
        w.WaitForLoadedAds();
        w.Ads.ActiveAutoAds();
        w.Ads.ActiveAutoAds(); // a second level's call starts nothing more

        // Stops one second short of the interval; the next 1.1 seconds cross it by 0.1, which pins
        // down the moment the notice appears.
        w.Host.StepSeconds(w.Ads.bettwenTimeAutoAds - 1);
        Assert.False(AdsDelayHelper.Instance.Shield.IsShowing);
        w.Host.StepSeconds(1.1f);
        var notice = AdsDelayHelper.Instance.Shield;
        Assert.True(notice.IsShowing);
        // The notice stops the clock itself, before an ad is open.
        Assert.Equal(0f, w.World.Time.TimeScale);
        Assert.Null(w.Network.Showing);

        // The notice has to count its delay in real time, because game time is stopped while it
        // shows.
        w.Host.StepSeconds(notice.delayDuration + 0.1f);
        Assert.False(notice.IsShowing);
        Assert.Equal(AdsUnit.Interstitial, w.Network.Showing);
        w.WatchAndClose();
        Assert.Equal(1f, w.World.Time.TimeScale);

        // Due while a frozen popup stops the clock: skipped for a whole interval.
        w.World.Time.TimeScale = 0f;
        w.Host.StepSeconds(w.Ads.bettwenTimeAutoAds + 0.5f);
        Assert.False(notice.IsShowing);
        w.World.Time.TimeScale = 1f;
        // With T as the interval, T + 0.5 + T - 2 = 2T - 1.5 seconds have passed since the clock
        // was stopped, and 2T + 1.5 after the wait below. The next notice must fall between the
        // two, so a skipped break is not made up as soon as the clock runs again.
        w.Host.StepSeconds(w.Ads.bettwenTimeAutoAds - 2);
        Assert.False(notice.IsShowing);
        w.Host.StepSeconds(3);
        Assert.True(notice.IsShowing);
        Assert.True(w.WaitFor(() => w.Analytic.PendingCount == 0));
        // The last check event belongs to the second notice, whose ad has not opened yet, so the
        // check is logged no later than the notice. The skipped break adds no event.
        Assert.Equal(["check_show_interstitial", "ads_show_interstitial", "check_show_interstitial"], w.AnalyticsSent());
    }
}
