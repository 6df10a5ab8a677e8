using System.Numerics;

namespace Caveworks.Engine;

/// <summary>
/// Runs the world's tweens once per frame in the tween phase (after routines, before animation), on the main
/// thread. Tweens live in pooled slots and are stepped in creation order; once running they allocate nothing.
/// A tween whose target component or object is destroyed stops without completing.
/// </summary>
public sealed partial class TweenManager : IFrameSystem
{
    // 60 frames of 1/60 s must finish a one-second tween.
    private const double TimeEpsilon = 1e-6;

    private readonly World world;
    private readonly List<TweenState> slots = new(64);
    private readonly Stack<int> free = new(64);
    private Tween[] order = new Tween[64]; // live tweens in creation order
    private int orderCount;

    public TweenManager(World world)
    {
        this.world = world;
        world.AddSystem(FramePhase.Tweens, this);
    }

    /// <summary>The ease new tweens start with.</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Tweens created and not yet completed or killed.</summary>
    public int ActiveCount { get; private set; }

    /// <summary>Tween slots made so far: the most tweens alive at once since the world began.</summary>
    public int SlotCount => slots.Count;

    /// <summary>
    /// Makes room for <paramref name="count"/> tweens alive at once, their slots made now, so a busy level reaching
    /// that many grows nothing mid-game.
    /// </summary>
    public void Reserve(int count)
    {
        if (count <= slots.Count) return;
        if (order.Length < count) Array.Resize(ref order, count);
        SlotReserve.Grow(slots, free, count, static i => new TweenState(i));
    }

    public bool IsActive(Tween tween) => Resolve(tween) != null;

    public bool IsPlaying(Tween tween) => Resolve(tween) is { Paused: false };

    /// <summary>Tweens a float from its current value (read when the tween starts) to <paramref name="endValue"/>.</summary>
    public Tween To(Func<float> getter, Action<float> setter, float endValue, float duration, object? target = null) =>
        CreateGeneric(TweenKind.Float, getter, setter, new Vector4(endValue, 0, 0, 0), duration, target);

    public Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration, object? target = null) =>
        CreateGeneric(TweenKind.Vector2, getter, setter, new Vector4(endValue, 0, 0), duration, target);

    public Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration, object? target = null) =>
        CreateGeneric(TweenKind.Vector3, getter, setter, new Vector4(endValue, 0), duration, target);

    /// <summary>Colour, fade (alpha) and tint tweens: all four channels move together.</summary>
    public Tween To(Func<Color> getter, Action<Color> setter, Color endValue, float duration, object? target = null) =>
        CreateGeneric(TweenKind.Color, getter, setter, endValue.ToVector4(), duration, target);

    /// <summary>Tweens a rotation the shortest way (relative: the end is applied on top of the start).</summary>
    public Tween To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion endValue, float duration, object? target = null)
    {
        var (tween, s) = Rent(TweenKind.Quaternion, duration, target);
        s.Getter = getter ?? throw new ArgumentNullException(nameof(getter));
        s.Setter = setter ?? throw new ArgumentNullException(nameof(setter));
        s.ParamRotation = endValue;
        return tween;
    }

    /// <summary>Calls <paramref name="callback"/> once after <paramref name="seconds"/>; kill the handle to cancel it.</summary>
    public Tween DelayedCall(float seconds, Action callback, bool unscaledTime = false)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var (tween, s) = Rent(TweenKind.Call, seconds, null);
        s.Callback = callback;
        s.Unscaled = unscaledTime;
        return tween;
    }

    /// <summary>Ends one tween; with <paramref name="complete"/> it first jumps to its final value and fires OnComplete.</summary>
    public void Kill(Tween tween, bool complete = false)
    {
        var s = Resolve(tween);
        if (s == null) return;
        // A tween whose target is gone has nothing left to complete.
        if (complete && !TargetGone(s) && (s.Transform == null || s.Transform.Exists)) Finish(s, tween.Generation, natural: false);
        else Release(s, fireKill: true);
    }

    /// <summary>
    /// Ends every tween whose target is <paramref name="target"/> (a game object also matches the tweens of
    /// its transform). Returns how many were ended.
    /// </summary>
    public int KillTweensOf(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        Transform? objectTransform = (target as GameObject)?.Transform;
        int killed = 0;
        int n = orderCount;
        for (int i = 0; i < n; i++)
        {
            var h = order[i];
            var s = Resolve(h);
            if (s == null) continue;
            if (!ReferenceEquals(s.Target, target) && (objectTransform == null || !ReferenceEquals(s.Target, objectTransform))) continue;
            Kill(h, complete);
            killed++;
        }
        return killed;
    }

    /// <summary>Ends every tween; ones that callbacks create while this runs are kept. Returns how many were ended.</summary>
    public int KillAll(bool complete = false)
    {
        int killed = 0;
        int n = orderCount;
        for (int i = 0; i < n; i++)
        {
            var h = order[i];
            if (Resolve(h) == null) continue;
            Kill(h, complete);
            killed++;
        }
        return killed;
    }

    /// <summary>The tween pass: advances every live tween that existed when the pass began.</summary>
    public void Step(World world, float deltaTime)
    {
        Compact();
        int n = orderCount;
        for (int i = 0; i < n; i++)
        {
            var h = order[i];
            var s = slots[h.Slot];
            if (s.Alive && s.Generation == h.Generation) Advance(s, h.Generation, deltaTime);
        }
    }

    internal TweenState? Resolve(Tween tween)
    {
        if (tween.Generation == 0 || (uint)tween.Slot >= (uint)slots.Count) return null;
        var s = slots[tween.Slot];
        return s.Alive && s.Generation == tween.Generation ? s : null;
    }

    internal (Tween Tween, TweenState State) CreateForTransform(TweenKind kind, Transform transform, Vector4 param, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var (tween, s) = Rent(kind, duration, transform);
        s.Transform = transform;
        s.Param = param;
        return (tween, s);
    }

    private Tween CreateGeneric(TweenKind kind, Delegate getter, Delegate setter, Vector4 param, float duration, object? target)
    {
        var (tween, s) = Rent(kind, duration, target);
        s.Getter = getter ?? throw new ArgumentNullException(nameof(getter));
        s.Setter = setter ?? throw new ArgumentNullException(nameof(setter));
        s.Param = param;
        return tween;
    }

    private (Tween, TweenState) Rent(TweenKind kind, float duration, object? target)
    {
        int slot;
        if (free.Count > 0) slot = free.Pop();
        else { slot = slots.Count; slots.Add(new TweenState(slot)); }
        var s = slots[slot];
        s.Clear();
        s.Alive = true;
        s.Kind = kind;
        s.Target = target;
        s.Duration = float.IsFinite(duration) && duration > 0f ? duration : 0f;
        s.Ease = DefaultEase;
        ActiveCount++;
        var tween = new Tween(this, slot, s.Generation);
        if (orderCount == order.Length) Array.Resize(ref order, order.Length * 2);
        order[orderCount++] = tween;
        return (tween, s);
    }

    private void Release(TweenState s, bool fireKill)
    {
        if (!s.Alive) return;
        var onKill = fireKill ? s.OnKill : null;
        s.Alive = false;
        s.Generation = s.Generation == int.MaxValue ? 1 : s.Generation + 1;
        s.Clear();
        free.Push(s.Slot);
        ActiveCount--;
        if (onKill != null)
        {
            try { onKill(); }
            catch (Exception e) { Report(e); }
        }
    }

    private void Fail(TweenState s, Exception e)
    {
        Release(s, fireKill: false);
        Report(e);
    }

    private void Report(Exception e)
    {
        if (world.ThrowOnHookException) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(e);
        world.Log.Error($"Tween callback: {e}");
    }

    private void Compact()
    {
        int w = 0;
        for (int i = 0; i < orderCount; i++)
        {
            var h = order[i];
            var s = slots[h.Slot];
            if (s.Alive && s.Generation == h.Generation) order[w++] = h;
        }
        Array.Clear(order, w, orderCount - w);
        orderCount = w;
    }
}
