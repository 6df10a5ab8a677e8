/*
 * Checks how AnimationPlayer raises clip marks and end notices, blends poses, runs locomotion and
 * bends an arm by IK. Each test, except the one on bad clip data, builds its own CharacterFixture,
 * whose argument is the frame length in seconds, plays clips on it and steps the host by hand.
 * Animation time moves only in those steps, so expected values follow from frames × frame length.
 */
using System.Numerics;

namespace Caveworks.Engine.Tests.Animation;

public class AnimationPlayerTests
{
    /// <summary>
    /// The mark is due at 0.5 s, 1.5 s, 2.5 s and so on, so the expected count is how many of those
    /// fall within frames × frameDelta. Six steps of 0.7 s cover 4.2 s and pass four marks.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 180, 3)] // ordinary frames over three loops
    [InlineData(0.25f, 12, 3)]
    [InlineData(0.7f, 6, 4)]       // steps that jump over the mark
    [InlineData(2.5f, 2, 5)]       // one step spans two whole loops
    public void LoopingClip_RaisesItsMarkOncePerLoop_WhateverTheFrameStep(float frameDelta, int frames, int expected)
    {
        using var f = new CharacterFixture(frameDelta);
        var clip = CharacterFixture.Turn("chop", 40f, 1f, loop: true).Event("TreeAttack", 0.5f);
        var heard = new List<string>();
        var viaState = 0;
        f.Player.OnEvent += heard.Add;
        f.Player.Play(clip).AddEventHandler("TreeAttack", () => viaState++);

        f.Host.Step(frames);

        Assert.Equal(expected, heard.Count);
        Assert.All(heard, n => Assert.Equal("TreeAttack", n));
        Assert.Equal(expected, viaState);
    }

    [Fact]
    public void Mark_ReachesReceiversOnTheObject_AndSetEventHandlerNeverDoubles()
    {
        using var f = new CharacterFixture();
        var receiver = f.Root.AddComponent<EventLog>();
        var clip = CharacterFixture.Turn("throw", 10f, 0.5f).Event("ThrowDone", 0.25f);
        int release = 0;
        void Release() => release++;

        for (int round = 0; round < 3; round++)
        {
            var state = f.Player.Play(clip);
            // Set twice on purpose: if the second call added a handler instead of replacing the
            // first, each round would release at least twice.
            state.SetEventHandler("ThrowDone", Release);
            state.SetEventHandler("ThrowDone", Release);
            // One second outlasts the 0.5 s clip, so the next round replays a finished clip and
            // must cross the mark afresh.
            f.Host.StepSeconds(1);
        }

        Assert.Equal(3, release);
        Assert.Equal(new[] { "ThrowDone", "ThrowDone", "ThrowDone" }, receiver.Names);
    }

    [Fact]
    public void NonLoopingClip_ReportsItsEndOnTheEndFrameAndAfter_AndEndsOnce()
    {
        using var f = new CharacterFixture(0.1f);
        // Mark times are in seconds, so 0.5 is the very end of this clip, not its middle.
        var clip = CharacterFixture.Turn("dead", 90f, 0.5f).Event("Hit", 0.5f);
        int ended = 0, endedViaPlayer = 0, hits = 0;
        var state = f.Player.Play(clip);
        state.Ended = () => ended++;
        f.Player.ClipEnded += _ => endedViaPlayer++;
        f.Player.OnEvent += _ => hits++;

        var atEnd = new List<bool>();
        for (int i = 0; i < 8; i++)
        {
            f.Host.Step();
            atEnd.Add(f.Player.IsAtEnd);
        }

        // 0.1 s frames: the clip reaches 0.5 s on the fifth frame and stays there.
        Assert.Equal(new[] { false, false, false, false, true, true, true, true }, atEnd);
        Assert.Equal(1, ended);
        Assert.Equal(1, endedViaPlayer);
        Assert.Equal(1, hits); // a mark at the very end fires with the end, once
        Assert.Equal(1f, f.Player.NormalizedTime, 4);
        Assert.Equal(90f, f.TorsoYaw, 1);

        // Replaying the ended clip rewinds it at once, before any step. Ended is not assigned
        // again, so a second count also shows that the handler outlives the replay.
        f.Player.Play(clip);
        Assert.False(f.Player.IsAtEnd);
        f.Host.Step(5);
        Assert.Equal(2, ended);
    }

    [Fact]
    public void HandlerThatReplaysTheClip_StartsAFreshPass()
    {
        using var f = new CharacterFixture(0.1f);
        var clip = CharacterFixture.Turn("attack", 30f, 0.5f);
        var state = f.Player.Play(clip);
        int plays = 1;
        // Restarts the clip from inside its own end notice; the limit of three stops the chain.
        // Three passes of five frames take about 15 steps, so 20 let the last pass end and stay
        // there.
        state.Ended = () => { if (plays < 3) { plays++; f.Player.Play(clip); } };

        f.Host.Step(20);

        Assert.Equal(3, plays);
        Assert.True(f.Player.IsAtEnd);
    }

    [Fact]
    public void CrossFade_ShowsTheHalfwayPoseHalfwayThroughTheFade_ThenTheNewClip()
    {
        using var f = new CharacterFixture(0.05f);
        var low = CharacterFixture.Height("crouch", 0.6f);
        var high = CharacterFixture.Height("stand", 1.4f);
        // Both keys of each clip hold the same angle, so clip time cannot move the torso and the
        // yaw shows the fade weight alone.
        var left = new AnimationClip("left", 1f, true).Rotation("hips/torso", 0f, Vector3.Zero).Rotation("hips/torso", 1f, Vector3.Zero);
        var right = new AnimationClip("right", 1f, true).Rotation("hips/torso", 0f, new Vector3(0, 90, 0)).Rotation("hips/torso", 1f, new Vector3(0, 90, 0));

        f.Player.Play(low);
        f.Host.Step();
        Assert.Equal(0.6f, f.Hips.LocalPosition.Y, 4);

        f.Player.CrossFade(high, 0.4f);
        Assert.True(f.Player.IsFading);
        f.Host.Step(4); // 0.2 s of a 0.4 s fade
        // Both clips weigh half here: 0.5 × 0.6 + 0.5 × 1.4 = 1.0.
        Assert.Equal(1.0f, f.Hips.LocalPosition.Y, 3);
        f.Host.Step(4);
        Assert.Equal(1.4f, f.Hips.LocalPosition.Y, 4);
        Assert.False(f.Player.IsFading);
        Assert.Same(high, f.Player.CurrentClip);

        // Rotations blend too (torso from a different clip pair): 0° → 90° is 45° halfway.
        f.Player.Play(left);
        f.Host.Step();
        f.Player.CrossFade(right, 1f);
        f.Host.Step(10);
        Assert.Equal(45f, f.TorsoYaw, 1);
    }

    [Fact]
    public void PartsNoClipKeys_KeepTheirPose_AndUnkeyedChannelsKeepRest()
    {
        using var f = new CharacterFixture();
        var head = f.Torso.Find("head")!;
        // Moved away from where the fixture left it, so a player that reset unkeyed parts would be
        // caught.
        head.LocalPosition = new Vector3(0, 0.4f, 0);
        f.Player.Play(CharacterFixture.Turn("turn", 60f));
        f.Host.StepSeconds(0.5);

        Assert.Equal(new Vector3(0, 0.4f, 0), head.LocalPosition);
        Assert.Equal(new Vector3(0, 0.5f, 0), f.Torso.LocalPosition); // only rotation is keyed
        Assert.Equal(30f, f.TorsoYaw, 1);
    }

    /// <summary>
    /// Idle sits at 0, walk at 0.5 and run at 1, with a straight blend between neighbours: 0.25 is
    /// halfway from 0.6 to 1.0, hence 0.8.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.6f)]
    [InlineData(0.25f, 0.8f)]
    [InlineData(0.5f, 1.0f)]
    [InlineData(0.75f, 1.2f)]
    [InlineData(1f, 1.4f)]
    public void Locomotion_BlendsIdleWalkRunLinearly(float value, float expectedHipY)
    {
        using var f = new CharacterFixture();
        f.Player.SetLocomotion(CharacterFixture.Height("idle", 0.6f, 2f), CharacterFixture.Height("walk", 1.0f, 1f), CharacterFixture.Height("run", 1.4f, 0.5f));
        f.Player.PlayLocomotion();
        f.Player.LocomotionValue = value;
        f.Host.Step();

        Assert.Equal(expectedHipY, f.Hips.LocalPosition.Y, 3);
    }

    [Fact]
    public void Locomotion_PassLengthFollowsTheBlend_AndSpeedScalesIt()
    {
        using var f = new CharacterFixture(0.1f);
        var loco = f.Player.SetLocomotion(CharacterFixture.Height("idle", 0.6f, 2f), CharacterFixture.Height("walk", 1.0f, 1f), CharacterFixture.Height("run", 1.4f, 0.5f));
        f.Player.PlayLocomotion();
        f.Player.LocomotionValue = 1f;  // run: 0.5 s a pass
        f.Host.Step(2);
        // Two frames of 0.1 s over a 0.5 s pass: 0.2 / 0.5 = 0.4.
        Assert.Equal(0.4f, loco.NormalizedTime, 3);

        loco.Speed = 0.5f;
        f.Player.LocomotionValue = 0.5f; // walk: 1 s a pass, at half speed
        // Read after the speed and blend change, so only the new rate is measured: 0.2 s × 0.5
        // over a 1 s pass adds 0.1.
        float before = loco.NormalizedTime;
        f.Host.Step(2);
        Assert.Equal(before + 0.1f, loco.NormalizedTime, 3);
    }

    [Fact]
    public void Ik_PutsTheHandOnTheTarget_OnlyWhileEnabled()
    {
        using var f = new CharacterFixture();
        var target = f.Host.World.CreateObject("spearTip").Transform;
        // About 0.41 from the shoulder, within the arm's reach of 0.3 + 0.3 = 0.6, so the hand can
        // land on it exactly.
        target.Position = f.Arm.Position + new Vector3(-0.2f, 0.1f, 0.35f);
        f.Player.AddIkChain("hips/torso/armL", "hips/torso/armL/foreArmL", "hips/torso/armL/foreArmL/handL", target);
        f.Player.Play(CharacterFixture.Turn("idle", 0f, 1f, loop: true));

        f.Host.Step();
        var animated = f.Hand.Position;
        Assert.True(Vector3.Distance(animated, target.Position) > 0.2f);

        f.Player.IkEnabled = true;
        f.Host.Step();
        Assert.True(Vector3.Distance(f.Hand.Position, target.Position) < 1e-3f, $"hand at {f.Hand.Position}, target {target.Position}");

        // Out of reach: the arm points straight at it.
        target.Position = f.Arm.Position + new Vector3(0, 0, 5f);
        f.Host.Step();
        var dir = Vector3.Normalize(f.Hand.Position - f.Arm.Position);
        // The hand cannot arrive, so only the direction is checked: a dot product above 0.999
        // allows under 3° of error.
        Assert.True(Vector3.Dot(dir, Vector3.UnitZ) > 0.999f);

        f.Player.IkEnabled = false;
        f.Host.Step();
        // The clip keys only the torso, so the arm must come back to its earlier pose without any
        // key of its own.
        Assert.True(Vector3.Distance(f.Hand.Position, animated) < 1e-4f, $"hand at {f.Hand.Position}, animated {animated}");
    }

    [Fact]
    public void BadClipData_IsRefusedWithTheClipNamed()
    {
        // The mark at 1.5 s lies past the 1 s length; the message must name the clip so that bad
        // data can be traced.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => new AnimationClip("chop", 1f).Event("TreeAttack", 1.5f));
        Assert.Contains("chop", e.Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => new AnimationClip("idle", 0f));
    }

    /// <summary>
    /// Added to the same object as the player to receive its marks. Names keeps arrival order and
    /// repeats, so a doubled mark shows up as an extra entry.
    /// </summary>
    private sealed class EventLog : Behaviour, IAnimationEventReceiver
    {
        public List<string> Names { get; } = new();
        public void OnAnimationEvent(string name) => Names.Add(name);
    }
}
