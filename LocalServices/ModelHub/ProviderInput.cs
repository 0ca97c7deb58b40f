using System.Text.Json;

namespace Easel.LocalServices.ModelHub;

/// <summary>
/// Reads what a provider is asked to draw from a JSON object: the text "prompt" and the optional
/// "negative_prompt", "width" and "height" (64 to 2048), steps, "guidance_scale" and "seed"; steps and
/// guidance are checked and make no difference. A member set to null counts as left out, other
/// members are ignored. Each reader gives null with <c>problem</c> set when a value is of the wrong kind.
/// </summary>
internal static class ProviderInput
{
    /// <summary>The body as a JSON object, or null with <paramref name="problem"/> set when it is not one sent as JSON.</summary>
    public static JsonElement? Body(RecordedRequest request, out string problem)
    {
        problem = "The body must be a JSON object sent as application/json.";
        if (request.Header("Content-Type") is not { } type || !type.StartsWith("application/json", StringComparison.OrdinalIgnoreCase))
            return null;
        try
        {
            using var document = JsonDocument.Parse(request.Body);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
                return null;
            problem = "";
            return document.RootElement.Clone();
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>The task in <paramref name="input"/>; <paramref name="steps"/> names its member for the number of steps.</summary>
    public static HubTask? Task(JsonElement input, string steps, out string problem)
    {
        if (Member(input, "prompt") is not { ValueKind: JsonValueKind.String } prompt)
        {
            problem = "\"prompt\" must be text.";
            return null;
        }
        var task = new HubTask(prompt.GetString()!);
        if (Member(input, "negative_prompt") is { } negative)
        {
            if (negative.ValueKind != JsonValueKind.String)
                return Wrong("negative_prompt", "text", out problem);
            task = task with { NegativePrompt = negative.GetString()! };
        }
        if (Member(input, "width") is { } width)
        {
            if (Side(width) is not { } value)
                return Wrong("width", $"a whole number from {HubTask.MinSide} to {HubTask.MaxSide}", out problem);
            task = task with { Width = value };
        }
        if (Member(input, "height") is { } height)
        {
            if (Side(height) is not { } value)
                return Wrong("height", $"a whole number from {HubTask.MinSide} to {HubTask.MaxSide}", out problem);
            task = task with { Height = value };
        }
        if (Member(input, steps) is { } count && !(count.ValueKind == JsonValueKind.Number && count.TryGetInt32(out var n) && n > 0))
            return Wrong(steps, "a whole number above 0", out problem);
        if (Member(input, "guidance_scale") is { } guidance && guidance.ValueKind != JsonValueKind.Number)
            return Wrong("guidance_scale", "a number", out problem);
        if (Member(input, "seed") is { } seed)
        {
            if (seed.ValueKind != JsonValueKind.Number || !seed.TryGetInt64(out var value))
                return Wrong("seed", "a whole number", out problem);
            task = task with { Seed = value };
        }
        problem = "";
        return task;
    }

    /// <summary>A text member, or null when it is left out or not text.</summary>
    public static string? Text(JsonElement body, string name) =>
        Member(body, name) is { ValueKind: JsonValueKind.String } text ? text.GetString() : null;

    private static JsonElement? Member(JsonElement input, string name) =>
        input.TryGetProperty(name, out var value) && value.ValueKind != JsonValueKind.Null ? value : null;

    private static int? Side(JsonElement value) =>
        value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var side) && side is >= HubTask.MinSide and <= HubTask.MaxSide ? side : null;

    private static HubTask? Wrong(string member, string kind, out string problem)
    {
        problem = $"\"{member}\" must be {kind}.";
        return null;
    }
}
