using Caveworks.Platform.Raylib;

namespace Caveworks.Platform.Tests;

public class FrameStatsTests
{
    [Fact]
    public void Summary_TakesTheMedianOfOneSecondWindows_SoAStallSpoilsOneWindowOnly()
    {
        var stats = new FrameStats();
        // Three seconds at 50 fps, then one second holding a 500 ms stall among 25 frames of 20 ms, then 60 fps.
        for (int i = 0; i < 150; i++) stats.Add(20);
        stats.Add(500);
        for (int i = 0; i < 25; i++) stats.Add(20);
        for (int i = 0; i < 120; i++) stats.Add(1000.0 / 60);
        var s = stats.Summarize();
        Assert.Equal(296, s.Frames);
        Assert.Equal(6.0, s.Seconds, 3);
        // Windows: 50, 50, 50, 26 (the stall), 60 and a partial one dropped: the median is 50.
        Assert.Equal(50, s.MedianFps, 3);
        Assert.Equal(20, s.MedianFrameMs, 3);
        Assert.Equal(20, s.P95FrameMs, 3);
        Assert.Equal(500, s.WorstFrameMs, 3);
        Assert.Contains("50.0 fps", s.ToString());
        Assert.Contains("500.0 ms worst", s.ToString());
        Assert.Contains("296 frames in 6.0 s", s.ToString());
    }

    [Fact]
    public void Percentile_IsTheNearestRank_AndTheSlowFramesShowInTheP95()
    {
        var times = new double[100];
        for (int i = 0; i < 100; i++) times[i] = i < 90 ? 10 : 40; // one frame in ten is slow
        var s = FrameSummary.Of(times);
        Assert.Equal(10, s.MedianFrameMs);
        Assert.Equal(40, s.P95FrameMs);
        Assert.Equal(2, FrameSummary.Percentile([1, 2, 3, 4], 0.5));
        Assert.Equal(4, FrameSummary.Percentile([1, 2, 3, 4], 1.0));
    }

    [Fact]
    public void AShortRun_StillHasARate_AndAnEmptyOneIsZero()
    {
        var s = FrameSummary.Of([25, 25, 25, 25]); // 100 ms at 40 fps
        Assert.Equal(40, s.MedianFps, 3);
        Assert.Equal(default, FrameSummary.Of([]));
    }

    [Fact]
    public void Readout_IsRewrittenEveryHalfSecond_AndClearStartsOver()
    {
        var stats = new FrameStats();
        Assert.Equal("", stats.Readout);
        for (int i = 0; i < 24; i++) stats.Add(20);
        Assert.Equal("", stats.Readout); // 480 ms: not yet
        stats.Add(20);
        Assert.Equal("50 fps  20.0 ms", stats.Readout);
        Assert.Same(stats.Readout, stats.Readout); // written once per half second, however often it is read
        stats.Add(double.NaN);
        stats.Add(-1);
        Assert.Equal(25, stats.Count); // nonsense times are not frames
        for (int i = 0; i < 50; i++) stats.Add(10); // two windows unread: the newest is shown
        for (int i = 0; i < 25; i++) stats.Add(20);
        Assert.Equal("50 fps  20.0 ms", stats.Readout);
        for (int i = 0; i < 100; i++) stats.Add(5);
        Assert.Equal("200 fps  5.0 ms", stats.Readout);
        for (int i = 0; i < 100; i++) stats.Add(5);
        stats.Clear(); // a window unread when cleared is not shown after
        Assert.Equal(0, stats.Count);
        Assert.Equal("", stats.Readout);
        Assert.Equal(default, stats.Summarize());
    }
}

public class NativeHeapTests
{
    [Fact]
    public void KeepWarm_TakesOnLinux_AndCanBeCalledAgain()
    {
        Assert.Equal(OperatingSystem.IsLinux(), Caveworks.Platform.Raylib.NativeHeap.KeepWarm());
        Assert.Equal(OperatingSystem.IsLinux(), Caveworks.Platform.Raylib.NativeHeap.KeepWarm());
    }
}
