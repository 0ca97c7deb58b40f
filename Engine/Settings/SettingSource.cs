namespace Easel.Engine.Settings;

/// <summary>Where the value in force of a setting comes from.</summary>
public enum SettingOrigin
{
    /// <summary>Nothing sets it: its value is empty (or a number's default).</summary>
    Unset,

    /// <summary>An environment variable, which wins over the files; named by <see cref="SettingSource.Variable"/>.</summary>
    Environment,

    /// <summary>A settings file: the user's file or, for a value it does not give, the shipped one.</summary>
    File,

    /// <summary>A built-in stand-in serving a base the person left empty, or the key made up for it.</summary>
    StandIn,
}

/// <summary>
/// Where a setting's value in force comes from; <paramref name="Variable"/> is the environment
/// variable that sets it (as spelled in the environment), or empty when none does.
/// </summary>
public sealed record SettingSource(SettingOrigin Origin, string Variable = "");
