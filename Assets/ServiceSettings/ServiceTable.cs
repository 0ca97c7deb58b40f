namespace Easel.Assets.ServiceSettings;

// What a setting of a service holds: a base (an http or https address) or a key (a secret).
public enum SettingKind
{
    Base,
    Key,
}

public sealed record ServiceSetting(string Key, string Caption, SettingKind Kind);

public sealed record ServiceEntry(string Name, IReadOnlyList<ServiceSetting> Settings);

// The services the Services page sets, one entry each; a new service is one more entry.
public static class ServiceTable
{
    public static readonly IReadOnlyList<ServiceEntry> Services =
    [
        new("Model hub",
        [
            new("ModelHub:InferenceApiBase", "Inference API base (screens 1–14)", SettingKind.Base),
            new("ModelHub:WebAddressBase", "Web address base (screens 15–45)", SettingKind.Base),
            new("ModelHub:Token", "Access token", SettingKind.Key),
        ]),
        new("Stable Diffusion API",
        [
            new("StableDiffusionApi:Base", "Base (Stable Diffusion, DreamBooth)", SettingKind.Base),
            new("StableDiffusionApi:Key", "Service key", SettingKind.Key),
        ]),
        new("Model-sharing site",
        [
            new("ModelSharing:SiteBase", "Site base (MeinaMix)", SettingKind.Base),
            new("ModelSharing:SiteKey", "Site API key", SettingKind.Key),
        ]),
        new("Model-sharing API",
        [
            new("ModelSharing:ApiBase", "API base (MajicMIX)", SettingKind.Base),
            new("ModelSharing:ApiKey", "API service key", SettingKind.Key),
        ]),
        new("Chat completion service",
        [
            new("Chat:Base", "Base (assistant chat)", SettingKind.Base),
            new("Chat:Key", "Secret key", SettingKind.Key),
        ]),
    ];

    // A base is empty (the built-in stand-in) or an http or https address with a host and no name
    // or password, which would otherwise go with every address made from it.
    public static bool IsBase(string value) =>
        value.Length == 0 || (WebAddress.IsHttp(value, out var uri) && uri.UserInfo.Length == 0);
}
