using Easel.Engine.Settings;

namespace Easel.LocalServices;

/// <summary>
/// The embedded default: when no model hub is configured, the offline hub runs on loopback for this
/// run, with a token made for it, and <see cref="Settings"/> points the app at it.
/// </summary>
public sealed class OfflineServices : IAsyncDisposable
{
    private OfflineServices(ModelHubServer hub, string token)
    {
        Hub = hub;
        Settings = new Dictionary<string, string?>(StringComparer.Ordinal)
        {
            ["ModelHub:InferenceApiBase"] = hub.InferenceApiBase,
            ["ModelHub:WebAddressBase"] = hub.WebAddressBase,
            ["ModelHub:Token"] = token,
        };
    }

    /// <summary>The setting values that point the app at the offline hub (the token among them is a secret).</summary>
    public IReadOnlyDictionary<string, string?> Settings { get; }

    /// <summary>The one log line that tells the user the app works offline; it holds no secret.</summary>
    public string Notice =>
        "No model hub is configured (ModelHub:InferenceApiBase and ModelHub:WebAddressBase are empty): " +
        "Easel works offline, and the model screens get their pictures from the built-in stand-in hub on this computer.";

    /// <summary>The offline hub.</summary>
    public ModelHubServer Hub { get; }

    /// <summary>
    /// Starts the offline hub when neither hub base is set. When either is set the user has chosen a
    /// hub, so nothing starts and the result is null.
    /// </summary>
    public static async Task<OfflineServices?> StartWhenUnconfiguredAsync(EaselSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        if (settings.ModelHubInferenceApiBase.Length > 0 || settings.ModelHubWebAddressBase.Length > 0)
            return null;
        var token = HubToken.Create();
        var hub = await ModelHubServer.StartAsync(token).ConfigureAwait(false);
        return new OfflineServices(hub, token);
    }

    /// <summary>Stops the offline hub.</summary>
    public ValueTask DisposeAsync() => Hub.DisposeAsync();
}
