using System.Text;
using System.Text.Json;
using Easel.Assets.ModelScreens;

namespace Easel.Assets.Providers;

// The JSON the providers take and give. Requests carry the options under the hub's own names, as
// the hub's client passes them on; answers are read defensively, a member of the wrong kind being absent.
internal static class ProviderJson
{
    public static byte[] Write(Action<Utf8JsonWriter> members)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            writer.WriteStartObject();
            members(writer);
            writer.WriteEndObject();
        }
        return buffer.ToArray();
    }

    /// <summary>The options that are set, in the hub's order; <paramref name="stepsName"/> is what the provider calls the step count.</summary>
    public static void Options(Utf8JsonWriter writer, GenerationOptions options, string stepsName = "num_inference_steps")
    {
        if (options.NegativePrompt.Length > 0)
            writer.WriteString("negative_prompt", options.NegativePrompt);
        if (options.Width is { } width)
            writer.WriteNumber("width", width);
        if (options.Height is { } height)
            writer.WriteNumber("height", height);
        if (stepsName == "num_inference_steps" && options.Steps is { } steps)
            writer.WriteNumber(stepsName, steps);
        if (options.Guidance is { } guidance)
            writer.WriteNumber("guidance_scale", guidance);
        if (options.Seed is { } seed)
            writer.WriteNumber("seed", seed);
        if (stepsName != "num_inference_steps" && options.Steps is { } renamed)
            writer.WriteNumber(stepsName, renamed);
    }

    /// <summary>The answer as a JSON object, or null when it is not one.</summary>
    public static JsonElement? Object(byte[] body)
    {
        try
        {
            using var document = JsonDocument.Parse(body, new JsonDocumentOptions { MaxDepth = 32 });
            return document.RootElement.ValueKind == JsonValueKind.Object ? document.RootElement.Clone() : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    public static JsonElement? Member(this JsonElement? element, string name) =>
        element is { ValueKind: JsonValueKind.Object } found && found.TryGetProperty(name, out var value) ? value : null;

    public static JsonElement? Item(this JsonElement? element, int index) =>
        element is { ValueKind: JsonValueKind.Array } found && found.GetArrayLength() > index ? found[index] : null;

    public static string? Text(this JsonElement? element) =>
        element is { ValueKind: JsonValueKind.String } found ? found.GetString() : null;

    /// <summary>An absolute http or https address of at most 8192 characters, or null.</summary>
    public static string? Address(this JsonElement? element) =>
        element.Text() is { Length: > 0 and <= 8192 } text && Uri.TryCreate(text, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            ? text
            : null;

    /// <summary>Base64 text decoded, or null when it is not base64.</summary>
    public static byte[]? Base64(this JsonElement? element)
    {
        if (element.Text() is not { Length: > 0 } text)
            return null;
        var bytes = new byte[text.Length / 4 * 3 + 3];
        return Convert.TryFromBase64String(text, bytes, out var written) ? bytes[..written] : null;
    }

    /// <summary>The path of an address an answer gave, when it is made of the characters a path of ours may hold.</summary>
    public static string? PathOf(string? address) =>
        address is not null && Uri.TryCreate(address, UriKind.Absolute, out var uri) && ProviderModelId.IsPath(uri.AbsolutePath) ? uri.AbsolutePath : null;

    /// <summary>A short, printable account of what an answer held, for the log.</summary>
    public static string Describe(byte[] body)
    {
        var text = Encoding.UTF8.GetString(body, 0, Math.Min(body.Length, 160));
        var printable = new string([.. text.Select(c => char.IsControl(c) || char.GetUnicodeCategory(c) == System.Globalization.UnicodeCategory.Format ? ' ' : c)]);
        return body.Length > 160 ? printable + "…" : printable;
    }
}
