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

    private sealed class AbsentTextAsEmpty : JsonConverter<string>
    {
        public override bool HandleNull => true;

        public override string? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
            reader.TokenType == JsonTokenType.Null ? null : reader.GetString();

        public override void Write(Utf8JsonWriter writer, string? value, JsonSerializerOptions options) =>
            writer.WriteStringValue(value ?? "");
    }
}
