using System.Numerics;

namespace Caveworks.Engine;

/// <summary>
/// Tweens on a transform. The transform is the tween's target, so destroying its object stops them and
/// <see cref="KillTweens"/> (or <see cref="TweenManager.KillTweensOf"/> with the transform or its object) ends them.
/// Start values are read when a tween starts (after its delay).
/// </summary>
public static class TransformTweens
{
    /// <summary>Moves the world position to <paramref name="to"/>.</summary>
    public static Tween MoveTo(this Transform transform, Vector3 to, float duration) =>
        Create(transform, TweenKind.Position, to, duration).Tween;

    /// <summary>Moves the local position to <paramref name="to"/>.</summary>
    public static Tween LocalMoveTo(this Transform transform, Vector3 to, float duration) =>
        Create(transform, TweenKind.LocalPosition, to, duration).Tween;

    /// <summary>Moves to <paramref name="to"/> (world space) in <paramref name="jumps"/> hops that rise <paramref name="jumpPower"/> above the straight line.</summary>
    public static Tween JumpTo(this Transform transform, Vector3 to, float jumpPower, int jumps, float duration) =>
        Jump(transform, to, jumpPower, jumps, duration, local: false);

    /// <summary>A jump in local space: what a carried item does when it hops onto its holder's stack.</summary>
    public static Tween LocalJumpTo(this Transform transform, Vector3 to, float jumpPower, int jumps, float duration) =>
        Jump(transform, to, jumpPower, jumps, duration, local: true);

    public static Tween ScaleTo(this Transform transform, Vector3 to, float duration) =>
        Create(transform, TweenKind.LocalScale, to, duration).Tween;

    public static Tween ScaleTo(this Transform transform, float to, float duration) =>
        Create(transform, TweenKind.LocalScale, new Vector3(to), duration).Tween;

    /// <summary>Turns the world rotation to Euler <paramref name="eulerDegrees"/>: the shortest way, in full turns as given, or added on.</summary>
    public static Tween RotateTo(this Transform transform, Vector3 eulerDegrees, float duration, RotateMode mode = RotateMode.Shortest) =>
        Rotate(transform, TweenKind.Rotation, eulerDegrees, duration, mode);

    public static Tween RotateTo(this Transform transform, Quaternion to, float duration) =>
        Rotate(transform, TweenKind.Rotation, to, duration);

    public static Tween LocalRotateTo(this Transform transform, Vector3 eulerDegrees, float duration, RotateMode mode = RotateMode.Shortest) =>
        Rotate(transform, TweenKind.LocalRotation, eulerDegrees, duration, mode);

    public static Tween LocalRotateTo(this Transform transform, Quaternion to, float duration) =>
        Rotate(transform, TweenKind.LocalRotation, to, duration);

    /// <summary>
    /// Shakes the local position around where it was and ends exactly there. <paramref name="vibrato"/> is
    /// swings per second, <paramref name="randomness"/> (0…180°) how far each swing strays from straight back.
    /// </summary>
    public static Tween ShakePosition(this Transform transform, float duration, Vector3 strength, float vibrato = 10f, float randomness = 90f, bool fadeOut = true) =>
        Shake(transform, TweenKind.ShakePosition, duration, strength, vibrato, randomness, fadeOut);

    public static Tween ShakePosition(this Transform transform, float duration, float strength = 1f, float vibrato = 10f, float randomness = 90f, bool fadeOut = true) =>
        Shake(transform, TweenKind.ShakePosition, duration, new Vector3(strength), vibrato, randomness, fadeOut);

    /// <summary>Shakes the local rotation (strength in degrees per axis) and ends at the rotation it started from.</summary>
    public static Tween ShakeRotation(this Transform transform, float duration, Vector3 strength, float vibrato = 10f, float randomness = 90f, bool fadeOut = true) =>
        Shake(transform, TweenKind.ShakeRotation, duration, strength, vibrato, randomness, fadeOut);

    public static Tween ShakeRotation(this Transform transform, float duration, float strength = 90f, float vibrato = 10f, float randomness = 90f, bool fadeOut = true) =>
        Shake(transform, TweenKind.ShakeRotation, duration, new Vector3(strength), vibrato, randomness, fadeOut);

    /// <summary>
    /// Punches the local scale by <paramref name="punch"/> and returns to it: <paramref name="vibrato"/>
    /// half-waves, each weaker than the last, backswings scaled by <paramref name="elasticity"/> (0…1).
    /// </summary>
    public static Tween PulseScale(this Transform transform, Vector3 punch, float duration, int vibrato = 1, float elasticity = 1f)
    {
        var (tween, s) = Create(transform, TweenKind.PulseScale, Vector3.Zero, duration);
        s.Strength = punch;
        s.Vibrato = Math.Max(1, vibrato);
        s.Elasticity = Math.Clamp(elasticity, 0f, 1f);
        return tween;
    }

    public static Tween PulseScale(this Transform transform, float punch, float duration, int vibrato = 1, float elasticity = 1f) =>
        PulseScale(transform, new Vector3(punch), duration, vibrato, elasticity);

    /// <summary>Ends every tween on this transform; returns how many.</summary>
    public static int KillTweens(this Transform transform, bool complete = false) =>
        transform.World.Tweens.KillTweensOf(transform, complete);

    private static (Tween Tween, TweenState State) Create(Transform transform, TweenKind kind, Vector3 param, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return transform.World.Tweens.CreateForTransform(kind, transform, new Vector4(param, 0), duration);
    }

    private static Tween Jump(Transform transform, Vector3 to, float jumpPower, int jumps, float duration, bool local)
    {
        var (tween, s) = Create(transform, TweenKind.Jump, to, duration);
        s.JumpPower = jumpPower;
        s.JumpCount = Math.Max(1, jumps);
        s.LocalSpace = local;
        return tween;
    }

    private static Tween Rotate(Transform transform, TweenKind kind, Vector3 eulerDegrees, float duration, RotateMode mode)
    {
        var (tween, s) = Create(transform, kind, eulerDegrees, duration);
        s.RotateMode = mode;
        s.ParamRotation = Mathx.Euler(eulerDegrees);
        return tween;
    }

    private static Tween Rotate(Transform transform, TweenKind kind, Quaternion to, float duration)
    {
        var (tween, s) = Create(transform, kind, Mathx.ToEuler(to), duration);
        s.RotateMode = RotateMode.Shortest;
        s.ParamRotation = to;
        return tween;
    }

    private static Tween Shake(Transform transform, TweenKind kind, float duration, Vector3 strength, float vibrato, float randomness, bool fadeOut)
    {
        var (tween, s) = Create(transform, kind, Vector3.Zero, duration);
        s.Strength = strength;
        s.Vibrato = MathF.Max(0f, vibrato);
        s.Randomness = randomness;
        s.FadeOut = fadeOut;
        return tween;
    }
}
