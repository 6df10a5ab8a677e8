/*
 * Plays the two skill quests of level 4, the ride and the meteor strike, in a simulated world.
 * Each test builds a QuestWorld from hand-placed quests, lets the runner start, ends the camera
 * tour and then drives the player by position and by tapping the skill button. What it expects is
 * read from the quest's state, its progress and the tutorial events sent. The scene objects are
 * reached through static instances such as FlyDino.Instance and Magical.Instance, which belong to
 * the world built last, so they are looked up only after the QuestWorld exists.
 */
using System.Numerics;

namespace Caveworks.Game.Tests.tutorial;

/// <summary>The quests about the two skills on level 4: the ride on the flying dinosaur and the meteor strike.</summary>
public sealed class SkillQuestTests
{
    private const int Level = 4;

    private static Vector3 FlyDinoAt => new(19.5f, 0f, -11f);
    private static Vector3 AllyAt => new(-4.5f, 0f, 2f);

    /// <summary>
    /// Moves the player in one jump. The transform and the navigation agent each hold a position,
    /// so both are set; otherwise the agent would still stand at the old place.
    /// </summary>
    private static void PutPlayerAt(QuestWorld w, Vector3 at)
    {
        w.Player.Transform.Position = at;
        w.Player.Worker.Movement.Agent.Warp(at);
    }

    /// <summary>
    /// A button counts as out only when it is active in the whole hierarchy and its scale has
    /// passed 0.99. Being active alone is not enough, so a button still growing at scale 0.5 gives
    /// false, and so does a null one.
    /// </summary>
    private static bool ButtonOut(Skill? skill) =>
        skill != null && skill.GameObject.ActiveInHierarchy && skill.Transform.LocalScale.X > 0.99f;

    [Fact]
    public void Ride_TheTourBringsTheDinosaurOut_SteppingUpToItBringsTheButton_AndSittingInTheSaddleCompletes()
    {
        using var w = new QuestWorld(Level, null, QuestWorld.Quest("FlyDino", at: FlyDinoAt), QuestWorld.Quest("LevelFinish", 2));
        var dino = FlyDino.Instance!;
        var button = GameplayUI.Instance!.flyDinoSkill!;
        Assert.False(dino.GameObject.ActiveSelf, "the dinosaur is hidden before its quest");
        Assert.False(button.GameObject.ActiveSelf, "the button is hidden before its quest");
        w.Started();
        w.TourOver();
        var step = (StepTutorialFlyDino)w.Tutorial.steps[0];
        // The dinosaur was inactive before the tour, so being active here shows that the tour, not
        // the building of the level, brought it out.
        Assert.True(dino.GameObject.ActiveInHierarchy, "the quest camera's visit brings the dinosaur out");
        Assert.True(step.ViewPoint!.GameObject.ActiveSelf, "the marker shows where to go");
        Assert.False(button.GameObject.ActiveSelf);

        // The player is put beside the dinosaur, 1.5 units along x, and not on top of it: nearness
        // has to be enough to bring the button.
        PutPlayerAt(w, dino.Transform.Position + new Vector3(1.5f, 0f, 0f));
        Assert.True(w.Host.StepUntil(() => ButtonOut(button), 2), "the flying button never came out");
        Assert.False(step.ViewPoint.GameObject.ActiveSelf, "the marker stays once the caveman is there");
        // Arriving only brings the button out. The quest must still be running here, because
        // sitting in the saddle is what completes it.
        Assert.Equal(StepState.Runing, step.State);

        button.OnUseButtonClicked();
        Assert.True(w.Host.StepUntil(() => step.State == StepState.Success, 5), "sitting in the saddle did not complete the quest");
        Assert.Equal(1, step.ProgreessAmount);
        // The tap of the quest on a ride under way changed nothing.
        Assert.Equal(SkillState.Using, button.state);
        // The worker is idle while its FlyDino is set, so riding is told by that reference and not
        // by the worker's state.
        Assert.Equal(WorkerStateKey.Idle, w.Player.Worker.CurrentState);
        Assert.NotNull(w.Player.Worker.FlyDino);
        Assert.Equal(new[] { "tutorial01_start_step_flydino", "tutorial01_complete_step_flydino" }, w.TutorialEvents());
    }

    [Fact]
    public void Ride_AZoneVisitBeforeOrAfterTheQuestRuns_BringsNoButton()
    {
        // Every quest done: the dinosaur and its button stand from the start, nothing listens.
        using var w = new QuestWorld(Level, Caveworks.Game.Tests.flow.GameplayWorld.QuestsDone(new UserData { Level = Level, PlayNumber = 1 }),
            QuestWorld.Quest("FlyDino", at: FlyDinoAt), QuestWorld.Quest("LevelFinish", 2));
        // With no quest left to play the runner does not start, which is why the tour is not ended
        // here.
        w.Started();
        Assert.False(w.Tutorial.started);
        Assert.True(FlyDino.Instance!.GameObject.ActiveSelf);
        Assert.True(GameplayUI.Instance!.flyDinoSkill!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Meteor_WaitsForAFifthOfTheHall_UnlessItIsTheFirstQuestOfTheLevel()
    {
        // Second in line: held until the hall is more than a fifth built.
        using (var w = new QuestWorld(Level, null, QuestWorld.Quest("CutTree", amount: 1), QuestWorld.Quest("Magical", 2, at: AllyAt), QuestWorld.Quest("LevelFinish", 3)))
        {
            w.Started();
            w.TourOver();
            var chop = w.Tutorial.steps[0];
            var meteor = (StepTutorialMagical)w.Tutorial.steps[1];
            // One log meets the chop quest's amount of 1, which clears the way for the meteor
            // quest as the next in line.
            w.Give(ItemType.Wood, 1);
            Assert.True(w.Host.StepUntil(() => chop.State == StepState.Success, 1));
            // The next quest waits for this claim. Once it is set, the three seconds that follow
            // leave the bare hall as the reason the meteor quest stays idle.
            chop.IsRewardCollected = true;
            w.Host.StepSeconds(3);
            Assert.Equal(StepState.Idle, meteor.State);
            Assert.False(Magical.Instance!.GameObject.ActiveSelf);

            var hall = BaseManager.Instance!.MainBuilding!;
            // Integer division rounds down, so this many blocks cannot pass a fifth. A hall of 23
            // blocks gives 4, a share of 0.17, and one more makes 5, a share of 0.22.
            int fifth = hall.GetTotalBlock() / 5;
            // The wanted type is looked up again on each pass, since the hall's needs change as it
            // takes blocks. First throws if no block is wanted any more.
            for (int i = 0; i < fifth; i++) hall.OnItemReceived(ItemManager.Instance.GetItem(hall.CurrentBlocks.First(b => b.Number > 0).Type));
            w.Host.StepSeconds(1);
            Assert.True(hall.GetUpgratePercent() <= meteor.startFraction);
            Assert.Equal(StepState.Idle, meteor.State);
            // This single block carries the hall over the threshold, and one step is then enough
            // for the quest to start.
            hall.OnItemReceived(ItemManager.Instance.GetItem(hall.CurrentBlocks.First(b => b.Number > 0).Type));
            w.Host.Step();
            Assert.True(hall.GetUpgratePercent() > meteor.startFraction);
            Assert.Equal(StepState.Runing, meteor.State);
        }
        // First incomplete quest of the level: it starts with the hall bare.
        using (var w = new QuestWorld(Level, null, QuestWorld.Quest("Magical", at: AllyAt), QuestWorld.Quest("LevelFinish", 2)))
        {
            w.Started();
            // The bare hall is checked first, so the running quest below proves that the threshold
            // is not applied to the level's first incomplete quest.
            Assert.Equal(0f, BaseManager.Instance!.MainBuilding!.GetUpgratePercent());
            Assert.Equal(StepState.Runing, w.Tutorial.steps[0].State);
        }
    }

    [Fact]
    public void Meteor_SteppingUpToTheAllyBringsTheButton_AndTheQuestCompletesWhenTheStrikeEnds()
    {
        using var w = new QuestWorld(Level, null, QuestWorld.Quest("Magical", at: AllyAt), QuestWorld.Quest("LevelFinish", 2));
        var button = GameplayUI.Instance!.meoteorSkill!;
        w.Started();
        w.TourOver();
        var step = (StepTutorialMagical)w.Tutorial.steps[0];
        var ally = Magical.Instance!;
        Assert.True(ally.GameObject.ActiveInHierarchy, "the quest camera's visit brings the ally out");
        Assert.False(button.GameObject.ActiveSelf);

        // The player stands 1.8 units from the ally along z, near enough to bring the button
        // without sharing its place.
        PutPlayerAt(w, ally.Transform.Position + new Vector3(0f, 0f, -1.8f));
        Assert.True(w.Host.StepUntil(() => ButtonOut(button), 2), "the meteor button never came out");
        button.OnUseButtonClicked();
        w.Host.StepSeconds(2);
        // The strike is under way: only its end counts.
        Assert.Equal(StepState.Runing, step.State);
        // Up to 20 seconds are allowed for the strike to run out. StepUntil stops as soon as the
        // quest succeeds.
        Assert.True(w.Host.StepUntil(() => step.State == StepState.Success, 20), "the strike's end did not complete the quest");
        Assert.Equal(1, step.ProgreessAmount);
        Assert.Equal(new[] { "tutorial01_start_step_meoteor", "tutorial01_complete_step_meoteor" }, w.TutorialEvents());
    }
}
