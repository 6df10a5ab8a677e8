namespace Caveworks.Engine;

/// <summary>The entries both stores keep in memory, and whether they changed since the last flush.</summary>
internal sealed class KeyValueTable
{
    internal readonly struct Entry
    {
        private readonly TextValue? text;
        public readonly int Number;

        public Entry(int number) { Number = number; text = null; }
        public Entry(string text) { this.text = new TextValue(text); Number = 0; }

        public bool IsString => text != null;
        public string? Text => text?.ToString();
        internal TextValue? Value => text;
    }

    // A string entry's characters, rewritten in place by a save of the same size or smaller, so saving the same
    // record again and again makes no new string; the string is made when it is read.
    internal sealed class TextValue
    {
        private char[]? chars;
        private int length;
        private string? text;

        public TextValue(string text) { this.text = text; length = text.Length; }

        public ReadOnlySpan<char> Span => text != null ? text.AsSpan() : chars.AsSpan(0, length);

        public void Set(ReadOnlySpan<char> value)
        {
            if (chars == null || chars.Length < value.Length) chars = new char[Math.Max(value.Length, 2 * (chars?.Length ?? 0))];
            value.CopyTo(chars);
            length = value.Length;
            text = null;
        }

        public override string ToString() => text ??= new string(chars!, 0, length);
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

    /// <summary>As <see cref="SetString(string, string)"/>, the text given as characters: a changed entry takes them in place.</summary>
    public void SetString(string key, ReadOnlySpan<char> value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (entries.TryGetValue(key, out var e) && e.Value is { } text)
        {
            if (text.Span.SequenceEqual(value)) return;
            text.Set(value);
        }
        else entries[key] = new Entry(value.ToString());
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
