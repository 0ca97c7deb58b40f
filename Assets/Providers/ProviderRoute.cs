namespace Easel.Assets.Providers;

/// <summary>Who is asked for a found model's pictures: a provider by its name, and the model as that provider names it.</summary>
public sealed record ProviderRoute(string Provider, string ProviderId)
{
    /// <summary>Whether this is the hub's own provider, asked with the model screens' own request.</summary>
    public bool IsHubOwn => Provider == TextToImageProvider.HubOwn;
}
