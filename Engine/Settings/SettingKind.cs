namespace Easel.Engine.Settings;

/// <summary>What a setting holds, and so how it is checked and shown.</summary>
public enum SettingKind
{
    /// <summary>Scheme and host of a service, an http or https address; empty calls for the built-in stand-in.</summary>
    Address,

    /// <summary>A token or key a service issued to the app: a secret, never logged or shown.</summary>
    SecretKey,

    /// <summary>A number within a range (see <see cref="Setting.Range"/>).</summary>
    Number,

    /// <summary>An ad unit identifier.</summary>
    AdUnit,

    /// <summary>A name, such as the script library's.</summary>
    Name,
}
