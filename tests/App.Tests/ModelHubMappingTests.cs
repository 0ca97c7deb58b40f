/*
 * Asks a running ModelHubServer over HTTP for model pages and listings, and compares the JSON with
 * the provider mapping each model should have. Each test case has its own server and token,
 * started before it and disposed after it. Get makes the request and checks that the answer is
 * JSON, Mapping writes the expected provider entries as text, and Listed turns one listing into
 * sorted ids. A model's page shows its mapping entries whatever their status, while a listing
 * filtered by provider counts only the live ones.
 */
using System.Net;
using System.Text.Json;
using Easel.LocalServices.ModelHub;

namespace Easel.App.Tests;

// Which providers serve which model, as the offline hub's model page and listing tell any client.
public sealed class ModelHubMappingTests : IAsyncLifetime
{
    /// <summary>
    /// One client serves all the cases, as HttpClient is made for reuse. It holds no token, so each
    /// request says for itself whether it carries one.
    /// </summary>
    private static readonly HttpClient Client = new();
    private readonly string token = HubToken.Create();
    private ModelHubServer hub = null!;

    public async Task InitializeAsync() => hub = await StandIns.StartAsync(new ModelHubServer(token));

    public async Task DisposeAsync() => await hub.DisposeAsync();

    /// <summary>
    /// The target is appended as written, so the caller chooses between plain and percent-encoded
    /// brackets. An answer that is not JSON fails here, whatever its status.
    /// </summary>
    private async Task<(HttpStatusCode Status, string Body)> Get(string target, bool withToken = false)
    {
        using var message = new HttpRequestMessage(HttpMethod.Get, hub.WebAddressBase + target);
        if (withToken)
            message.Headers.Add("Authorization", "Bearer " + token);
        using var response = await Client.SendAsync(message);
        Assert.Equal("application/json", response.Content.Headers.ContentType?.MediaType);
        return (response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// Each entry is four words split at spaces: provider, the provider's own id, status and hub
    /// id. The members come out in a fixed order without spaces, because the tests compare raw
    /// text. An entry with another number of words throws.
    /// </summary>
    private static string Mapping(params string[] entries) =>
        "[" + string.Join(",", entries.Select(entry => entry.Split(' ') switch
        {
            [var provider, var id, var status, var model] =>
                $$"""{"provider":"{{provider}}","providerId":"{{id}}","status":"{{status}}","task":"text-to-image","hfModelId":"{{model}}"}""",
            _ => throw new ArgumentException(entry),
        })) + "]";

    /// <summary>
    /// The two ids of an entry can differ: together serves moonfield/cafe-noir as
    /// moonfield/cafe-noir-turbo. A model without providers has an empty list, not an error.
    /// </summary>
    public static TheoryData<string, string> Mappings => new()
    {
        { "harbourlab/watercolour-xl", Mapping("fal-ai fal-ai/watercolour-xl live harbourlab/watercolour-xl", "replicate harbourlab/watercolour-xl live harbourlab/watercolour-xl") },
        { "harbourlab/tiny-sd-lite", Mapping("hf-inference harbourlab/tiny-sd-lite live harbourlab/tiny-sd-lite", "fal-ai fal-ai/tiny-sd-lite staging harbourlab/tiny-sd-lite") },
        { "moonfield/cafe-noir", Mapping("together moonfield/cafe-noir-turbo live moonfield/cafe-noir", "nscale moonfield/cafe-noir staging moonfield/cafe-noir") },
        { "Yntec/AbsoluteReality", Mapping("hf-inference Yntec/AbsoluteReality live Yntec/AbsoluteReality") },
        { "standin/answers-410", Mapping("hf-inference standin/answers-410 live standin/answers-410", "replicate standin/answers-410 live standin/answers-410") },
        { "plainpixel/pixel-art-16", "[]" },
        { "Yntec/Thriller", "[]" },
    };

    [Theory]
    [MemberData(nameof(Mappings))]
    public async Task TheModelPageGivesEachProviderOfTheModelInItsOrder(string model, string mapping)
    {
        var (status, body) = await Get($"/api/models/{model}?expand[]=inferenceProviderMapping");
        // Percent-encoded brackets and a token must make no difference to the answer.
        var (_, encoded) = await Get($"/api/models/{model}?expand%5B%5D=inferenceProviderMapping", withToken: true);

        Assert.Equal(HttpStatusCode.OK, status);
        using var json = JsonDocument.Parse(body);
        // The id is not known beforehand, so it is taken from the answer, checked for its form and
        // put into the expected text. The rest can then be compared exactly.
        var id = json.RootElement.GetProperty("_id").GetString()!;
        Assert.Matches("^[0-9a-f]{24}$", id);
        Assert.Equal($$"""{"_id":"{{id}}","id":"{{model}}","inferenceProviderMapping":{{mapping}}}""", body);
        Assert.Equal(body, encoded);
    }

    [Fact]
    public async Task EachModelHasItsOwnIdAndAVersionedMappingGivesItsVersion()
    {
        var (_, first) = await Get("/api/models/moonfield/cafe-noir?expand[]=inferenceProviderMapping");
        var (_, second) = await Get("/api/models/moonfield/neon-city?expand[]=inferenceProviderMapping");
        var (_, versioned) = await Get("/api/models/sketchworks/pencil-lines?expand[]=inferenceProviderMapping");

        Assert.NotEqual(JsonDocument.Parse(first).RootElement.GetProperty("_id").GetString(), JsonDocument.Parse(second).RootElement.GetProperty("_id").GetString());
        var entry = JsonDocument.Parse(versioned).RootElement.GetProperty("inferenceProviderMapping")[0];
        Assert.Equal(("replicate", "staging"), (entry.GetProperty("provider").GetString(), entry.GetProperty("status").GetString()));
        // The provider's id is the hub id, a colon and a version of 64 hex digits.
        Assert.Matches("^sketchworks/pencil-lines:[0-9a-f]{64}$", entry.GetProperty("providerId").GetString());
    }

    [Fact]
    public async Task AnUnknownModelPageIsA404()
    {
        Assert.Equal((HttpStatusCode.NotFound, """{"error":"Repository not found"}"""), await Get("/api/models/nobody/nothing?expand[]=inferenceProviderMapping"));
    }

    /// <summary>
    /// Staging entries do not count: tiny-sd-lite is mapped to fal-ai and cafe-noir to nscale, but
    /// only as staging, so neither is listed there. An unknown provider gives an empty list rather
    /// than an error.
    /// </summary>
    public static TheoryData<string, string[]> Filters => new()
    {
        { "fal-ai", ["harbourlab/watercolour-xl"] },
        { "replicate", ["harbourlab/watercolour-xl"] },
        { "together", ["moonfield/cafe-noir", "moonfield/neon-city"] },
        { "nscale", ["sketchworks/ink-wash"] },
        { "wavespeed", ["sketchworks/ink-wash"] },
        { "no-such-provider", [] },
    };

    [Theory]
    [MemberData(nameof(Filters))]
    public async Task TheListingOfOneProviderHoldsTheModelsItServesLive(string provider, string[] models)
    {
        Assert.Equal(models, await Listed($"inference_provider={provider}"));
    }

    [Fact]
    public async Task TheListingOfAllProvidersHoldsEveryModelServedLiveAndNoFaultModel()
    {
        var hfInference = await Listed("inference_provider=hf-inference");
        var all = await Listed("inference_provider=all");

        Assert.Equal(16, hfInference.Count);
        Assert.Contains("harbourlab/tiny-sd-lite", hfInference);
        // Concat keeps duplicates, so the three added models must be missing from the hf-inference
        // list, and a model must appear once in the full list however many providers serve it.
        // moonfield/neon-city, which together serves too, is therefore already among the 16.
        Assert.Equal(hfInference.Concat(["harbourlab/watercolour-xl", "moonfield/cafe-noir", "sketchworks/ink-wash"]).Order(StringComparer.Ordinal), all);
        // standin/answers-410 has live entries on its own page, yet such models stay out of the
        // listings, even when searched for by name.
        Assert.DoesNotContain(await Listed(""), id => id.StartsWith("standin/", StringComparison.Ordinal));
        Assert.Empty(await Listed("search=standin&inference_provider=all"));
    }

    [Fact]
    public async Task OnlyAListingThatAsksForTheMappingCarriesIt()
    {
        var (_, plain) = await Get("/api/models?search=cafe-noir&expand[]=likes&expand[]=downloads");
        var (_, expanded) = await Get("/api/models?search=cafe-noir&expand[]=likes&expand%5B%5D=inferenceProviderMapping");

        string[] listed = ["id", "likes", "downloads", "pipeline_tag", "lastModified"];
        var entry = Assert.Single(JsonDocument.Parse(plain).RootElement.EnumerateArray());
        Assert.Equal(listed, entry.EnumerateObject().Select(member => member.Name));
        var withMapping = Assert.Single(JsonDocument.Parse(expanded).RootElement.EnumerateArray());
        Assert.Equal([.. listed, "inferenceProviderMapping"], withMapping.EnumerateObject().Select(member => member.Name));
        // Raw text is compared, so asking for the mapping may add a member but not alter how the
        // others are written.
        Assert.All(listed, name => Assert.Equal(entry.GetProperty(name).GetRawText(), withMapping.GetProperty(name).GetRawText()));
        Assert.Equal(
            Mapping("together moonfield/cafe-noir-turbo live moonfield/cafe-noir", "nscale moonfield/cafe-noir staging moonfield/cafe-noir"),
            withMapping.GetProperty("inferenceProviderMapping").GetRawText());
    }

    // The ids of one listing (sorted), all of it on one page.
    private async Task<List<string>> Listed(string query)
    {
        var (status, body) = await Get($"/api/models?limit=100&{query}");
        Assert.Equal(HttpStatusCode.OK, status);
        // Ordinal order is used, so an expected list must be in that order too; the order in which
        // the hub sent the entries is not checked.
        return [.. JsonDocument.Parse(body).RootElement.EnumerateArray().Select(entry => entry.GetProperty("id").GetString()!).Order(StringComparer.Ordinal)];
    }
}
