using System.Text.Json;
using System.Text.Json.Serialization;

namespace Caveworks.Engine;

/// <summary>
/// Enums in designer data: a member name ("Wood") or its number (1); a name or number the enum does not
/// define is an error (so "Type": 9 cannot slip through as an item kind that does not exist).
/// Written as numbers.
/// </summary>
internal sealed class StrictEnumConverterFactory : JsonConverterFactory
{
    public override bool CanConvert(Type typeToConvert) => typeToConvert.IsEnum;

    public override JsonConverter CreateConverter(Type typeToConvert, JsonSerializerOptions options) =>
        (JsonConverter)Activator.CreateInstance(typeof(StrictEnumConverter<>).MakeGenericType(typeToConvert))!;
}

internal sealed class StrictEnumConverter<T> : JsonConverter<T> where T : struct, Enum
{
    private static readonly bool IsFlags = typeof(T).IsDefined(typeof(FlagsAttribute), false);

    public override T Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.String)
        {
            var name = reader.GetString();
            if (name != null && !name.Contains(',') && Enum.TryParse<T>(name, ignoreCase: false, out var byName) && Enum.IsDefined(byName)
                && !char.IsDigit(name[0]) && name[0] != '-')
                return byName;
            throw new JsonException();
        }
        if (reader.TokenType == JsonTokenType.Number && reader.TryGetInt64(out long number))
        {
            var value = (T)Enum.ToObject(typeof(T), number);
            if (IsFlags || Enum.IsDefined(value)) return value;
        }
        throw new JsonException();
    }

    public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options) =>
        writer.WriteNumberValue(Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture));
}
