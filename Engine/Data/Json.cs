using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Easel.Engine.Data;

/// <summary>
/// JSON mapping of plain records: public fields, compact, in declaration order; an absent text is
/// written as ""; numbers as JSON numbers. Reading ignores unknown members and leaves missing ones
/// at their defaults.
/// </summary>
public static class Json
{
    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        WriteIndented = false,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        NumberHandling = JsonNumberHandling.Strict,
        Converters = { new AbsentTextAsEmpty() },
    };

    /// <summary>The record as compact JSON text.</summary>
    public static string Write<T>(T record) => JsonSerializer.Serialize(record, Options);

    /// <summary>Reads a record; throws <see cref="FormatException"/> when the text is not JSON of that shape.</summary>
    public static T Read<T>(string text)
    {
        try
        {
            return JsonSerializer.Deserialize<T>(text, Options)
                ?? throw new FormatException($"Expected a JSON object for {typeof(T).Name}, got null.");
        }
        catch (JsonException error)
        {
            throw new FormatException($"The text is not JSON of the shape {typeof(T).Name}: {error.Message}", error);
        }
    }

    /// <summary>
    /// Reads a record from UTF-8 bytes, as <see cref="Read{T}(string)"/> reads their text, without
    /// making the text; throws <see cref="FormatException"/> when they are not JSON of that shape.
    /// </summary>
    public static T Read<T>(ReadOnlySpan<byte> utf8)
    {
        // Bytes that are not UTF-8 read as their text does, with replacement characters.
        if (!System.Text.Unicode.Utf8.IsValid(utf8))
            return Read<T>(System.Text.Encoding.UTF8.GetString(utf8));
        try
        {
            return JsonSerializer.Deserialize<T>(utf8, Options)
                ?? throw new FormatException($"Expected a JSON object for {typeof(T).Name}, got null.");
        }
        catch (JsonException error)
        {
            throw new FormatException($"The text is not JSON of the shape {typeof(T).Name}: {error.Message}", error);
        }
    }

    private sealed class AbsentTextAsEmpty : JsonConverter<string>
    {
        public override bool HandleNull => true;

        public override string? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
            reader.TokenType == JsonTokenType.Null ? null : reader.GetString();

        public override void Write(Utf8JsonWriter writer, string? value, JsonSerializerOptions options) =>
            writer.WriteStringValue(value ?? "");
    }
}
