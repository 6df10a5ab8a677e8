using System.Text;
using System.Text.Json;

namespace Caveworks.Game;

/// <summary>
/// The main building's saved deliveries: a JSON object from item type names to counts, e.g. {"Wood":12,"Stone":3}.
/// </summary>
public static class BuildingSaveData
{
    /// <summary>
    /// Writes <see cref="ToJson"/>'s text into <paramref name="buffer"/> (grown when short) and returns its length:
    /// the building saves on every delivered item, so its text is made in a kept buffer.
    /// </summary>
    public static int Write(Dictionary<ItemType, int> received, ref char[] buffer)
    {
        int room = 2;
        foreach (var (type, _) in received) room += NameOf(type).Length + 15;
        if (buffer.Length < room) buffer = new char[Math.Max(room, 2 * buffer.Length)];
        var chars = buffer.AsSpan();
        int n = 0;
        chars[n++] = '{';
        bool first = true;
        foreach (var (type, count) in received)
        {
            if (!first) chars[n++] = ',';
            first = false;
            chars[n++] = '"';
            var name = NameOf(type);
            name.CopyTo(chars[n..]);
            n += name.Length;
            chars[n++] = '"';
            chars[n++] = ':';
            count.TryFormat(chars[n..], out int written, default, System.Globalization.CultureInfo.CurrentCulture);
            n += written;
        }
        chars[n++] = '}';
        return n;
    }

    private static readonly Dictionary<ItemType, string> names = Enum.GetValues<ItemType>().ToDictionary(t => t, t => t.ToString());

    // A type's name as ToString gives it, without a new string per save.
    private static string NameOf(ItemType type) => names.TryGetValue(type, out var name) ? name : type.ToString();

    public static string ToJson(IReadOnlyDictionary<ItemType, int> received)
    {
        var sb = new StringBuilder(2 + received.Count * 12);
        sb.Append('{');
        bool first = true;
        foreach (var (type, count) in received)
        {
            if (!first) sb.Append(',');
            first = false;
            sb.Append('"').Append(type.ToString()).Append("\":").Append(count);
        }
        return sb.Append('}').ToString();
    }

    /// <summary>
    /// Reads <paramref name="json"/> into <paramref name="received"/> (cleared first). Text that is no JSON object
    /// leaves it empty; members with an unknown type name or a count that is not a whole number from 0 up are
    /// skipped. Each problem is described in <paramref name="problems"/>; true when there was none.
    /// </summary>
    public static bool TryRead(string? json, Dictionary<ItemType, int> received, List<string> problems)
    {
        received.Clear();
        if (string.IsNullOrWhiteSpace(json))
        {
            problems.Add("empty text");
            return false;
        }
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json);
        }
        catch (JsonException e)
        {
            int nl = e.Message.IndexOf('\n');
            problems.Add("malformed JSON: " + (nl < 0 ? e.Message : e.Message[..nl]));
            return false;
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                problems.Add($"expected an object, found {root.ValueKind}");
                return false;
            }
            int before = problems.Count;
            foreach (var member in root.EnumerateObject())
            {
                if (!TryType(member.Name, out var type))
                {
                    problems.Add($"'{member.Name}' is no item type");
                    continue;
                }
                var v = member.Value;
                if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int count) || count < 0)
                {
                    problems.Add($"'{member.Name}': expected a whole number from 0 up");
                    continue;
                }
                received[type] = count;
            }
            return problems.Count == before;
        }
    }

    // Names only: a number would silently map onto whatever type has that value today.
    private static bool TryType(string name, out ItemType type)
    {
        type = default;
        if (name.Length == 0 || !char.IsLetter(name[0])) return false;
        return Enum.TryParse(name, ignoreCase: false, out type) && Enum.IsDefined(type);
    }
}
