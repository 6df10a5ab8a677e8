/*
 * Tests tweens by running a headless world and advancing its time by hand. A test starts a tween
 * on a transform, or on a local variable through a getter and setter, steps the host by a number
 * of seconds, and compares the value with what the ease, loops and delay predict for that moment.
 * Linear easing is set where a midpoint has to be easy to work out. The tests also cover how
 * tweens end: by finishing, by being killed, with their target, or through an exception.
 */
using System.Numerics;

namespace Caveworks.Engine.Tests.Tweening;

public class TweenTests
{
    /// <summary>
    /// Lets exceptions from hooks reach the test, where they would otherwise be logged and could go
    /// unnoticed.
    /// </summary>
    private static HeadlessHost NewHost()
    {
        var host = new HeadlessHost();
        host.World.ThrowOnHookException = true;
        return host;
    }

    /// <summary>
    /// For positions that pass through a parent or a sum and may carry rounding error; end values
    /// that must be exact are compared with Assert.Equal.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    private static float Yaw(Quaternion q) => Mathx.ToEuler(q).Y;

    /// <summary>
    /// Reserved slots must spare later tweens any allocation. One tween is already alive and the
    /// loop starts 299 more, so 300 slots are just enough; with none reserved, the same loop has to
    /// allocate.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(300, false)]
    public void Reserve_MakesTheSlotsUpFront_SoThatManyAliveAtOnceGrowNothing(int reserved, bool grows)
    {
        using var host = NewHost();
        var world = host.World;
        var boxes = Enumerable.Range(0, 300).Select(i => world.CreateObject("box" + i).Transform).ToArray();
        var early = boxes[0].MoveTo(Vector3.One, 5f); // a live tween keeps its slot through the reserve
        world.Tweens.Reserve(reserved);
        if (reserved > 0) Assert.Equal(reserved, world.Tweens.SlotCount);

        // The counter covers this thread alone, and the boxes were created earlier, so the
        // difference is what starting the tweens costs.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 1; i < boxes.Length; i++) boxes[i].MoveTo(new Vector3(i, 0, 0), 0.5f);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(grows, bytes > 0);
        Assert.Equal(300, world.Tweens.ActiveCount);
        // Longer than the 0.5 second moves and shorter than the 5 second one, which must have
        // survived the reserve and be the one still active.
        host.StepSeconds(0.6);
        Assert.Equal(new Vector3(299, 0, 0), boxes[299].Position);
        Assert.True(early.IsActive);
        Assert.Equal(1, world.Tweens.ActiveCount);
    }

    /// <summary>
    /// OutQuad at half time gives 1 - 0.5² = 0.75, so 7.5 of 10. The end is compared exactly,
    /// because the tween must set the target itself and not a rounded sum.
    /// </summary>
    [Fact]
    public void MoveTo_ReachesItsEndExactly_AndUsesOutQuadByDefault()
    {
        using var host = NewHost();
        var t = host.World.CreateObject("box").Transform;
        var tween = t.MoveTo(new Vector3(10, 0, 0), 1f);
        host.StepSeconds(0.5);
        Assert.Equal(7.5f, t.Position.X, 3);
        host.StepSeconds(0.5);
        Assert.Equal(new Vector3(10, 0, 0), t.Position);
        Assert.False(tween.IsActive);
    }

    /// <summary>
    /// The child goes to (0, 1, 0) relative to a parent at x = 100, so its world position is (100,
    /// 1, 0). Move and scale run on one transform at once without displacing each other.
    /// </summary>
    [Fact]
    public void LocalMoveAndScale_WorkInTheParentsSpace()
    {
        using var host = NewHost();
        var parent = host.World.CreateObject("parent").Transform;
        parent.Position = new Vector3(100, 0, 0);
        var child = host.World.CreateObject("child", parent).Transform;
        child.LocalMoveTo(new Vector3(0, 1, 0), 0.5f);
        child.ScaleTo(2f, 0.5f);
        host.StepSeconds(0.5);
        AssertNear(new Vector3(100, 1, 0), child.Position);
        Assert.Equal(new Vector3(2f), child.LocalScale);
    }

    /// <summary>
    /// Three rounds go 0 to 10, back to 0, and to 10 again, so an odd count ends at the target. The
    /// last step checks that the value stays there.
    /// </summary>
    [Fact]
    public void YoyoLoops_GoThereAndBack_EndingWhereTheRoundCountSays()
    {
        using var host = NewHost();
        float v = 0f;
        host.World.Tweens.To(() => v, x => v = x, 10f, 1f).SetEase(Ease.Linear).SetLoops(3, LoopType.Yoyo);
        host.StepSeconds(1);
        Assert.Equal(10f, v, 3);
        host.StepSeconds(0.5);
        Assert.Equal(5f, v, 3);
        host.StepSeconds(0.5);
        Assert.Equal(0f, v, 3);
        host.StepSeconds(1);
        Assert.Equal(10f, v, 3);
        host.StepSeconds(1);
        Assert.Equal(10f, v, 3);
    }

    /// <summary>
    /// A round adds 2. After 0.75 seconds, one and a half rounds, x is 2 + 1 = 3; after all three
    /// it is 6.
    /// </summary>
    [Fact]
    public void IncrementalLoops_KeepAddingTheChange()
    {
        using var host = NewHost();
        var t = host.World.CreateObject("walker").Transform;
        t.MoveTo(new Vector3(2, 0, 0), 0.5f).SetEase(Ease.Linear).SetLoops(3, LoopType.Incremental);
        host.StepSeconds(0.75);
        Assert.Equal(3f, t.Position.X, 3);
        host.StepSeconds(1);
        Assert.Equal(6f, t.Position.X, 3);
    }

    /// <summary>
    /// A count of -1 loops without end, and with no loop type given each round restarts: 10.25
    /// seconds in, the value is a quarter of the way through a round.
    /// </summary>
    [Fact]
    public void RestartLoops_JumpBackToTheStart_AndEndlessOnesNeverFinish()
    {
        using var host = NewHost();
        float v = 0f;
        var tween = host.World.Tweens.To(() => v, x => v = x, 1f, 1f).SetEase(Ease.Linear).SetLoops(-1);
        host.StepSeconds(10.25);
        Assert.Equal(0.25f, v, 3);
        Assert.True(tween.IsActive);
    }

    /// <summary>
    /// Had the start been read when MoveTo was called, the end would be (1, 2, 0) and not (5, 2,
    /// 0).
    /// </summary>
    [Fact]
    public void RelativeMove_AddsToWhereTheObjectIsWhenTheTweenStarts()
    {
        using var host = NewHost();
        var t = host.World.CreateObject("box").Transform;
        t.Position = new Vector3(1, 0, 0);
        t.MoveTo(new Vector3(0, 2, 0), 1f).SetRelative().SetDelay(0.5f);
        host.StepSeconds(0.25);
        t.Position = new Vector3(5, 0, 0); // moved during the delay: the start is read when the delay ends
        host.StepSeconds(1.5);
        AssertNear(new Vector3(5, 2, 0), t.Position);
    }

    [Theory]
    [InlineData(RotateMode.Shortest, 270f, 315f, 270f)]   // −90° the short way: halfway is −45°
    [InlineData(RotateMode.FullTurns, 270f, 135f, 270f)]  // the long way round, as written
    [InlineData(RotateMode.FullTurns, 720f, 0f, 0f)]      // two full turns: halfway is one full turn
    [InlineData(RotateMode.Add, 90f, 75f, 120f)]          // added to the 30° it starts at
    public void RotateTo_TakesTheWayItsModeSays(RotateMode mode, float targetYaw, float halfwayYaw, float endYaw)
    {
        using var host = NewHost();
        var t = host.World.CreateObject("turner").Transform;
        // Add needs a start other than zero to differ from an absolute target: halfway is 30 + 45
        // = 75 and the end 30 + 90 = 120.
        if (mode == RotateMode.Add) t.Rotation = Mathx.Euler(0, 30, 0);
        t.RotateTo(new Vector3(0, targetYaw, 0), 1f, mode).SetEase(Ease.Linear);
        host.StepSeconds(0.5);
        // DeltaAngle compares around the circle, so -45° matches 315° and 360° matches 0°.
        Assert.Equal(0f, Mathx.DeltaAngle(halfwayYaw, Yaw(t.Rotation)), 1);
        host.StepSeconds(0.5);
        Assert.Equal(0f, Mathx.DeltaAngle(endYaw, Yaw(t.Rotation)), 1);
    }

    /// <summary>
    /// A full turn starts and ends in the same orientation, so only the quarters can show that it
    /// turned at all, and in which direction.
    /// </summary>
    [Fact]
    public void FullTurnRotation_PassesThroughEveryQuarter()
    {
        using var host = NewHost();
        var t = host.World.CreateObject("spinner").Transform;
        t.LocalRotateTo(new Vector3(0, 360, 0), 1f, RotateMode.FullTurns).SetEase(Ease.Linear);
        host.StepSeconds(0.25);
        Assert.Equal(90f, Yaw(t.LocalRotation), 1);
        host.StepSeconds(0.5);
        Assert.Equal(270f, Yaw(t.LocalRotation), 1);
    }

    /// <summary>
    /// The delay comes on top of the duration: at 1.0 seconds the tween has played 0.5, and it
    /// completes at 1.5.
    /// </summary>
    [Fact]
    public void Delay_HoldsTheValueThenPlaysTheFullDuration()
    {
        using var host = NewHost();
        float v = 0f;
        bool completed = false;
        host.World.Tweens.To(() => v, x => v = x, 1f, 1f).SetEase(Ease.Linear).SetDelay(0.5f).OnComplete(() => completed = true);
        host.StepSeconds(0.45);
        Assert.Equal(0f, v);
        host.StepSeconds(0.55);
        Assert.Equal(0.5f, v, 3);
        host.StepSeconds(0.5);
        Assert.True(completed);
    }

    /// <summary>
    /// With the time scale at zero only a tween on unscaled time may advance; the other stays alive
    /// at its start value.
    /// </summary>
    [Fact]
    public void UnscaledTween_PlaysUnderTimeScaleZero_ScaledOneHolds()
    {
        using var host = NewHost();
        float real = 0f, scaled = 0f;
        host.World.Time.TimeScale = 0f;
        host.World.Tweens.To(() => real, x => real = x, 1f, 1f).SetUpdate(unscaledTime: true);
        host.World.Tweens.To(() => scaled, x => scaled = x, 1f, 1f);
        host.StepSeconds(1);
        Assert.Equal(1f, real);
        Assert.Equal(0f, scaled);
    }

    /// <summary>
    /// Completing jumps to the end of all rounds, not of the current one: two incremental rounds of
    /// 4 give 8, while a plain kill stays at 2. OnKill runs in both cases, after OnComplete if
    /// there is one.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Kill_StopsWhereItIs_OrJumpsToTheEndWhenCompleting(bool complete)
    {
        using var host = NewHost();
        float v = 0f;
        var calls = new List<string>();
        var tween = host.World.Tweens.To(() => v, x => v = x, 4f, 1f).SetEase(Ease.Linear).SetLoops(2, LoopType.Incremental)
            .OnComplete(() => calls.Add("complete")).OnKill(() => calls.Add("kill"));
        host.StepSeconds(0.5);
        tween.Kill(complete);
        // Time goes on after the kill to show that the tween no longer writes the value.
        host.StepSeconds(1);
        Assert.False(tween.IsActive);
        Assert.Equal(complete ? 8f : 2f, v, 3);
        Assert.Equal(complete ? new[] { "complete", "kill" } : new[] { "kill" }, calls);
    }

    [Fact]
    public void KillTweensOf_EndsOnlyThatTargetsTweens_EvenFromItsObject()
    {
        using var host = NewHost();
        var a = host.World.CreateObject("a").Transform;
        var b = host.World.CreateObject("b").Transform;
        a.MoveTo(new Vector3(1, 0, 0), 1f);
        a.ScaleTo(3f, 1f);
        b.MoveTo(new Vector3(1, 0, 0), 1f);
        // The tweens were started on the transform, but its game object finds them too. The result
        // is the number ended, and b's tween must not be among them.
        Assert.Equal(2, host.World.Tweens.KillTweensOf(a.GameObject, complete: true));
        Assert.Equal(new Vector3(1, 0, 0), a.Position);
        Assert.Equal(new Vector3(3f), a.LocalScale);
        Assert.Equal(1, host.World.Tweens.ActiveCount);
        host.StepSeconds(1);
        Assert.Equal(new Vector3(1, 0, 0), b.Position);
    }

    /// <summary>
    /// The three are a tween in progress, one still waiting out its delay, and a delayed call. All
    /// count, and none may run its callback afterwards.
    /// </summary>
    [Fact]
    public void KillAll_EndsEveryTween_WithoutCompletingThem()
    {
        using var host = NewHost();
        float x = 0f, y = 0f;
        bool completed = false;
        host.World.Tweens.To(() => x, v => x = v, 1f, 1f).OnComplete(() => completed = true);
        host.World.Tweens.To(() => y, v => y = v, 1f, 1f).SetDelay(1f);
        host.World.Tweens.DelayedCall(0.5f, () => completed = true);
        host.Step();
        Assert.Equal(3, host.World.Tweens.KillAll());
        host.StepSeconds(3);
        Assert.False(completed);
        Assert.Equal(0, host.World.Tweens.ActiveCount);
        Assert.Equal(0f, y);
    }

    /// <summary>
    /// The offset must fade to nothing, so that repeated shakes cannot make an object drift from
    /// its pose.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Shake_MovesAroundThenEndsExactlyAtTheStartPose(bool rotation)
    {
        using var host = NewHost();
        var t = host.World.CreateObject("shaken").Transform;
        var startPos = new Vector3(1, 2, 3);
        var startRot = Mathx.Euler(0, 40, 0);
        t.LocalPosition = startPos;
        t.LocalRotation = startRot;
        var tween = rotation ? t.ShakeRotation(0.5f, 30f) : t.ShakePosition(0.5f, 0.5f);
        float maxOffset = 0f;
        for (int i = 0; i < 30; i++)
        {
            host.Step();
            // Keeps the largest offset seen, because a shake that never moved anything would pass
            // the checks on the end pose.
            maxOffset = MathF.Max(maxOffset, rotation ? Mathx.Angle(startRot, t.LocalRotation) : Vector3.Distance(startPos, t.LocalPosition));
        }
        Assert.False(tween.IsActive);
        Assert.True(maxOffset > (rotation ? 5f : 0.1f), $"barely moved: {maxOffset}");
        Assert.Equal(startPos, t.LocalPosition);
        Assert.True(Mathx.Angle(startRot, t.LocalRotation) < 0.01f);
    }

    /// <summary>
    /// Stops at 0.3 of 1 second, in mid-shake; at the end the offset is gone and any two seeds
    /// would agree.
    /// </summary>
    [Fact]
    public void Shake_IsTheSameForTheSameSeed()
    {
        Vector3 Run()
        {
            using var host = new HeadlessHost(seed: 7);
            var t = host.World.CreateObject("s").Transform;
            t.ShakePosition(1f, 1f);
            host.StepSeconds(0.3);
            return t.LocalPosition;
        }
        Assert.Equal(Run(), Run());
    }

    /// <summary>
    /// Two jumps in one second take half a second each, so the first peaks at 0.25 with the full
    /// jump power of 2 and lands at 0.5.
    /// </summary>
    [Fact]
    public void Jump_HopsAboveTheLineAndLandsOnTheTarget()
    {
        using var host = NewHost();
        var t = host.World.CreateObject("jumper").Transform;
        t.JumpTo(new Vector3(4, 0, 0), jumpPower: 2f, jumps: 2, duration: 1f).SetEase(Ease.Linear);
        host.StepSeconds(0.25);
        Assert.Equal(2f, t.Position.Y, 2);  // top of the first hop
        host.StepSeconds(0.25);
        Assert.Equal(0f, t.Position.Y, 2);  // touches down between hops
        host.StepSeconds(0.5);
        Assert.Equal(new Vector3(4, 0, 0), t.Position);
    }

    /// <summary>
    /// The scale peaks halfway through, at 1 + 0.5, and must come back to exactly one so that
    /// repeated pulses do not add up.
    /// </summary>
    [Fact]
    public void Pulse_SwellsThenReturnsToTheOriginalScale()
    {
        using var host = NewHost();
        var t = host.World.CreateObject("button").Transform;
        t.PulseScale(0.5f, 0.5f);
        host.StepSeconds(0.25);
        Assert.Equal(1.5f, t.LocalScale.X, 2);
        host.StepSeconds(0.3);
        Assert.Equal(Vector3.One, t.LocalScale);
    }

    /// <summary>
    /// A tween whose target is destroyed ends without calling OnComplete, so completion code does
    /// not run for an object that is gone.
    /// </summary>
    [Fact]
    public void DestroyingTheTarget_StopsItsTweenQuietly()
    {
        using var host = NewHost();
        var go = host.World.CreateObject("doomed");
        bool completed = false;
        var tween = go.Transform.MoveTo(new Vector3(5, 0, 0), 1f).OnComplete(() => completed = true);
        host.StepSeconds(0.2);
        host.World.Destroy(go);
        host.StepSeconds(1);
        Assert.False(tween.IsActive);
        Assert.False(completed);
    }

    /// <summary>
    /// White to Clear fades alpha along with the three colours, so halfway all four channels are
    /// 0.5. They are rounded first because the colours are compared exactly.
    /// </summary>
    [Fact]
    public void ColorTween_MovesEveryChannel_AndDelayedCallFiresOnce()
    {
        using var host = NewHost();
        var c = Color.White;
        int calls = 0;
        host.World.Tweens.To(() => c, v => c = v, Color.Clear, 1f).SetEase(Ease.Linear);
        host.World.Tweens.DelayedCall(0.5f, () => calls++);
        host.StepSeconds(0.5);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 0.5f), new Color(MathF.Round(c.R, 3), MathF.Round(c.G, 3), MathF.Round(c.B, 3), MathF.Round(c.A, 3)));
        Assert.Equal(1, calls);
        host.StepSeconds(1);
        Assert.Equal(Color.Clear, c);
        Assert.Equal(1, calls);
    }

    /// <summary>
    /// A handle must stop working once its tween has ended, even if a new tween takes over the
    /// slot. Had SetLoops(5) reached the new one, it would still be active after its one second.
    /// </summary>
    [Fact]
    public void StaleHandle_DoesNothingToTheTweenThatReusedItsSlot()
    {
        using var host = NewHost();
        float a = 0f, b = 0f;
        var old = host.World.Tweens.To(() => a, v => a = v, 1f, 0.1f);
        host.StepSeconds(0.2);
        var fresh = host.World.Tweens.To(() => b, v => b = v, 1f, 1f);
        old.Kill();
        old.SetEase(Ease.InBack).SetLoops(5);
        Assert.True(fresh.IsActive);
        host.StepSeconds(1);
        Assert.Equal(1f, b);
        Assert.False(fresh.IsActive);
    }

    [Fact]
    public void ExceptionInASetter_IsLoggedAndEndsThatTween()
    {
        var sink = new MemoryLogSink();
        // Built without NewHost, so the exception is logged and not thrown into the test.
        using var host = new HeadlessHost(log: new Log(sink));
        var bad = host.World.Tweens.To(() => 0f, _ => throw new InvalidOperationException("bad setter"), 1f, 1f);
        float v = 0f;
        // Started after the failing tween, to show that the exception does not keep the update
        // from reaching the others.
        host.World.Tweens.To(() => v, x => v = x, 1f, 1f);
        host.StepSeconds(1);
        Assert.False(bad.IsActive);
        Assert.Equal(1f, v);
        Assert.Contains(sink.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("bad setter"));
    }
}
