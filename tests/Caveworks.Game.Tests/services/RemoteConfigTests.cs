/*
 * Checks how the AdsTime value in the remote config file becomes the gap between interstitials,
 * and when that happens. The file is placed in the world's folder before start, the analytics
 * dependency check must pass, and then fetch, activation and read follow one after another. A
 * missing or unusable value leaves the default gap in force.
 */
namespace Caveworks.Game.Tests.services;

public class RemoteConfigTests
{
    /// <summary>
    /// The file has to exist before the world starts, because the fetch may follow directly. A null
    /// json writes no file at all.
    /// </summary>
    private static AdsTestWorld WorldWithConfig(string? json) => new(beforeStart: w =>
    {
        if (json != null) File.WriteAllText(Path.Combine(w.Folder, RemoteConfigFile.FileName), json);
    });

    /// <summary>
    /// The gap may be given as a number or as a string holding one, so "12.5" gives 12.5. A config
    /// without the key and a missing file both lead to the default.
    /// </summary>
    [Theory]
    [InlineData("{\"AdsTime\": 45}", 45f)]
    [InlineData("{\"AdsTime\": \"12.5\", \"Other\": true}", 12.5f)]
    [InlineData("{\"Other\": 3}", Ads.DefaultBetweenAllowTimeForInterstitial)]
    [InlineData(null, Ads.DefaultBetweenAllowTimeForInterstitial)]
    public void AdsTime_FromTheConfigFile_BecomesTheInterstitialGap(string? json, float expected)
    {
        using var w = WorldWithConfig(json);

        Assert.Equal(expected, Ads.BetweenAllowTimeForInterstitial);
        // Logged in the rows without a value as well, so the message marks the end of the fetch
        // and not that a gap was found.
        Assert.True(w.LogLines.Contains("Log::: Fetch Remote Config: Completed........"));
    }

    /// <summary>
    /// The rows go from text that does not parse, through a wrong top level, to a wrong type, a
    /// word and a negative number. The error has to name the place that is wrong, and -5 is
    /// rejected although 0 is a valid gap.
    /// </summary>
    [Theory]
    [InlineData("{\"AdsTime\": 45,,", "line 1")]
    [InlineData("[45]", "top level")]
    [InlineData("{\"AdsTime\": [45]}", "'AdsTime'")]
    [InlineData("{\"AdsTime\": \"soon\"}", "'AdsTime'")]
    [InlineData("{\"AdsTime\": -5}", "'AdsTime'")]
    public void MalformedConfig_KeepsTheDefaultGap_WithOneErrorNamingTheFileAndField(string json, string named)
    {
        using var w = WorldWithConfig(json);

        // The gap is read from the type and not from w.Ads, so it is shared state: a new world
        // must start from the default and not from what an earlier test loaded.
        Assert.Equal(Ads.DefaultBetweenAllowTimeForInterstitial, Ads.BetweenAllowTimeForInterstitial);
        var error = Assert.Single(w.LogLines.Errors);
        Assert.Contains(RemoteConfigFile.FileName, error);
        Assert.Contains(named, error);
    }

    [Fact]
    public void RemoteGapOfZero_LetsEveryInterstitialThrough()
    {
        using var w = WorldWithConfig("{\"AdsTime\": 0}");
        w.WaitForLoadedAds();

        for (int i = 0; i < 3; i++)
        {
            w.Ads.ShowInterstitial();
            Assert.Equal(AdsUnit.Interstitial, w.Network.Showing);
            w.WatchAndClose();
            // The ad just closed is used up, so the next round has to wait for its replacement;
            // otherwise a refusal could come from an empty slot and not from the gap.
            Assert.True(w.Host.StepUntil(() => w.Network.HasInterstitial(), 5));
        }
    }

    [Fact]
    public void ConfigIsFetchedOnlyOnceTheAnalyticsServiceIsReady()
    {
        using var w = new AdsTestWorld(analyticsReady: false,
            beforeStart: t => File.WriteAllText(Path.Combine(t.Folder, RemoteConfigFile.FileName), "{\"AdsTime\": 7}"));
        // Twenty frames with the check unanswered show that the fetch waits for the answer and not
        // for a delay.
        w.Host.Step(20);
        Assert.Equal(0, w.RemoteConfig.Fetches);
        Assert.Equal(Ads.DefaultBetweenAllowTimeForInterstitial, Ads.BetweenAllowTimeForInterstitial);

        w.Analytics.Check.SetResult(AnalyticsStatus.Available);

        Assert.True(w.WaitFor(() => w.Analytic.RemoteConfigApplied));
        Assert.Equal(1, w.RemoteConfig.Fetches);
        Assert.Equal(7f, Ads.BetweenAllowTimeForInterstitial);
    }

    [Fact]
    public void AnswersFromAnotherThread_ChangeTheGameOnlyAtTheNextFramesPostedWork()
    {
        using var w = new AdsTestWorld(analyticsReady: false,
            beforeStart: t => File.WriteAllText(Path.Combine(t.Folder, RemoteConfigFile.FileName), "{\"AdsTime\": 7}"));
        w.Host.Step(2);

        // The check ends on that thread; nothing of the game may change there.
        var service = new Thread(() => w.Analytics.Check.SetResult(AnalyticsStatus.Available));
        service.Start();
        // After Join, whatever the answer triggered directly on that thread has finished, so the
        // assertions below would catch a change made there.
        service.Join();
        Assert.False(w.Analytic.Ready);
        Assert.Equal(0, w.RemoteConfig.Fetches);
        Assert.DoesNotContain(w.LogLines.Lines, l => l.Message == "Analytics ready");

        // One step per answer: readiness and the fetch, then the activation, then the read.
        w.Host.Step();
        Assert.True(w.Analytic.Ready);
        Assert.Equal(1, w.RemoteConfig.Fetches);
        Assert.False(w.Analytic.RemoteConfigApplied);
        // The two remaining answers, activation and read, take one frame each, so the new gap is
        // in force after the third step.
        w.Host.Step(2);
        Assert.True(w.Analytic.RemoteConfigApplied);
        Assert.Equal(7f, Ads.BetweenAllowTimeForInterstitial);
    }
}
