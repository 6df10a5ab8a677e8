/*
 * Times 200 flushes of a file store in a temporary folder, each after one changed value, then
 * measures the bytes allocated by flushes that have nothing to write. The folder has a unique name
 * and is deleted at the end, even when the run fails.
 */
using System.Diagnostics;
using Caveworks.Engine;

namespace Caveworks.Bench;

/// <summary>What a save costs: one file-store flush of a profile-sized store (synced to disk), and a flush with nothing changed.</summary>
public sealed class StoreBench : IBench
{
    public string Name => "store";

    public void Run(BenchContext context)
    {
        var dir = Path.Combine(Path.GetTempPath(), "caveworks-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            var store = new FileKeyValueStore(Path.Combine(dir, DataPaths.StoreFileName), new Log());
            var record = "{" + string.Join(",", Enumerable.Range(0, 30).Select(i => $"\"Field{i}\":{i}")) + "}";
            for (int i = 0; i < 40; i++) store.SetInt("LEVEL_slot" + i, i);
            store.SetString("UserDataKey", record);
            // Writes the initial content before timing starts.
            store.Flush();

            const int saves = 200;
            var times = new double[saves];
            for (int i = 0; i < saves; i++)
            {
                // A new value on each pass gives the flush something to save, and setting it stays
                // outside the stopwatch.
                store.SetInt("coins", i);
                var sw = Stopwatch.StartNew();
                store.Flush();
                times[i] = sw.Elapsed.TotalMilliseconds;
            }
            context.Metric("store.flush.median", BenchContext.Median(times), "ms");
            context.Metric("store.flush.max", times.Max(), "ms");
            // The last timed flush left no change pending, so these calls measure the unchanged
            // case.
            context.Metric("store.flush.unchanged.bytes", BenchContext.BytesPerCall(10_000, store.Flush), "B/call");
            context.Metric("store.file.size", new FileInfo(store.FilePath).Length, "B");
        }
        finally
        {
            // A failed cleanup must not replace the results or an earlier exception.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
