using Microsoft.Extensions.Configuration;

namespace Easel.Engine.Settings;

/// <summary>One base of a stand-in and the key that is sent with it (several bases may share one key).</summary>
public sealed record StandInBase(string BaseKey, string KeyKey);

/// <summary>
/// The values that point the app at one offline stand-in. Each base is served while the person's
/// own settings leave that base empty, so that setting one base of a service leaves its other bases
/// on the stand-in; a key is served while every base it goes with is empty, so that a key made up
/// for the stand-in is never sent to a host the person chose. A base set later (on the Services
/// page, say) chooses the real service for screens loaded after it.
/// </summary>
public sealed record StandInValues(IReadOnlyList<StandInBase> Bases, IReadOnlyDictionary<string, string?> Values)
{
    /// <summary>The bases that must all be empty for the stand-in's value of <paramref name="key"/> to hold.</summary>
    public IEnumerable<string> BasesBehind(string key)
    {
        var own = Bases.Where(b => b.BaseKey == key || b.KeyKey == key).Select(b => b.BaseKey).ToList();
        return own.Count > 0 ? own : Bases.Select(b => b.BaseKey);
    }
}

// Answers with a stand-in's values while the configuration below leaves their bases empty.
internal sealed class StandInSource(IConfiguration below, IReadOnlyList<StandInValues> standIns) : IConfigurationSource
{
    public IConfigurationProvider Build(IConfigurationBuilder builder) => new Layer(below, standIns);

    private sealed class Layer(IConfiguration below, IReadOnlyList<StandInValues> standIns) : ConfigurationProvider
    {
        public override bool TryGet(string key, out string? value)
        {
            foreach (var standIn in standIns)
            {
                if (standIn.Values.TryGetValue(key, out value) && standIn.BasesBehind(key).All(baseKey => string.IsNullOrEmpty(below[baseKey])))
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
