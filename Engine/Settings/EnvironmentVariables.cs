namespace Easel.Engine.Settings;

/// <summary>A snapshot of environment variables; tests make their own.</summary>
public sealed class EnvironmentVariables(IReadOnlyDictionary<string, string> values)
{
    /// <summary>The process's environment as it is now.</summary>
    public static EnvironmentVariables OfProcess()
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (System.Collections.DictionaryEntry entry in Environment.GetEnvironmentVariables())
            values[(string)entry.Key] = (string?)entry.Value ?? "";
        return new EnvironmentVariables(values);
    }

    /// <summary>All variables.</summary>
    public IReadOnlyDictionary<string, string> All => values;

    /// <summary>The value of <paramref name="name"/>, or null when unset or empty.</summary>
    public string? this[string name] => values.TryGetValue(name, out var value) && value.Length > 0 ? value : null;

    /// <summary>The user's home folder.</summary>
    public string Home => this["HOME"] ?? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);

    /// <summary>An XDG base folder: the variable when it holds an absolute path, else <paramref name="fallbackUnderHome"/> in the home folder.</summary>
    public string XdgFolder(string variable, string fallbackUnderHome) =>
        this[variable] is { } folder && Path.IsPathRooted(folder) ? folder : Path.Combine(Home, fallbackUnderHome);
}
