using System.Text.Json;
using Easel.Assets.ModelScreens;

namespace Easel.Assets.Providers;

/// <summary>One provider that serves a model: its name, the model as it names it, and whether it is live (else staging).</summary>
public sealed record ProviderEntry(string Provider, string ProviderId, bool Live);

/// <summary>
/// Which providers serve a model for text-to-image, in the hub's order, from
/// <c>GET {web}/api/models/OWNER/NAME?expand[]=inferenceProviderMapping</c>. The hub gives the mapping
/// as a list of entries or, in its older form, as an object keyed by provider; both are read. Bounded:
/// an answer over 1 MiB is refused, at most <see cref="MaxEntries"/> are kept, and an entry for another
/// task, a provider Easel cannot ask or a model id that could reach another path is passed over.
/// </summary>
public sealed record ProviderMapping(IReadOnlyList<ProviderEntry> Entries)
{
    /// <summary>Providers that serve the model for text-to-image but that Easel cannot ask, by name, so that a person hears of them.</summary>
    public IReadOnlyList<string> Unasked { get; init; } = [];

    public const int MaxAnswerBytes = 1024 * 1024;
    public const int MaxEntries = 12;

    /// <summary>Where the hub answers for <paramref name="model"/> (an id <see cref="HubModelId"/> accepts).</summary>
    public static string Url(string webAddressBase, string model) =>
        $"{webAddressBase.TrimEnd('/')}/api/models/{model}?expand[]=inferenceProviderMapping";

    /// <summary>What "auto" takes: the first live provider, in the hub's order; null when none is live.</summary>
    public ProviderEntry? Auto => Entries.FirstOrDefault(entry => entry.Live);

    /// <summary>The entry of <paramref name="provider"/>, or null when it does not serve the model.</summary>
    public ProviderEntry? Of(string provider) => Entries.FirstOrDefault(entry => entry.Provider == provider);

    /// <summary>The mapping in an answer's body, or null with <paramref name="problem"/> saying in one line why not.</summary>
    public static ProviderMapping? Read(byte[] body, out string problem)
    {
        problem = "";
        if (body.Length > MaxAnswerBytes)
        {
            problem = $"The hub's list of providers is larger than {MaxAnswerBytes / 1024} KiB.";
            return null;
        }
        var root = ProviderJson.Object(body);
        if (From(root.Member("inferenceProviderMapping")) is { } mapping)
            return mapping;
        problem = root is null ? "The hub's answer about this model is not JSON." : "The hub's answer names no providers for this model.";
        return null;
    }

    /// <summary>The mapping of one model as the hub writes it (a list or an object keyed by provider), or null when it is neither.</summary>
    public static ProviderMapping? From(JsonElement? mapping)
    {
        if (mapping is not { ValueKind: JsonValueKind.Array or JsonValueKind.Object } found)
            return null;
        var entries = new List<ProviderEntry>();
        var unasked = new List<string>();
        var listed = found.ValueKind == JsonValueKind.Array
            ? found.EnumerateArray().Select(entry => ((JsonElement?)entry).Member("provider").Text() is { } name ? (name, (JsonElement?)entry) : (null, null))
            : found.EnumerateObject().Select(pair => ((string?)pair.Name, (JsonElement?)pair.Value));
        foreach (var (provider, entry) in listed)
        {
            if (entries.Count == MaxEntries)
                break;
            if (provider is null || entries.Any(known => known.Provider == provider))
                continue;
            if (entry.Member("task").Text() is { } task && task != "text-to-image")
                continue;
            if (!TextToImageProvider.IsKnown(provider))
            {
                // Only a name that reads as one is repeated to the person.
                if (unasked.Count < MaxEntries && ProviderModelId.IsValid(provider) && !provider.Contains('/', StringComparison.Ordinal))
                    unasked.Add(provider);
                continue;
            }
            if (entry.Member("providerId").Text() is not { } id || !ProviderModelId.IsValid(id))
                continue;
            entries.Add(new ProviderEntry(provider, id, entry.Member("status").Text() != "staging"));
        }
        return new ProviderMapping(entries) { Unasked = unasked };
    }
}
