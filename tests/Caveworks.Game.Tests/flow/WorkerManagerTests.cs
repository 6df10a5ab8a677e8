/*
 * Checks how the worker crew fills up and how its speeds are set, using a real gameplay scene.
 * Owned workers come from the saved WorkerLevel and join WorkerManager one by one as the host
 * steps, each raising OnWokerAdded. The player's own worker is in the same list, at index 0, but
 * is left out of GetAIWorkers.
 */
using System.Numerics;

namespace Caveworks.Game.Tests.flow;

public class WorkerManagerTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void OwnedWorkers_ArriveOneASecond_AtTheSpawnPoint_EachAnnouncedOnce(int owned)
    {
        using var w = new GameplayWorld(new UserData { PlayNumber = 1, WorkerLevel = owned });
        var announced = new List<Worker>();
        // The listener must be added before BuildScene, because the player's worker is announced
        // during the build.
        WorkerManager.OnWokerAdded += announced.Add;
        var parts = w.BuildScene();
        var manager = parts.Workers;
        Assert.Equal(new[] { parts.Player.Worker }, announced);

        for (int i = 1; i <= owned; i++)
        {
            // Each round looks shortly before and shortly after an arrival: at 0.9 and 1.05 s,
            // then at 1.95 and 2.10 s.
            w.Host.StepSeconds(0.9);
            Assert.Equal(i, manager.Workers.Count);
            w.Host.StepSeconds(0.15);
            Assert.Equal(i + 1, manager.Workers.Count);
            var hired = manager.Workers[i];
            Assert.False(hired.IsPlayer);
            // Up to 0.15 s may have passed since the arrival, so the position is compared with
            // some slack.
            Assert.True(Vector3.Distance(manager.spawnPoint!.Position, hired.Transform.Position) < 0.6f);
        }
        // Two further seconds would bring more workers if the count did not stop at the number
        // owned.
        w.Host.StepSeconds(2);
        Assert.Equal(owned + 1, manager.Workers.Count);
        Assert.Equal(manager.Workers, announced);
        // Each arrival readied its swings' effects and sounds, so many workers mining at once make none mid-game.
        foreach (var fx in EffectLibrary.PooledNames)
            Assert.True(w.World.Pools.GetPool(fx).Count >= (owned + 1) * EffectLibrary.ShownPerHitter, fx);
        // The player swings too, so with 3 owned the pool must hold the prewarmed sources plus
        // those of 4 hitters.
        Assert.True(w.World.Pools.GetPool(SoundManager.PoolName).Count >= SoundManager.Instance.prewarm + (owned + 1) * SoundManager.SourcesPerHitter);

        // Adding a worker that is already listed must not announce it again.
        manager.AddWorker(parts.Player.Worker);
        Assert.Equal(owned + 1, announced.Count);
        Assert.DoesNotContain(parts.Player.Worker, manager.GetAIWorkers(_ => true));
        Assert.Equal(owned, manager.GetAIWorkers(_ => true).Count());
    }

    [Fact]
    public void UpdateSpeed_SetsBaseSpeedsInALevel_AndOnlyWarnsOutsideOne()
    {
        using var w = new GameplayWorld(new UserData { PlayNumber = 1, WorkerLevel = 1, PlayerSpeedLevel = 5 });
        var settings = GameSetting.Instance;
        settings.UpdateSpeed();
        Assert.Contains(w.LogLines.Warnings, l => l == "Update Function only work when game playing");

        var parts = w.BuildScene();
        Assert.True(w.Host.StepUntil(() => parts.Workers.Workers.Count == 2, 2));
        w.Host.Step();
        var player = parts.Player.Worker;
        Assert.True(player.Movement.Speed > settings.PlayerSpeed); // bought speed levels
        settings.PlayerSpeed = 3f;
        settings.WorkerSpeed = 2f;
        settings.UpdateSpeed();
        // UpdateSpeed sets the plain base speed, so the player's raise from speed level 5 is gone
        // after the call.
        Assert.Equal(3f, player.Movement.Speed);
        Assert.Equal(2f, parts.Workers.Workers[1].Movement.Speed);
    }
}
