namespace Easel.LocalServices.ModelHub;

/// <summary>One model of the offline hub's listing.</summary>
/// <param name="Id">Owner and name, as in "Yntec/AbsoluteReality".</param>
/// <param name="Likes">A made-up count of likes.</param>
/// <param name="Downloads">A made-up count of downloads.</param>
/// <param name="LastModified">A made-up time of the latest change.</param>
/// <param name="ServedNow">Whether the hub's own inference provider serves it.</param>
public sealed record HubModel(string Id, int Likes, int Downloads, DateTimeOffset LastModified, bool ServedNow);

/// <summary>
/// The models the offline hub lists: those of the app's screens and a few more. The counts and
/// dates are made up from each id, so they are the same in every run.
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

    /// <summary>Every listed model, in no particular order.</summary>
    public static readonly IReadOnlyList<HubModel> Models = Build();

    private static List<HubModel> Build()
    {
        var start = new DateTimeOffset(2023, 1, 1, 0, 0, 0, TimeSpan.Zero);
        var served = new HashSet<string>(InferenceModels, StringComparer.Ordinal) { "harbourlab/tiny-sd-lite", "moonfield/neon-city" };
        return
        [
            .. InferenceModels.Concat(WebModels).Concat(MoreModels).Select(id =>
            {
                var hash = Hash(id);
                return new HubModel(id, (int)(hash % 4000), (int)(hash / 7 % 900_000), start.AddMinutes(hash % 1_000_000), served.Contains(id));
            }),
        ];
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
