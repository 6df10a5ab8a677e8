/*
 * Checks the queue in Analytic: its methods turn game moments into event names, which wait in
 * order and go to the service one per frame once the dependency check has answered Available. The
 * service behind it, w.Analytics, records the name and frame of what it receives. With
 * analyticsReady false the test completes Check itself and so decides when, or whether, the queue
 * starts to move.
 */
using Caveworks.Engine;

namespace Caveworks.Game.Tests.services;

public class AnalyticTests
{
    [Fact]
    public void TenEventsInOneFrame_ReachTheServiceOverTenConsecutiveFrames_InOrder()
    {
        using var w = new AdsTestWorld();
        var names = Enumerable.Range(1, 10).Select(i => "event" + i).ToArray();

        foreach (var name in names) w.Analytic.LogEvent(name);
        // Ten events need ten frames; the two extra would reveal a repeated or stray event.
        w.Host.Step(12);

        Assert.Equal(names, w.Analytics.Names);
        var frames = w.Analytics.Sent.Select(s => s.Frame).ToArray();
        // The first frame number is taken from the run, as it is not fixed. If the first event
        // goes out in frame 5, the rest must fill 6 to 14 without a gap or a shared frame.
        Assert.Equal(Enumerable.Range(frames[0], 10), frames);
    }

    [Fact]
    public void EventsBeforeTheServiceIsReady_AreHeld_ThenSentInOrderOncePerFrame()
    {
        using var w = new AdsTestWorld(analyticsReady: false);
        w.Analytic.StartLevel(1);
        w.Analytic.OnUpgradePopupShow();
        w.Host.Step(30);
        w.Analytic.ClickUpgradeSpeed();
        w.Host.Step(30);
        Assert.Empty(w.Analytics.Sent);
        Assert.False(w.Analytic.Ready);

        w.Analytics.Check.SetResult(AnalyticsStatus.Available);

        Assert.True(w.WaitFor(() => w.Analytics.Sent.Count == 3));
        Assert.Equal(["start_level1", "upgrade_popup_show", "buy_speed"], w.Analytics.Names);
        // Three distinct frames for three events show that a held backlog is also sent one by one
        // and not in a burst.
        Assert.Equal(3, w.Analytics.Sent.Select(s => s.Frame).Distinct().Count());
        Assert.True(w.LogLines.Contains("Analytic Event: buy_speed"));
    }

    [Theory]
    [InlineData(30, true)]
    [InlineData(31, false)]
    [InlineData(45, false)]
    public void Events_AreOnlyRecordedUpToLevelThirty_AdEventsIncluded(int level, bool recorded)
    {
        using var w = new AdsTestWorld(level: level);
        w.WaitForLoadedAds();

        w.Analytic.CompleteLevel(level);
        // Ad events carry no level in their call, yet they are dropped at 31 too, so the limit has
        // to come from the level of the world.
        w.Ads.ShowInterstitial();
        w.Host.Step(10);
        w.WatchAndClose();
        w.Host.Step(10);

        string[] expected = recorded ? ["win_level" + level, "check_show_interstitial", "ads_show_interstitial"] : [];
        Assert.Equal(expected, w.Analytics.Names);
        // An empty queue shows that events above the limit were discarded and are not waiting to
        // be sent later.
        Assert.Equal(0, w.Analytic.PendingCount);
    }

    [Theory]
    [InlineData(AnalyticsStatus.Unavailable)]
    [InlineData(AnalyticsStatus.Failed)]
    public void DependencyCheckNotAvailable_LogsOneError_AndNothingIsEverSent(AnalyticsStatus status)
    {
        using var w = new AdsTestWorld(analyticsReady: false);
        w.Analytic.OnPlayerDead();

        w.Analytics.Check.SetResult(status);
        Assert.True(w.WaitFor(() => w.LogLines.Count(LogLevel.Error) > 0));
        w.Analytic.OnPlayerClickRevie();
        w.Host.Step(30);

        Assert.Empty(w.Analytics.Sent);
        Assert.False(w.Analytic.Ready);
        // The event from before the answer and the one after it both stay queued: a failed check
        // stops the sending but does not empty the queue.
        Assert.Equal(2, w.Analytic.PendingCount);
        var error = Assert.Single(w.LogLines.Errors);
        Assert.Contains(status.ToString(), error);
    }

    /// <summary>
    /// Tutorial numbers are padded to at least two digits: 3 becomes 03, while 12 and 101 stay as
    /// they are. A factory type joined to the step text appears by its enum name, so renaming that
    /// member would change the event.
    /// </summary>
    public static TheoryData<Action<Analytic>, string> NamedEvents => new()
    {
        { a => a.StartLevel(6), "start_level6" },
        { a => a.CompleteLevel(5), "win_level5" },
        { a => a.StartTutorial(3, "step_getmorewoods"), "tutorial03_start_step_getmorewoods" },
        { a => a.CompletTutorial(12, "step_update_factory" + FactoryType.Factory2), "tutorial12_complete_step_update_factoryFactory2" },
        { a => a.ClaimRewardTutorialX2(12, "step_update_factory"), "tutorial12_rewardx2_step_update_factory" },
        { a => a.ClaimRewardTutorialX1(101, "step_flydino"), "tutorial101_rewardx1_step_flydino" },
        { a => a.RewardClickInUpgradePopup("speed"), "click_button_video_speed" },
        { a => a.VideoRewardSkillFlyDinoShowk(), "show_button_video_flydino" },
        { a => a.OnPlayerDeadClickNothanks(), "player_dead_nothanks" },
    };

    [Theory]
    [MemberData(nameof(NamedEvents))]
    public void NamedMethods_SendTheirEventNames(Action<Analytic> raise, string expected)
    {
        using var w = new AdsTestWorld();

        raise(w.Analytic);
        w.Host.Step(2);

        // Comparing the whole list also proves that one call raises exactly one event.
        Assert.Equal([expected], w.Analytics.Names);
    }
}
