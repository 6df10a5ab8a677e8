namespace Caveworks.Engine;

/// <summary>The entries both stores keep in memory, and whether they changed since the last flush.</summary>
internal sealed class KeyValueTable
{
    internal readonly struct Entry
    {
        public readonly string? Text;
        public readonly int Number;

        public Entry(int number) { Number = number; Text = null; }
        public Entry(string text) { Text = text; Number = 0; }

        public bool IsString => Text != null;
    }

    private readonly Dictionary<string, Entry> entries = new(StringComparer.Ordinal);

    /// <summary>Set by any change that a flush has not written yet.</summary>
    public bool Dirty { get; set; }

    public int Count => entries.Count;

    public IEnumerable<KeyValuePair<string, Entry>> Entries => entries;

    public int GetInt(string key, int defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        return entries.TryGetValue(key, out var e) && !e.IsString ? e.Number : defaultValue;
    }

    public string GetString(string key, string defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        return entries.TryGetValue(key, out var e) && e.IsString ? e.Text! : defaultValue;
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        // Writing what is already there is not a change: a flush after it stays a no-op.
        if (entries.TryGetValue(key, out var e) && !e.IsString && e.Number == value) return;
        entries[key] = new Entry(value);
        Dirty = true;
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        if (entries.TryGetValue(key, out var e) && e.IsString && string.Equals(e.Text, value, StringComparison.Ordinal)) return;
        entries[key] = new Entry(value);
        Dirty = true;
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return entries.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (entries.Remove(key)) Dirty = true;
    }

    public void DeleteAll()
    {
        if (entries.Count == 0) return;
        entries.Clear();
        Dirty = true;
    }

    /// <summary>Adds an entry read from disk; false when the key is already present.</summary>
    public bool TryLoad(string key, Entry entry) => entries.TryAdd(key, entry);

    public void Clear() => entries.Clear();
}
