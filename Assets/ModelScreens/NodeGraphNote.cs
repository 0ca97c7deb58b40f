using System.Globalization;
using System.Text.Json;

namespace Easel.Assets.ModelScreens;

/// <summary>
/// The "prompt" note one popular local tool writes: its node graph as JSON, an object of nodes by id,
/// each with a "class_type" and "inputs", where an input that comes from another node is [id, output].
/// The settings are read from the first sampler node: its seed, steps and guidance, and by following
/// its links the prompt and negative prompt texts, the picture's size and the checkpoint's name.
/// </summary>
public static class NodeGraphNote
{
    public const string Key = "prompt";

    // Links are followed this far, so a graph that loops ends.
    private const int MaxHops = 8;

    public static PictureSettings? Read(string note)
    {
        try
        {
            using var document = JsonDocument.Parse(note);
            var graph = document.RootElement;
            if (graph.ValueKind != JsonValueKind.Object || Sampler(graph) is not { } sampler)
                return null;
            var pairs = new Dictionary<string, string>(StringComparer.Ordinal);
            if ((Whole(sampler, "seed") ?? Whole(sampler, "noise_seed")) is { } seed)
                pairs["Seed"] = seed;
            if (Whole(sampler, "steps") is { } steps)
                pairs["Steps"] = steps;
            if (sampler.TryGetProperty("cfg", out var cfg) && cfg.ValueKind == JsonValueKind.Number)
                pairs["CFG scale"] = cfg.GetDouble().ToString("R", CultureInfo.InvariantCulture);
            if (Linked(graph, sampler, "latent_image", "width") is { } latent && Whole(latent, "width") is { } width && Whole(latent, "height") is { } height)
                pairs["Size"] = width + "x" + height;
            if (Linked(graph, sampler, "model", "ckpt_name") is { } loader && loader.GetProperty("ckpt_name").GetString() is { } checkpoint)
                pairs["Model"] = checkpoint;
            return PictureSettings.From(TextOf(graph, sampler, "positive") ?? "", TextOf(graph, sampler, "negative") ?? "", pairs);
        }
        catch (Exception problem) when (problem is JsonException or InvalidOperationException or FormatException)
        {
            return null;
        }
    }

    private static JsonElement? Sampler(JsonElement graph)
    {
        foreach (var node in graph.EnumerateObject())
        {
            if (node.Value.ValueKind == JsonValueKind.Object && node.Value.TryGetProperty("class_type", out var type)
                && type.ValueKind == JsonValueKind.String && type.GetString()!.StartsWith("KSampler", StringComparison.Ordinal)
                && node.Value.TryGetProperty("inputs", out var inputs) && inputs.ValueKind == JsonValueKind.Object)
                return inputs;
        }
        return null;
    }

    private static string? TextOf(JsonElement graph, JsonElement inputs, string input) =>
        Linked(graph, inputs, input, "text") is { } encoder && encoder.GetProperty("text") is { ValueKind: JsonValueKind.String } text ? text.GetString() : null;

    // The inputs of the node that <paramref name="input"/> comes from, going on through nodes without
    // <paramref name="wanted"/> by their input of the same name.
    private static JsonElement? Linked(JsonElement graph, JsonElement inputs, string input, string wanted)
    {
        var name = input;
        for (var hop = 0; hop < MaxHops; hop++)
        {
            if (!inputs.TryGetProperty(name, out var link) || link.ValueKind != JsonValueKind.Array || link.GetArrayLength() < 1
                || link[0].ValueKind != JsonValueKind.String || !graph.TryGetProperty(link[0].GetString()!, out var node)
                || node.ValueKind != JsonValueKind.Object || !node.TryGetProperty("inputs", out var next) || next.ValueKind != JsonValueKind.Object)
                return null;
            if (next.TryGetProperty(wanted, out _))
                return next;
            inputs = next;
            // A conditioning node passes its text on under a name of its own.
            name = next.TryGetProperty(input, out _) ? input : next.TryGetProperty("conditioning", out _) ? "conditioning" : input;
        }
        return null;
    }

    private static string? Whole(JsonElement inputs, string input) =>
        inputs.TryGetProperty(input, out var value) && value.ValueKind == JsonValueKind.Number && value.TryGetInt64(out var whole)
            ? whole.ToString(CultureInfo.InvariantCulture) : null;
}
