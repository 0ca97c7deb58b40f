using Microsoft.Extensions.Configuration;

namespace Easel.Engine.Settings;

/// <summary>Builds <see cref="EaselSettings"/> from the shipped file, the user's file and the environment.</summary>
public static class SettingsLoader
{
    /// <summary>The largest settings file read, in bytes (1 MiB); a larger one is reported and not used.</summary>
    public const long MaxFileBytes = 1024 * 1024;

    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>
    /// Loads the settings, later sources winning: <c>appsettings.json</c> in <paramref name="appFolder"/>,
    /// the user's file, <c>EASEL_</c> environment variables, the <paramref name="standIns"/> serving the
    /// bases those leave empty (see <see cref="StandInValues"/>), then <paramref name="overrides"/>. A user's file that others could read is
    /// made owner-only, and <paramref name="notice"/> hears of it. A file that is not a JSON object, or a
    /// value in the user's file of another kind than the shipped file gives it, is left out (the file is
    /// not changed) and <paramref name="problem"/> hears where it is. <see cref="EaselSettings.Reload"/>
    /// reads the files again.
    /// </summary>
    public static EaselSettings Load(
        string appFolder,
        EnvironmentVariables environment,
        Action<string>? notice = null,
        IEnumerable<KeyValuePair<string, string?>>? overrides = null,
        IReadOnlyList<StandInValues>? standIns = null,
        Action<string>? problem = null)
    {
        var userFile = UserFile(environment);
        if (File.Exists(userFile))
            KeepOwnerOnly(userFile, notice);

        var own = new ConfigurationBuilder()
            .Add(new SettingsFilesSource(Path.Combine(appFolder, "appsettings.json"), userFile, problem))
            .AddInMemoryCollection(EnvironmentValues(environment))
            .Build();
        return Over(own, standIns, overrides, own.Reload);
    }

    /// <summary>
    /// Settings made of the person's <paramref name="own"/> values, then the <paramref name="standIns"/>
    /// serving the bases those leave empty (and the keys that go with them), then <paramref name="overrides"/>.
    /// </summary>
    public static EaselSettings Over(
        IConfiguration own,
        IReadOnlyList<StandInValues>? standIns,
        IEnumerable<KeyValuePair<string, string?>>? overrides = null,
        Action? reload = null)
    {
        var builder = new ConfigurationBuilder().AddConfiguration(own);
        if (standIns is { Count: > 0 })
            builder.Add(new StandInSource(own, standIns));
        if (overrides is not null)
            builder.AddInMemoryCollection(overrides);
        return new EaselSettings(builder.Build(), reload, standIns, own);
    }

    /// <summary>The user's settings file: <c>$XDG_CONFIG_HOME/easel/settings.json</c>, else <c>~/.config/easel/settings.json</c>.</summary>
    public static string UserFile(EnvironmentVariables environment) =>
        Path.Combine(environment.XdgFolder("XDG_CONFIG_HOME", ".config"), "easel", "settings.json");

    /// <summary>Writes the user's settings file readable and writable by its owner only.</summary>
    public static void WriteUserFile(string path, string json)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
            options.UnixCreateMode = OwnerOnly;
        using (var stream = new FileStream(path, options))
            stream.Write(System.Text.Encoding.UTF8.GetBytes(json));
        KeepOwnerOnly(path, null);
    }

    private static void KeepOwnerOnly(string path, Action<string>? notice)
    {
        if (OperatingSystem.IsWindows())
            return;
        var mode = File.GetUnixFileMode(path);
        if ((mode & ~(OwnerOnly | UnixFileMode.UserExecute)) == 0)
            return;
        try
        {
            File.SetUnixFileMode(path, mode & OwnerOnly);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            notice?.Invoke($"The settings file {path} can be read by other users and its rights cannot be changed ({error.Message}).");
            return;
        }
        notice?.Invoke($"The settings file {path} could be read by other users; it is now readable by its owner only.");
    }

    // EASEL_Section__Name=value becomes Section:Name.
    private static IEnumerable<KeyValuePair<string, string?>> EnvironmentValues(EnvironmentVariables environment) =>
        environment.All
            .Where(pair => pair.Key.StartsWith(EaselSettings.EnvironmentPrefix, StringComparison.OrdinalIgnoreCase))
            .Select(pair => new KeyValuePair<string, string?>(
                pair.Key[EaselSettings.EnvironmentPrefix.Length..].Replace("__", ":", StringComparison.Ordinal), pair.Value));
}
