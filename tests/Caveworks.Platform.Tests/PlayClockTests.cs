using Caveworks.Engine;
using Caveworks.Platform.Raylib;

namespace Caveworks.Platform.Tests;

public class PlayClockTests
{
    // A world run a second time (the benches warm up, then measure) must not see real time go back: an effect
    // put back "in 2 real seconds" during the first run would otherwise stay out for the whole first run's length.
    [Fact]
    public void AWorldRunAgain_KeepsItsRealTimeGoingFromWhereItStood()
    {
        using var host = new HeadlessHost(1);
        var world = host.World;
        var pooled = world.CreateObject("Spark");
        world.Pools.CreatePool("Sparks", pooled, prewarm: 1);
        for (int i = 0; i < 150; i++) world.Step(1f);
        var spark = world.Pools.Spawn("Sparks");
        world.Pools.Despawn(spark, 2f, realtime: true);

        var clock = new PlayClock(world.Time.RealtimeAsDouble);
        Assert.InRange(clock.Seconds, 150, 151);
        world.Step(1f, clock.Seconds + 2.5);
        Assert.False(world.Pools.IsSpawned(spark), "the spark set to go back after 2 real seconds is still out");
    }

    [Fact]
    public void Paused_StandsStill_AndGoesOnFromThereWhenResumed()
    {
        var clock = new PlayClock(10);
        clock.Pause();
        double held = clock.Seconds;
        Thread.Sleep(30);
        Assert.Equal(held, clock.Seconds);
        Assert.True(clock.IsPaused);
        clock.Resume();
        Thread.Sleep(30);
        Assert.InRange(clock.Seconds, held + 0.02, held + 5);
    }
}
