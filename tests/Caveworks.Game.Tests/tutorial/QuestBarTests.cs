/*
 * Follows a quest through its bar: the panel shows words and progress, the camera tours the
 * quest's place, and a finished quest offers a claim that pays coins and leads to the next one. A
 * test normally builds a QuestWorld, calls Started to pass the start delay, then TourOver so that
 * the caveman is free, and only then gives him items. Waits are chosen to land just before or
 * after a timed change, so altering a delay in the bar can move several of these checks.
 */
using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Game.Tests.tutorial;

/// <summary>The quest bar: what it shows, the camera's visit to the quest's place, and the reward claim.</summary>
public sealed class QuestBarTests
{
    /// <summary>
    /// Chopping comes first on level 1, with a LevelFinish quest behind it so that claiming has
    /// somewhere to go. With no saved record the world starts from a new level 1 profile, in which
    /// no worker has been hired.
    /// </summary>
    private static QuestWorld ChopQuest(UserData? saved = null, int step = 1, int amount = 10) =>
        new(1, saved, QuestWorld.Quest("CutTree", step, amount), QuestWorld.Quest("LevelFinish", step + 1));

    [Fact]
    public void TheBar_ShowsTheQuestsWords_AndItsCountAsText_AndAsAFill()
    {
        using var w = ChopQuest();
        w.Started();
        w.TourOver();
        w.Give(ItemType.Wood, 3);
        var bar = w.Bar;
        Assert.Equal("CutTree 10", bar.descriptionText!.Content);
        Assert.Equal("3 / 10", bar.progressText!.Chars.ToString());
        Assert.Equal(0.3f, bar.progessImage!.FillAmount, 3);
        Assert.Same(w.Tutorial.steps[0].Icon, bar.questImage!.Sprite);
        Assert.Equal(1f, bar.questContent!.LocalScale.X, 2);
    }

    [Fact]
    public void ALongQuest_IsWrittenSmaller_SoItsWordsStayClearOfTheEyeButton_AndTheNextShortOneFullSizeAgain()
    {
        var first = QuestWorld.Quest("CutTree");
        // Only the words differ from a normal wood quest; ten wood still completes it.
        first.Description = "Ride the flying dinosaur";
        var second = QuestWorld.Quest("GetTreeForFactory", 2, 1);
        second.Description = "Chop 10 wood";
        using var w = new QuestWorld(2, null, first, second, QuestWorld.Quest("LevelFinish", 3));
        var words = w.Bar.descriptionText!;
        // Read before the quest starts, because starting it shrinks the text.
        float full = words.FontSize;
        w.Started();
        float width = words.RectTransform.Rect.Width;
        Assert.True(width > 0f);
        Assert.True(words.FontSize < full, "the long quest is drawn at full size");
        // The width is estimated as characters times font size times the advance per glyph, here
        // for 24 characters.
        Assert.True(first.Description.Length * words.FontSize * UIQuest.GlyphAdvance <= width + 0.01f, "the long quest runs past its room");
        w.TourOver();
        w.Give(ItemType.Wood, 10);
        Assert.True(w.Host.StepUntil(() => w.Bar.claimButton!.GameObject.ActiveSelf, 3), "no claim button");
        w.Bar.OnClaimButtonClicked();
        Assert.True(w.Host.StepUntil(() => w.Tutorial.steps[1].State != StepState.Idle, 10), "the next quest never started");
        Assert.Equal(full, words.FontSize);
    }

    [Fact]
    public void ANewQuest_FliesTheCameraToItsPlace_TheCavemanWaits_ThenTheStickComesBackAtItsStart()
    {
        using var w = ChopQuest();
        var ui = GameplayUI.Instance!;
        var stick = w.Parts.Joystick;
        // Well past the start delay, so the panel has grown in and the tour is under way.
        w.Host.StepSeconds(w.Tutorial.startDelay + 0.7);
        Assert.True(UIQuest.CameraViewing);
        Assert.Equal(WorkerStateKey.WaitingTutorial, w.Player.Worker.CurrentState);
        Assert.False(stick.GameObject.ActiveSelf);
        var camera = BaseManager.Instance!.TutorailCamera!;
        Assert.True(camera.GameObject.ActiveSelf);
        var target = w.Template.Tutorial[0].Target;
        var follow = w.Bar.playerCamera!;
        // The tour camera keeps the player camera's horizontal offset but takes its height as it
        // is, without adding the target's.
        var offset = follow.Position - w.Player.Transform.Position;
        Assert.Equal(target.X + offset.X, camera.Transform.Position.X, 2);
        Assert.Equal(target.Z + offset.Z, camera.Transform.Position.Z, 2);
        Assert.Equal(follow.Position.Y, camera.Transform.Position.Y, 2);

        // The thumb let go somewhere else; the stick is to come back where it rests.
        stick.Background!.AnchoredPosition = ui.joystickAnchorPosition + new Vector2(300f, 120f);
        // A held movement key shows that the caveman really ignores input while he waits. It is
        // released before the tour ends, or he would walk off instead of ending idle.
        w.Game.Keys(true, Key.D);
        w.Host.StepSeconds(1);
        Assert.Equal(0f, Flat(w.Player.Worker.Movement.Agent.Velocity), 2);
        w.Game.Keys(false, Key.D);
        w.TourOver();
        Assert.False(camera.GameObject.ActiveSelf);
        Assert.True(stick.GameObject.ActiveSelf);
        Assert.Equal(ui.joystickAnchorPosition, stick.Background.AnchoredPosition);
        var group = stick.GameObject.GetComponent<CanvasGroup>()!;
        Assert.True(group.Alpha < 1f, "the stick pops back instead of fading in");
        w.Host.StepSeconds(1);
        Assert.Equal(1f, group.Alpha, 3);
        Assert.Equal(WorkerStateKey.Idle, w.Player.Worker.CurrentState);
        // The quest's marker was shown at its place.
        Assert.True(w.Tutorial.steps[0].ViewPoint!.GameObject.ActiveSelf);
    }

    [Fact]
    public void TheViewButton_ShowsThePlaceAgain_WithoutTheWait_AndDoesNothingWhileTheCameraIsAway()
    {
        using var w = ChopQuest();
        w.Started();
        w.TourOver();
        w.Bar.viewButton!.InvokeClick();
        w.Host.Step();
        Assert.True(UIQuest.CameraViewing);
        Assert.Equal(WorkerStateKey.Idle, w.Player.Worker.CurrentState);
        Assert.True(w.Parts.Joystick.GameObject.ActiveSelf);
        // The second press comes about a second into the visit. Had it restarted the visit, the
        // camera would still be away 1.1 s later.
        w.Host.StepSeconds(1);
        // A second press while away starts no second visit: the view is back when the first one ends.
        w.Bar.viewButton.InvokeClick();
        w.Host.StepSeconds(1.1);
        Assert.False(UIQuest.CameraViewing);
        Assert.False(BaseManager.Instance!.TutorailCamera!.GameObject.ActiveSelf);
        // Leaves time for a second visit that had only been queued to show itself.
        w.Host.StepSeconds(2);
        Assert.False(BaseManager.Instance.TutorailCamera.GameObject.ActiveSelf);
    }

    [Fact]
    public void BeforeAWorkerIsHired_ADoneQuestOffersThePlainClaim_AndTwoPressesPayOnce()
    {
        using var w = ChopQuest(amount: 2);
        w.Started();
        w.TourOver();
        // Taken before the wood is given, so the sum below covers the whole reward.
        int coins = Profile.Instance.CoinAmout;
        w.Give(ItemType.Wood, 2);
        var bar = w.Bar;
        var step = w.Tutorial.steps[0];
        Assert.Equal(StepState.Success, step.State);
        // The claim appears between 0.5 and 0.8 s after the quest is done, once the quest's own
        // content has shrunk away.
        w.Host.StepSeconds(0.5);
        Assert.False(bar.claimButton!.GameObject.ActiveSelf);
        w.Host.StepSeconds(0.3);
        Assert.True(bar.claimButton.GameObject.ActiveSelf);
        Assert.False(bar.X2Holder!.GameObject.ActiveSelf);
        Assert.Equal(0f, bar.questContent!.LocalScale.X);

        bar.claimButton.InvokeClick();
        Assert.False(bar.claimButton.GameObject.ActiveSelf);
        bar.claimButton.InvokeClick();
        Assert.True(w.Host.StepUntil(() => step.IsRewardCollected, 10), "the coins never arrived");
        // Waits on after the reward is marked collected, so that coins from a wrongly accepted
        // second press would be counted too.
        w.Host.StepSeconds(2);
        Assert.Equal(coins + StepTutorial.RewardCoins * StepTutorial.RewardCoinValue, Profile.Instance.CoinAmout);
        var events = w.TutorialEvents();
        Assert.Single(events, e => e == "tutorial01_rewardx1_step_get10woods");
        Assert.Contains("tutorial02_start_step_level_finish", events);
    }

    [Fact]
    public void OnceAWorkerHasBeenHired_TheDoubledClaimComesFirst_ForTenSecondsOfGameTime()
    {
        // The hired-worker flag in the saved record is what brings up the doubled offer.
        using var w = ChopQuest(new UserData { Level = 1, PlayNumber = 1, IsTutorial_BuyAWorkerComplete = true }, amount: 2);
        w.Started();
        w.TourOver();
        w.Give(ItemType.Wood, 2);
        var bar = w.Bar;
        w.Host.StepSeconds(0.8);
        Assert.True(bar.X2Holder!.GameObject.ActiveSelf);
        Assert.False(bar.claimButton!.GameObject.ActiveSelf);
        // Half of the ten seconds is gone, so the outline is about half full.
        w.Host.StepSeconds(5);
        Assert.Equal(0.5f, bar.x2Outline!.FillAmount, 1);
        // A frozen game clock holds the offer.
        w.World.Time.TimeScale = 0f;
        w.Host.StepSeconds(10);
        Assert.True(bar.X2Holder.GameObject.ActiveSelf);
        w.World.Time.TimeScale = 1f;
        // Together with the five seconds before the freeze this makes 10.2 s of game time, just
        // past the offer's end; the ten frozen seconds do not count.
        w.Host.StepSeconds(5.2);
        Assert.False(bar.X2Holder.GameObject.ActiveSelf);
        Assert.True(bar.claimButton.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Steps 4 and 5 sit on either side of the limit: the hand still shows on the fourth and is
    /// gone from the fifth.
    /// </summary>
    [Theory]
    [InlineData(4, true)]
    [InlineData(5, false)]
    public void ThePointingHand_ShowsOnTheClaimOfTheFirstQuestsOnly(int stepIndex, bool shown)
    {
        using var w = ChopQuest(step: stepIndex, amount: 1);
        w.Started();
        w.TourOver();
        w.Give(ItemType.Wood, 1);
        w.Host.StepSeconds(1);
        Assert.True(w.Bar.claimButton!.GameObject.ActiveSelf);
        Assert.Equal(shown, w.Bar.hand!.ActiveSelf);
    }

    /// <summary>
    /// Horizontal speed only; vertical movement is left out.
    /// </summary>
    private static float Flat(Vector3 v) => new Vector2(v.X, v.Z).Length();
}
