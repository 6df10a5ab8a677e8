using Caveworks.Engine;

namespace Caveworks.Bench;

/// <summary>
/// Tells the frames whose allocations are new data by nature from the steady ones: a frame that wrote to the
/// store, wrote a log line, took a service's answer, made a pool object (a pool still growing to its high-water
/// mark) or met a garbage collection is noisy. The per-frame allocation tests leave the same frames out.
/// </summary>
internal sealed class FrameNoise : IDisposable
{
    private readonly World world;
    private readonly IKeyValueStore inner;
    private readonly CountingStore store;
    // Warnings and errors only: a sink taking every level would have the game build each debug and info line.
    private readonly CountingLogSink log = new() { MinimumLevel = LogLevel.Warning };
    private static readonly LogLevel[] Levels = Enum.GetValues<LogLevel>();

    public FrameNoise(World world)
    {
        this.world = world;
        inner = world.Store;
        store = new CountingStore(inner);
        world.Store = store;
        world.Log.AddSink(log);
    }

    /// <summary>Grows whenever something happened that makes a frame noisy.</summary>
    public long Mark
    {
        get
        {
            long lines = 0;
            foreach (var level in Levels) lines += log.Count(level);
            // A collection set off by another thread (the services', the sound's) retires this thread's allocation
            // block, which the byte count reads as up to 8 KB allocated in that frame.
            return store.Writes + lines + world.PostedWorkRun + world.Pools.ObjectsMade + GC.CollectionCount(0);
        }
    }

    public void Dispose()
    {
        world.Log.RemoveSink(log);
        if (ReferenceEquals(world.Store, store)) world.Store = inner;
    }

    private sealed class CountingStore(IKeyValueStore inner) : IKeyValueStore
    {
        public long Writes { get; private set; }
        public int GetInt(string key, int defaultValue = 0) => inner.GetInt(key, defaultValue);
        public void SetInt(string key, int value) { Writes++; inner.SetInt(key, value); }
        public string GetString(string key, string defaultValue = "") => inner.GetString(key, defaultValue);
        public void SetString(string key, string value) { Writes++; inner.SetString(key, value); }
        public void SetString(string key, ReadOnlySpan<char> value) { Writes++; inner.SetString(key, value); }
        public bool HasKey(string key) => inner.HasKey(key);
        public void DeleteKey(string key) { Writes++; inner.DeleteKey(key); }
        public void DeleteAll() { Writes++; inner.DeleteAll(); }
        public void Flush() => inner.Flush();
        public bool LastFlushFailed => inner.LastFlushFailed;
    }
}
