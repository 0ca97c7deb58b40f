using Easel.Engine.Settings;

namespace Easel.Assets.ModelScreens;

// Where a model screen's request goes and with which token: each of the hub's two bases has its
// own, so that with one base set the other keeps the stand-in's.
public static class HubTarget
{
    public static string Url(EaselSettings settings, ModelEndpoint endpoint, string pathAndQuery) =>
        (endpoint == ModelEndpoint.InferenceApi ? settings.ModelHubInferenceApiBase : settings.ModelHubWebAddressBase).TrimEnd('/') + pathAndQuery;

    public static string Token(EaselSettings settings, ModelEndpoint endpoint) =>
        endpoint == ModelEndpoint.InferenceApi ? settings.ModelHubInferenceApiToken : settings.ModelHubWebAddressToken;
}
