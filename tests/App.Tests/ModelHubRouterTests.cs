/*
 * Plays a client of each provider against the offline hub's router and checks the whole
 * conversation, from the request to the picture's bytes. Send makes a request, Json adds the
 * checks on status and media type, File fetches a picture, and Routed turns an address from an
 * answer into one on the router. Exchange puts these together into each provider's own sequence of
 * calls, and the picture tests run it with different parameters. The other tests go straight to
 * Send or Json for refusals, faults and the lifetime of jobs. Each test case has a hub and token
 * of its own, so jobs and files do not carry over from one to the next.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Easel.LocalServices.ModelHub;

namespace Easel.App.Tests;

// The offline hub's router as a client of each provider sees it: plain HTTP on loopback.
public sealed class ModelHubRouterTests : IAsyncLifetime
{
    private static readonly HttpClient Client = new();
    private readonly string token = HubToken.Create();
    private ModelHubServer hub = null!;

    public async Task InitializeAsync() => hub = await StandIns.StartAsync(new ModelHubServer(token));

    public async Task DisposeAsync() => await hub.DisposeAsync();

    /// <summary>
    /// The text "default" for authorization stands for the hub's own token with its Bearer prefix,
    /// null sends no header at all, and any other text is sent as it is. The content type is used
    /// only when there is a body.
    /// </summary>
    private async Task<HttpResponseMessage> Send(string method, string url, string? json = null, string? authorization = "default", string contentType = "application/json")
    {
        using var message = new HttpRequestMessage(new HttpMethod(method), url);
        if (json is not null)
        {
            // Bytes are used rather than StringContent so that the Content-Type header is exactly
            // the one given, with no charset added.
            message.Content = new ByteArrayContent(Encoding.UTF8.GetBytes(json));
            message.Content.Headers.ContentType = new MediaTypeHeaderValue(contentType);
        }
        // Added without validation so that a malformed value, such as a token without its scheme,
        // reaches the hub instead of failing in the client.
        if (authorization is not null)
            message.Headers.TryAddWithoutValidation("Authorization", authorization == "default" ? "Bearer " + token : authorization);
        return await Client.SendAsync(message);
    }

    // The answer's JSON, after checking its status.
    private async Task<JsonElement> Json(string method, string url, string? json, HttpStatusCode status = HttpStatusCode.OK)
    {
        using var response = await Send(method, url, json);
        var text = await response.Content.ReadAsStringAsync();
        // The answer's text goes into the message, since a bare status would not say why the hub
        // refused.
        Assert.True(status == response.StatusCode, $"{method} {url}: {(int)response.StatusCode} {text}");
        Assert.Equal("application/json", response.Content.Headers.ContentType?.MediaType);
        using var document = JsonDocument.Parse(text);
        // The document is disposed on return, and its elements with it; the clone stays usable by
        // the caller.
        return document.RootElement.Clone();
    }

    // A picture's file, fetched as a provider's file host is: without the token.
    private async Task<byte[]> File(string url)
    {
        // The address must be on the router itself, so the exchange stays within the hub and needs
        // no outside file host.
        Assert.StartsWith(hub.RouterBase + "/files/", url, StringComparison.Ordinal);
        using var response = await Send("GET", url, authorization: null);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("image/png", response.Content.Headers.ContentType?.MediaType);
        return await response.Content.ReadAsByteArrayAsync();
    }

    // The router's path of an address an answer gave with the provider's own path.
    private string Routed(string provider, string address)
    {
        // The answers leave out the provider's prefix. For fal-ai, a path of
        // /fal-ai/watercolour-xl/requests/0123 becomes
        // /fal-ai/fal-ai/watercolour-xl/requests/0123, where the first fal-ai is the provider and
        // the second belongs to the model's id. AbsolutePath also drops any query.
        Assert.StartsWith(hub.RouterBase + "/", address, StringComparison.Ordinal);
        return $"{hub.RouterBase}/{provider}{new Uri(address).AbsolutePath}";
    }

    /// <summary>
    /// The first value picks the branch of Exchange, the second is the id as that provider knows
    /// it. Some standin models are here because their fault belongs to another provider:
    /// standin/answers-410 answers 410 on hf-inference but draws a picture on replicate.
    /// </summary>
    public static TheoryData<string, string> Exchanges => new()
    {
        { "hf-inference", "Yntec/AbsoluteReality" },
        { "fal-ai", "fal-ai/watercolour-xl" },
        { "replicate", "harbourlab/watercolour-xl" },
        { "replicate", "standin/answers-410" },
        { "replicate", "standin/staging-only" },
        { "replicate by version", "sketchworks/pencil-lines" },
        { "together", "moonfield/cafe-noir-turbo" },
        { "together by address", "standin/answers-404-turbo" },
        { "nscale", "sketchworks/ink-wash" },
        { "wavespeed", "wavespeed-ai/ink-wash" },
    };

    // One provider's whole exchange, from the request to the picture's bytes. <paramref name="parameters"/>
    // are JSON members, each after a comma.
    private async Task<byte[]> Exchange(string how, string providerId, string parameters = "")
    {
        // Parameters start with a comma so that they can be put straight after the prompt; with
        // none given, the text is still valid JSON.
        var prompt = "\"prompt\":\"a lighthouse at dusk\"" + parameters;
        var router = hub.RouterBase;
        switch (how)
        {
            case "hf-inference":
                {
                    // Here the parameters have an object to themselves, with no prompt ahead of
                    // them, so the leading comma has to go.
                    var body = $"{{\"inputs\":\"a lighthouse at dusk\",\"parameters\":{{{parameters.TrimStart(',')}}}}}";
                    using var routed = await Send("POST", $"{router}/hf-inference/models/{providerId}", body);
                    using var direct = await Send("POST", $"{hub.InferenceApiBase}/models/{providerId}", body);
                    Assert.Equal(HttpStatusCode.OK, routed.StatusCode);
                    var picture = await routed.Content.ReadAsByteArrayAsync();
                    // The router and the direct inference address must give the same bytes for the
                    // same body, even when it names no seed.
                    Assert.Equal(await direct.Content.ReadAsByteArrayAsync(), picture);
                    return picture;
                }
            case "fal-ai":
                {
                    // The POST only queues the job. The picture is had by asking for the status
                    // until it is completed and then fetching the result.
                    var queued = await Json("POST", $"{router}/fal-ai/{providerId}?_subdomain=queue", $"{{{prompt}}}");
                    Assert.Equal("IN_QUEUE", queued.GetProperty("status").GetString());
                    var id = queued.GetProperty("request_id").GetString()!;
                    var result = Routed("fal-ai", queued.GetProperty("response_url").GetString()!);
                    Assert.Equal($"{router}/fal-ai/{providerId}/requests/{id}", result);
                    Assert.Equal(queued.GetProperty("response_url").GetString() + "/status", queued.GetProperty("status_url").GetString());
                    // This must come before the first status request. The job moves on as it is
                    // asked about: the first status answer is IN_PROGRESS and the second
                    // COMPLETED, after which the same result address gives the picture.
                    var early = await Json("GET", result + "?_subdomain=queue", null, HttpStatusCode.BadRequest);
                    Assert.Equal("Request is still in progress", early.GetProperty("detail").GetString());
                    Assert.Equal("IN_PROGRESS", (await Json("GET", result + "/status?_subdomain=queue", null)).GetProperty("status").GetString());
                    // Asked without the _subdomain query this time, which must make no difference.
                    Assert.Equal("COMPLETED", (await Json("GET", result + "/status", null)).GetProperty("status").GetString());
                    var done = await Json("GET", result, null);
                    Assert.Equal("a lighthouse at dusk", done.GetProperty("prompt").GetString());
                    Assert.Equal(JsonValueKind.Number, done.GetProperty("seed").ValueKind);
                    var image = Assert.Single(done.GetProperty("images").EnumerateArray());
                    Assert.Equal("image/png", image.GetProperty("content_type").GetString());
                    var bytes = await File(image.GetProperty("url").GetString()!);
                    var decoded = ScreenRig.Decode(bytes);
                    // The size stated in the answer is checked against the decoded picture, not
                    // against the size asked for.
                    Assert.Equal((decoded.Width, decoded.Height), (image.GetProperty("width").GetInt32(), image.GetProperty("height").GetInt32()));
                    return bytes;
                }
            case "replicate":
                {
                    var input = $"{{\"input\":{{{prompt}}}}}";
                    // No polling is needed: the prediction comes back already succeeded, with
                    // status 201 and the address of its output.
                    var prediction = await Json("POST", $"{router}/replicate/v1/models/{providerId}/predictions", input, HttpStatusCode.Created);
                    Assert.Equal(("succeeded", providerId), (prediction.GetProperty("status").GetString(), prediction.GetProperty("model").GetString()));
                    Assert.Equal("a lighthouse at dusk", prediction.GetProperty("input").GetProperty("prompt").GetString());
                    return await File(Assert.Single(prediction.GetProperty("output").EnumerateArray()).GetString()!);
                }
            case "replicate by version":
                {
                    // The version is not written in the test but read from the model's mapping, as
                    // a client would find it.
                    var mapping = await Json("GET", $"{hub.WebAddressBase}/api/models/{providerId}?expand[]=inferenceProviderMapping", null);
                    var versioned = Assert.Single(mapping.GetProperty("inferenceProviderMapping").EnumerateArray()).GetProperty("providerId").GetString()!;
                    Assert.StartsWith(providerId + ":", versioned, StringComparison.Ordinal);
                    // The provider's id has the form owner/name:version. Only the part after the
                    // colon is sent, and the hub must find the model from it alone, as the next
                    // check shows.
                    var input = $"{{\"version\":\"{versioned.Split(':')[1]}\",\"input\":{{{prompt}}}}}";
                    var prediction = await Json("POST", $"{router}/replicate/v1/predictions", input, HttpStatusCode.Created);
                    Assert.Equal(providerId, prediction.GetProperty("model").GetString());
                    // This model's output is one address, not a list.
                    return await File(prediction.GetProperty("output").GetString()!);
                }
            case "together" or "together by address":
                {
                    // The two names share one route and differ only in response_format: one gets
                    // the picture inside the JSON, the other an address to fetch it from.
                    var format = how == "together" ? "base64" : "url";
                    // The model is named in the body, not in the path, so the id sent must be the
                    // provider's own.
                    var body = $"{{{prompt},\"model\":\"{providerId}\",\"response_format\":\"{format}\",\"steps\":4}}";
                    var answer = await Json("POST", $"{router}/together/v1/images/generations", body);
                    Assert.Equal(("list", providerId), (answer.GetProperty("object").GetString(), answer.GetProperty("model").GetString()));
                    var data = Assert.Single(answer.GetProperty("data").EnumerateArray());
                    return format == "base64" ? data.GetProperty("b64_json").GetBytesFromBase64() : await File(data.GetProperty("url").GetString()!);
                }
            case "nscale":
                {
                    // The picture inside the JSON is asked for as b64_json here, where together
                    // takes base64.
                    var body = $"{{{prompt},\"model\":\"{providerId}\",\"response_format\":\"b64_json\",\"num_inference_steps\":4}}";
                    var answer = await Json("POST", $"{router}/nscale/v1/images/generations", body);
                    Assert.Equal(JsonValueKind.Number, answer.GetProperty("created").ValueKind);
                    return Assert.Single(answer.GetProperty("data").EnumerateArray()).GetProperty("b64_json").GetBytesFromBase64();
                }
            case "wavespeed":
                {
                    // A task is made first and its result asked for afterwards, as with fal-ai,
                    // but the state and the pictures come from one and the same address.
                    var task = await Json("POST", $"{router}/wavespeed/api/v3/{providerId}", $"{{{prompt}}}");
                    Assert.Equal((200, "success"), (task.GetProperty("code").GetInt32(), task.GetProperty("message").GetString()));
                    var id = task.GetProperty("data").GetProperty("id").GetString()!;
                    var result = Routed("wavespeed", task.GetProperty("data").GetProperty("urls").GetProperty("get").GetString()!);
                    Assert.Equal($"{router}/wavespeed/api/v3/predictions/{id}/result", result);
                    // The first request finds the task processing with no outputs and the second
                    // finds it completed, so these two must stay in this order.
                    var first = (await Json("GET", result, null)).GetProperty("data");
                    Assert.Equal(("processing", 0, providerId), (first.GetProperty("status").GetString(), first.GetProperty("outputs").GetArrayLength(), first.GetProperty("model").GetString()));
                    var then = (await Json("GET", result, null)).GetProperty("data");
                    Assert.Equal("completed", then.GetProperty("status").GetString());
                    return await File(Assert.Single(then.GetProperty("outputs").EnumerateArray()).GetString()!);
                }
            default:
                // A mistyped name in the table fails loudly instead of passing without an
                // exchange.
                throw new ArgumentException(how);
        }
    }

    [Theory]
    [MemberData(nameof(Exchanges))]
    public async Task EachProvidersWholeExchangeEndsInAPngOfTheSizeAsked(string how, string providerId)
    {
        var plain = ScreenRig.Decode(await Exchange(how, providerId));
        // Besides the size, this sends a member that no provider knows, holding an array. It must
        // be passed over, not refused.
        var sized = await Exchange(how, providerId, ",\"width\":320,\"height\":192,\"guidance_scale\":7.5,\"negative_prompt\":\"fog\",\"unknown\":[1]");

        // With no size given the picture is 512 by 512. Width and height differ in the other
        // request, so a swap of the two would show.
        Assert.Equal((512, 512), (plain.Width, plain.Height));
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], sized[..4]);
        Assert.Equal((320, 192), (ScreenRig.Decode(sized).Width, ScreenRig.Decode(sized).Height));
    }

    [Theory]
    [MemberData(nameof(Exchanges))]
    public async Task TheSameSeedDrawsTheSamePictureAndAnotherSeedAnother(string how, string providerId)
    {
        var seven = await Exchange(how, providerId, ",\"seed\":7");

        Assert.Equal(seven, await Exchange(how, providerId, ",\"seed\":7"));
        // Different bytes alone would prove little, so the pictures must differ by more than 0.05
        // on average, which is 12.75 of 255 levels.
        Assert.True(MeanDifference(seven, await Exchange(how, providerId, ",\"seed\":8")) > 0.05);
    }

    [Fact]
    public async Task EachProvidersPictureOfAModelDiffersVisibly()
    {
        // The first two share one hub model and the last two another, and the seed is the same
        // throughout. Any difference within a pair therefore comes from the provider.
        var pictures = new[]
        {
            await Exchange("fal-ai", "fal-ai/watercolour-xl", ",\"seed\":1"),
            await Exchange("replicate", "harbourlab/watercolour-xl", ",\"seed\":1"),
            await Exchange("nscale", "sketchworks/ink-wash", ",\"seed\":1"),
            await Exchange("wavespeed", "wavespeed-ai/ink-wash", ",\"seed\":1"),
        };

        Assert.True(MeanDifference(pictures[0], pictures[1]) > 0.05);
        Assert.True(MeanDifference(pictures[2], pictures[3]) > 0.05);
    }

    /// <summary>
    /// Each target is well formed, so only the token can be at fault. The status row names a job
    /// that does not exist and must still answer 401, which means the token is checked before the
    /// job is looked up.
    /// </summary>
    public static TheoryData<string, string, string?> Routes => new()
    {
        { "POST", "/hf-inference/models/Yntec/AbsoluteReality", "{\"inputs\":\"x\"}" },
        { "POST", "/fal-ai/fal-ai/watercolour-xl?_subdomain=queue", "{\"prompt\":\"x\"}" },
        { "GET", "/fal-ai/fal-ai/watercolour-xl/requests/0123/status", null },
        { "POST", "/replicate/v1/models/harbourlab/watercolour-xl/predictions", "{\"input\":{\"prompt\":\"x\"}}" },
        { "POST", "/together/v1/images/generations", "{\"prompt\":\"x\",\"model\":\"moonfield/cafe-noir-turbo\"}" },
        { "POST", "/nscale/v1/images/generations", "{\"prompt\":\"x\",\"model\":\"sketchworks/ink-wash\"}" },
        { "POST", "/wavespeed/api/v3/wavespeed-ai/ink-wash", "{\"prompt\":\"x\"}" },
    };

    [Theory]
    [MemberData(nameof(Routes))]
    public async Task EveryProviderRouteRefusesAMissingOrWrongToken(string method, string target, string? body)
    {
        // Three ways to fail: no header, a token with one character too many, and the right token
        // without its Bearer prefix.
        foreach (var authorization in new string?[] { null, "Bearer " + token + "x", token })
        {
            using var response = await Send(method, hub.RouterBase + target, body, authorization);

            Assert.Equal(HttpStatusCode.Unauthorized, response.StatusCode);
            Assert.Equal("""{"error":"Invalid credentials in Authorization header"}""", await response.Content.ReadAsStringAsync());
        }
    }

    /// <summary>
    /// Several rows use an id that is right elsewhere: together gets the hub's id instead of its
    /// own moonfield/cafe-noir-turbo, nscale gets together's id, and wavespeed gets the hub's id.
    /// sketchworks/pencil-lines is mapped for replicate by version only, so the route by model name
    /// does not know it.
    /// </summary>
    public static TheoryData<string, string, string> Unsupported => new()
    {
        { "hf-inference", "/hf-inference/models/Yntec/Thriller", "{\"inputs\":\"x\"}" },
        { "fal-ai", "/fal-ai/fal-ai/tiny-sd-light", "{\"prompt\":\"x\"}" },
        { "fal-ai", "/fal-ai/watercolour-xl/requests/0123/status", "" },
        { "replicate", "/replicate/v1/models/sketchworks/pencil-lines/predictions", "{\"input\":{\"prompt\":\"x\"}}" },
        { "replicate", "/replicate/v1/predictions", "{\"version\":\"0123abc\",\"input\":{\"prompt\":\"x\"}}" },
        { "together", "/together/v1/images/generations", "{\"prompt\":\"x\",\"model\":\"moonfield/cafe-noir\"}" },
        { "nscale", "/nscale/v1/images/generations", "{\"prompt\":\"x\",\"model\":\"moonfield/cafe-noir-turbo\"}" },
        { "wavespeed", "/wavespeed/api/v3/sketchworks/ink-wash", "{\"prompt\":\"x\"}" },
    };

    [Theory]
    [MemberData(nameof(Unsupported))]
    public async Task AModelIdTheProviderDoesNotMapIsA404ThatNamesTheProvider(string provider, string target, string body)
    {
        // An empty body in the table marks a GET, which is then sent with no content at all.
        using var response = await Send(body.Length > 0 ? "POST" : "GET", hub.RouterBase + target, body.Length > 0 ? body : null);

        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
        Assert.Equal($$"""{"error":"Model not supported by provider {{provider}}"}""", await response.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// The rows go from unknown routes and wrong methods to bad bodies: the wrong media type, an
    /// array in place of an object, a value out of range or of the wrong kind, and a required
    /// member left out. Where body is null the empty content type is never parsed.
    /// </summary>
    public static TheoryData<string, string, string?, string, HttpStatusCode> Refusals => new()
    {
        { "POST", "/elsewhere/v1/images/generations", "{}", "application/json", HttpStatusCode.NotFound },
        { "POST", "/together/v1/images/edits", "{}", "application/json", HttpStatusCode.NotFound },
        { "GET", "/together/v1/images/generations", null, "", HttpStatusCode.MethodNotAllowed },
        { "POST", "/fal-ai/fal-ai/watercolour-xl/requests/0123", "{}", "application/json", HttpStatusCode.MethodNotAllowed },
        { "GET", "/wavespeed/api/v3/predictions/0123/result", null, "", HttpStatusCode.NotFound },
        { "POST", "/files/0123.png", "{}", "application/json", HttpStatusCode.MethodNotAllowed },
        { "POST", "/fal-ai/fal-ai/watercolour-xl", "prompt=x", "application/x-www-form-urlencoded", HttpStatusCode.BadRequest },
        { "POST", "/fal-ai/fal-ai/watercolour-xl", "[\"x\"]", "application/json", HttpStatusCode.BadRequest },
        { "POST", "/fal-ai/fal-ai/watercolour-xl", "{\"prompt\":\"x\",\"width\":4096}", "application/json", HttpStatusCode.BadRequest },
        { "POST", "/fal-ai/fal-ai/watercolour-xl", "{\"prompt\":\"x\",\"height\":\"tall\"}", "application/json", HttpStatusCode.BadRequest },
        { "POST", "/wavespeed/api/v3/wavespeed-ai/ink-wash", "{\"prompt\":\"x\",\"seed\":1.5}", "application/json", HttpStatusCode.BadRequest },
        { "POST", "/wavespeed/api/v3/wavespeed-ai/ink-wash", "{\"prompt\":3}", "application/json", HttpStatusCode.BadRequest },
        { "POST", "/replicate/v1/models/harbourlab/watercolour-xl/predictions", "{\"prompt\":\"x\"}", "application/json", HttpStatusCode.BadRequest },
        { "POST", "/replicate/v1/predictions", "{\"input\":{\"prompt\":\"x\"}}", "application/json", HttpStatusCode.BadRequest },
        { "POST", "/together/v1/images/generations", "{\"prompt\":\"x\",\"model\":\"moonfield/cafe-noir-turbo\",\"steps\":\"many\"}", "application/json", HttpStatusCode.BadRequest },
        { "POST", "/together/v1/images/generations", "{\"prompt\":\"x\",\"model\":\"moonfield/cafe-noir-turbo\",\"response_format\":\"jpeg\"}", "application/json", HttpStatusCode.BadRequest },
        { "POST", "/nscale/v1/images/generations", "{\"prompt\":\"x\",\"negative_prompt\":false,\"model\":\"sketchworks/ink-wash\"}", "application/json", HttpStatusCode.BadRequest },
        { "POST", "/nscale/v1/images/generations", "{\"prompt\":\"x\"}", "application/json", HttpStatusCode.BadRequest },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task UnknownRoutesWrongMethodsAndBadValuesAreJsonErrors(string method, string target, string? body, string contentType, HttpStatusCode status)
    {
        // The right token is sent by default, so a refusal here is about the request and not about
        // who asks.
        using var response = await Send(method, hub.RouterBase + target, body, contentType: contentType);

        Assert.Equal(status, response.StatusCode);
        Assert.Equal("application/json", response.Content.Headers.ContentType?.MediaType);
        // The wording is free, but each refusal must be JSON with an error text that is not empty.
        using var json = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        Assert.NotEmpty(json.RootElement.GetProperty("error").GetString()!);
    }

    [Fact]
    public async Task AJobIsKnownOnlyToItsOwnRoutesAndOnlyTheLatestFewAreKept()
    {
        // The job is only queued here and its result never fetched, so it is still waiting when
        // newer work arrives.
        var queued = await Json("POST", $"{hub.RouterBase}/fal-ai/fal-ai/watercolour-xl", "{\"prompt\":\"first\"}");
        var id = queued.GetProperty("request_id").GetString()!;
        // The id is real but asked for through another provider, and then through another model of
        // the same provider. Both answer 404, while its own route answers 200.
        await Json("GET", $"{hub.RouterBase}/wavespeed/api/v3/predictions/{id}/result", null, HttpStatusCode.NotFound);
        await Json("GET", $"{hub.RouterBase}/fal-ai/fal-ai/tiny-sd-lite/requests/{id}/status", null, HttpStatusCode.NotFound);
        await Json("GET", $"{hub.RouterBase}/fal-ai/fal-ai/watercolour-xl/requests/{id}/status", null);

        var files = new List<string>();
        // Twelve small pictures are made to push the older work out. The test fixes no exact
        // number to be kept: the first of the twelve must be gone and the last must remain.
        for (var i = 0; i < 12; i++)
        {
            var body = $"{{\"prompt\":\"picture {i}\",\"model\":\"moonfield/cafe-noir-turbo\",\"response_format\":\"url\",\"width\":64,\"height\":64}}";
            var answer = await Json("POST", $"{hub.RouterBase}/together/v1/images/generations", body);
            files.Add(answer.GetProperty("data")[0].GetProperty("url").GetString()!);
        }

        // The same address answered 200 before the loop. Pictures made through together push out a
        // fal-ai job, so the providers share the limit.
        await Json("GET", $"{hub.RouterBase}/fal-ai/fal-ai/watercolour-xl/requests/{id}/status", null, HttpStatusCode.NotFound);
        using var dropped = await Send("GET", files[0], authorization: null);
        Assert.Equal(HttpStatusCode.NotFound, dropped.StatusCode);
        Assert.Equal((64, 64), (ScreenRig.Decode(await File(files[^1])).Width, ScreenRig.Decode(await File(files[^1])).Height));
    }

    /// <summary>
    /// The last row is a fault with status 200: the answer is well formed but holds no picture, so
    /// a client cannot go by the status alone.
    /// </summary>
    public static TheoryData<string, string, string, int, string> Faults => new()
    {
        { "router", "/fal-ai/fal-ai/answers-402", "{\"prompt\":\"x\"}", 402, """{"error":"You have exceeded your monthly included credits for Inference Providers."}""" },
        { "router", "/hf-inference/models/standin/answers-410", "{\"inputs\":\"x\"}", 410, """{"error":"Model standin/answers-410 is no longer served by hf-inference"}""" },
        { "inference", "/models/standin/answers-410", "{\"inputs\":\"x\"}", 410, """{"error":"Model standin/answers-410 is no longer served by hf-inference"}""" },
        { "router", "/hf-inference/models/standin/answers-404", "{\"inputs\":\"x\"}", 404, """{"error":"Model not found"}""" },
        { "inference", "/models/standin/answers-404", "{\"inputs\":\"x\"}", 404, """{"error":"Model not found"}""" },
        { "router", "/together/v1/images/generations", "{\"prompt\":\"x\",\"model\":\"standin/answers-429-turbo\"}", 429, """{"error":"Too many requests"}""" },
        { "router", "/nscale/v1/images/generations", "{\"prompt\":\"x\",\"model\":\"standin/answers-429-bare\"}", 429, """{"error":"Too many requests"}""" },
        { "router", "/nscale/v1/images/generations", "{\"prompt\":\"x\",\"model\":\"standin/no-picture\"}", 200, """{"data":[]}""" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public async Task TheFaultModelsAnswerTheirFault(string where, string target, string body, int status, string answer)
    {
        // Each row sends a valid token and a plain prompt, so the answer comes from the model
        // named. The same fault is asked for through the router and at the inference address.
        using var response = await Send("POST", (where == "router" ? hub.RouterBase : hub.InferenceApiBase) + target, body);

        Assert.Equal((status, answer), ((int)response.StatusCode, await response.Content.ReadAsStringAsync()));
        Assert.Equal("application/json", response.Content.Headers.ContentType?.MediaType);
        // Of the two models that answer 429, only the turbo one sends the rate limit headers. The
        // bare one must send neither, so a client has to cope without them.
        var limited = body.Contains("answers-429-turbo", StringComparison.Ordinal);
        string[] limit = limited ? ["\"api\";r=0;t=37"] : [];
        string[] policy = limited ? ["\"fixed window\";\"api\";q=500;w=300"] : [];
        // A missing header is compared as an empty list, so one that turns up uninvited fails as
        // surely as one that is absent or wrong.
        Assert.Equal(limit, response.Headers.TryGetValues("RateLimit", out var sentLimit) ? sentLimit : []);
        Assert.Equal(policy, response.Headers.TryGetValues("RateLimit-Policy", out var sentPolicy) ? sentPolicy : []);
    }

    /// <summary>
    /// The mean difference of two pictures' samples, as a share of the full 255 levels. Two samples
    /// that differ by 51 and 0 give 51 / 255 / 2 = 0.1; identical pictures give 0.
    /// </summary>
    private static double MeanDifference(byte[] a, byte[] b)
    {
        var (x, y) = (ScreenRig.Decode(a).Pixels, ScreenRig.Decode(b).Pixels);
        // Pictures of different sizes cannot be compared sample by sample, so unequal lengths fail
        // here rather than run past the end of the shorter one.
        Assert.Equal(x.Length, y.Length);
        long total = 0;
        for (var i = 0; i < x.Length; i++)
            total += Math.Abs(x[i] - y[i]);
        // Dividing by 255.0 first makes the sum a double, so the small fraction is not lost to
        // whole-number division.
        return total / 255.0 / x.Length;
    }
}
