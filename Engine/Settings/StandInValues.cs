using Microsoft.Extensions.Configuration;

namespace Easel.Engine.Settings;

/// <summary>
/// The values that point the app at one offline stand-in. They hold only while every one of
/// <see cref="BaseKeys"/> is empty in the person's own settings: a base set later (on the
/// Services page, say) chooses the real service for screens loaded after it.
/// </summary>
public sealed record StandInValues(IReadOnlyList<string> BaseKeys, IReadOnlyDictionary<string, string?> Values);

// Answers with a stand-in's values while the configuration below leaves all its bases empty.
internal sealed class StandInSource(IConfiguration below, IReadOnlyList<StandInValues> standIns) : IConfigurationSource
{
    public IConfigurationProvider Build(IConfigurationBuilder builder) => new Provider(below, standIns);

    private sealed class Provider(IConfiguration below, IReadOnlyList<StandInValues> standIns) : ConfigurationProvider
    {
        public override bool TryGet(string key, out string? value)
        {
            foreach (var standIn in standIns)
            {
                if (standIn.Values.TryGetValue(key, out value) && standIn.BaseKeys.All(baseKey => string.IsNullOrEmpty(below[baseKey])))
                    return true;
            }
            value = null;
            return false;
        }

        public override IEnumerable<string> GetChildKeys(IEnumerable<string> earlierKeys, string? parentPath)
        {
            var prefix = parentPath is null ? "" : parentPath + ConfigurationPath.KeyDelimiter;
            var own = standIns.SelectMany(standIn => standIn.Values.Keys)
                .Where(key => key.StartsWith(prefix, StringComparison.OrdinalIgnoreCase))
                .Select(key => key[prefix.Length..].Split(ConfigurationPath.KeyDelimiter)[0]);
            return earlierKeys.Concat(own).Order(ConfigurationKeyComparer.Instance);
        }
    }
}
