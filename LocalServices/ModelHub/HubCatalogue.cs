using static Easel.LocalServices.ModelHub.HubProvider;

namespace Easel.LocalServices.ModelHub;

/// <summary>One model of the offline hub.</summary>
/// <param name="Id">Owner and name, as in "Yntec/AbsoluteReality".</param>
/// <param name="Likes">A made-up count of likes.</param>
/// <param name="Downloads">A made-up count of downloads.</param>
/// <param name="LastModified">A made-up time of the latest change.</param>
/// <param name="Providers">The inference providers that serve it, in the order its mapping lists them.</param>
public sealed record HubModel(string Id, int Likes, int Downloads, DateTimeOffset LastModified, IReadOnlyList<ProviderMapping> Providers)
{
    /// <summary>Whether the hub's own inference provider serves it live.</summary>
    public bool ServedNow => IsLiveOn(HfInference);

    /// <summary>Whether <paramref name="provider"/> serves it live.</summary>
    public bool IsLiveOn(string provider) => Providers.Any(mapping => mapping.Provider == provider && mapping.Live);
}

/// <summary>
/// The models the offline hub knows: those of the app's screens and a few more. The counts and
/// dates are made up from each id, so they are the same in every run. Their inference providers:
/// <list type="table">
/// <item><term>the 14 inference API models, "harbourlab/tiny-sd-lite", "moonfield/neon-city"</term><description>hf-inference live (the hub id) first; also fal-ai staging "fal-ai/tiny-sd-lite" for tiny-sd-lite and together live "moonfield/neon-city-turbo" for neon-city</description></item>
/// <item><term>the web address models, "plainpixel/pixel-art-16"</term><description>none</description></item>
/// <item><term>"harbourlab/watercolour-xl"</term><description>fal-ai live "fal-ai/watercolour-xl"; replicate live "harbourlab/watercolour-xl" (a list of addresses)</description></item>
/// <item><term>"moonfield/cafe-noir"</term><description>together live "moonfield/cafe-noir-turbo"; nscale staging "moonfield/cafe-noir"</description></item>
/// <item><term>"sketchworks/ink-wash"</term><description>wavespeed live "wavespeed-ai/ink-wash"; nscale live "sketchworks/ink-wash"</description></item>
/// <item><term>"sketchworks/pencil-lines"</term><description>replicate staging only, by version ("sketchworks/pencil-lines:" and 64 hex digits), its output one address</description></item>
/// </list>
/// Models that answer with a fault on request, which the listing never shows (see <see cref="Unlisted"/>):
/// <list type="table">
/// <item><term>"standin/answers-402"</term><description>fal-ai live "fal-ai/answers-402": the submit answers 402, credits used up</description></item>
/// <item><term>"standin/answers-410"</term><description>hf-inference live, which answers 410 (on the router and the inference API); replicate live "standin/answers-410", which works</description></item>
/// <item><term>"standin/answers-404"</term><description>hf-inference live, which answers 404 "Model not found" (on both too); together live "standin/answers-404-turbo", which works</description></item>
/// <item><term>"standin/answers-429"</term><description>together live "standin/answers-429-turbo": 429 with "RateLimit" and "RateLimit-Policy" headers</description></item>
/// <item><term>"standin/answers-429-bare"</term><description>nscale live "standin/answers-429-bare": 429 without those headers</description></item>
/// <item><term>"standin/no-picture"</term><description>nscale live "standin/no-picture": 200 with no picture in "data"</description></item>
/// <item><term>"standin/staging-only"</term><description>replicate staging "standin/staging-only", which works</description></item>
/// </list>
/// </summary>
public static class HubCatalogue
{
    private static readonly string[] InferenceModels =
    [
        "stablediffusionapi/anything-v5", "stabilityai/stable-diffusion-2-1", "hakurei/waifu-diffusion",
        "Ojimi/anime-kawai-diffusion", "Masagin/Deliberate", "Yntec/epiCPhotoGasm", "Yntec/AbsoluteReality",
        "Yntec/realistic-vision-v12", "Yntec/Dreamshaper8", "Yntec/Deliberate2", "Yntec/ReVAnimated",
        "Yntec/Reanimate", "Yntec/LAMEanime", "Yntec/DucHaiten-FANCYxFANCY",
    ];

    private static readonly string[] WebModels =
    [
        "Yntec/photoMovieRealistic", "Yntec/Dreamsphere", "Yntec/Photosphere", "digiplay/ARRealVX1.1",
        "digiplay/MixTape_RocknRoll_v3punk_bake_fp16", "digiplay/Sudachi_diffusers", "Yntec/ArcticFowl",
        "Yntec/ChiliConCarne", "Yntec/dreamlike-photoreal-remix", "Yntec/NeverEndingDream768", "digiplay/fantasticmix_v67",
        "tensor-diffusion/Dark-Sushi-2.5D", "digiplay/AingDiffusion9.2", "digiplay/fantexi_v0.9", "digiplay/GhostMix",
        "digiplay/RealCartoon3D_v6", "digiplay/MeinaMix_v11", "digiplay/majicMIX_realistic_v6", "Yntec/CetusRemix",
        "Yntec/InsaneRealisticCVAE", "Yntec/Ninja-Diffusers", "Yntec/edgeOfRealism", "Yntec/nuipenimix2", "Yntec/Thriller",
        "Yntec/CyberRealistic", "Yntec/AnythingRemix", "Yntec/MeinaAlter", "Yntec/FotoPhoto", "Yntec/Toonify2",
        "Yntec/photoMovieXFinal",
    ];

    // Not behind any screen: only a search finds them.
    private static readonly string[] MoreModels =
    [
        "sketchworks/pencil-lines", "sketchworks/ink-wash", "harbourlab/tiny-sd-lite", "harbourlab/watercolour-xl",
        "moonfield/cafe-noir", "moonfield/neon-city", "plainpixel/pixel-art-16",
    ];

    // Every model with a provider other than the inference API models' own hf-inference.
    private static readonly Dictionary<string, ProviderMapping[]> MoreMappings = new(StringComparer.Ordinal)
    {
        ["harbourlab/tiny-sd-lite"] = [new(HfInference, "harbourlab/tiny-sd-lite"), new(FalAi, "fal-ai/tiny-sd-lite", Live: false)],
        ["moonfield/neon-city"] = [new(HfInference, "moonfield/neon-city"), new(Together, "moonfield/neon-city-turbo")],
        ["harbourlab/watercolour-xl"] = [new(FalAi, "fal-ai/watercolour-xl"), new(Replicate, "harbourlab/watercolour-xl")],
        ["moonfield/cafe-noir"] = [new(Together, "moonfield/cafe-noir-turbo"), new(Nscale, "moonfield/cafe-noir", Live: false)],
        ["sketchworks/ink-wash"] = [new(Wavespeed, "wavespeed-ai/ink-wash"), new(Nscale, "sketchworks/ink-wash")],
        ["sketchworks/pencil-lines"] = [new(Replicate, "sketchworks/pencil-lines:" + StableHex.Of("sketchworks/pencil-lines", 64), Live: false, OutputIsText: true)],
        [HubFaults.CreditsUsedUp] = [new(FalAi, "fal-ai/answers-402")],
        [HubFaults.Gone] = [new(HfInference, HubFaults.Gone), new(Replicate, HubFaults.Gone)],
        [HubFaults.NotFound] = [new(HfInference, HubFaults.NotFound), new(Together, "standin/answers-404-turbo")],
        [HubFaults.RateLimited] = [new(Together, "standin/answers-429-turbo")],
        [HubFaults.RateLimitedBare] = [new(Nscale, HubFaults.RateLimitedBare)],
        [HubFaults.NoPicture] = [new(Nscale, HubFaults.NoPicture)],
        [HubFaults.StagingOnly] = [new(Replicate, HubFaults.StagingOnly, Live: false)],
    };

    /// <summary>Every listed model, in no particular order.</summary>
    public static readonly IReadOnlyList<HubModel> Models = [.. InferenceModels.Concat(WebModels).Concat(MoreModels).Select(Model)];

    /// <summary>The models that answer with a fault on request: the routes and the mapping know them, the listing never shows them.</summary>
    public static readonly IReadOnlyList<HubModel> Unlisted = [.. HubFaults.Models.Select(Model)];

    private static readonly Dictionary<string, HubModel> ById = Models.Concat(Unlisted).ToDictionary(model => model.Id, StringComparer.Ordinal);

    private static readonly Dictionary<(string Provider, string ProviderId), (HubModel Model, ProviderMapping Mapping)> ByProviderId =
        ById.Values.SelectMany(model => model.Providers.Select(mapping => (model, mapping)))
            .ToDictionary(pair => (pair.mapping.Provider, pair.mapping.ProviderId), pair => (pair.model, pair.mapping));

    /// <summary>The model with this id, listed or not; null when the hub has none.</summary>
    public static HubModel? Find(string id) => ById.GetValueOrDefault(id);

    /// <summary>The model <paramref name="provider"/> serves (live or staging) as <paramref name="providerId"/>, with that mapping; null when it serves none so.</summary>
    public static (HubModel Model, ProviderMapping Mapping)? Serving(string provider, string providerId) =>
        ByProviderId.TryGetValue((provider, providerId), out var found) ? found : null;

    /// <summary>Every mapping of <paramref name="provider"/>, with the model it serves.</summary>
    public static IEnumerable<(HubModel Model, ProviderMapping Mapping)> ServedBy(string provider) =>
        ByProviderId.Where(pair => pair.Key.Provider == provider).Select(pair => pair.Value);

    private static HubModel Model(string id)
    {
        var start = new DateTimeOffset(2023, 1, 1, 0, 0, 0, TimeSpan.Zero);
        var hash = Hash(id);
        IReadOnlyList<ProviderMapping> providers = MoreMappings.TryGetValue(id, out var more) ? more
            : InferenceModels.Contains(id, StringComparer.Ordinal) ? [new(HfInference, id)]
            : [];
        return new HubModel(id, (int)(hash % 4000), (int)(hash / 7 % 900_000), start.AddMinutes(hash % 1_000_000), providers);
    }

    // FNV-1a of the id: stable across runs, unlike string.GetHashCode.
    private static uint Hash(string id)
    {
        var hash = 2166136261u;
        foreach (var value in System.Text.Encoding.UTF8.GetBytes(id))
            hash = (hash ^ value) * 16777619u;
        return hash;
    }
}
