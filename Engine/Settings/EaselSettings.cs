using System.Globalization;
using Microsoft.Extensions.Configuration;

namespace Easel.Engine.Settings;

/// <summary>
/// The app's settings, read by the app's <see cref="SettingsTable"/>. Read from <c>appsettings.json</c> beside the app, the user's
/// <c>$XDG_CONFIG_HOME/easel/settings.json</c> and environment variables prefixed <c>EASEL_</c>
/// (sections joined by "__"), later ones winning. Unset values are empty.
/// </summary>
public sealed class EaselSettings
{
    /// <summary>Prefix of the environment variables that set values, for example <c>EASEL_Web__TimeoutSeconds</c>.</summary>
    public const string EnvironmentPrefix = "EASEL_";

    private readonly IConfiguration values;
    private readonly Action? reload;
    private readonly IReadOnlyList<StandInValues> standIns;
    private readonly IConfiguration own;
    private readonly IReadOnlyDictionary<string, string> variables;
    private IReadOnlyList<string> SecretKeys => Table.SecretKeys;

    /// <summary>
    /// Settings over any configuration (tests build one in memory); <paramref name="reload"/> reads its
    /// files again. <paramref name="standIns"/> are the stand-ins whose values the configuration may
    /// hold, so that <see cref="KeyFor(string, string)"/> can tell their bases apart. <paramref name="own"/> holds only
    /// what the person gave (files and environment); by default all of <paramref name="values"/>.
    /// <paramref name="variables"/> names, by key, the environment variables among them (see <see cref="SourceOf"/>).
    /// <paramref name="table"/> is the app's table of settings; the engine's own by default.
    /// </summary>
    public EaselSettings(
        IConfiguration values,
        Action? reload = null,
        IReadOnlyList<StandInValues>? standIns = null,
        IConfiguration? own = null,
        IReadOnlyDictionary<string, string>? variables = null,
        SettingsTable? table = null)
    {
        Table = table ?? SettingsTable.Engine;
        this.values = values;
        this.reload = reload;
        this.standIns = standIns ?? [];
        this.own = own ?? values;
        this.variables = variables ?? new Dictionary<string, string>();
    }

    /// <summary>
    /// Reads the settings files again, so that what is read from now on holds their new values; what
    /// the read finds wrong is reported as when the settings were first loaded.
    /// </summary>
    public void Reload()
    {
        if (reload is not null)
            reload();
        else
            (values as IConfigurationRoot)?.Reload();
    }

    /// <summary>
    /// These settings with <paramref name="standIns"/> serving the bases the person left empty, over the
    /// same values already read: nothing is read again, and <see cref="Reload"/> reads the same files.
    /// </summary>
    public EaselSettings ServedBy(IReadOnlyList<StandInValues> standIns) => SettingsLoader.Over(own, standIns, Reload, variables, Table);

    /// <summary>The table of settings these values are read by: which are secrets, numbers and their bounds.</summary>
    public SettingsTable Table { get; }

    /// <summary>The same values read by the app's <paramref name="table"/>.</summary>
    public EaselSettings WithTable(SettingsTable table) => new(values, reload, standIns, own, variables, table);

    /// <summary>Simple name of the assembly that holds the app's components.</summary>
    public string ScriptLibrary => this[EngineSettings.ScriptLibrary];

    /// <summary>Time limit of one web exchange, in seconds: 1 to 86400, default 120.</summary>
    public double WebTimeoutSeconds => Number(EngineSettings.WebTimeoutSeconds, out _);

    /// <summary>The largest answer a web exchange accepts, in MiB: 1 to 2047, default 64.</summary>
    public double WebMaxResponseMiB => Number(EngineSettings.WebMaxResponseMiB, out _);

    /// <summary>The value of the number setting <paramref name="setting"/>, or its default when it is unset or unusable.</summary>
    public double NumberOf(Setting setting) => Number(setting, out _);

    /// <summary>One line for each number setting whose value cannot be used, saying which default is used instead.</summary>
    public IEnumerable<string> Problems()
    {
        foreach (var setting in Table.All.Where(setting => setting.Range is not null))
        {
            Number(setting, out var problem);
            if (problem is not null)
                yield return problem;
        }
    }

    /// <summary>Ad unit identifier number <paramref name="unit"/> (1 to 6); empty for any other number.</summary>
    public string AdUnit(int unit) => unit >= 1 && unit <= EngineSettings.AdUnits.Count ? this[EngineSettings.AdUnits[unit - 1]] : "";

    /// <summary>The value of <paramref name="setting"/>; empty when unset.</summary>
    public string this[Setting setting] => this[setting.Key];

    /// <summary>Any value by its key ("Section:Name"); empty when unset.</summary>
    public string this[string key] => values[key] ?? "";

    /// <summary>
    /// The value of <paramref name="key"/> to send to the base at <paramref name="baseKey"/>: the
    /// stand-in's own made-up key while that base is a stand-in's, else the setting itself. One key
    /// may serve two bases of which only one is the person's; the stand-in checks its own key, and the
    /// person's host never gets it.
    /// </summary>
    public string KeyFor(string baseKey, string key) => MadeUpKey(baseKey, key) ?? this[key];

    /// <summary>
    /// True when what <see cref="KeyFor(string, string)"/> sends to the base at <paramref name="baseKey"/> is a key a
    /// stand-in made up for the run, because the person left that base empty.
    /// </summary>
    public bool SendsMadeUpKey(string baseKey, string key) => MadeUpKey(baseKey, key) is not null;

    /// <summary>
    /// The value the person gave for <paramref name="key"/> in the settings files or the environment,
    /// without the stand-ins' values; empty when they gave none. Read again on <see cref="Reload"/>.
    /// </summary>
    public string Own(string key) => own[key] ?? "";

    /// <summary>
    /// Where the value in force of <paramref name="key"/> comes from: a stand-in's while it serves it,
    /// else an environment variable that sets it (even to empty, which hides the files' value), else
    /// the settings files when they give it, else nothing.
    /// </summary>
    public SettingSource SourceOf(string key)
    {
        var given = Own(key);
        if (this[key] != given)
            return new SettingSource(SettingOrigin.StandIn, variables.GetValueOrDefault(key) ?? "");
        if (variables.TryGetValue(key, out var variable))
            return new SettingSource(SettingOrigin.Environment, variable);
        return new SettingSource(given.Length > 0 ? SettingOrigin.File : SettingOrigin.Unset);
    }

    /// <summary>The key to send to the address <paramref name="address"/>; see <see cref="KeyFor(string, string)"/>.</summary>
    public string KeyFor(Setting address) => KeyFor(address.Key, address.SentWith!.Key);

    private string? MadeUpKey(string baseKey, string key)
    {
        var at = this[baseKey];
        foreach (var standIn in standIns)
        {
            if (at.Length > 0 && standIn.Values.GetValueOrDefault(baseKey) == at && standIn.Values.TryGetValue(key, out var made))
                return made ?? "";
        }
        return null;
    }

    /// <summary>The secret keys that have no value.</summary>
    public IEnumerable<string> MissingSecrets() => SecretKeys.Where(key => this[key].Length == 0);

    /// <summary>The values of the secrets that are set, the stand-ins' own among them, for masking in the log.</summary>
    public IEnumerable<string> SecretValues() =>
        SecretKeys.Select(key => this[key])
            .Concat(standIns.SelectMany(standIn => SecretKeys.Select(key => standIn.Values.GetValueOrDefault(key) ?? "")))
            .Where(value => value.Length > 0)
            .Distinct(StringComparer.Ordinal);

    // A value outside the setting's range, or not a number, gives way to its default.
    private double Number(Setting setting, out string? problem)
    {
        var range = setting.Range ?? throw new ArgumentException($"{setting.Key} is not a number.", nameof(setting));
        problem = null;
        var text = this[setting];
        if (text.Length == 0)
            return range.Default;
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && value >= range.Min && value <= range.Max)
            return value;
        problem = $"The setting {setting.Key} is '{text}', which is not a number of {range.Unit} from {range.Min} to {range.Max}; the default {range.Default} is used instead.";
        return range.Default;
    }
}
