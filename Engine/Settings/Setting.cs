using System.Globalization;

namespace Easel.Engine.Settings;

/// <summary>
/// One setting of a <see cref="SettingsTable"/>: its key ("Section:Name" in the settings files,
/// <c>EASEL_Section__Name</c> in the environment), what it holds, and where it shows.
/// </summary>
public sealed record Setting(string Key, SettingKind Kind)
{
    /// <summary>Its caption on the Services page; null when the page does not show it.</summary>
    public string? Caption { get; init; }

    /// <summary>The name of the stand-in that fills it for a run while the address it goes with is left empty; empty for none.</summary>
    public string ServedBy { get; init; } = "";

    /// <summary>For an address: the key sent with every request to it.</summary>
    public Setting? SentWith { get; init; }

    /// <summary>For a number: the values it takes, and the one used when it is unset or unusable.</summary>
    public NumberRange? Range { get; init; }

    /// <summary>Whether its value is a secret: masked in the log, typed masked and never shown on the Services page.</summary>
    public bool IsSecret => Kind == SettingKind.SecretKey;

    /// <summary>The value that holds while it is unset: a number's default, else empty.</summary>
    public string Default => Range?.Default.ToString(CultureInfo.InvariantCulture) ?? "";
}

/// <summary>The values a number setting takes, from <paramref name="Min"/> to <paramref name="Max"/> in <paramref name="Unit"/>, and its default.</summary>
public sealed record NumberRange(double Min, double Max, double Default, string Unit);

/// <summary>The settings of one service, as a settings page shows them under <paramref name="Name"/>.</summary>
public sealed record SettingGroup(string Name, IReadOnlyList<Setting> Settings);
