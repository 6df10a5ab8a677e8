/*
 * Reads designer JSON into typed values, or throws a DesignDataException naming the file and the
 * field's path. Parse builds the root reader, and Object and ObjectList build nested readers that
 * carry the same file and a longer path. The typed reads look their member up through TryGet, then
 * check its kind and, for numbers, its range before returning it. CheckFields is a separate step:
 * unless a caller runs it, a misspelt member goes unnoticed and its fallback is used.
 */
using System.Text.Json;

namespace Caveworks.Game;

/// <summary>
/// Typed reads of designer JSON with the path of every field, so a bad value fails with a message such as
/// <c>GameSetting.json: field 'itemStackSettings[2].Height': expected a number</c>. Missing fields keep defaults.
/// </summary>
public readonly struct JsonFields
{
    private readonly JsonElement element;
    public string File { get; }
    public string Path { get; }

    public JsonFields(JsonElement element, string file, string path)
    {
        this.element = element;
        File = file;
        Path = path;
        // Comes after the assignments because Fail reads File. Past this check the element is an
        // object, which TryGetProperty and EnumerateObject need, as they throw on other kinds.
        if (element.ValueKind != JsonValueKind.Object) throw Fail(path.Length == 0 ? "(root)" : path, "expected an object");
    }

    /// <summary>
    /// The document is not disposed here because the returned reader, and the nested ones made from
    /// it, still read from it.
    /// </summary>
    public static JsonFields Parse(string text, string file)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new DesignDataException(file, $"line {e.LineNumber + 1}", "malformed JSON: " + FirstLine(e.Message));
        }
        return new JsonFields(doc.RootElement, file, "");
    }

    private static string FirstLine(string s)
    {
        int i = s.IndexOf('\n');
        return i < 0 ? s : s[..i];
    }

    private string Sub(string name) => Path.Length == 0 ? name : Path + "." + name;

    /// <summary>
    /// Only builds the exception; the caller throws it. The field is used as given, without Path in
    /// front, so reads pass it through Sub first.
    /// </summary>
    public DesignDataException Fail(string field, string problem) => new(File, field, problem);

    /// <summary>
    /// True even when the member's value is null, which the typed reads treat as missing.
    /// </summary>
    public bool Has(string name) => element.TryGetProperty(name, out _);

    private bool TryGet(string name, out JsonElement value) =>
        element.TryGetProperty(name, out value) && value.ValueKind != JsonValueKind.Null;

    public float Float(string name, float fallback, float min = float.NegativeInfinity, float max = float.PositiveInfinity)
    {
        if (!TryGet(name, out var v)) return fallback;
        // A number too large for a float, such as 1e39, can parse as infinity, hence the finite
        // check.
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetSingle(out var f) || !float.IsFinite(f)) throw Fail(Sub(name), "expected a number");
        // Both bounds are inclusive. The fallback returned above is not checked against them.
        if (f < min || f > max) throw Fail(Sub(name), $"{f} is outside {min}…{max}");
        return f;
    }

    public int Int(string name, int fallback, int min = int.MinValue, int max = int.MaxValue)
    {
        if (!TryGet(name, out var v)) return fallback;
        // TryGetInt32 also refuses 2.5, 3.0 and values beyond 32 bits such as 3000000000.
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out var i)) throw Fail(Sub(name), "expected a whole number");
        if (i < min || i > max) throw Fail(Sub(name), $"{i} is outside {min}…{max}");
        return i;
    }

    public bool Bool(string name, bool fallback)
    {
        if (!TryGet(name, out var v)) return fallback;
        if (v.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw Fail(Sub(name), "expected true or false");
        return v.GetBoolean();
    }

    public string String(string name, string fallback)
    {
        if (!TryGet(name, out var v)) return fallback;
        if (v.ValueKind != JsonValueKind.String) throw Fail(Sub(name), "expected a string");
        return v.GetString()!;
    }

    /// <summary>An enumeration given by its name ("Wood") or its number (1).</summary>
    public TEnum Enum<TEnum>(string name, TEnum fallback) where TEnum : struct, System.Enum
    {
        if (!TryGet(name, out var v)) return fallback;
        // Names must match in letter case. TryParse also accepts digits in a string and
        // comma-joined names, so IsDefined turns away results that are no declared member.
        if (v.ValueKind == JsonValueKind.String && System.Enum.TryParse<TEnum>(v.GetString(), false, out var byName) && System.Enum.IsDefined(byName))
            return byName;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var n))
        {
            // Unboxing an int this way works only for enums whose underlying type is int; another
            // type throws InvalidCastException.
            var value = (TEnum)(object)n;
            if (System.Enum.IsDefined(value)) return value;
        }
        throw Fail(Sub(name), $"expected one of {string.Join(", ", System.Enum.GetNames<TEnum>())}");
    }

    public Engine.Color Color(string name, Engine.Color fallback)
    {
        if (!TryGet(name, out var v)) return fallback;
        if (v.ValueKind == JsonValueKind.String && Engine.Color.TryParseHex(v.GetString(), out var c)) return c;
        if (v.ValueKind == JsonValueKind.Array && v.GetArrayLength() is 3 or 4)
        {
            // Starts at all ones so that a three-number array gets alpha 1: [0.5, 0, 0] becomes
            // (0.5, 0, 0, 1).
            Span<float> f = stackalloc float[4] { 1, 1, 1, 1 };
            int i = 0;
            foreach (var e in v.EnumerateArray())
            {
                if (e.ValueKind != JsonValueKind.Number || !e.TryGetSingle(out var part) || !(part >= 0f && part <= 1f))
                    throw Fail($"{Sub(name)}[{i}]", "expected a number from 0 to 1");
                f[i++] = part;
            }
            return new Engine.Color(f[0], f[1], f[2], f[3]);
        }
        throw Fail(Sub(name), "expected a colour: \"#RRGGBB[AA]\" or [r, g, b(, a)]");
    }

    /// <summary>Refuses any member not in <paramref name="allowed"/>, naming it and the closest allowed name.</summary>
    public void CheckFields(IReadOnlyList<string> allowed)
    {
        // Stops at the first unknown member. Matching is by exact letter case, as in the lookups,
        // so "height" is refused where "Height" is allowed.
        foreach (var p in element.EnumerateObject())
        {
            bool known = false;
            for (int i = 0; i < allowed.Count && !known; i++) known = string.Equals(allowed[i], p.Name, StringComparison.Ordinal);
            if (known) continue;
            var near = Closest(p.Name, allowed);
            throw Fail(Sub(p.Name), near != null ? $"unknown field; did you mean '{near}'?" : $"unknown field; expected one of {string.Join(", ", allowed)}");
        }
    }

    // The allowed name a misspelling most likely meant: a few edits away, or the same but for letter case.
    private static string? Closest(string name, IReadOnlyList<string> allowed)
    {
        string? best = null;
        int bestDistance = int.MaxValue;
        foreach (var candidate in allowed)
        {
            // A name differing only in case scores 0, so no other candidate can beat it.
            int d = string.Equals(candidate, name, StringComparison.OrdinalIgnoreCase) ? 0 : EditDistance(name, candidate);
            // The strict comparison keeps the earlier candidate on a tie.
            if (d < bestDistance) { bestDistance = d; best = candidate; }
        }
        // Names of up to 11 letters may be 2 edits away, 12 letters allow 3. "Heigth" is 2 from
        // "Height", so it is suggested. With nothing allowed, the result is null.
        return bestDistance <= Math.Max(2, name.Length / 4) ? best : null;
    }

    /// <summary>
    /// Levenshtein distance ignoring case, kept in one row: after pass i, row[k] is the cost of
    /// turning the first i letters of a into the first k of b.
    /// </summary>
    private static int EditDistance(string a, string b)
    {
        var row = new int[b.Length + 1];
        for (int k = 0; k <= b.Length; k++) row[k] = k;
        for (int i = 1; i <= a.Length; i++)
        {
            int diagonal = row[0];
            row[0] = i;
            for (int k = 1; k <= b.Length; k++)
            {
                // Saved before being overwritten, since the next column needs the previous pass's
                // value as its diagonal.
                int above = row[k];
                row[k] = Math.Min(Math.Min(row[k] + 1, row[k - 1] + 1), diagonal + (char.ToLowerInvariant(a[i - 1]) == char.ToLowerInvariant(b[k - 1]) ? 0 : 1));
                diagonal = above;
            }
        }
        return row[b.Length];
    }

    public List<int> IntList(string name, int min = int.MinValue, int max = int.MaxValue)
    {
        // A missing or null member gives a new empty list, not null.
        var list = new List<int>();
        if (!TryGet(name, out var v)) return list;
        if (v.ValueKind != JsonValueKind.Array) throw Fail(Sub(name), "expected an array of whole numbers");
        int i = 0;
        foreach (var e in v.EnumerateArray())
        {
            // The index goes into the path, so a bad third element is reported as name[2].
            if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt32(out var n)) throw Fail($"{Sub(name)}[{i}]", "expected a whole number");
            if (n < min || n > max) throw Fail($"{Sub(name)}[{i}]", $"{n} is outside {min}…{max}");
            list.Add(n);
            i++;
        }
        return list;
    }

    /// <summary>Each element of an array of objects, with its own path.</summary>
    public List<T> ObjectList<T>(string name, Func<JsonFields, T> read)
    {
        var list = new List<T>();
        if (!TryGet(name, out var v)) return list;
        if (v.ValueKind != JsonValueKind.Array) throw Fail(Sub(name), "expected an array");
        int i = 0;
        foreach (var e in v.EnumerateArray())
        {
            var path = $"{Sub(name)}[{i}]";
            // A null element is refused here, although a null in place of the whole array reads as
            // empty.
            if (e.ValueKind != JsonValueKind.Object) throw Fail(path, "expected an object");
            list.Add(read(new JsonFields(e, File, path)));
            i++;
        }
        return list;
    }

    public JsonFields? Object(string name)
    {
        // Null tells the caller that the member is missing or null; a value of another kind throws
        // instead.
        if (!TryGet(name, out var v)) return null;
        if (v.ValueKind != JsonValueKind.Object) throw Fail(Sub(name), "expected an object");
        return new JsonFields(v, File, Sub(name));
    }
}
