/*
 * Checks the tasks BotHunting hands out by calling it directly, with no bot steering the caveman.
 * Each test puts one caveman and one idle dinosaur in a WorkerFixture and steps it, then asks
 * Choose for a task and StillWorthIt whether to keep it. Time is passed in by hand, and one
 * BotHunting serves the whole test because its later answers build on earlier calls.
 */
using System.Numerics;
using Caveworks.Game.Tests.workers;

namespace Caveworks.Game.Tests.bot;

/// <summary>Where the hunting bot sends the caveman: at the dinosaur to throw, or away from its bite when he is low.</summary>
public sealed class BotHuntingChoiceTests
{
    /// <summary>
    /// Answers false whatever it is asked, so it rules no target out.
    /// </summary>
    private static readonly Func<long, float, bool> Nothing = (_, _) => false;

    [Theory]
    [InlineData(5, false)]
    [InlineData(2, true)]
    public void AChasingDinosaur_IsMetWithSpears_UnlessTheCavemanIsLow(int health, bool runs)
    {
        using var f = new WorkerFixture();
        var player = f.Worker(new Vector3(-3, 0, 0), player: true);
        var dino = AnimalPrefab.Create(f.World, Vector3.Zero, 0f, new[] { new Vector3(0, 0, 5), new Vector3(5, 0, 5) }, null, start: AnimalStateKey.Idle);
        f.Step();
        player.Player!.healthComponent!.Health = health;
        dino.Chase(player);
        f.Step();

        var hunting = new BotHunting();
        var task = hunting.Choose(f.World, player, Nothing, 0f);
        Assert.Equal(BotTaskKind.Hunt, task.Kind);
        Assert.Same(dino, task.Source);
        float fromDino = Vector3.Distance(task.Position, dino.Transform.Position);
        if (runs)
        {
            Assert.True(fromDino > BotHunting.StepOutDistance, $"the retreat ends {fromDino:0.0} from the dinosaur");
            // A positive dot product means the caveman's side: with him near (-3, 0, 0) and the
            // dinosaur near the origin, a retreat to (-5, 0, 0) gives 15, one to (5, 0, 0) gives
            // -15.
            Assert.True(Vector3.Dot(task.Position - dino.Transform.Position, player.Transform.Position - dino.Transform.Position) > 0, "the retreat runs past the dinosaur");
        }
        else
        {
            Assert.True(fromDino < 0.5f);
            Assert.Equal(BotHunting.ThrowDistance, task.Reach);
        }
        // Only the wish for meat differs between these two calls; without it the hunt is dropped.
        Assert.True(hunting.StillWorthIt(task, player, meatWanted: true, 0f));
        Assert.False(hunting.StillWorthIt(task, player, meatWanted: false, 0f));
    }

    [Fact]
    public void ADinosaurInRangeThatTheSpearsNeverAimAt_IsComeAtAgainFromOutsideTheirRange()
    {
        using var f = new WorkerFixture();
        // Beside the caveman, inside his reach, but it never entered his sensor ahead of him.
        var player = f.Worker(new Vector3(0, 0, 0), player: true, sensorRange: 0.1f);
        var dino = AnimalPrefab.Create(f.World, new Vector3(3, 0, 0), 0f, new[] { new Vector3(3, 0, 5), new Vector3(8, 0, 5) }, null, start: AnimalStateKey.Idle);
        f.Step();
        var hunting = new BotHunting();
        var task = hunting.Choose(f.World, player, Nothing, 0f);
        Assert.True(hunting.StillWorthIt(task, player, true, 0f));
        // The world is not stepped between these calls, so the refusal comes from the time passed
        // in, just over UnseenSeconds after the first check.
        Assert.False(hunting.StillWorthIt(task, player, true, BotHunting.UnseenSeconds + 0.1f));
        var back = hunting.Choose(f.World, player, Nothing, 1f);
        Assert.True(Vector3.Distance(back.Position, dino.Transform.Position) >= BotHunting.StepOutDistance - 0.01f);
        // The next choice comes at it straight on again.
        Assert.True(Vector3.Distance(hunting.Choose(f.World, player, Nothing, 2f).Position, dino.Transform.Position) < 0.01f);
    }
}
