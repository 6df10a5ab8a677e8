/*
 * Tests the order and timing of the quest runner, mostly with TestStep quests whose done flag,
 * condition and wait are set by hand. A quest goes from idle to running to success and returns to
 * idle once its reward is claimed; the claim is what lets the runner look for the next one. The
 * last two tests use real quests, because they deal with saved data and with a kind named twice.
 * Tests set IsRewardCollected directly where the payout itself does not matter.
 */
namespace Caveworks.Game.Tests.tutorial;

/// <summary>The runner: which quest plays when, what it waits for, and what it saves.</summary>
public sealed class TutorialRunnerTests
{
    /// <summary>
    /// Adds a quest under the tutorial's own transform, in a world built without any. Steps must be
    /// added before the start delay has run out, as the runner then picks its first quest. The
    /// index gives the number in the event names.
    /// </summary>
    private static TestStep AddStep(QuestWorld w, string name, int index, bool done = false, bool condition = true, float wait = 0f)
    {
        var go = w.World.CreateObject(name, w.Tutorial.Transform);
        var step = go.AddComponent<TestStep>();
        step.stepIndex = index;
        step.done = done;
        step.condition = condition;
        step.waitingStartDuration = wait;
        step.Description = name;
        return step;
    }

    [Fact]
    public void FirstIncompleteQuest_StartsAfterTheDelay_WhateverItsCondition_AndTheNextWaitsForTheClaim_ThenItsWaitAndCondition()
    {
        using var w = new QuestWorld(1);
        var done = AddStep(w, "Done", 1, done: true);
        var first = AddStep(w, "First", 2, condition: false);
        var second = AddStep(w, "Second", 3, condition: false, wait: 2f);
        var completed = new List<StepTutorial>();
        Tutorial.OnStepComplete += completed.Add;

        // Stops 0.1 seconds short of the delay, then goes 0.1 past it, so the start is pinned down
        // without relying on the exact frame.
        w.Host.StepSeconds(w.Tutorial.startDelay - 0.1);
        Assert.Equal(StepState.Idle, first.State);
        w.Host.StepSeconds(0.2);
        Assert.True(w.Tutorial.started);
        // First runs although its condition is false: the first incomplete quest is not held by a
        // condition. Done, which comes before it, is passed over.
        Assert.Equal(StepState.Runing, first.State);
        Assert.Equal(StepState.Idle, done.State);

        first.Complete();
        w.Host.Step();
        Assert.True(first.done);
        Assert.Equal(new[] { first }, completed);
        // Not claimed: the next quest waits, its condition and wait notwithstanding.
        second.condition = true;
        w.Host.StepSeconds(3);
        Assert.Equal(StepState.Success, first.State);
        Assert.Equal(StepState.Idle, second.State);

        first.IsRewardCollected = true;
        w.Host.Step();
        Assert.Equal(StepState.Idle, first.State);
        // The wait counts from the claim: 1.8 seconds are too few for a wait of 2, and 2.2 are
        // enough.
        w.Host.StepSeconds(1.8);
        Assert.Equal(StepState.Idle, second.State);
        w.Host.StepSeconds(0.4);
        Assert.Equal(StepState.Runing, second.State);
        Assert.Single(completed);
        // The numbers come from stepIndex, not from the place in the list: First has index 2 and
        // so sends tutorial02.
        Assert.Equal(new[] { "tutorial02_start_step_collect_something", "tutorial02_complete_step_collect_something", "tutorial03_start_step_collect_something" },
            w.TutorialEvents());
    }

    [Fact]
    public void ACondition_HoldsALaterQuest_UntilItTurnsTrue()
    {
        using var w = new QuestWorld(1);
        var first = AddStep(w, "First", 1);
        var later = AddStep(w, "Later", 2, condition: false);
        w.Started();
        first.Complete();
        w.Host.Step();
        first.IsRewardCollected = true;
        // Later has no wait of its own, so after five seconds only its condition can be holding
        // it.
        w.Host.StepSeconds(5);
        Assert.Equal(StepState.Idle, later.State);
        later.condition = true;
        // The condition is checked again as time goes on, so one step after it turns true the
        // quest runs.
        w.Host.Step();
        Assert.Equal(StepState.Runing, later.State);
    }

    [Fact]
    public void InconsistentFlags_PlayTheFirstIncompleteQuest_AndPassOverOnesDoneAlready()
    {
        using var w = new QuestWorld(1);
        var a = AddStep(w, "A", 1);
        // B is done although A before it is not. The runner must play A, pass over B and go on to
        // C.
        var b = AddStep(w, "B", 2, done: true);
        var c = AddStep(w, "C", 3);
        w.Started();
        Assert.Equal(StepState.Runing, a.State);
        a.Complete();
        w.Host.Step();
        a.IsRewardCollected = true;
        w.Host.Step(3);
        Assert.Equal(StepState.Runing, c.State);
        // A quest that is passed over sends no event, not even a start.
        Assert.DoesNotContain(w.TutorialEvents(), e => e.StartsWith("tutorial02", StringComparison.Ordinal));
        Assert.Equal(StepState.Idle, b.State);
    }

    [Fact]
    public void EveryQuestDone_NothingStarts_AndTheBarStaysHidden()
    {
        using var w = new QuestWorld(1);
        AddStep(w, "A", 1, done: true);
        AddStep(w, "B", 2, done: true);
        w.Host.StepSeconds(4);
        Assert.False(w.Tutorial.started);
        Assert.Null(w.Tutorial.Current);
        // The quest bar's content is hidden by a scale of zero, so the scale is checked rather
        // than the active flag.
        Assert.Equal(0f, w.Bar.questContent!.LocalScale.X);
        Assert.Empty(w.TutorialEvents());
    }

    [Fact]
    public void ACompletedQuest_IsSavedAtOnce_AndClaimingWritesNoTutorialData()
    {
        using var w = new QuestWorld(1, null, QuestWorld.Quest("CutTree", amount: 2), QuestWorld.Quest("LevelFinish", 2));
        w.Started();
        w.TourOver();
        w.Give(ItemType.Wood, 2);
        w.Host.Step(2);
        // The flag is in the stored profile before anything is claimed, so leaving the game now
        // would not lose the quest.
        Assert.True(w.Game.Saved.IsTutorial_Chop10WoodComplete);
        var before = w.Game.Saved;
        // Claiming pays coins, so the amount is set to 0 in both snapshots. Any other difference
        // between them would be tutorial data written by the claim.
        before.CoinAmount = 0;
        var step = w.Tutorial.steps[0];
        // The flag is set by the callback passed in, so the wait below ends only when the claim
        // has called back.
        step.ClaimRewarded(() => step.IsRewardCollected = true, false);
        Assert.True(w.Host.StepUntil(() => step.IsRewardCollected, 10));
        w.Host.Step(2);
        var after = w.Game.Saved;
        after.CoinAmount = 0;
        Assert.Equal(before.ToJson(), after.ToJson());
    }

    [Fact]
    public void AQuestKindNamedTwice_IsPlayedOnce()
    {
        using var w = new QuestWorld(1, null, QuestWorld.Quest("CutTree", 1, amount: 2), QuestWorld.Quest("CutTree", 2, amount: 2), QuestWorld.Quest("LevelFinish", 3));
        w.Started();
        w.TourOver();
        w.Give(ItemType.Wood, 2);
        var first = w.Tutorial.steps[0];
        Assert.True(w.Host.StepUntil(() => first.State == StepState.Success, 2));
        // After this claim the runner goes past the second CutTree, index 2, straight to the
        // level's goal, index 3.
        first.IsRewardCollected = true;
        w.Host.Step(3);
        Assert.IsType<StepTutorialLevelFinish>(w.Tutorial.Current);
        var events = w.TutorialEvents();
        Assert.Single(events, e => e.Contains("_start_step_get10woods", StringComparison.Ordinal));
        Assert.Contains("tutorial03_start_step_level_finish", events);
    }
}
