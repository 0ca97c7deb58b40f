using Easel.Engine.Settings;

namespace Easel.Assets.Settings;

/// <summary>The values of the app's services, read through the app's table.</summary>
public static class ServiceValues
{
    extension(EaselSettings settings)
    {
        /// <summary>Base (scheme and host) of the model hub's hosted inference API.</summary>
        public string ModelHubInferenceApiBase => settings[AppSettings.ModelHubInferenceApiBase];

        /// <summary>Base (scheme and host) of the model hub's web addresses for models.</summary>
        public string ModelHubWebAddressBase => settings[AppSettings.ModelHubWebAddressBase];

        /// <summary>Base (scheme and host) of the model hub's router, which reaches every inference provider as <c>{base}/{provider}/...</c>.</summary>
        public string ModelHubRouterBase => settings[AppSettings.ModelHubRouterBase];

        /// <summary>The model hub access token (secret).</summary>
        public string ModelHubToken => settings[AppSettings.ModelHubToken];

        /// <summary>The token to send to the inference API base (secret); see <see cref="EaselSettings.KeyFor(string, string)"/>.</summary>
        public string ModelHubInferenceApiToken => settings.KeyFor(AppSettings.ModelHubInferenceApiBase);

        /// <summary>The token to send to the web address base (secret).</summary>
        public string ModelHubWebAddressToken => settings.KeyFor(AppSettings.ModelHubWebAddressBase);

        /// <summary>The token to send to the router base (secret).</summary>
        public string ModelHubRouterToken => settings.KeyFor(AppSettings.ModelHubRouterBase);

        /// <summary>Base (scheme and host) of the Stable Diffusion API service.</summary>
        public string StableDiffusionApiBase => settings[AppSettings.StableDiffusionApiBase];

        /// <summary>The key the Stable Diffusion API service issued to the app (secret).</summary>
        public string StableDiffusionApiKey => settings[AppSettings.StableDiffusionApiKey];

        /// <summary>Base (scheme and host) of the model-sharing site.</summary>
        public string ModelSharingSiteBase => settings[AppSettings.ModelSharingSiteBase];

        /// <summary>The model-sharing site's API key, sent as "x-api-key" (secret).</summary>
        public string ModelSharingSiteKey => settings[AppSettings.ModelSharingSiteKey];

        /// <summary>Base (scheme and host) of the model-sharing site's API.</summary>
        public string ModelSharingApiBase => settings[AppSettings.ModelSharingApiBase];

        /// <summary>The model-sharing site's API service key, sent as "key" (secret).</summary>
        public string ModelSharingApiKey => settings[AppSettings.ModelSharingApiKey];

        /// <summary>Base (scheme and host) of the chat completion service.</summary>
        public string ChatBase => settings[AppSettings.ChatBase];

        /// <summary>The chat completion service's secret key, sent as a bearer token (secret).</summary>
        public string ChatKey => settings[AppSettings.ChatKey];
    }
}
