namespace Easel.Engine.Core;

/// <summary>
/// What a host may ask of the app, by kind rather than by scene or object name, so that the app alone
/// decides what answers it (see <see cref="World.Ask"/>).
/// </summary>
public enum HostRequest
{
    /// <summary>A person asked for the page where the app's settings are changed.</summary>
    OpenSettings,
}
