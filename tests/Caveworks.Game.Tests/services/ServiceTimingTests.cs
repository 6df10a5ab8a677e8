using Caveworks.Engine;

namespace Caveworks.Game.Tests.services;

/// <summary>
/// Headless, the desktop services answer within the call, so their answers land on fixed frames and a seeded
/// run repeats; on their own threads an answer lands on whichever frame the thread happens to finish before.
/// </summary>
public sealed class ServiceTimingTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "caveworks-timing-" + Guid.NewGuid().ToString("N"));

    public ServiceTimingTests()
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, RemoteConfigFile.FileName), "{\"AdsTime\": 7}");
    }

    public void Dispose()
    {
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void HeadlessRun_TakesTheAnalyticsAndRemoteConfigAnswers_OnTheSameFramesEveryTime()
    {
        // Several runs, since a thread could by chance finish in time once.
        for (int run = 0; run < 8; run++)
        {
            using var host = new HeadlessHost(log: new Log(new MemoryLogSink()));
            host.World.Store = new MemoryKeyValueStore();
            Analytic.Instance.dataDirectory = folder;

            // Frame 1 starts the check; frame 2 takes its answer and starts the fetch; frame 3 takes the fetch
            // and starts the activation; frame 4 takes that and reads "AdsTime".
            host.Step(2);
            Assert.True(Analytic.Instance.Ready, $"run {run}: analytics not ready after two frames");
            host.Step(1);
            Assert.False(Analytic.Instance.RemoteConfigApplied);
            host.Step(1);
            Assert.True(Analytic.Instance.RemoteConfigApplied, $"run {run}: the remote configuration not read after four frames");
            Assert.Equal(7f, Ads.BetweenAllowTimeForInterstitial);
            Assert.Equal(3, host.World.PostedWorkRun);
        }
    }

    [Fact]
    public void WindowedWorld_LeavesTheServicesOnTheirOwnThreads_AndStillTakesTheirAnswers()
    {
        // A window's world does not set the switch: a slow service must never hold a player's frame up.
        using var world = new World(log: new Log(new MemoryLogSink()));
        Assert.False(world.ReproducibleServices);
        world.Store = new MemoryKeyValueStore();
        Analytic.Instance.dataDirectory = folder;
        for (int frame = 0; frame < 10_000 && !Analytic.Instance.RemoteConfigApplied; frame++)
        {
            world.Step(1f / 60f);
            if (!Analytic.Instance.RemoteConfigApplied) Thread.Sleep(1);
        }
        Assert.True(Analytic.Instance.Ready);
        Assert.True(Analytic.Instance.RemoteConfigApplied);
        Assert.Equal(7f, Ads.BetweenAllowTimeForInterstitial);
    }
}
