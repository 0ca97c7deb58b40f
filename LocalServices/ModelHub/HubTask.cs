using System.Text.Json;

namespace Easel.LocalServices.ModelHub;

/// <summary>What a model is asked to draw: the prompt and the task parameters the hub honours.</summary>
internal sealed record HubTask(string Prompt, string NegativePrompt = "", int Width = ModelPicture.Side, int Height = ModelPicture.Side, long? Seed = null)
{
    public const int MinSide = 64;
    public const int MaxSide = 2048;

    /// <summary>
    /// Reads the text-to-image task form, <c>{"inputs": PROMPT, "parameters": {...}}</c>; steps and
    /// guidance are accepted and make no difference here. Null with <paramref name="problem"/> set
    /// when the body is not that form or a size is outside 64 to 2048.
    /// </summary>
    public static HubTask? FromJson(byte[] body, out string problem)
    {
        problem = "";
        try
        {
            using var document = JsonDocument.Parse(body);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("inputs", out var inputs) || inputs.ValueKind != JsonValueKind.String)
            {
                problem = "The JSON body needs the text member \"inputs\".";
                return null;
            }
            var task = new HubTask(inputs.GetString()!);
            if (!root.TryGetProperty("parameters", out var parameters))
                return task;
            if (parameters.ValueKind != JsonValueKind.Object)
            {
                problem = "\"parameters\" must be an object.";
                return null;
            }
            if (parameters.TryGetProperty("negative_prompt", out var negative))
                task = task with { NegativePrompt = negative.GetString() ?? "" };
            if (parameters.TryGetProperty("width", out var width))
                task = task with { Width = width.GetInt32() };
            if (parameters.TryGetProperty("height", out var height))
                task = task with { Height = height.GetInt32() };
            if (parameters.TryGetProperty("seed", out var seed))
                task = task with { Seed = seed.GetInt64() };
            if (task.Width is < MinSide or > MaxSide || task.Height is < MinSide or > MaxSide)
            {
                problem = $"width and height must be {MinSide} to {MaxSide}.";
                return null;
            }
            return task;
        }
        catch (Exception error) when (error is JsonException or InvalidOperationException or FormatException)
        {
            problem = "The JSON body is not the text-to-image task form: " + error.Message;
            return null;
        }
    }
}
