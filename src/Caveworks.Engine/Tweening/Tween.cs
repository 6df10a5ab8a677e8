namespace Caveworks.Engine;

/// <summary>
/// A handle to a pooled tween: a slot and a generation, so a handle kept after its tween ended can never
/// change a newer tween. Options are fluent and take effect on the next update; on a dead handle they do nothing.
/// </summary>
public readonly struct Tween : IEquatable<Tween>
{
    private readonly TweenManager? manager;
    internal readonly int Slot;
    internal readonly int Generation;

    internal Tween(TweenManager manager, int slot, int generation)
    {
        this.manager = manager;
        Slot = slot;
        Generation = generation;
    }

    /// <summary>The handle of no tween.</summary>
    public static Tween None => default;

    /// <summary>True until the tween completes or is killed.</summary>
    public bool IsActive => manager != null && manager.IsActive(this);

    /// <summary>Active and not paused (a tween still in its delay counts as playing).</summary>
    public bool IsPlaying => manager != null && manager.IsPlaying(this);

    public Tween SetEase(Ease ease)
    {
        if (Get() is { } s) s.Ease = ease;
        return this;
    }

    /// <summary>Plays <paramref name="count"/> rounds in all (−1: forever) in the given style.</summary>
    public Tween SetLoops(int count, LoopType type = LoopType.Restart)
    {
        if (Get() is { } s)
        {
            s.Loops = count < 0 ? -1 : Math.Max(1, count);
            s.LoopType = type;
        }
        return this;
    }

    /// <summary>Seconds to wait before starting; the start value is read when the delay is over.</summary>
    public Tween SetDelay(float seconds)
    {
        if (Get() is { } s && !s.Started) s.Delay = MathF.Max(0f, seconds);
        return this;
    }

    /// <summary>The end value is taken as a change from the start value (for rotations: angles added about the own axes).</summary>
    public Tween SetRelative(bool relative = true)
    {
        if (Get() is { } s && s.Relative != relative)
        {
            s.Relative = relative;
            if (s.Started) manager!.ComputeEnd(s);
        }
        return this;
    }

    /// <summary>With <paramref name="unscaledTime"/> the tween runs on real frame time, so it plays while the time scale is 0.</summary>
    public Tween SetUpdate(bool unscaledTime)
    {
        if (Get() is { } s) s.Unscaled = unscaledTime;
        return this;
    }

    /// <summary>The object <see cref="TweenManager.KillTweensOf"/> finds this tween by; a destroyed component or object stops it.</summary>
    public Tween SetTarget(object? target)
    {
        if (Get() is { } s) s.Target = target;
        return this;
    }

    /// <summary>Runs once when the tween reaches its end (naturally or through a completing kill).</summary>
    public Tween OnComplete(Action callback)
    {
        if (Get() is { } s) s.OnComplete += callback;
        return this;
    }

    /// <summary>Runs after every update that changed the value.</summary>
    public Tween OnUpdate(Action callback)
    {
        if (Get() is { } s) s.OnUpdate += callback;
        return this;
    }

    /// <summary>Runs once when the tween ends for any reason (after OnComplete when it completed).</summary>
    public Tween OnKill(Action callback)
    {
        if (Get() is { } s) s.OnKill += callback;
        return this;
    }

    public Tween Pause()
    {
        if (Get() is { } s) s.Paused = true;
        return this;
    }

    public Tween Play()
    {
        if (Get() is { } s) s.Paused = false;
        return this;
    }

    /// <summary>Ends the tween; with <paramref name="complete"/> it first jumps to its final value and fires OnComplete.</summary>
    public void Kill(bool complete = false) => manager?.Kill(this, complete);

    /// <summary>Jumps to the final value, fires OnComplete and ends the tween.</summary>
    public void Complete() => manager?.Kill(this, complete: true);

    /// <summary>For <c>yield return tween.WaitForCompletion()</c> in a routine: resumes once the tween has completed or been killed.</summary>
    public WaitForTween WaitForCompletion() => new(this);

    internal TweenState? Get() => manager?.Resolve(this);

    public bool Equals(Tween other) => manager == other.manager && Slot == other.Slot && Generation == other.Generation;
    public override bool Equals(object? obj) => obj is Tween t && Equals(t);
    public override int GetHashCode() => HashCode.Combine(Slot, Generation);
    public static bool operator ==(Tween a, Tween b) => a.Equals(b);
    public static bool operator !=(Tween a, Tween b) => !a.Equals(b);
}
