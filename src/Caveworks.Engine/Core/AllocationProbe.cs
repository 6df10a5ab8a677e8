namespace Caveworks.Engine;

/// <summary>
/// A diagnostic for hunting per-frame garbage: while set on <see cref="World.AllocationProbe"/>, the frame counts
/// the bytes the main thread allocates in each per-frame hook (by behaviour type), each system step (by system
/// type), each routine resume (by the routine's type) and the frame's other passes. Benches and tests turn it on;
/// the game never does. What the probe itself allocates (a new entry) is left out of every span around it.
/// </summary>
public sealed class AllocationProbe
{
    /// <summary>One place that allocated: its pass, the type named, the bytes in all and the calls that allocated.</summary>
    public readonly record struct Entry(string Pass, string Name, long Bytes, int AllocatingCalls, long LargestCall);

    private sealed class Tally
    {
        public long Bytes, Largest;
        public int AllocatingCalls;
    }

    private readonly Dictionary<(string Pass, Type? Type, string? Name), Tally> tallies = new();
    private long own;

    /// <summary>Opens a span; pass the result to <see cref="End(long, string, Type)"/>.</summary>
    public long Begin() => GC.GetAllocatedBytesForCurrentThread() - own;

    public void End(long start, string pass, Type type) => Record(start, pass, type, null);

    public void End(long start, string pass, string name) => Record(start, pass, null, name);

    /// <summary>Closes a span around a callback, named by the class that wrote it (a closure names its outer class).</summary>
    public void End(long start, string pass, Delegate callback) => Record(start, pass, callback.Target?.GetType() ?? callback.Method.DeclaringType, null);

    /// <summary>Counts <paramref name="bytes"/> measured elsewhere (a library's own share) as one call of <paramref name="name"/>.</summary>
    public void Add(string pass, string name, long bytes)
    {
        if (bytes <= 0) return;
        long before = GC.GetAllocatedBytesForCurrentThread();
        Count(pass, null, name, bytes);
        own += GC.GetAllocatedBytesForCurrentThread() - before;
    }

    private void Count(string pass, Type? type, string? name, long bytes)
    {
        if (!tallies.TryGetValue((pass, type, name), out var t)) tallies[(pass, type, name)] = t = new Tally();
        t.Bytes += bytes;
        t.AllocatingCalls++;
        if (bytes > t.Largest) t.Largest = bytes;
    }

    private void Record(long start, string pass, Type? type, string? name)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        long bytes = before - own - start;
        if (bytes <= 0) return;
        Count(pass, type, name, bytes);
        own += GC.GetAllocatedBytesForCurrentThread() - before;
    }

    public void Clear()
    {
        tallies.Clear();
    }

    /// <summary>Adds what this probe counted to <paramref name="into"/> and starts afresh: a bench sorts frames by kind this way.</summary>
    public void MoveTo(AllocationProbe into)
    {
        foreach (var (key, t) in tallies)
        {
            if (!into.tallies.TryGetValue(key, out var sum)) into.tallies[key] = sum = new Tally();
            sum.Bytes += t.Bytes;
            sum.AllocatingCalls += t.AllocatingCalls;
            if (t.Largest > sum.Largest) sum.Largest = t.Largest;
        }
        tallies.Clear();
    }

    /// <summary>Every place that allocated, most bytes first.</summary>
    public List<Entry> Entries()
    {
        var list = new List<Entry>(tallies.Count);
        foreach (var (key, t) in tallies)
            list.Add(new Entry(key.Pass, key.Name ?? (key.Type != null ? Describe(key.Type) : "?"), t.Bytes, t.AllocatingCalls, t.Largest));
        list.Sort((a, b) => b.Bytes.CompareTo(a.Bytes));
        return list;
    }

    // A routine's iterator reads as Owner.<Method>d__N; keep it short: Owner.Method.
    private static string Describe(Type type)
    {
        string name = type.FullName ?? type.Name;
        if (name.StartsWith("Caveworks.", StringComparison.Ordinal)) name = name[(name.IndexOf('.', 10) + 1)..];
        return name.Replace('+', '.');
    }
}
