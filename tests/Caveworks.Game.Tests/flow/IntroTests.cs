using System.Numerics;
using Caveworks.Engine;

namespace Caveworks.Game.Tests.Flow;

public sealed class IntroTests : IDisposable
{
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
        Assert.InRange(landed, 0.3f, 1.2f);
        Assert.False(ForwardMovement.collisioned); // the ground is not a meeting
    }
}
