using System.Diagnostics.Tracing;

namespace Caveworks.Bench;

/// <summary>
/// Counts the runtime's allocation samples (one per ≈ 100 KB allocated) by type, to find what a loop that should
/// allocate nothing still makes. Coarse: a type needs a few hundred KB to show.
/// </summary>
internal sealed class AllocationTypes : EventListener
{
    private readonly Dictionary<string, int> counts = new();
    private bool listening;

    public void Start() => listening = true;

    public void Stop() => listening = false;

    protected override void OnEventSourceCreated(EventSource source)
    {
        // The runtime's GC events at verbose level carry the allocation samples.
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!listening || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload == null) return;
        int at = e.PayloadNames?.IndexOf("TypeName") ?? -1;
        string type = at >= 0 ? e.Payload[at]?.ToString() ?? "?" : "?";
        lock (counts) counts[type] = counts.GetValueOrDefault(type) + 1;
    }

    public void Print(int top)
    {
        lock (counts)
            foreach (var (type, n) in counts.OrderByDescending(kv => kv.Value).Take(top))
                Console.WriteLine($"allocation samples {n,5}  {type}");
    }
}
