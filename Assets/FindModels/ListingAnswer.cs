using System.Text.Json;
using Easel.Assets.ModelScreens;

namespace Easel.Assets.FindModels;

/// <summary>One model of a listing page, with the providers that serve it when the listing named them.</summary>
public sealed record ListedModel(string Id, long Likes, long Downloads, IReadOnlyList<string>? Providers = null);

/// <summary>
/// A page of the hub's listing read from its answer: a JSON array of objects with "id", "likes" and
/// "downloads". Bounded: an answer over 1 MiB is refused, entries whose id is not a hub model's are
/// passed over, and reading stops at <see cref="MaxShown"/> models. The next page is
/// the "Link" header's rel="next" address, followed only on the listing's own base (see <see cref="NextPageLink"/>).
/// </summary>
public sealed record ListingAnswer(IReadOnlyList<ListedModel> Models, NextPageLink Next, string Problem = "")
{
    public const int MaxAnswerBytes = 1024 * 1024;
    public const int MaxShown = 100;

    public static ListingAnswer Read(byte[] body, string link, string webAddressBase)
    {
        if (body.Length > MaxAnswerBytes)
            return Failed($"The model listing is larger than {MaxAnswerBytes / 1024} KiB.");
        try
        {
            using var document = JsonDocument.Parse(body, new JsonDocumentOptions { MaxDepth = 8 });
            if (document.RootElement.ValueKind != JsonValueKind.Array)
                return Failed("The model listing is not a JSON array.");
            var models = new List<ListedModel>();
            foreach (var entry in document.RootElement.EnumerateArray())
            {
                if (models.Count == MaxShown)
                    break;
                if (entry.ValueKind == JsonValueKind.Object && Text(entry, "id") is { } id && HubModelId.IsValid(id))
                    models.Add(new ListedModel(id, Count(entry, "likes"), Count(entry, "downloads"), Providers(entry)));
            }
            return new ListingAnswer(models, NextPageLink.From(link, webAddressBase));
        }
        catch (JsonException)
        {
            return Failed("The model listing is not JSON.");
        }
    }

    // The live providers the entry names, when it names them.
    private static List<string>? Providers(JsonElement entry) =>
        entry.TryGetProperty("inferenceProviderMapping", out var mapping) && Easel.Assets.Providers.ProviderMapping.From(mapping) is { } read
            ? [.. read.Entries.Where(provider => provider.Live).Select(provider => provider.Provider)]
            : null;

    private static ListingAnswer Failed(string problem) => new([], NextPageLink.None, problem);

    private static string? Text(JsonElement entry, string name) =>
        entry.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() : null;

    private static long Count(JsonElement entry, string name) =>
        entry.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.Number && value.TryGetInt64(out var count) && count >= 0 ? count : 0;

}
