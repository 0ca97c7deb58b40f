using Microsoft.Extensions.Configuration;

namespace Easel.Engine.Settings;

// The shipped file and the user's file as one configuration source, read again on reload, so that a
// broken file is reported (and left out) every time it is read.
internal sealed class SettingsFilesSource(string shippedFile, string userFile, Action<string>? problem) : IConfigurationSource
{
    public IConfigurationProvider Build(IConfigurationBuilder builder) => new Provider(shippedFile, userFile, problem);

    private sealed class Provider(string shippedFile, string userFile, Action<string>? problem) : ConfigurationProvider
    {
        public override void Load()
        {
            var shipped = SettingsFile.Read(shippedFile, null, problem);
            var user = SettingsFile.Read(userFile, shipped, problem);
            var data = new Dictionary<string, string?>(StringComparer.OrdinalIgnoreCase);
            foreach (var (key, value) in shipped.Values.Concat(user.Values))
                data[key] = value;
            Data = data;
        }
    }
}
