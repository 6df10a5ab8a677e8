using Xunit.Abstractions;

namespace Caveworks.Game.Tests.tutorial;

/// <summary>A quest under way (its bar pulsing now and then, its walking hint up) makes no garbage frame by frame.</summary>
[Collection(AllocationCounts.Name)]
public sealed class QuestFrameAllocationTests
{
    private readonly ITestOutputHelper output;

    public QuestFrameAllocationTests(ITestOutputHelper output) => this.output = output;

    [Theory]
    [InlineData("CutTree", 1)]
    [InlineData("BuyAWorker", 3)]
    [InlineData("LevelFinish", 1)]
    public void ARunningQuest_AllocatesNothingPerFrame(string kind, int level)
    {
        using var w = new QuestWorld(level, null, QuestWorld.Quest(kind), QuestWorld.Quest("LevelFinish", 2));
        w.Started();
        w.TourOver();
        // Warm up past one pulse of the bar.
        w.Host.StepSeconds(7);
        var allocating = new List<(int Frame, long Bytes)>();
        int quiet = 0;
        for (int i = 0; i < 720; i++)
        {
            int lines = w.Game.LogLines.Lines.Count, answers = w.World.PostedWorkRun, collections = GC.CollectionCount(0);
            long before = GC.GetAllocatedBytesForCurrentThread();
            w.Host.Step();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            // A log line, or a service's answer arriving from its own thread, is eventful by nature. A collection
            // (set off by other tests' threads) retires this thread's allocation block, which the count reads as bytes.
            if (w.Game.LogLines.Lines.Count != lines || w.World.PostedWorkRun != answers || GC.CollectionCount(0) != collections) continue;
            quiet++;
            if (bytes != 0) allocating.Add((w.World.Time.FrameCount, bytes));
        }
        foreach (var (frame, bytes) in allocating) output.WriteLine($"frame {frame}: {bytes} bytes");
        Assert.True(quiet >= 600, $"only {quiet} of 720 frames were quiet");
        Assert.Empty(allocating);
    }
}
