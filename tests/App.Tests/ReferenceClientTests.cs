/*
 * Pins down what the hub's own client sends and how it reports failure, as a reference for the
 * request format. Each test starts a loopback peer, gives it Answer as its responder, and runs the
 * client through ReferenceClient with the peer as its address. The client first asks for the
 * model's provider mapping and then posts to the provider's route, so Answer serves the mapping in
 * every test and only the images reply varies. Where node or the package is missing, the
 * attributes skip these tests.
 */
using System.Text.Json.Nodes;
using Easel.LocalServices;

namespace Easel.App.Tests;

/// <summary>The model hub's own client runs against a recording loopback peer, which sees the reference's wire format.</summary>
public sealed class ReferenceClientTests
{
    private const string Model = "OWNER/NAME";
    /// <summary>
    /// Compared as a whole string, query included, so a client that asks in any other form gets a
    /// 404 and the test fails.
    /// </summary>
    private const string MappingTarget = "/api/models/OWNER/NAME?expand[]=inferenceProviderMapping";
    private const string ImagesTarget = "/together/v1/images/generations";

    // A 1 x 1 PNG: small, and a real picture the client decodes from base64.
    private static readonly byte[] Png = Convert.FromBase64String("iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mNk+M9QDwADhgGAWjR9awAAAABJRU5ErkJggg==");

    /// <summary>
    /// The provider's own name for the model differs from the hub's on purpose: finding
    /// "owner/name-turbo" in the posted body proves that the mapping was read.
    /// </summary>
    private static readonly string Mapping = """
        {"_id":"x","id":"OWNER/NAME","inferenceProviderMapping":[{"provider":"together","providerId":"owner/name-turbo","status":"live","task":"text-to-image","hfModelId":"OWNER/NAME"}]}
        """;

    /// <summary>
    /// Parameters given to the client, and the body expected on the wire. Of those used here only
    /// num_inference_steps changes its name, to steps; the others pass through, and null adds
    /// nothing to the three basic members.
    /// </summary>
    public static TheoryData<string?, string> TogetherBodies => new()
    {
        { null, """{"prompt":"a red fox in snow","model":"owner/name-turbo","response_format":"base64"}""" },
        {
            """{"num_inference_steps":25,"guidance_scale":7.5,"width":768,"height":512}""",
            """{"prompt":"a red fox in snow","model":"owner/name-turbo","response_format":"base64","steps":25,"guidance_scale":7.5,"width":768,"height":512}"""
        },
        {
            """{"negative_prompt":"blurry, dark","seed":42}""",
            """{"prompt":"a red fox in snow","model":"owner/name-turbo","response_format":"base64","negative_prompt":"blurry, dark","seed":42}"""
        },
    };

    [ReferenceClientTheory]
    [MemberData(nameof(TogetherBodies))]
    public async Task TogetherCallLooksUpTheMappingThenPostsTheRenamedParametersThroughTheRouter(string? parameters, string body)
    {
        await using var peer = await LoopbackServer.StartAsync();
        peer.Respond = Answer(Reply.Text($$"""{"data":[{"b64_json":"{{Convert.ToBase64String(Png)}}"}]}""", 200, "application/json"));

        var result = await ReferenceClient.TextToImageAsync(Call(peer) with { Parameters = parameters is null ? null : JsonNode.Parse(parameters)!.AsObject() });

        Assert.True(result.Ok, result.Error + "\n" + result.StandardError);
        // The length matches only if the client decoded the base64 text back into the picture's
        // bytes.
        Assert.Equal(Png.Length, result.Bytes);
        var requests = peer.Requests;
        // Collection demands exactly these two requests in this order, so a retry or an extra
        // lookup fails the test too.
        Assert.Collection(requests,
            mapping => Assert.Equal(("GET", MappingTarget), (mapping.Method, mapping.Target)),
            images =>
            {
                Assert.Equal(("POST", ImagesTarget), (images.Method, images.Target));
                Assert.Equal("Bearer hf_reference_test_token", images.Header("Authorization"));
                Assert.Equal("application/json", images.Header("Content-Type"));
                JsonMembers.AssertSame(body, images.BodyText);
            });
    }

    [ReferenceClientFact]
    public async Task ProviderErrorComesBackAsTheClientsMessage()
    {
        await using var peer = await LoopbackServer.StartAsync();
        // The mapping lookup still succeeds, so the refusal can only come from the images route.
        peer.Respond = Answer(Reply.Text("""{"error":"prompt refused"}""", 400, "application/json"));

        var result = await ReferenceClient.TextToImageAsync(Call(peer));

        Assert.False(result.Ok);
        Assert.Contains("prompt refused", result.Error);
    }

    /// <summary>
    /// The form of the token decides the route: one starting with "hf_" goes through the router,
    /// while this one makes the client address the provider itself, where the call is refused
    /// before it goes out.
    /// </summary>
    [ReferenceClientFact]
    public async Task TokenThatIsNotTheHubsGoesToTheProviderDirectlyAndIsStoppedBeforeLeavingTheMachine()
    {
        await using var peer = await LoopbackServer.StartAsync();
        peer.Respond = Answer(Reply.Status(500));

        var result = await ReferenceClient.TextToImageAsync(Call(peer) with { AccessToken = "provider-key" });

        Assert.False(result.Ok);
        Assert.Contains("refused to reach https://api.together.xyz/v1/images/generations", result.Error);
        // The peer may still see the mapping lookup, so only the absence of a POST is checked.
        Assert.DoesNotContain(peer.Requests, r => r.Method == "POST");
    }

    [ReferenceClientFact]
    public async Task CallThatHangsIsKilledAtItsTimeLimit()
    {
        await using var peer = await LoopbackServer.StartAsync();
        // The reply is held back far longer than the five seconds allowed, so the limit must end
        // the call. A timeout is thrown, unlike a provider's error, which comes back as a result
        // that is not Ok.
        peer.Respond = Answer(Reply.Delayed(TimeSpan.FromMinutes(5), Reply.Status(200)));

        await Assert.ThrowsAsync<TimeoutException>(() => ReferenceClient.TextToImageAsync(Call(peer), TimeSpan.FromSeconds(5)));
    }

    /// <summary>
    /// The peer's address is given twice, so that the mapping lookup and the images call both reach
    /// the one recorder. Tests change single values of the record using "with".
    /// </summary>
    private static ReferenceCall Call(LoopbackServer peer) => new("together", Model, "a red fox in snow", peer.BaseUrl, peer.BaseUrl);

    /// <summary>The hub's mapping for the model; <paramref name="images"/> for the provider's route.</summary>
    private static Func<RecordedRequest, Reply> Answer(Reply images) => request =>
        request.Method == "GET" && request.Target == MappingTarget ? Reply.Text(Mapping, 200, "application/json")
        : request.Method == "POST" && request.Target == ImagesTarget ? images
        : Reply.Status(404);
}
