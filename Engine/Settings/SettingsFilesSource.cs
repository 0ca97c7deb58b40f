/*
 * Merges the shipped and user settings files into one flat set of configuration keys. Build hands
 * the paths and callbacks to a provider, whose Load runs at build and again on each reload. Load
 * narrows the user file's rights before reading it, then reads the shipped file first because the
 * user's values are checked against it.
 */
using Microsoft.Extensions.Configuration;

namespace Easel.Engine.Settings;

// The shipped file and the user's file as one configuration source, read again on reload, so that a
// user's file others could read, and a broken file, are reported (and dealt with) every time they are read.
internal sealed class SettingsFilesSource(string shippedFile, string userFile, Action<string>? notice, Action<string>? problem) : IConfigurationSource
{
    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    public IConfigurationProvider Build(IConfigurationBuilder builder) => new Layer(shippedFile, userFile, notice, problem);

    private sealed class Layer(string shippedFile, string userFile, Action<string>? notice, Action<string>? problem) : ConfigurationProvider
    {
        public override void Load()
        {
            if (File.Exists(userFile))
                KeepOwnerOnly(userFile, notice);
            var shipped = SettingsFile.Read(shippedFile, null, problem);
            var user = SettingsFile.Read(userFile, shipped, problem);
            var data = new Dictionary<string, string?>(StringComparer.OrdinalIgnoreCase);
            // User values come last, so they replace shipped ones, even where keys differ only in
            // case.
            foreach (var (key, value) in shipped.Values.Concat(user.Values))
                data[key] = value;
            // A whole new dictionary, so a key deleted from a file disappears on reload.
            Data = data;
        }
    }

    private static void KeepOwnerOnly(string path, Action<string>? notice)
    {
        if (OperatingSystem.IsWindows())
            return;
        try
        {
            var mode = File.GetUnixFileMode(path);
            // Owner execute alone is tolerated: 0700 passes, while 0644 leaves 0044 and goes on.
            if ((mode & ~(OwnerOnly | UnixFileMode.UserExecute)) == 0)
                return;
            // Only clears bits: 0644 becomes 0600, 0444 becomes 0400.
            File.SetUnixFileMode(path, mode & OwnerOnly);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            // Not fatal: Load still reads the file.
            notice?.Invoke($"The settings file {path} can be read by other users and its rights cannot be changed ({error.Message}).");
            return;
        }
        notice?.Invoke($"The settings file {path} could be read by other users; it is now readable by its owner only.");
    }
}
