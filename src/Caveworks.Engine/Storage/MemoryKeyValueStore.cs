namespace Caveworks.Engine;

/// <summary>A store that lives only in memory: the default of a world, and what tests use.</summary>
public sealed class MemoryKeyValueStore : IKeyValueStore
{
    private readonly KeyValueTable table = new();

    /// <summary>How many flushes had changes to write; lets tests see that several save requests made one write.</summary>
    public int WriteCount { get; private set; }

    /// <summary>How many times <see cref="Flush"/> was called, with or without changes.</summary>
    public int FlushCount { get; private set; }

    /// <summary>True when a change has not been flushed yet.</summary>
    public bool HasUnflushedChanges => table.Dirty;

    public int Count => table.Count;

    public int GetInt(string key, int defaultValue = 0) => table.GetInt(key, defaultValue);
    public void SetInt(string key, int value) => table.SetInt(key, value);
    public string GetString(string key, string defaultValue = "") => table.GetString(key, defaultValue);
    public void SetString(string key, string value) => table.SetString(key, value);
    public void SetString(string key, ReadOnlySpan<char> value) => table.SetString(key, value);
    public bool HasKey(string key) => table.HasKey(key);
    public void DeleteKey(string key) => table.DeleteKey(key);
    public void DeleteAll() => table.DeleteAll();

    /// <summary>Makes every flush with changes fail, as a full disk would; what tests of the save warning use.</summary>
    public bool FailFlushes { get; set; }

    public bool LastFlushFailed { get; private set; }

    public void Flush()
    {
        FlushCount++;
        if (!table.Dirty) return;
        LastFlushFailed = FailFlushes;
        if (FailFlushes) return;
        table.Dirty = false;
        WriteCount++;
    }
}
