using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Easel.Assets.ModelScreens;

/// <summary>
/// Easel's own note: the settings of <see cref="PictureSettings"/> as one compact JSON object in UTF-8,
/// exact where the "parameters" grammar is not (a prompt whose last line looks like settings, a negative
/// prompt with a line break). Members left unknown are left out. The same text carries settings from one
/// screen to the next.
/// </summary>
public static class SettingsNote
{
    public const string Key = "Easel settings";

    private static readonly JsonWriterOptions Writing = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static string Write(PictureSettings settings)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, Writing))
        {
            var options = settings.Options;
            json.WriteStartObject();
            json.WriteString("prompt", settings.Prompt);
            WriteText(json, "negative_prompt", options.NegativePrompt);
            WriteText(json, "model", settings.Model);
            WriteText(json, "provider", settings.Provider);
            WriteText(json, "provider_model", settings.ProviderModel);
            if (options.Seed is { } seed)
                json.WriteNumber("seed", seed);
            if (options is { Width: { } width, Height: { } height })
            {
                json.WriteNumber("width", width);
                json.WriteNumber("height", height);
            }
            if (options.Steps is { } steps)
                json.WriteNumber("steps", steps);
            if (options.Guidance is { } guidance)
                json.WriteNumber("guidance", guidance);
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>The settings of a note, or null when it is not a JSON object; a member of the wrong kind or out of bounds is left unset.</summary>
    public static PictureSettings? Read(string note)
    {
        try
        {
            using var document = JsonDocument.Parse(note);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                return null;
            var pairs = new Dictionary<string, string>(StringComparer.Ordinal);
            Take(root, "model", "Model", pairs);
            Take(root, "provider", "Provider", pairs);
            Take(root, "provider_model", "Provider model", pairs);
            Take(root, "seed", "Seed", pairs);
            Take(root, "steps", "Steps", pairs);
            Take(root, "guidance", "CFG scale", pairs);
            if (Number(root, "width") is { } width && Number(root, "height") is { } height)
                pairs["Size"] = width + "x" + height;
            return PictureSettings.From(Text(root, "prompt") ?? "", Text(root, "negative_prompt") ?? "", pairs);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static void WriteText(Utf8JsonWriter json, string name, string value)
    {
        if (value.Length > 0)
            json.WriteString(name, value);
    }

    private static void Take(JsonElement root, string member, string key, Dictionary<string, string> pairs)
    {
        if ((Text(root, member) ?? Number(root, member)) is { } value)
            pairs[key] = value;
    }

    private static string? Text(JsonElement root, string member) =>
        root.TryGetProperty(member, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() : null;

    // A number as the note's pairs write it; the pairs' own checks then decide whether it is whole and in bounds.
    private static string? Number(JsonElement root, string member) =>
        root.TryGetProperty(member, out var value) && value.ValueKind == JsonValueKind.Number && value.TryGetDouble(out var number)
            ? (value.TryGetInt64(out var whole) ? whole.ToString(CultureInfo.InvariantCulture) : number.ToString("R", CultureInfo.InvariantCulture))
            : null;
}
