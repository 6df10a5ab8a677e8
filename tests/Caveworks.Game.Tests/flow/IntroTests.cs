/*
 * Plays the intro frame by frame, from the boat meeting the dinosaur to the moment the gameplay
 * scene is let in, and checks the ways to skip it. Progress is read from two static flags,
 * ForwardMovement.collisioned for the meeting and PrepaidScenes.allowActiveGameplay for the
 * handover, together with the intro's own fade image and actors. Times are measured in world time
 * between those flags. One test leaves the intro out and drops a single ForwardMovement body onto
 * a ground collider.
 */
using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Game.Tests.Flow;

public sealed class IntroTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each one gets its own host and
    /// world, disposed when it ends.
    /// </summary>
    private readonly HeadlessHost host = new();

    public IntroTests()
    {
        host.World.ThrowOnHookException = true;
    }

    public void Dispose()
    {
        host.Dispose();
    }

    [Fact]
    public void Intro_HandlesTheMeetingOnce_AndLetsGameplayInThreeSecondsLater()
    {
        var intro = IntroScene.Build(host.World);
        int notices = 0, sceneEvents = 0;
        // Counts the static notice and the intro's own event separately; each must fire exactly
        // once for one meeting.
        ForwardMovement.OnCollisioned += () => notices++;
        intro.OnCollision += () => sceneEvents++;
        var boatStart = intro.boat!.Transform.Position;

        host.Step(30);
        Assert.Equal(boatStart, intro.boat.Transform.Position); // held still while the cover fades in
        Assert.True(host.StepUntil(() => ForwardMovement.collisioned, 10), "the boat and the dinosaur never met");
        float met = host.World.Time.Time;
        Assert.True(intro.boat.Transform.Position.Z > boatStart.Z + 10f, "the boat sailed toward the dinosaur");
        Assert.False(intro.boat.Moving);
        Assert.False(intro.dino!.Moving);
        Assert.Null(intro.introPlayer!.Transform.Parent); // leapt out of the boat
        float leapHeight = intro.introPlayer.Transform.Position.Y;

        Assert.True(host.StepUntil(() => PrepaidScenes.allowActiveGameplay, 6), "the intro never let the gameplay scene in");
        float after = host.World.Time.Time - met;
        // The three seconds run from the meeting, not from the start of the intro, with a tenth of
        // a second either way for frame steps.
        Assert.InRange(after, 2.9f, 3.1f);
        Assert.Equal(1f, intro.fadeImage!.Color.A, 3);
        Assert.Equal(1, notices);
        Assert.Equal(1, sceneEvents);
        Assert.True(intro.introPlayer.flyOpenDone);
        Assert.Equal(Vector3.One, intro.introPlayer.flyObject!.LocalScale);
        Assert.True(intro.introPlayer.Transform.Position.Y > leapHeight, "he rose from the boat");
    }

    [Fact]
    public void ForwardMovement_StopsAFallingBody_WhereItReachesTheGround()
    {
        var w = host.World;
        ForwardMovement mover;
        using (w.Batch())
        {
            var ground = w.CreateObject("Ground");
            ground.Tag = Tags.GROUND_INTRO;
            var floor = ground.AddComponent<BoxCollider>();
            floor.Size = new Vector3(20, 1, 20);
            var go = w.CreateObject("Falling");
            go.Transform.Position = new Vector3(0, 4, 0);
            // The body starts kinematic and hangs at height 4 until Fall releases it; becoming
            // kinematic again is the sign that it has landed.
            go.AddComponent<Rigidbody>().IsKinematic = true;
            var s = go.AddComponent<SphereCollider>();
            s.IsTrigger = true;
            s.Radius = 0.5f;
            mover = go.AddComponent<ForwardMovement>();
        }
        host.Step();
        mover.Fall();
        Assert.True(host.StepUntil(() => mover.Rib!.IsKinematic, 3), $"the body never landed: y {mover.Transform.Position.Y}");
        float landed = mover.Transform.Position.Y;
        host.StepSeconds(1);
        Assert.Equal(landed, mover.Transform.Position.Y, 3);
        // The ground is 1 thick around height 0, so its top is at 0.5 and a sphere of radius 0.5
        // touching it has its centre near 1.0. The range also rules out a body that never left
        // height 4.
        Assert.InRange(landed, 0.3f, 1.2f);
        Assert.False(ForwardMovement.collisioned); // the ground is not a meeting
    }

    public enum SkipInput { Click, Space, Escape }

    /// <summary>
    /// Holds the input for one frame, then releases it and steps another, so that a later call
    /// counts as a fresh press. Each call therefore moves the intro on by two frames.
    /// </summary>
    private void Press(SkipInput how)
    {
        var input = host.Input;
        if (how == SkipInput.Click) input.PointerDown(new Vector2(640, 360));
        else input.SetKey(how == SkipInput.Space ? Key.Space : Key.Escape, true);
        host.Step();
        input.ReleaseAll();
        host.Step();
    }

    [Theory]
    [InlineData(SkipInput.Click)]
    [InlineData(SkipInput.Space)]
    [InlineData(SkipInput.Escape)]
    public void Intro_IsSkipped_ByAClickOrKey_AfterItsFirstSecondOnly(SkipInput how)
    {
        var intro = IntroScene.Build(host.World);
        host.Step(20); // a third of a second in: too early
        Press(how);
        // With the 20 frames before and the 2 of the press, 62 have now passed, just over a
        // second. The early press must be dropped, not remembered until skipping is allowed.
        host.Step(40);
        Assert.False(intro.Skipped);
        Assert.False(PrepaidScenes.allowActiveGameplay);

        host.StepSeconds(0.5);
        Press(how);
        Assert.True(intro.Skipped);
        float skipped = host.World.Time.Time;
        Assert.True(host.StepUntil(() => PrepaidScenes.allowActiveGameplay, 2), "the skip never let the gameplay scene in");
        // The handover may take no longer than the short skip fade, plus a tenth of a second for
        // frame steps.
        Assert.InRange(host.World.Time.Time - skipped, 0f, IntroController.SkipFadeDuration + 0.1f);
        Assert.Equal(1f, intro.fadeImage!.Color.A, 3); // handed over on black, as the full intro does
        Assert.False(ForwardMovement.collisioned);
    }

    [Fact]
    public void Intro_SkippedAfterTheMeeting_LetsGameplayInOnce_WithoutWaitingForTheLongFade()
    {
        var intro = IntroScene.Build(host.World);
        Assert.True(host.StepUntil(() => ForwardMovement.collisioned, 10), "the boat and the dinosaur never met");
        host.Step();
        // Called one frame after the meeting, when its three-second wait has already begun, so two
        // ways to the handover are under way at once.
        intro.Skip();
        float skipped = host.World.Time.Time;
        int openings = 0;
        Assert.True(host.StepUntil(() => PrepaidScenes.allowActiveGameplay, 1));
        Assert.InRange(host.World.Time.Time - skipped, 0f, IntroController.SkipFadeDuration + 0.1f);
        // Clears the flag the skip has set, so that a second opening would show. The 300 frames
        // are 5 seconds, longer than the 3 seconds the meeting takes to open the way.
        PrepaidScenes.allowActiveGameplay = false;
        // The meeting's own fade must not come back and open the way a second time.
        for (int i = 0; i < 300; i++) { host.Step(); if (PrepaidScenes.allowActiveGameplay) openings++; }
        Assert.Equal(0, openings);
        Assert.Equal(1f, intro.fadeImage!.Color.A, 3);
    }
}
