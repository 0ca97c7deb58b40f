using Microsoft.Extensions.Configuration;

namespace Easel.Engine.Settings;

/// <summary>Builds <see cref="EaselSettings"/> from the shipped file, the user's file and the environment.</summary>
public static class SettingsLoader
{
    /// <summary>The largest settings file read, in bytes (1 MiB); a larger one is reported and not used.</summary>
    public const long MaxFileBytes = 1024 * 1024;

    /// <summary>
    /// Loads the settings, later sources winning: <c>appsettings.json</c> in <paramref name="appFolder"/>,
    /// the user's file, <c>EASEL_</c> environment variables, then the <paramref name="standIns"/> serving the
    /// bases those leave empty (see <see cref="StandInValues"/>). A user's file that others could read is
    /// made owner-only, and <paramref name="notice"/> hears of it. A file that is not a JSON object, or a
    /// value in the user's file of another kind than the shipped file gives it, is left out (the file is
    /// not changed) and <paramref name="problem"/> hears where it is. <see cref="EaselSettings.Reload"/>
    /// reads the files again and reports what it finds in the same way.
    /// </summary>
    public static EaselSettings Load(
        string appFolder,
        EnvironmentVariables environment,
        Action<string>? notice = null,
        IReadOnlyList<StandInValues>? standIns = null,
        Action<string>? problem = null,
        SettingsTable? table = null)
    {
        var fromEnvironment = EnvironmentValues(environment).ToList();
        var own = new ConfigurationBuilder()
            .Add(new SettingsFilesSource(Path.Combine(appFolder, "appsettings.json"), UserFile(environment), notice, problem))
            .AddInMemoryCollection(fromEnvironment.Select(pair => new KeyValuePair<string, string?>(pair.Key, pair.Value)))
            .Build();
        return Over(own, standIns, own.Reload, Variables(fromEnvironment), table);
    }

    /// <summary>
    /// Settings made of the person's <paramref name="own"/> values, then the <paramref name="standIns"/>
    /// serving the bases those leave empty (and the keys that go with them); <paramref name="reload"/>
    /// reads the person's values again; <paramref name="variables"/> names the environment variables among them, by key.
    /// </summary>
    public static EaselSettings Over(IConfiguration own, IReadOnlyList<StandInValues>? standIns, Action? reload = null, IReadOnlyDictionary<string, string>? variables = null, SettingsTable? table = null)
    {
        var builder = new ConfigurationBuilder().AddConfiguration(own);
        if (standIns is { Count: > 0 })
            builder.Add(new StandInSource(own, standIns));
        return new EaselSettings(builder.Build(), reload, standIns, own, variables, table);
    }

    /// <summary>The name of the environment variable that sets <paramref name="key"/> ("Section:Name"): <c>EASEL_Section__Name</c>.</summary>
    public static string VariableFor(string key) => EaselSettings.EnvironmentPrefix + key.Replace(":", "__", StringComparison.Ordinal);

    // By key, the variable that sets it; of two spellings of one key the later wins, as in the configuration.
    private static Dictionary<string, string> Variables(IEnumerable<(string Key, string Value, string Variable)> fromEnvironment)
    {
        var names = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var (key, _, variable) in fromEnvironment)
            names[key] = variable;
        return names;
    }

    /// <summary>The user's settings file: <c>$XDG_CONFIG_HOME/easel/settings.json</c>, else <c>~/.config/easel/settings.json</c>.</summary>
    public static string UserFile(EnvironmentVariables environment) =>
        Path.Combine(environment.XdgFolder("XDG_CONFIG_HOME", ".config"), "easel", "settings.json");

    // EASEL_Section__Name=value becomes Section:Name.
    private static IEnumerable<(string Key, string Value, string Variable)> EnvironmentValues(EnvironmentVariables environment) =>
        environment.All
            .Where(pair => pair.Key.StartsWith(EaselSettings.EnvironmentPrefix, StringComparison.OrdinalIgnoreCase))
            .Select(pair => (pair.Key[EaselSettings.EnvironmentPrefix.Length..].Replace("__", ":", StringComparison.Ordinal), pair.Value, pair.Key));
}
