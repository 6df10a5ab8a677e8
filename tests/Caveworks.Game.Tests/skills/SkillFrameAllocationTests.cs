using System.Numerics;
using Caveworks.Game.Tests.flow;

namespace Caveworks.Game.Tests.skills;

/// <summary>The skill button blinking its offer and the ally greeting the player cost no allocation per frame.</summary>
[Collection(AllocationCounts.Name)]
public sealed class SkillFrameAllocationTests
{
    [Fact]
    public void BlinkingOffer_AndThePlayerByTheAlly_AllocateNothingPerFrame()
    {
        using var game = new GameplayWorld(new UserData { Level = 6, PlayNumber = 1, IsTutorial_MagicalComplete = true });
        var parts = game.BuildScene();
        parts.Gameplay.ChangeState(GameStateKey.Playing);
        var button = GameplayUI.Instance!.meoteorSkill!;
        button.ForceState(SkillState.Ads);
        // The free re-arm stays far off, so only the blinking runs.
        button.resetTime = 1e6f;
        var ally = Magical.Instance!;
        var at = ally.Transform.Position + new Vector3(1.5f, 0f, 0f);
        Player.Instance!.Transform.Position = at;
        Player.Instance.Worker.Movement.Agent.Warp(at);
        // Through a whole blink, back to the offer.
        game.Host.StepSeconds(button.adsDuration + button.hideDuration + 1f);
        Assert.Equal(SkillState.Ads, button.state);

        int quiet = 0;
        long total = 0;
        for (int i = 0; i < 300; i++)
        {
            int lines = game.LogLines.Lines.Count, answers = game.World.PostedWorkRun, collections = GC.CollectionCount(0);
            long library = game.World.Physics.LibraryAllocatedBytes;
            long before = GC.GetAllocatedBytesForCurrentThread();
            game.Host.Step();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before - (game.World.Physics.LibraryAllocatedBytes - library);
            // A collection set off by other threads retires this thread's allocation block, which the count reads as bytes.
            if (game.LogLines.Lines.Count != lines || game.World.PostedWorkRun != answers || GC.CollectionCount(0) != collections) continue;
            quiet++;
            total += bytes;
        }
        Assert.True(quiet > 250, $"only {quiet} quiet frames");
        Assert.Equal(0, total);
    }
}
