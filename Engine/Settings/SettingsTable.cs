namespace Easel.Engine.Settings;

/// <summary>
/// Every setting the app reads, each once: the settings class, the Services page, the stand-ins
/// and the window's hints take their keys, kinds and captions from here.
/// </summary>
public static class SettingsTable
{
    /// <summary>The model hub access token.</summary>
    public static readonly Setting ModelHubToken = Key("ModelHub:Token", "Access token", StandInService.ModelHub);

    /// <summary>Base of the model hub's hosted inference API.</summary>
    public static readonly Setting ModelHubInferenceApiBase = Address("ModelHub:InferenceApiBase", "Inference API base (screens 1–14)", ModelHubToken);

    /// <summary>Base of the model hub's web addresses for models.</summary>
    public static readonly Setting ModelHubWebAddressBase = Address("ModelHub:WebAddressBase", "Web address base (screens 15–45)", ModelHubToken);

    /// <summary>Base of the model hub's router, in front of its inference providers.</summary>
    public static readonly Setting ModelHubRouterBase = Address("ModelHub:RouterBase", "Router base (every provider)", ModelHubToken);

    /// <summary>The key the Stable Diffusion API service issued to the app.</summary>
    public static readonly Setting StableDiffusionApiKey = Key("StableDiffusionApi:Key", "Service key", StandInService.StableDiffusionApi);

    /// <summary>Base of the Stable Diffusion API service.</summary>
    public static readonly Setting StableDiffusionApiBase = Address("StableDiffusionApi:Base", "Base (Stable Diffusion, DreamBooth)", StableDiffusionApiKey);

    /// <summary>The model-sharing site's API key, sent as "x-api-key".</summary>
    public static readonly Setting ModelSharingSiteKey = Key("ModelSharing:SiteKey", "Site API key", StandInService.ModelSharing);

    /// <summary>Base of the model-sharing site.</summary>
    public static readonly Setting ModelSharingSiteBase = Address("ModelSharing:SiteBase", "Site base (MeinaMix)", ModelSharingSiteKey);

    /// <summary>The model-sharing site's API service key, sent as "key".</summary>
    public static readonly Setting ModelSharingApiKey = Key("ModelSharing:ApiKey", "API service key", StandInService.ModelSharing);

    /// <summary>Base of the model-sharing site's API.</summary>
    public static readonly Setting ModelSharingApiBase = Address("ModelSharing:ApiBase", "API base (MajicMIX)", ModelSharingApiKey);

    /// <summary>The chat completion service's secret key, sent as a bearer token.</summary>
    public static readonly Setting ChatKey = Key("Chat:Key", "Secret key", StandInService.Chat);

    /// <summary>Base of the chat completion service.</summary>
    public static readonly Setting ChatBase = Address("Chat:Base", "Base (assistant chat)", ChatKey);

    /// <summary>Ad units 1 to 6, in order.</summary>
    public static readonly IReadOnlyList<Setting> AdUnits = [.. Enumerable.Range(1, 6).Select(unit => new Setting($"Adverts:AdUnit{unit}", SettingKind.AdUnit))];

    /// <summary>Simple name of the assembly that holds the app's components; empty for the shipped one.</summary>
    public static readonly Setting ScriptLibrary = new("Scripts:Library", SettingKind.Name);

    /// <summary>Time limit of one web exchange.</summary>
    public static readonly Setting WebTimeoutSeconds = new("Web:TimeoutSeconds", SettingKind.Number) { Range = new(1, 86400, 120, "seconds") };

    /// <summary>The largest answer a web exchange accepts.</summary>
    public static readonly Setting WebMaxResponseMiB = new("Web:MaxResponseMiB", SettingKind.Number) { Range = new(1, 2047, 64, "MiB") };

    /// <summary>How many pictures the folder of recent results keeps; the oldest go first.</summary>
    public static readonly Setting RecentResultsMaxPictures = new("RecentResults:MaxPictures", SettingKind.Number) { Range = new(0, 100000, 200, "pictures") };

    /// <summary>How many MiB the folder of recent results keeps; the oldest go first.</summary>
    public static readonly Setting RecentResultsMaxMiB = new("RecentResults:MaxMiB", SettingKind.Number) { Range = new(0, 1000000, 500, "MiB") };

    /// <summary>The services the Services page sets, in its order, each with its settings in the order shown.</summary>
    public static readonly IReadOnlyList<SettingGroup> Services =
    [
        new("Model hub", [ModelHubInferenceApiBase, ModelHubWebAddressBase, ModelHubRouterBase, ModelHubToken]),
        new("Stable Diffusion API", [StableDiffusionApiBase, StableDiffusionApiKey]),
        new("Model-sharing site", [ModelSharingSiteBase, ModelSharingSiteKey]),
        new("Model-sharing API", [ModelSharingApiBase, ModelSharingApiKey]),
        new("Chat completion service", [ChatBase, ChatKey]),
    ];

    /// <summary>Every setting, in the order of the shipped settings file.</summary>
    public static readonly IReadOnlyList<Setting> All =
        [.. Services.SelectMany(service => service.Settings), .. AdUnits, ScriptLibrary, WebTimeoutSeconds, WebMaxResponseMiB, RecentResultsMaxPictures, RecentResultsMaxMiB];

    /// <summary>The secret settings, in table order.</summary>
    public static IEnumerable<Setting> Secrets => All.Where(setting => setting.IsSecret);

    /// <summary>The addresses <paramref name="standIn"/> serves while they are empty, in table order, each with the key sent with it.</summary>
    public static IReadOnlyList<StandInBase> BasesServedBy(StandInService standIn) =>
        [.. All.Where(setting => setting.Kind == SettingKind.Address && setting.ServedBy == standIn).Select(address => new StandInBase(address.Key, address.SentWith!.Key))];

    private static Setting Key(string key, string caption, StandInService servedBy) =>
        new(key, SettingKind.SecretKey) { Caption = caption, ServedBy = servedBy };

    // An address is served by the same stand-in as the key it sends.
    private static Setting Address(string key, string caption, Setting sentWith) =>
        new(key, SettingKind.Address) { Caption = caption, ServedBy = sentWith.ServedBy, SentWith = sentWith };
}
