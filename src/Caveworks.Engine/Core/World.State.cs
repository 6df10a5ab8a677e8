using System.Collections.Concurrent;

namespace Caveworks.Engine;

// Per-world homes for what the game keeps "class-wide": scene singletons, class-wide events and caches.
// Static accessors in the game forward here (to World.Current during a frame), so two worlds in one process
// never see each other's subscribers or instances, and nothing needs resetting between runs.
public sealed partial class World
{
    // Slot numbers are handed out process-wide, on a kind's first use in any world, so a world can meet a kind whose
    // number is far above any it has used (worlds side by side in tests, a warm-up world beside the game's). Room for
    // a couple of thousand kinds up front (16 KB a world) keeps such a first use from growing the array mid-frame.
    private object?[] stateSlots = new object?[Math.Max(2048, 2 * StateSlot.Count)];

    /// <summary>
    /// This world's one instance of <typeparamref name="T"/>, made on first use: the home of a class's
    /// class-wide events and mutable state. Constant time and allocation-free after the first call.
    /// </summary>
    public T State<T>() where T : class, new()
    {
        int i = StateSlot<T>.Index;
        if (i >= stateSlots.Length) Array.Resize(ref stateSlots, Math.Max(i + 1, stateSlots.Length * 2));
        return (T)(stateSlots[i] ??= new T());
    }

    /// <summary><see cref="State{T}"/> of the current world; throws with the type's name when no world runs on this thread.</summary>
    public static T CurrentState<T>() where T : class, new() =>
        (current ?? throw new InvalidOperationException($"{typeof(T).Name} was asked for with no world running on this thread.")).State<T>();

    /// <summary>
    /// This world's registration slot for the one instance of <typeparamref name="T"/> (a scene manager or a
    /// service): read it, assign it, clear it. Starts empty in every world.
    /// </summary>
    public ref T? Registered<T>() where T : class => ref State<RegisteredSlot<T>>().Value;

    /// <summary>The instance of <typeparamref name="T"/> registered in the current world; null when none is, or no world runs on this thread.</summary>
    public static T? CurrentRegistered<T>() where T : class => current?.State<RegisteredSlot<T>>().Value;

    /// <summary>
    /// <see cref="Registered{T}"/> of the current world: what a class's own static slot forwards to. Throws
    /// with the type's name when no world runs on this thread.
    /// </summary>
    public static ref T? RegisteredInCurrent<T>() where T : class =>
        ref (current ?? throw new InvalidOperationException($"{typeof(T).Name} was registered or asked for with no world running on this thread.")).Registered<T>();

    private sealed class RegisteredSlot<T> where T : class
    {
        public T? Value;
    }

    // Hooks run with their own world current, so class-wide state reached from a hook is that world's even
    // while a test builds one world with another current.
    internal static World? SwapCurrent(World? world)
    {
        var before = current;
        current = world;
        return before;
    }

    // ---- results from other threads ----

    private readonly ConcurrentQueue<Action> posted = new();

    /// <summary>
    /// Queues work from any thread to run on the world's thread at the start of the next frame (after input
    /// and time, before Starts and fixed steps). Service completions reach game state only through here or
    /// through <see cref="PostWhenDone"/>.
    /// </summary>
    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        posted.Enqueue(action);
    }

    private readonly List<(Task Task, Action Then)> awaited = new();
    private readonly List<(Task Task, Action Then)> awaitedScratch = new();

    /// <summary>
    /// Runs <paramref name="then"/> on the world's thread, at the posted-work point of the first frame that
    /// begins after <paramref name="task"/> has ended (however it ended; <paramref name="then"/> reads the
    /// outcome). Whichever thread ends the task, the game sees the result at that one point, so a test that
    /// completes a service's task and steps one frame knows the answer has arrived. Callable from any thread.
    /// </summary>
    public void PostWhenDone(Task task, Action then)
    {
        ArgumentNullException.ThrowIfNull(task);
        ArgumentNullException.ThrowIfNull(then);
        lock (awaited) awaited.Add((task, then));
    }

    /// <summary>Work posted and not yet run.</summary>
    public int PostedCount => posted.Count;

    // Runs only what was queued, or had ended, when the drain began, so work that posts more cannot stall a frame.
    private void RunPosted()
    {
        for (int n = posted.Count; n > 0 && posted.TryDequeue(out var action); n--) RunOne(action);
        var ended = awaitedScratch;
        lock (awaited)
        {
            int kept = 0;
            for (int i = 0; i < awaited.Count; i++)
            {
                if (awaited[i].Task.IsCompleted) ended.Add(awaited[i]);
                else awaited[kept++] = awaited[i];
            }
            awaited.RemoveRange(kept, awaited.Count - kept);
        }
        // In the order they were asked for.
        for (int i = 0; i < ended.Count; i++) RunOne(ended[i].Then);
        ended.Clear();
    }

    /// <summary>
    /// Pieces of posted or awaited work run so far: a frame that took a service's answer (read from another thread,
    /// landing on whatever frame it is ready for) did work no frame of play does, as a frame writing a save does.
    /// </summary>
    public int PostedWorkRun { get; private set; }

    private void RunOne(Action action)
    {
        PostedWorkRun++;
        try { action(); }
        catch (Exception e)
        {
            HookExceptionCount++;
            if (ThrowOnHookException) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(e);
            Log.Error($"posted work: {e}");
        }
    }
}

/// <summary>Slot numbers for <see cref="World.State{T}"/>: one per type, handed out once per process.</summary>
internal static class StateSlot
{
    private static int next = -1;
    internal static int Next() => Interlocked.Increment(ref next);

    /// <summary>Slot numbers handed out so far in this process.</summary>
    internal static int Count => Volatile.Read(ref next) + 1;
}

internal static class StateSlot<T>
{
    internal static readonly int Index = StateSlot.Next();
}
