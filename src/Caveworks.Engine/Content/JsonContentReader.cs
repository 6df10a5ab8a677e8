/*
 * Deserialises JSON text and turns parse and mapping errors into messages that point at a field.
 * Read first runs CheckSyntax, a token walk that keeps a stack of Frames so broken JSON can still
 * be located. Only text that passes goes to the serializer; if that throws a JsonException,
 * Explain follows the exception's path through the document and the target type's metadata side by
 * side to say what was expected and what was found. Both routes write field names through
 * AppendName, so paths look the same. The class keeps no state between calls.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Caveworks.Engine;

/// <summary>
/// Reads one JSON content file into a typed object. Every failure becomes a <see cref="ContentException"/>
/// naming the file and the JSON field: syntax errors with their line and the field the reader had reached,
/// type mismatches with what the field expects and what it holds, missing required and unknown fields.
/// </summary>
internal static class JsonContentReader
{
    public static object Read(string file, string text, Type type, JsonSerializerOptions options)
    {
        if (string.IsNullOrWhiteSpace(text)) throw new ContentException(file, null, "the file is empty");
        var bytes = Encoding.UTF8.GetBytes(text);
        // Runs before deserialising so that Explain, which parses the bytes again, can count on
        // well-formed JSON.
        CheckSyntax(file, bytes, options);
        object? result;
        try
        {
            result = JsonSerializer.Deserialize(bytes, type, options);
        }
        catch (JsonException e)
        {
            throw Explain(file, bytes, type, options, e);
        }
        // A file holding just the literal null deserialises without an exception, so it is caught
        // here.
        if (result == null) throw new ContentException(file, null, $"expected {Describe(type, options)}, got null");
        return result;
    }

    // ---- syntax: walk the tokens, remembering where we are, so a broken file still names a field ----

    private struct Frame
    {
        public bool IsArray;
        /// <summary>
        /// Starts at -1 and is raised before each element, so it is the index of the element being
        /// read, or -1 when none has begun.
        /// </summary>
        public int Index;
        /// <summary>
        /// The last property name read. It stays set after its value ends, so an error just after a
        /// value is reported at that property.
        /// </summary>
        public string? Name;
    }

    private static void CheckSyntax(string file, byte[] bytes, JsonSerializerOptions options)
    {
        // Copies the serializer's leniency so both passes accept the same commas and comments. A
        // MaxDepth of 0 in the options stands for the default of 64.
        var readerOptions = new JsonReaderOptions
        {
            AllowTrailingCommas = options.AllowTrailingCommas,
            CommentHandling = options.ReadCommentHandling,
            MaxDepth = options.MaxDepth == 0 ? 64 : options.MaxDepth,
        };
        var frames = new List<Frame>();
        var reader = new Utf8JsonReader(bytes, readerOptions);
        try
        {
            while (reader.Read())
            {
                switch (reader.TokenType)
                {
                    case JsonTokenType.StartObject:
                    case JsonTokenType.StartArray:
                        // Must come before the push: the new object or array is itself an element
                        // of the enclosing array, whose index has to move.
                        EnterValue(frames);
                        frames.Add(new Frame { IsArray = reader.TokenType == JsonTokenType.StartArray, Index = -1 });
                        break;
                    case JsonTokenType.EndObject:
                    case JsonTokenType.EndArray:
                        // The reader rejects unbalanced brackets before returning an end token, so
                        // there is a frame to remove here.
                        frames.RemoveAt(frames.Count - 1);
                        break;
                    case JsonTokenType.PropertyName:
                        // Frame is a struct, so the list hands out a copy that has to be stored
                        // back.
                        var top = frames[^1];
                        top.Name = reader.GetString();
                        frames[^1] = top;
                        break;
                    case JsonTokenType.Comment:
                        break;
                    default:
                        EnterValue(frames);
                        break;
                }
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            // The exception counts lines and columns from 0, so 1 is added in the message below.
            // The column counts UTF-8 bytes, so it runs ahead of the character position after
            // non-ASCII text.
            long line = (e as JsonException)?.LineNumber ?? 0, column = (e as JsonException)?.BytePositionInLine ?? 0;
            var field = FieldOf(frames);
            throw new ContentException(file, field, $"malformed JSON at line {line + 1}, column {column + 1}: {Trim(e.Message)}", e);
        }
    }

    /// <summary>
    /// Counts a value in its parent array. It does nothing for the root value, or inside an object,
    /// where the property name token has already marked the place.
    /// </summary>
    private static void EnterValue(List<Frame> frames)
    {
        if (frames.Count == 0 || !frames[^1].IsArray) return;
        var top = frames[^1];
        top.Index++;
        frames[^1] = top;
    }

    /// <summary>
    /// Joins the open frames from the outside in: an object at ItemStacks, an array at index 3 and
    /// an object at Icon give ItemStacks[3].Icon. An object with no name read yet ends the path,
    /// and null means no field was reached.
    /// </summary>
    private static string? FieldOf(List<Frame> frames)
    {
        var sb = new StringBuilder();
        foreach (var f in frames)
        {
            if (f.IsArray) { if (f.Index >= 0) sb.Append('[').Append(f.Index).Append(']'); }
            else if (f.Name != null) AppendName(sb, f.Name);
            else break;
        }
        return sb.Length == 0 ? null : sb.ToString();
    }

    // ---- deserialisation errors: follow the error's path through both the document and the target type ----

    private readonly record struct Segment(string? Name, int Index);

    /// <summary>
    /// Returns the exception for Read to throw. Whenever the path or the type cannot be followed,
    /// it falls back to the serializer's own sentence.
    /// </summary>
    private static ContentException Explain(string file, byte[] bytes, Type type, JsonSerializerOptions options, JsonException e)
    {
        var segments = ParsePath(e.Path);
        if (segments == null) return new ContentException(file, null, Trim(e.Message), e);
        // The path "$" has no segments and means the root value, so no field is named.
        var field = segments.Count == 0 ? null : Format(segments);

        using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions
        {
            AllowTrailingCommas = options.AllowTrailingCommas,
            CommentHandling = options.ReadCommentHandling,
        });
        // Two cursors move along the path together, element in the document and current in the
        // type. Either can become null without stopping the other.
        JsonElement? element = doc.RootElement;
        Type? current = type;
        for (int i = 0; i < segments.Count; i++)
        {
            var seg = segments[i];
            var info = current != null ? TypeInfo(current, options) : null;
            if (seg.Name != null)
            {
                if (info?.Kind == JsonTypeInfoKind.Object)
                {
                    var member = FindMember(info, seg.Name, options);
                    if (member == null)
                    {
                        // A name the type lacks is reported as unknown only when it ends the path.
                        // Earlier in the path it merely loses the type, and the serializer's
                        // message is used after the loop.
                        if (i == segments.Count - 1)
                            return new ContentException(file, field, $"unknown field (nothing in {info.Type.Name} is called '{seg.Name}')", e);
                        current = null;
                    }
                    else current = member.PropertyType;
                }
                else current = info?.Kind == JsonTypeInfoKind.Dictionary ? info.ElementType : null;
                // Becomes null once the path leaves the document, which DescribeValue later
                // reports as "nothing".
                element = element is { ValueKind: JsonValueKind.Object } obj && obj.TryGetProperty(seg.Name, out var child) ? child : null;
            }
            else
            {
                // For an array segment the type moves to the collection's element type: List<int>
                // becomes int.
                current = info?.Kind == JsonTypeInfoKind.Enumerable ? info.ElementType : null;
                element = element is { ValueKind: JsonValueKind.Array } arr && seg.Index < arr.GetArrayLength() ? arr[seg.Index] : null;
            }
        }

        if (current == null) return new ContentException(file, field, Trim(e.Message), e);

        var targetInfo = TypeInfo(current, options);
        // An object where an object is expected is no mismatch of kind, so a missing required
        // member is looked for first. The first one found is reported, with its name added to the
        // path: ItemStacks[3] lacking Icon gives ItemStacks[3].Icon.
        if (element is { ValueKind: JsonValueKind.Object } present && targetInfo.Kind == JsonTypeInfoKind.Object)
        {
            foreach (var member in targetInfo.Properties)
                if (member.IsRequired && !HasMember(present, member.Name, options))
                {
                    var sb = new StringBuilder(field ?? "");
                    AppendName(sb, member.Name);
                    return new ContentException(file, sb.ToString(), "required, but missing", e);
                }
        }
        return new ContentException(file, field, $"expected {Describe(current, options)}, got {DescribeValue(element)}", e);
    }

    /// <summary>
    /// Strips Nullable so that a nullable struct is looked up by the struct's own members.
    /// </summary>
    private static JsonTypeInfo TypeInfo(Type type, JsonSerializerOptions options) =>
        options.GetTypeInfo(Nullable.GetUnderlyingType(type) ?? type);

    /// <summary>
    /// Compares JSON names, which may differ from the C# member names, under the case rule set in
    /// the options.
    /// </summary>
    private static JsonPropertyInfo? FindMember(JsonTypeInfo info, string name, JsonSerializerOptions options)
    {
        var comparison = options.PropertyNameCaseInsensitive ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
        foreach (var p in info.Properties)
            if (string.Equals(p.Name, name, comparison)) return p;
        return null;
    }

    private static bool HasMember(JsonElement obj, string name, JsonSerializerOptions options)
    {
        // TryGetProperty matches exact case only, so the case-insensitive rule needs the scan
        // below.
        if (!options.PropertyNameCaseInsensitive) return obj.TryGetProperty(name, out _);
        foreach (var p in obj.EnumerateObject())
            if (string.Equals(p.Name, name, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    /// <summary>"$.a.b[3]['odd name']" into segments; null when the text is not such a path.</summary>
    private static List<Segment>? ParsePath(string? path)
    {
        // Null means the path is unusable, while "$" alone gives an empty list; Explain treats the
        // two differently.
        if (string.IsNullOrEmpty(path) || path[0] != '$') return null;
        var list = new List<Segment>();
        int i = 1;
        while (i < path.Length)
        {
            if (path[i] == '.')
            {
                // A dotted name runs to the next '.' or '[', so "$.a.b[3]" yields a, b and index
                // 3.
                int start = ++i;
                while (i < path.Length && path[i] != '.' && path[i] != '[') i++;
                list.Add(new Segment(path[start..i], -1));
            }
            else if (path[i] == '[' && i + 1 < path.Length && path[i + 1] == '\'')
            {
                // The quoted form ends at the first "']", so the name itself may hold dots, spaces
                // and brackets.
                int end = path.IndexOf("']", i + 2, StringComparison.Ordinal);
                if (end < 0) return null;
                list.Add(new Segment(path[(i + 2)..end], -1));
                i = end + 2;
            }
            else if (path[i] == '[')
            {
                int end = path.IndexOf(']', i);
                // An unclosed bracket or a non-integer between the brackets rejects the whole path
                // rather than giving a partly right field.
                if (end < 0 || !int.TryParse(path.AsSpan(i + 1, end - i - 1), out int index)) return null;
                list.Add(new Segment(null, index));
                i = end + 1;
            }
            else return null;
        }
        return list;
    }

    private static string Format(List<Segment> segments)
    {
        var sb = new StringBuilder();
        foreach (var s in segments)
        {
            if (s.Name != null) AppendName(sb, s.Name);
            else sb.Append('[').Append(s.Index).Append(']');
        }
        return sb.ToString();
    }

    /// <summary>
    /// Letters, digits and underscores make a plain name, joined with a dot unless it comes first.
    /// Other names, including an empty one, are bracketed: max-hp after Stats gives
    /// Stats['max-hp'].
    /// </summary>
    private static void AppendName(StringBuilder sb, string name)
    {
        bool plain = name.Length > 0;
        foreach (char c in name) if (!char.IsLetterOrDigit(c) && c != '_') { plain = false; break; }
        if (plain) { if (sb.Length > 0) sb.Append('.'); sb.Append(name); }
        else sb.Append("['").Append(name).Append("']");
    }

    internal static string Describe(Type type, JsonSerializerOptions options)
    {
        var underlying = Nullable.GetUnderlyingType(type);
        // Unwraps and describes the inner type, so int? reads "an integer or null".
        if (underlying != null) return Describe(underlying, options) + " or null";
        if (type == typeof(string)) return "a string";
        if (type == typeof(char)) return "a one-character string";
        if (type == typeof(bool)) return "true or false";
        // Must precede the type code switch, because an enum reports the code of its underlying
        // integer and would be described as "an integer".
        if (type.IsEnum) return $"one of {string.Join(", ", Enum.GetNames(type))} (or its number)";
        switch (Type.GetTypeCode(type))
        {
            case TypeCode.Byte: case TypeCode.SByte: case TypeCode.Int16: case TypeCode.UInt16:
            case TypeCode.Int32: case TypeCode.UInt32: case TypeCode.Int64: case TypeCode.UInt64:
                return "an integer";
            case TypeCode.Single: case TypeCode.Double: case TypeCode.Decimal:
                return "a number";
        }
        // Metadata is asked for only once the simple types are ruled out, to tell arrays from
        // objects.
        return options.GetTypeInfo(type).Kind switch
        {
            JsonTypeInfoKind.Enumerable => "an array",
            JsonTypeInfoKind.Dictionary => "an object",
            JsonTypeInfoKind.Object => "an object",
            _ => $"a {type.Name} value",
        };
    }

    /// <summary>
    /// A C# null means the path found no value, and gives "nothing"; a JSON null in the file gives
    /// "null". Numbers are quoted as raw text, so they appear as written, even when too large for
    /// the target type.
    /// </summary>
    private static string DescribeValue(JsonElement? element)
    {
        if (element == null) return "nothing";
        var e = element.Value;
        return e.ValueKind switch
        {
            JsonValueKind.String => $"the string \"{Shorten(e.GetString() ?? "")}\"",
            JsonValueKind.Number => $"the number {Shorten(e.GetRawText())}",
            JsonValueKind.True => "true",
            JsonValueKind.False => "false",
            JsonValueKind.Null => "null",
            JsonValueKind.Array => "an array",
            JsonValueKind.Object => "an object",
            _ => "nothing",
        };
    }

    /// <summary>
    /// Cuts at 40 characters and flattens line breaks, so a long value cannot swamp the one-line
    /// message.
    /// </summary>
    private static string Shorten(string s) => (s.Length > 40 ? s[..40] + "…" : s).ReplaceLineEndings(" ");

    /// <summary>The reader's own sentence, without the "Path: … | LineNumber: …" tail we report ourselves.</summary>
    private static string Trim(string message)
    {
        // Path comes first in the tail when present, so cutting there removes the line number as
        // well. Messages without a path are cut at LineNumber.
        int cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        if (cut < 0) cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        var text = cut >= 0 ? message[..cut] : message;
        return text.ReplaceLineEndings(" ").Trim();
    }
}
