using System.Buffers;
using System.Text.Json;

namespace Caveworks.Engine;

/// <summary>
/// The store's file: <c>{"version":1,"entries":[{"key":"…","int":3},{"key":"…","string":"…"}]}</c>, entries in
/// ordinal key order so the same contents always give the same bytes. Text that is not well-formed UTF-16
/// (a lone surrogate) cannot pass through JSON unchanged, so such a key or value is kept as base64 of its
/// UTF-16 code units under "key64" / "string64" instead of being silently altered.
/// </summary>
internal static class StoreFileFormat
{
    /// <summary>
    /// Read accepts this number alone, so raising it makes files saved with the earlier number fail
    /// to load unless Read learns to handle them.
    /// </summary>
    public const int Version = 1;

    public static byte[] Write(KeyValueTable table)
    {
        var keys = new string[table.Count];
        var values = new KeyValueTable.Entry[table.Count];
        int n = 0;
        foreach (var pair in table.Entries) { keys[n] = pair.Key; values[n] = pair.Value; n++; }
        // Sorts the keys and moves each value along with its key, so both arrays stay matched by
        // index.
        Array.Sort(keys, values, StringComparer.Ordinal);

        // The size is only a starting guess, 896 bytes for ten entries; the buffer grows when the
        // text needs more.
        var buffer = new ArrayBufferWriter<byte>(256 + 64 * n);
        // Disposing the writer pushes its pending output into the buffer, so the bytes may be
        // taken only after this block.
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", Version);
            w.WriteStartArray("entries");
            for (int i = 0; i < n; i++)
            {
                w.WriteStartObject();
                WriteText(w, "key", "key64", keys[i]);
                if (values[i].IsString) WriteText(w, "string", "string64", values[i].Text!);
                else w.WriteNumber("int", values[i].Number);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }

    private static void WriteText(Utf8JsonWriter w, string plainName, string encodedName, string text)
    {
        if (IsWellFormed(text)) w.WriteString(plainName, text);
        else w.WriteString(encodedName, Convert.ToBase64String(CodeUnitBytes(text)));
    }

    // Raw code units, little-endian: an encoder would replace the lone surrogate we are trying to keep.
    private static byte[] CodeUnitBytes(string text)
    {
        // Two bytes per code unit, low byte first: a lone U+D83D becomes 3D D8, stored as "Pdg=".
        var bytes = new byte[text.Length * 2];
        for (int i = 0; i < text.Length; i++) { bytes[2 * i] = (byte)text[i]; bytes[2 * i + 1] = (byte)(text[i] >> 8); }
        return bytes;
    }

    private static string FromBase64Utf16(string base64)
    {
        var bytes = Convert.FromBase64String(base64);
        if (bytes.Length % 2 != 0) throw new FormatException("odd number of bytes in a base64 text");
        var chars = new char[bytes.Length / 2];
        // Reverses CodeUnitBytes: 3D D8 gives 0x3D | 0xD800, which is U+D83D again.
        for (int i = 0; i < chars.Length; i++) chars[i] = (char)(bytes[2 * i] | bytes[2 * i + 1] << 8);
        return new string(chars);
    }

    internal static bool IsWellFormed(string s)
    {
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            if (char.IsHighSurrogate(c))
            {
                if (i + 1 >= s.Length || !char.IsLowSurrogate(s[i + 1])) return false;
                // Steps over the low half of a valid pair; otherwise the next round would take it
                // for a lone surrogate.
                i++;
            }
            else if (char.IsLowSurrogate(c)) return false;
        }
        return true;
    }

    /// <summary>An entry of the file that could not be read: where it is, its key when that much was readable, and why.</summary>
    public readonly record struct BadEntry(string Where, string? Key, string Problem)
    {
        public override string ToString() => Key != null ? $"'{Key}' ({Problem})" : $"{Where} ({Problem})";
    }

    /// <summary>
    /// Fills <paramref name="table"/> from the file's bytes. A file that is not a store at all (not JSON, no version,
    /// no entries) throws <see cref="FormatException"/> naming what is wrong; an entry that cannot be read is left
    /// out and returned, so one bad value never costs the others. Of two entries with one key the first is kept.
    /// </summary>
    public static List<BadEntry> Read(ReadOnlySpan<byte> bytes, KeyValueTable table)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(bytes.ToArray());
        }
        catch (JsonException e)
        {
            throw new FormatException($"not valid JSON at line {(e.LineNumber ?? 0) + 1}");
        }
        var bad = new List<BadEntry>();
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the top level is not an object");
            if (!root.TryGetProperty("version", out var version) || version.ValueKind != JsonValueKind.Number)
                throw new FormatException("no version number");
            if (!version.TryGetInt32(out int v) || v != Version) throw new FormatException($"unknown version {version.GetRawText()}");
            if (!root.TryGetProperty("entries", out var list) || list.ValueKind != JsonValueKind.Array)
                throw new FormatException("no entries array");

            int index = 0;
            foreach (var item in list.EnumerateArray())
            {
                string where = $"entries[{index++}]";
                string? key = null;
                try
                {
                    if (item.ValueKind != JsonValueKind.Object) throw new FormatException($"{where} is not an object");
                    // The key first, so a bad value can be reported under the name the game knows it by.
                    foreach (var member in item.EnumerateObject())
                    {
                        if (member.Name is not ("key" or "key64")) continue;
                        if (key != null) throw new FormatException($"{where} has two keys");
                        key = ReadText(member, where);
                    }
                    KeyValueTable.Entry? entry = null;
                    foreach (var member in item.EnumerateObject())
                    {
                        switch (member.Name)
                        {
                            case "key":
                            case "key64":
                                break;
                            case "int":
                                if (entry != null) throw new FormatException($"{where} has two values");
                                if (member.Value.ValueKind != JsonValueKind.Number || !member.Value.TryGetInt32(out int number))
                                    throw new FormatException($"{where}.int is not a 32-bit integer");
                                entry = new KeyValueTable.Entry(number);
                                break;
                            case "string":
                            case "string64":
                                if (entry != null) throw new FormatException($"{where} has two values");
                                entry = new KeyValueTable.Entry(ReadText(member, where));
                                break;
                            default:
                                throw new FormatException($"{where} has an unknown member '{member.Name}'");
                        }
                    }
                    if (key == null) throw new FormatException($"{where} has no key");
                    if (entry == null) throw new FormatException($"{where} has no value");
                    if (!table.TryLoad(key, entry.Value)) throw new FormatException($"{where} repeats the key of an earlier entry");
                }
                catch (FormatException e)
                {
                    bad.Add(new BadEntry(where, key, e.Message));
                }
            }
        }
        return bad;
    }

    private static string ReadText(JsonProperty member, string where)
    {
        if (member.Value.ValueKind != JsonValueKind.String) throw new FormatException($"{where}.{member.Name} is not a string");
        var text = member.Value.GetString()!;
        if (!member.Name.EndsWith("64", StringComparison.Ordinal)) return text;
        // Bad base64 and an odd byte count both end in this one message, which adds the entry and
        // member.
        try { return FromBase64Utf16(text); }
        catch (FormatException) { throw new FormatException($"{where}.{member.Name} is not valid base64"); }
    }
}
