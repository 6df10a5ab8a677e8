using System.Collections;

namespace Caveworks.Engine;

/// <summary>
/// Resumable routines owned by behaviours, stepped once per frame right after Update (main thread only).
/// A routine runs up to its first yield inside <see cref="Start"/>, then resumes in the routine pass of a
/// later frame when what it yielded is done: <c>null</c> (next frame), <see cref="WaitForSeconds"/>,
/// <see cref="WaitForSecondsRealtime"/>, an <see cref="IRoutineWait"/> (conditions, tweens), a nested
/// <see cref="IEnumerator"/> (run to its end first, starting at once) or a <see cref="RoutineHandle"/>.
/// Slots are pooled and handles carry a generation, so steady-state stepping allocates nothing.
/// </summary>
public sealed class RoutineScheduler
{
    private enum WaitKind : byte { NextFrame, ScaledTime, RealTime, Poll, Routine }

    private sealed class Routine
    {
        public readonly int Slot;
        public int Generation = 1;
        public bool Alive, Running, StopRequested;
        public Behaviour? Owner;
        public IEnumerator?[] Stack = new IEnumerator?[4];
        public int Depth;
        public WaitKind Wait;
        public double Until;
        public IRoutineWait? Poll;
        public RoutineHandle WaitOn;
        public int LastStepFrame = -1;

        public Routine(int slot) => Slot = slot;
    }

    // A little slack so 60 steps of 1/60 s count as one second.
    private const double TimeEpsilon = 1e-6;

    private readonly World world;
    private readonly List<Routine> slots = new(64);
    private readonly Stack<int> free = new(64);
    private readonly Dictionary<Behaviour, int> ownedCounts = new(ReferenceEqualityComparer.Instance);
    private RoutineHandle[] order = new RoutineHandle[64]; // live routines in start order
    private int orderCount;

    public RoutineScheduler(World world) => this.world = world;

    /// <summary>Routines started and not yet ended.</summary>
    public int ActiveCount { get; private set; }

    /// <summary>Routine slots made so far: the most routines alive at once since the world began.</summary>
    public int SlotCount => slots.Count;

    /// <summary>
    /// Makes room for <paramref name="count"/> routines alive at once, their slots made now, so a busy level
    /// reaching that many grows nothing mid-game.
    /// </summary>
    public void Reserve(int count)
    {
        if (count <= slots.Count) return;
        if (order.Length < count) Array.Resize(ref order, count);
        SlotReserve.Grow(slots, free, count, static i => new Routine(i));
    }

    /// <summary>
    /// Starts <paramref name="routine"/> for <paramref name="owner"/> and runs it to its first yield now.
    /// An owner whose object is inactive (or destroyed) gets an error in the log and <see cref="RoutineHandle.None"/>.
    /// </summary>
    public RoutineHandle Start(Behaviour owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(routine);
        if (owner.IsDestroyed || !owner.IsAttached || owner.destroyCalled || !owner.GameObject.ActiveInHierarchy)
        {
            world.Log.Error($"Cannot start a routine on {owner}: its object is inactive or destroyed.");
            return RoutineHandle.None;
        }

        int slot;
        if (free.Count > 0) slot = free.Pop();
        else { slot = slots.Count; slots.Add(new Routine(slot)); }
        var r = slots[slot];
        r.Alive = true;
        r.Running = r.StopRequested = false;
        r.Owner = owner;
        r.Stack[0] = routine;
        r.Depth = 1;
        r.Wait = WaitKind.NextFrame;
        ActiveCount++;
        Retain(owner);

        var handle = new RoutineHandle(slot, r.Generation);
        if (orderCount == order.Length) Array.Resize(ref order, order.Length * 2);
        order[orderCount++] = handle;
        Advance(r);
        return handle;
    }

    /// <summary>True while the routine behind <paramref name="handle"/> has neither ended nor been stopped.</summary>
    public bool IsRunning(RoutineHandle handle)
    {
        if (handle.IsNone || (uint)handle.Slot >= (uint)slots.Count) return false;
        var r = slots[handle.Slot];
        return r.Alive && r.Generation == handle.Generation && !r.StopRequested;
    }

    /// <summary>Stops one routine; its pending <c>finally</c> blocks run. A stale or empty handle does nothing.</summary>
    public void Stop(RoutineHandle handle)
    {
        if (!IsRunning(handle)) return;
        var r = slots[handle.Slot];
        if (r.Running) r.StopRequested = true; // it is stopping itself: end it once its step returns
        else Finish(r, handle.Slot);
    }

    /// <summary>Stops every routine of <paramref name="owner"/> (the lifecycle calls this on deactivate and destroy).</summary>
    public void StopAllOwnedBy(Behaviour owner)
    {
        if (!ownedCounts.TryGetValue(owner, out int count) || count == 0) return;
        for (int i = 0; i < orderCount; i++)
        {
            var h = order[i];
            var r = slots[h.Slot];
            if (r.Owner == owner && r.Generation == h.Generation) Stop(h);
        }
    }

    /// <summary>The routine pass of one frame: resumes every routine whose wait is over, in start order.</summary>
    internal void Step()
    {
        Compact();
        int frame = world.Time.FrameCount;
        int n = orderCount; // routines started during the pass wait for the next frame
        for (int i = 0; i < n; i++)
        {
            var h = order[i];
            var r = slots[h.Slot];
            if (!r.Alive || r.Generation != h.Generation || r.StopRequested || r.LastStepFrame == frame) continue;
            if (r.Owner == null || r.Owner.IsDestroyed) { Finish(r, h.Slot); continue; }
            bool ready;
            try { ready = IsReady(r); }
            catch (Exception e) { Fail(r, h.Slot, e); continue; }
            // The check itself may have stopped it.
            if (!ready || !r.Alive || r.Generation != h.Generation || r.StopRequested) continue;
            var probe = world.AllocationProbe;
            if (probe == null) { Advance(r); continue; }
            var resumed = r.Stack[r.Depth - 1]!.GetType();
            long span = probe.Begin();
            Advance(r);
            probe.End(span, "routine", resumed);
        }
    }

    private bool IsReady(Routine r)
    {
        switch (r.Wait)
        {
            case WaitKind.NextFrame: return true;
            case WaitKind.ScaledTime: return world.Time.TimeAsDouble + TimeEpsilon >= r.Until;
            case WaitKind.RealTime: return world.Time.RealtimeAsDouble + TimeEpsilon >= r.Until;
            case WaitKind.Poll: return !r.Poll!.KeepWaiting;
            case WaitKind.Routine: return !IsRunning(r.WaitOn);
            default: return true;
        }
    }

    private void Advance(Routine r)
    {
        int slot = r.Slot;
        r.Running = true;
        r.LastStepFrame = world.Time.FrameCount;
        r.Poll = null;
        while (true)
        {
            var e = r.Stack[r.Depth - 1]!;
            bool moved;
            try
            {
                moved = e.MoveNext();
            }
            catch (Exception ex)
            {
                r.Running = false;
                Fail(r, slot, ex);
                return;
            }
            if (r.StopRequested) break;
            if (!moved)
            {
                r.Stack[--r.Depth] = null;
                if (r.Depth == 0) break;
                continue; // the parent goes on in the same pass
            }

            object? yielded = e.Current;
            if (yielded is IEnumerator nested)
            {
                if (r.Depth == r.Stack.Length) Array.Resize(ref r.Stack, r.Stack.Length * 2);
                r.Stack[r.Depth++] = nested;
                continue; // a nested routine starts at once
            }
            Park(r, slot, yielded);
            r.Running = false;
            return;
        }
        r.Running = false;
        Finish(r, slot);
    }

    private void Park(Routine r, int slot, object? yielded)
    {
        switch (yielded)
        {
            case null:
                r.Wait = WaitKind.NextFrame;
                break;
            case WaitForSeconds w:
                r.Wait = WaitKind.ScaledTime;
                r.Until = world.Time.TimeAsDouble + w.Seconds;
                break;
            case WaitForSecondsRealtime w:
                r.Wait = WaitKind.RealTime;
                r.Until = world.Time.RealtimeAsDouble + w.Seconds;
                break;
            case IRoutineWait poll:
                r.Wait = WaitKind.Poll;
                r.Poll = poll;
                break;
            case RoutineHandle other when other.Slot != slot || other.Generation != r.Generation:
                r.Wait = WaitKind.Routine;
                r.WaitOn = other;
                break;
            default:
                // Anything else (a routine waiting on itself included) just waits a frame.
                r.Wait = WaitKind.NextFrame;
                break;
        }
    }

    private void Fail(Routine r, int slot, Exception e)
    {
        var owner = r.Owner;
        Finish(r, slot);
        if (world.ThrowOnHookException) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(e);
        world.Log.Error($"Routine of {owner}: {e}");
    }

    private void Finish(Routine r, int slot)
    {
        if (!r.Alive) return;
        r.Alive = false;
        r.StopRequested = false;
        // Unfinished iterators get Dispose so their finally blocks run, innermost first.
        for (int i = r.Depth - 1; i >= 0; i--)
        {
            var e = r.Stack[i];
            r.Stack[i] = null;
            if (e is IDisposable d)
            {
                try { d.Dispose(); }
                catch (Exception ex) { world.Log.Error($"Routine of {r.Owner} while stopping: {ex}"); }
            }
        }
        r.Depth = 0;
        r.Poll = null;
        if (r.Owner != null) Release(r.Owner);
        r.Owner = null;
        r.Generation = r.Generation == int.MaxValue ? 1 : r.Generation + 1;
        ActiveCount--;
        free.Push(slot);
    }

    private void Compact()
    {
        int w = 0;
        for (int i = 0; i < orderCount; i++)
        {
            var h = order[i];
            var r = slots[h.Slot];
            if (r.Alive && r.Generation == h.Generation) order[w++] = h;
        }
        Array.Clear(order, w, orderCount - w);
        orderCount = w;
    }

    private void Retain(Behaviour owner)
    {
        ref int count = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(ownedCounts, owner, out _);
        count++;
    }

    private void Release(Behaviour owner)
    {
        ref int count = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrNullRef(ownedCounts, owner);
        if (System.Runtime.CompilerServices.Unsafe.IsNullRef(ref count)) return;
        if (--count <= 0) ownedCounts.Remove(owner);
    }
}
