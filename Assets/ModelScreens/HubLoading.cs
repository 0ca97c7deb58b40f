using System.Text.Json;

namespace Easel.Assets.ModelScreens;

// The hub answers 503 with {"error": ..., "estimated_time": SECONDS} while a model is loading.
public static class HubLoading
{
    public const int FewestSeconds = 1;
    public const int MostSeconds = 600;

    /// <summary>Whole seconds the hub expects the model to take (1 to 600), or null when the answer is no loading model.</summary>
    public static int? Seconds(WebRequest request)
    {
        if (request.StatusCode != 503 || request.ResponseBytes.Length == 0)
            return null;
        try
        {
            using var document = JsonDocument.Parse(request.ResponseBytes);
            if (document.RootElement.ValueKind != JsonValueKind.Object
                || !document.RootElement.TryGetProperty("estimated_time", out var time)
                || time.ValueKind != JsonValueKind.Number
                || !time.TryGetDouble(out var seconds)
                || !double.IsFinite(seconds))
                return null;
            return (int)Math.Clamp(Math.Ceiling(seconds), FewestSeconds, MostSeconds);
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
