namespace Easel.Engine.Settings;

/// <summary>The settings the engine itself reads, whatever the app: ad units, the script library and the web's bounds.</summary>
public static class EngineSettings
{
    /// <summary>Ad units 1 to 6, in order.</summary>
    public static readonly IReadOnlyList<Setting> AdUnits = [.. Enumerable.Range(1, 6).Select(unit => new Setting($"Adverts:AdUnit{unit}", SettingKind.AdUnit))];

    /// <summary>Simple name of the assembly that holds the app; empty for the one the host ships with.</summary>
    public static readonly Setting ScriptLibrary = new("Scripts:Library", SettingKind.Name);

    /// <summary>Time limit of one web exchange.</summary>
    public static readonly Setting WebTimeoutSeconds = new("Web:TimeoutSeconds", SettingKind.Number) { Range = new(1, 86400, 120, "seconds") };

    /// <summary>The largest answer a web exchange accepts.</summary>
    public static readonly Setting WebMaxResponseMiB = new("Web:MaxResponseMiB", SettingKind.Number) { Range = new(1, 2047, 64, "MiB") };

    /// <summary>These settings, in the order of the shipped settings file.</summary>
    public static readonly IReadOnlyList<Setting> All = [.. AdUnits, ScriptLibrary, WebTimeoutSeconds, WebMaxResponseMiB];
}
