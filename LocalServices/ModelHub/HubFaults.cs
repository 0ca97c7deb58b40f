using static Easel.LocalServices.ModelHub.HubProvider;

namespace Easel.LocalServices.ModelHub;

/// <summary>
/// The models that answer with a fault on request, so that a client can be tried on each refusal a
/// provider gives: which provider refuses, and how (see <see cref="HubCatalogue"/> for their mappings).
/// </summary>
internal static class HubFaults
{
    public const string CreditsUsedUp = "standin/answers-402";
    public const string Gone = "standin/answers-410";
    public const string NotFound = "standin/answers-404";
    public const string RateLimited = "standin/answers-429";
    public const string RateLimitedBare = "standin/answers-429-bare";
    public const string NoPicture = "standin/no-picture";
    public const string StagingOnly = "standin/staging-only";

    public static readonly IReadOnlyList<string> Models = [CreditsUsedUp, Gone, NotFound, RateLimited, RateLimitedBare, NoPicture, StagingOnly];

    /// <summary>The refusal <paramref name="provider"/> gives for <paramref name="model"/> (a hub id), or null when it serves it.</summary>
    public static Reply? Of(string provider, string model) => (provider, model) switch
    {
        (FalAi, CreditsUsedUp) => HubJson.Error(402, "You have exceeded your monthly included credits for Inference Providers."),
        (HfInference, Gone) => HubJson.Error(410, $"Model {Gone} is no longer served by hf-inference"),
        (HfInference, NotFound) => HubJson.Error(404, "Model not found"),
        (Together, RateLimited) => TooManyRequests()
            .WithHeader("RateLimit", "\"api\";r=0;t=37")
            .WithHeader("RateLimit-Policy", "\"fixed window\";\"api\";q=500;w=300"),
        (Nscale, RateLimitedBare) => TooManyRequests(),
        (Nscale, NoPicture) => Reply.Text("""{"data":[]}""", contentType: "application/json"),
        _ => null,
    };

    private static Reply TooManyRequests() => HubJson.Error(429, "Too many requests");
}
