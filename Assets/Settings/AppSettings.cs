using Easel.Assets.Settings;
using Easel.Engine.Settings;

namespace Easel.Assets.Settings;

/// <summary>
/// Every setting the app reads, each once: the settings, the Services page, the stand-ins and the
/// window's hints take their keys, kinds and captions from here.
/// </summary>
public static class AppSettings
{
    /// <summary>The model hub access token.</summary>
    public static readonly Setting ModelHubToken = Key("ModelHub:Token", "Access token", StandInService.ModelHub);

    /// <summary>Base of the model hub's hosted inference API.</summary>
    public static readonly Setting ModelHubInferenceApiBase = SettingsTable.Address("ModelHub:InferenceApiBase", "Inference API base (screens 1–14)", ModelHubToken);

    /// <summary>Base of the model hub's web addresses for models.</summary>
    public static readonly Setting ModelHubWebAddressBase = SettingsTable.Address("ModelHub:WebAddressBase", "Web address base (screens 15–45)", ModelHubToken);

    /// <summary>Base of the model hub's router, in front of its inference providers.</summary>
    public static readonly Setting ModelHubRouterBase = SettingsTable.Address("ModelHub:RouterBase", "Router base (every provider)", ModelHubToken);

    /// <summary>The key the Stable Diffusion API service issued to the app.</summary>
    public static readonly Setting StableDiffusionApiKey = Key("StableDiffusionApi:Key", "Service key", StandInService.StableDiffusionApi);

    /// <summary>Base of the Stable Diffusion API service.</summary>
    public static readonly Setting StableDiffusionApiBase = SettingsTable.Address("StableDiffusionApi:Base", "Base (Stable Diffusion, DreamBooth)", StableDiffusionApiKey);

    /// <summary>The model-sharing site's API key, sent as "x-api-key".</summary>
    public static readonly Setting ModelSharingSiteKey = Key("ModelSharing:SiteKey", "Site API key", StandInService.ModelSharing);

    /// <summary>Base of the model-sharing site.</summary>
    public static readonly Setting ModelSharingSiteBase = SettingsTable.Address("ModelSharing:SiteBase", "Site base (MeinaMix)", ModelSharingSiteKey);

    /// <summary>The model-sharing site's API service key, sent as "key".</summary>
    public static readonly Setting ModelSharingApiKey = Key("ModelSharing:ApiKey", "API service key", StandInService.ModelSharing);

    /// <summary>Base of the model-sharing site's API.</summary>
    public static readonly Setting ModelSharingApiBase = SettingsTable.Address("ModelSharing:ApiBase", "API base (MajicMIX)", ModelSharingApiKey);

    /// <summary>The chat completion service's secret key, sent as a bearer token.</summary>
    public static readonly Setting ChatKey = Key("Chat:Key", "Secret key", StandInService.Chat);

    /// <summary>Base of the chat completion service.</summary>
    public static readonly Setting ChatBase = SettingsTable.Address("Chat:Base", "Base (assistant chat)", ChatKey);

    /// <summary>How many pictures the folder of recent results keeps; the oldest go first.</summary>
    public static readonly Setting RecentResultsMaxPictures = new("RecentResults:MaxPictures", SettingKind.Number) { Range = new(0, 100000, 200, "pictures") };

    /// <summary>How many MiB the folder of recent results keeps; the oldest go first.</summary>
    public static readonly Setting RecentResultsMaxMiB = new("RecentResults:MaxMiB", SettingKind.Number) { Range = new(0, 1000000, 500, "MiB") };

    /// <summary>The app's table: the services the Services page sets, then the engine's settings and the app's others.</summary>
    public static readonly SettingsTable Table = new(
        [
            new("Model hub", [ModelHubInferenceApiBase, ModelHubWebAddressBase, ModelHubRouterBase, ModelHubToken]),
            new("Stable Diffusion API", [StableDiffusionApiBase, StableDiffusionApiKey]),
            new("Model-sharing site", [ModelSharingSiteBase, ModelSharingSiteKey]),
            new("Model-sharing API", [ModelSharingApiBase, ModelSharingApiKey]),
            new("Chat completion service", [ChatBase, ChatKey]),
        ],
        [.. EngineSettings.All, RecentResultsMaxPictures, RecentResultsMaxMiB]);

    /// <summary>The services the Services page sets, in its order, each with its settings in the order shown.</summary>
    public static IReadOnlyList<SettingGroup> Services => Table.Groups;

    /// <summary>Every setting, in the order of the shipped settings file.</summary>
    public static IReadOnlyList<Setting> All => Table.All;

    /// <summary>The addresses <paramref name="standIn"/> serves while they are empty, in table order, each with the key sent with it.</summary>
    public static IReadOnlyList<StandInBase> BasesServedBy(StandInService standIn) => Table.BasesServedBy(standIn.ToString());

    private static Setting Key(string key, string caption, StandInService servedBy) => SettingsTable.Key(key, caption, servedBy.ToString());
}
