using System.Collections.Concurrent;

namespace Easel.Assets.Providers;

// The mappings read this session, by hub and model, so that opening a model again asks nothing. Kept
// for the process by design (a screen is made afresh at every visit); bounded, it starts afresh when full.
internal static class MappingCache
{
    private const int MaxModels = 256;
    private static readonly ConcurrentDictionary<(string WebBase, string Model), ProviderMapping> Known = new();

    public static ProviderMapping? Find(string webBase, string model) => Known.GetValueOrDefault((webBase, model));

    public static void Keep(string webBase, string model, ProviderMapping mapping)
    {
        if (Known.Count >= MaxModels)
            Known.Clear();
        Known[(webBase, model)] = mapping;
    }
}
