/*
 * Carries one pooled tween through a frame: it waits out the delay, reads the start value, counts
 * finished rounds, writes the interpolated value and ends the tween after its last round. Advance
 * drives this and calls Begin once, NextRound between rounds, Apply for the write and Invoke for
 * callbacks; Finish takes over at the end and also serves completing kills. The steps share the
 * mutable TweenState, so Capture must fill the start before ComputeEnd derives the end from it. A
 * false result from Begin, Apply or Invoke means the tween has ended, and the caller must leave
 * the state alone.
 */
using System.Numerics;

namespace Caveworks.Engine;

// Stepping and evaluation of one tween. Every user callback or setter may kill or recycle the tween, so after
// each one the slot is checked against the generation the step began with.
public sealed partial class TweenManager
{
    /// <summary>
    /// Alive alone is not enough: a slot released and reused during a callback is alive again, but
    /// with another generation.
    /// </summary>
    private static bool IsLive(TweenState s, int generation) => s.Alive && s.Generation == generation;

    /// <summary>
    /// A null target or a plain object never counts as gone, so only a missing component or a
    /// destroyed game object stops the tween this way.
    /// </summary>
    private static bool TargetGone(TweenState s) => s.Target switch
    {
        Component c => !c.Exists,
        GameObject g => g.IsDestroyed,
        _ => false,
    };

    private void Advance(TweenState s, int gen, float scaledDelta)
    {
        if (s.Paused) return;
        // Both are checked because SetTarget can point the target elsewhere while the tween still
        // writes to its transform.
        if (TargetGone(s) || (s.Transform != null && !s.Transform.Exists))
        {
            // Nothing is written and OnComplete does not run; only the kill callback is fired.
            Release(s, fireKill: true);
            return;
        }
        double step = s.Unscaled ? world.Time.UnscaledDeltaTime : scaledDelta;
        if (!s.Started)
        {
            s.DelayElapsed += step;
            if (s.DelayElapsed + TimeEpsilon < s.Delay) return;
            // With a delay of 0.5 s, 0.48 s waited and a 0.05 s frame, 0.03 s goes to the tween.
            // The lower bound of zero covers a delay accepted slightly early through TimeEpsilon.
            step = Math.Max(0, s.DelayElapsed - s.Delay); // the rest of this frame already counts
            if (!Begin(s, gen)) return;
        }

        s.Elapsed += step;
        // One long frame can finish several rounds: with duration 1 and Elapsed 2.3, two rounds
        // are counted and 0.3 s remains. Values of the skipped rounds are not written, and
        // OnUpdate runs once for the frame.
        while (s.Elapsed + TimeEpsilon >= s.Duration)
        {
            s.CompletedLoops++;
            if (s.Loops >= 0 && s.CompletedLoops >= s.Loops)
            {
                Finish(s, gen, natural: true);
                return;
            }
            NextRound(s);
            if (s.Duration <= 0f) { s.Elapsed = 0; break; } // an endless zero-length tween plays one round a frame
            s.Elapsed -= s.Duration;
        }

        // A zero duration would divide by zero, so such a round shows its final value directly.
        float progress = s.Duration > 0f ? (float)(s.Elapsed / s.Duration) : 1f;
        if (!Apply(s, gen, s.CompletedLoops, progress)) return;
        Invoke(s, gen, s.OnUpdate);
    }

    /// <summary>Reads the start value once the delay is over; false when the getter failed and the tween ended.</summary>
    private bool Begin(TweenState s, int gen)
    {
        // Set before the getter runs, so that a getter which re-enters this tween cannot begin it
        // a second time.
        s.Started = true;
        try
        {
            Capture(s);
        }
        catch (Exception e)
        {
            Fail(s, e);
            return false;
        }
        ComputeEnd(s);
        if (s.Kind is TweenKind.ShakePosition or TweenKind.ShakeRotation) RestartShake(s);
        return IsLive(s, gen);
    }

    /// <summary>
    /// Vector-like kinds store their start in Start, padded with zeros, and rotations in
    /// StartRotation. Each getter must be a delegate of exactly the type its kind implies, or the
    /// cast throws. Call has nothing to read.
    /// </summary>
    private static void Capture(TweenState s)
    {
        var t = s.Transform;
        switch (s.Kind)
        {
            case TweenKind.Float: s.Start = new Vector4(((Func<float>)s.Getter!)(), 0, 0, 0); break;
            case TweenKind.Vector2: s.Start = new Vector4(((Func<Vector2>)s.Getter!)(), 0, 0); break;
            case TweenKind.Vector3: s.Start = new Vector4(((Func<Vector3>)s.Getter!)(), 0); break;
            case TweenKind.Color: s.Start = ((Func<Color>)s.Getter!)().ToVector4(); break;
            case TweenKind.Quaternion: s.StartRotation = ((Func<Quaternion>)s.Getter!)(); break;
            case TweenKind.Position: s.Start = new Vector4(t!.Position, 0); break;
            case TweenKind.LocalPosition or TweenKind.ShakePosition: s.Start = new Vector4(t!.LocalPosition, 0); break;
            case TweenKind.LocalScale or TweenKind.PulseScale: s.Start = new Vector4(t!.LocalScale, 0); break;
            case TweenKind.Jump: s.Start = new Vector4(s.LocalSpace ? t!.LocalPosition : t!.Position, 0); break;
            case TweenKind.Rotation: s.StartRotation = t!.Rotation; break;
            case TweenKind.LocalRotation or TweenKind.ShakeRotation: s.StartRotation = t!.LocalRotation; break;
        }
    }

    /// <summary>
    /// Needs a captured start, and is also run by Tween.SetRelative when the flag changes on a
    /// started tween. From start 2 with Param 5 the end is 5, or 7 when relative. Shakes and pulses
    /// have no case because they return to their start.
    /// </summary>
    internal void ComputeEnd(TweenState s)
    {
        switch (s.Kind)
        {
            case TweenKind.Float or TweenKind.Vector2 or TweenKind.Vector3 or TweenKind.Color
                or TweenKind.Position or TweenKind.LocalPosition or TweenKind.LocalScale or TweenKind.Jump:
                s.End = s.Relative ? s.Start + s.Param : s.Param;
                break;
            case TweenKind.Quaternion:
                s.EndRotation = s.Relative ? s.StartRotation * s.ParamRotation : s.ParamRotation;
                break;
            case TweenKind.Rotation or TweenKind.LocalRotation:
                switch (EffectiveMode(s))
                {
                    case RotateMode.Shortest: s.EndRotation = s.ParamRotation; break;
                    case RotateMode.FullTurns:
                        // Euler angles keep whole turns, which a quaternion cannot: from 90° to a
                        // given 720° on one axis sweeps 630°.
                        s.Start = new Vector4(Mathx.ToEuler(s.StartRotation), 0);
                        s.End = s.Param;
                        break;
                    case RotateMode.Add: s.EndRotation = s.StartRotation * Mathx.Euler(Xyz(s.Param)); break;
                }
                break;
        }
    }

    /// <summary>
    /// Relative overrides the chosen mode. ComputeEnd, NextRound and RotationAt must all ask here,
    /// since each mode keeps its range in different fields.
    /// </summary>
    private static RotateMode EffectiveMode(TweenState s) => s.Relative ? RotateMode.Add : s.RotateMode;

    /// <summary>Between two rounds of a loop: incremental loops move the range on by one change.</summary>
    private void NextRound(TweenState s)
    {
        // Each round of a shake gets a fresh random path, whatever the loop type.
        if (s.Kind is TweenKind.ShakePosition or TweenKind.ShakeRotation) { RestartShake(s); return; }
        // Restart and Yoyo keep the same range; Apply turns Yoyo round by the parity of the round.
        if (s.LoopType != LoopType.Incremental) return;
        switch (s.Kind)
        {
            case TweenKind.Float or TweenKind.Vector2 or TweenKind.Vector3 or TweenKind.Color
                or TweenKind.Position or TweenKind.LocalPosition or TweenKind.LocalScale or TweenKind.Jump:
                ShiftRange(s);
                break;
            case TweenKind.Quaternion:
                ShiftRotation(s);
                break;
            case TweenKind.Rotation or TweenKind.LocalRotation:
                switch (EffectiveMode(s))
                {
                    case RotateMode.FullTurns: ShiftRange(s); break;
                    case RotateMode.Shortest: ShiftRotation(s); break;
                    case RotateMode.Add:
                        s.StartRotation = s.EndRotation;
                        s.EndRotation = s.StartRotation * Mathx.Euler(Xyz(s.Param));
                        break;
                }
                break;
        }
    }

    /// <summary>
    /// A range of 2 to 5 becomes 5 to 8, then 8 to 11. The change has to be taken before Start is
    /// overwritten.
    /// </summary>
    private static void ShiftRange(TweenState s)
    {
        var change = s.End - s.Start;
        s.Start = s.End;
        s.End += change;
    }

    private static void ShiftRotation(TweenState s)
    {
        // The turn from start to end, expressed about the start's own axes, so multiplying it on
        // the right repeats the same turn.
        var change = Quaternion.Inverse(s.StartRotation) * s.EndRotation;
        s.StartRotation = s.EndRotation;
        // Normalizing keeps rounding errors from building up over many rounds.
        s.EndRotation = Quaternion.Normalize(s.EndRotation * change);
    }

    /// <summary>
    /// Ends the tween at its final value. Natural ends pass the round counter as it stands; a completing kill
    /// first plays out the remaining rounds of a finite loop (an endless one ends its current round).
    /// </summary>
    private void Finish(TweenState s, int gen, bool natural)
    {
        int round;
        if (natural)
        {
            // Advance has already counted the finished round, so the index of the last one is one
            // less. Two Yoyo rounds end on index 1, which plays backward and lands on the start
            // value.
            round = s.CompletedLoops - 1;
        }
        else
        {
            // A tween killed during its delay has no start value yet, and its final value may
            // depend on one.
            if (!s.Started && !Begin(s, gen)) return;
            // With 3 loops and none completed this steps twice and leaves index 2, the same as a
            // natural end, so incremental loops reach the same final value.
            if (s.Loops >= 0)
                while (s.CompletedLoops + 1 < s.Loops) { s.CompletedLoops++; NextRound(s); }
            round = s.CompletedLoops;
        }
        if (!Apply(s, gen, round, 1f)) return;
        // A completing kill writes the final value without running OnUpdate.
        if (natural && !Invoke(s, gen, s.OnUpdate)) return;
        if (!Invoke(s, gen, s.Callback)) return;
        if (!Invoke(s, gen, s.OnComplete)) return;
        // Released last, so the handle is still active inside OnComplete. If a callback ended the
        // tween, Invoke returned false and this is not reached.
        Release(s, fireKill: true);
    }

    /// <summary>
    /// Returns true when the caller may go on, which includes having no callback. An exception ends
    /// the tween only if it still owns the slot; otherwise it is just reported, so that a newer
    /// tween in the slot is not failed for it.
    /// </summary>
    private bool Invoke(TweenState s, int gen, Action? callback)
    {
        if (callback == null) return true;
        var probe = world.AllocationProbe;
        long span = probe?.Begin() ?? 0;
        try
        {
            callback();
            probe?.End(span, "tween callback", callback);
        }
        catch (Exception e)
        {
            if (IsLive(s, gen)) Fail(s, e);
            else Report(e);
            return false;
        }
        return IsLive(s, gen);
    }

    /// <summary>Writes the value at <paramref name="localT"/> (0…1) of round <paramref name="round"/>; false if the tween ended meanwhile.</summary>
    private bool Apply(TweenState s, int gen, int round, float localT)
    {
        // Shakes and pulses already end where they began. A shake also cannot run backward,
        // because ShakeOffset only steps its segments forward.
        bool backward = s.LoopType == LoopType.Yoyo && (round & 1) == 1
            && s.Kind is not (TweenKind.ShakePosition or TweenKind.ShakeRotation or TweenKind.PulseScale);
        float t = backward ? 1f - localT : localT;
        // The ease is applied after the flip, so the way back retraces the same curve. Hops,
        // shakes and pulses use t and ignore the ease in their shape.
        float e = Easing.Evaluate(s.Ease, t);
        try
        {
            var tr = s.Transform;
            switch (s.Kind)
            {
                case TweenKind.Float: ((Action<float>)s.Setter!)(s.Start.X + (s.End.X - s.Start.X) * e); break;
                case TweenKind.Vector2:
                {
                    var v = Vector4.Lerp(s.Start, s.End, e);
                    ((Action<Vector2>)s.Setter!)(new Vector2(v.X, v.Y));
                    break;
                }
                case TweenKind.Vector3: ((Action<Vector3>)s.Setter!)(Xyz(Vector4.Lerp(s.Start, s.End, e))); break;
                case TweenKind.Color:
                {
                    var v = Vector4.Lerp(s.Start, s.End, e);
                    ((Action<Color>)s.Setter!)(new Color(v.X, v.Y, v.Z, v.W));
                    break;
                }
                case TweenKind.Quaternion: ((Action<Quaternion>)s.Setter!)(Quaternion.Slerp(s.StartRotation, s.EndRotation, e)); break;
                case TweenKind.Position: tr!.Position = Xyz(Vector4.Lerp(s.Start, s.End, e)); break;
                case TweenKind.LocalPosition: tr!.LocalPosition = Xyz(Vector4.Lerp(s.Start, s.End, e)); break;
                case TweenKind.LocalScale: tr!.LocalScale = Xyz(Vector4.Lerp(s.Start, s.End, e)); break;
                case TweenKind.Rotation: tr!.Rotation = RotationAt(s, e); break;
                case TweenKind.LocalRotation: tr!.LocalRotation = RotationAt(s, e); break;
                case TweenKind.Jump:
                {
                    var p = Xyz(Vector4.Lerp(s.Start, s.End, e));
                    // Hops run on plain time so each one is a symmetric arc whatever the ease.
                    float hop = t * s.JumpCount;
                    float f = hop - MathF.Floor(hop);
                    // The parabola 4f(1 − f) is 0 at both ends of a hop and 1 in the middle. With
                    // 2 hops, t = 0.25 gives f = 0.5 and the full JumpPower; at t = 1, f is 0 and
                    // nothing is added.
                    p.Y += s.JumpPower * 4f * f * (1f - f);
                    if (s.LocalSpace) tr!.LocalPosition = p;
                    else tr!.Position = p;
                    break;
                }
                case TweenKind.ShakePosition: tr!.LocalPosition = Xyz(s.Start) + ShakeOffset(s, t); break;
                case TweenKind.ShakeRotation: tr!.LocalRotation = s.StartRotation * Mathx.Euler(ShakeOffset(s, t)); break;
                case TweenKind.PulseScale: tr!.LocalScale = Xyz(s.Start) + s.Strength * PulseWave(s, t); break;
            }
        }
        catch (Exception ex)
        {
            if (IsLive(s, gen)) Fail(s, ex);
            else Report(ex);
            return false;
        }
        return IsLive(s, gen);
    }

    /// <summary>
    /// Add scales the angles before building the rotation, so 720° plays both turns although its
    /// end orientation equals its start. Slerp would show no movement there.
    /// </summary>
    private static Quaternion RotationAt(TweenState s, float e) => EffectiveMode(s) switch
    {
        RotateMode.FullTurns => Mathx.Euler(Xyz(Vector4.Lerp(s.Start, s.End, e))),
        RotateMode.Add => s.StartRotation * Mathx.Euler(Xyz(s.Param) * e),
        _ => Quaternion.Slerp(s.StartRotation, s.EndRotation, e),
    };

    // ---- shakes: a chain of random offsets, one per segment, joined by straight lines and ending at zero ----

    private void RestartShake(TweenState s)
    {
        // Vibrato 10 over 0.5 s gives 5 segments. At least 2 are needed for one random point
        // before the closing zero.
        s.SegmentCount = Math.Max(2, (int)MathF.Round(s.Vibrato * s.Duration));
        s.Segment = 0;
        s.ShakeDirection = Vector3.Zero;
        s.PreviousOffset = Vector3.Zero;
        // Comes last because ShakePoint reads SegmentCount and the cleared ShakeDirection, where
        // zero means there is no earlier swing to oppose.
        s.NextOffset = ShakePoint(s, 1);
    }

    /// <summary>
    /// Depends on state kept between calls, so t must not decrease within a round. With 5 segments,
    /// t = 0.5 gives position 2.5, halfway between points 2 and 3.
    /// </summary>
    private Vector3 ShakeOffset(TweenState s, float t)
    {
        if (t >= 1f) return Vector3.Zero;
        float position = MathF.Max(0f, t) * s.SegmentCount;
        int k = Math.Min((int)position, s.SegmentCount - 1);
        // Steps through each skipped segment, since every point's direction is built from the one
        // before it.
        while (s.Segment < k)
        {
            s.Segment++;
            s.PreviousOffset = s.NextOffset;
            s.NextOffset = s.Segment + 1 >= s.SegmentCount ? Vector3.Zero : ShakePoint(s, s.Segment + 1);
        }
        return Vector3.Lerp(s.PreviousOffset, s.NextOffset, position - s.Segment);
    }

    private Vector3 ShakePoint(TweenState s, int index)
    {
        var random = world.Random;
        Vector3 direction = random.OnUnitSphere;
        if (s.ShakeDirection != Vector3.Zero)
        {
            // Swing back across the rest pose; randomness (degrees, 0…180) bends the swing.
            var blend = Vector3.Lerp(-s.ShakeDirection, direction, Math.Clamp(s.Randomness / 180f, 0f, 1f));
            // Opposite directions can cancel out, and normalizing a zero vector gives NaN; the
            // plain random direction is kept then.
            if (blend.LengthSquared() > 1e-6f) direction = Vector3.Normalize(blend);
        }
        s.ShakeDirection = direction;
        // With 5 segments, point 1 has 0.8 of the strength and point 4 has 0.2.
        float fade = s.FadeOut ? 1f - index / (float)s.SegmentCount : 1f;
        return direction * s.Strength * fade;
    }

    /// <summary>A pulse: <c>Vibrato</c> half-waves, the first at full strength, each later one weaker; backswings scaled by elasticity.</summary>
    private static float PulseWave(TweenState s, float t)
    {
        // Exactly zero at both ends, so the scale returns to its start without the rounding error
        // of a sine at π.
        if (t <= 0f || t >= 1f) return 0f;
        int waves = Math.Max(1, (int)s.Vibrato);
        float position = t * waves;
        int k = Math.Min((int)position, waves - 1);
        // Three waves peak at 1, 2/3 and 1/3. The second swings the other way, so elasticity 0.5
        // makes it −1/3, and elasticity 0 flattens it.
        float amplitude = 1f - k / (float)waves;
        if ((k & 1) == 1) amplitude *= -s.Elasticity;
        return amplitude * MathF.Sin(MathF.PI * (position - k));
    }

    private static Vector3 Xyz(Vector4 v) => new(v.X, v.Y, v.Z);
}
