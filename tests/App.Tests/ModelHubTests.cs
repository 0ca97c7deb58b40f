/*
 * Posts real HTTP requests to a local model hub and checks status, content type, picture and
 * request log. xUnit makes a new instance for each test, so each gets a fresh token and its own
 * server, started in InitializeAsync and stopped in DisposeAsync. Post builds every request,
 * including deliberately wrong ones, and Picture adds the check that the answer is OK. The hub has
 * two base addresses, one answering with PNG and one with JPEG, and its Override can answer before
 * the hub's own checks run.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Easel.LocalServices;
using Easel.LocalServices.ModelHub;

namespace Easel.App.Tests;

// The offline model hub as any HTTP client sees it.
public sealed class ModelHubTests : IAsyncLifetime
{
    /// <summary>
    /// One client is shared by the tests so that connections can be reused; the authorization
    /// therefore goes on each message and not on the client.
    /// </summary>
    private static readonly HttpClient Client = new();
    private readonly string token = HubToken.Create();
    private ModelHubServer hub = null!;

    public async Task InitializeAsync() => hub = await StandIns.StartAsync(new ModelHubServer(token));

    public async Task DisposeAsync() => await hub.DisposeAsync();

    /// <summary>
    /// The word "default" stands for the right bearer token, null leaves the header out, and other
    /// text is sent as it is. The body is attached only to a POST.
    /// </summary>
    private async Task<HttpResponseMessage> Post(string url, string body, string? authorization = "default", string method = "POST")
    {
        using var message = new HttpRequestMessage(new HttpMethod(method), url);
        if (method == "POST")
        {
            // The body goes out as raw UTF-8 bytes with the form type set by hand.
            // FormUrlEncodedContent would escape it, and cases such as a lone percent sign could
            // not be sent.
            message.Content = new ByteArrayContent(Encoding.UTF8.GetBytes(body));
            message.Content.Headers.ContentType = new MediaTypeHeaderValue("application/x-www-form-urlencoded");
        }
        // Adding without validation lets values through that the typed header might reject, such
        // as a token with no scheme.
        if (authorization is not null)
            message.Headers.TryAddWithoutValidation("Authorization", authorization == "default" ? "Bearer " + token : authorization);
        return await Client.SendAsync(message);
    }

    private async Task<byte[]> Picture(string url, string body)
    {
        using var response = await Post(url, body);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        return await response.Content.ReadAsByteArrayAsync();
    }

    /// <summary>
    /// TOKEN is replaced by the real token at run time. The scheme is thus matched by case
    /// ("bearer" is refused), a bare token is not enough, and one extra character at the end spoils
    /// it.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("Bearer mh_wrongwrongwrongwrongwrongwrongwrongw")]
    [InlineData("bearer TOKEN")]
    [InlineData("TOKEN")]
    [InlineData("Bearer TOKENx")]
    public async Task AMissingOrWrongAuthorizationIsAnsweredWith401AndAJsonError(string? authorization)
    {
        using var response = await Post(hub.InferenceApiBase + "/models/Yntec/Thriller", "inputs=x", authorization?.Replace("TOKEN", token, StringComparison.Ordinal));

        Assert.Equal(HttpStatusCode.Unauthorized, response.StatusCode);
        Assert.Equal("application/json", response.Content.Headers.ContentType?.MediaType);
        using var json = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        Assert.NotEmpty(json.RootElement.GetProperty("error").GetString()!);
    }

    /// <summary>
    /// The second web case carries a query string and the last a model name with a dot; neither may
    /// disturb the lookup of the model.
    /// </summary>
    [Theory]
    [InlineData(true, "/models/stablediffusionapi/anything-v5", "image/png")]
    [InlineData(false, "/Yntec/FotoPhoto", "image/jpeg")]
    [InlineData(false, "/Yntec/Dreamsphere?text=blonde+woman%2C+realistic", "image/jpeg")]
    [InlineData(false, "/digiplay/fantexi_v0.9", "image/jpeg")]
    public async Task EachBaseAnswersWithA512PictureOfItsFormat(bool inferenceApi, string target, string contentType)
    {
        using var response = await Post((inferenceApi ? hub.InferenceApiBase : hub.WebAddressBase) + target, "inputs=a%20cat");

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(contentType, response.Content.Headers.ContentType?.MediaType);
        var picture = ScreenRig.Decode(await response.Content.ReadAsByteArrayAsync());
        Assert.Equal((512, 512), (picture.Width, picture.Height));
    }

    [Fact]
    public async Task TheSamePromptAndModelGiveTheSamePictureAndOthersAVisiblyDifferentOne()
    {
        var url = hub.InferenceApiBase + "/models/Yntec/Thriller";
        var cat = await Picture(url, "inputs=a%20cat");

        // Equal here means equal byte for byte, so the encoded file must be repeatable, not just
        // its look.
        Assert.Equal(cat, await Picture(url, "inputs=a%20cat"));
        // 0.08 is on a scale of 0 to 1, about 20 of 255 levels on average, so a difference too
        // faint to notice does not pass.
        Assert.True(MeanDifference(cat, await Picture(url, "inputs=a%20dog")) > 0.08);
        Assert.True(MeanDifference(cat, await Picture(hub.InferenceApiBase + "/models/Yntec/Reanimate", "inputs=a%20cat")) > 0.08);
    }

    /// <summary>
    /// The cases cover both ways to write a space, hex digits in either case, a field that is not
    /// first, an empty value, a percent sign with no digits after it, which stays as it is, and
    /// unescaped UTF-8.
    /// </summary>
    [Theory]
    [InlineData("inputs=a%20cat%2c%20red", "a cat, red")]
    [InlineData("inputs=a+cat%2C+red", "a cat, red")]
    [InlineData("other=1&inputs=caf%c3%a9", "café")]
    [InlineData("inputs=", "")]
    [InlineData("inputs=100%", "100%")]
    [InlineData("inputs=café", "café")]
    public async Task TheFormFieldInputsIsDecodedIntoThePrompt(string body, string prompt)
    {
        var picture = await Picture(hub.InferenceApiBase + "/models/Yntec/Thriller", body);

        // The answer does not report the prompt, so it is checked through the picture: only the
        // expected prompt should encode to these bytes.
        Assert.Equal(ModelPicture.Encode("Yntec/Thriller", prompt, PictureFormat.Png), picture);
    }

    /// <summary>
    /// A path with too few or too many parts is 404, a wrong method on a good path 405, and a form
    /// without the "inputs" field 400.
    /// </summary>
    [Theory]
    [InlineData("/models/Yntec", "POST", "inputs=x", HttpStatusCode.NotFound)]
    [InlineData("/models/Yntec/Thriller/extra", "POST", "inputs=x", HttpStatusCode.NotFound)]
    [InlineData("/models/Yntec/Thriller", "GET", "", HttpStatusCode.MethodNotAllowed)]
    [InlineData("/models/Yntec/Thriller", "POST", "prompt=x", HttpStatusCode.BadRequest)]
    public async Task RequestsThatAreNotAModelPostGetAJsonError(string target, string method, string body, HttpStatusCode status)
    {
        using var response = await Post(hub.InferenceApiBase + target, body, method: method);

        Assert.Equal(status, response.StatusCode);
        Assert.Equal("application/json", response.Content.Headers.ContentType?.MediaType);
    }

    [Fact]
    public async Task EveryRequestIsRecordedAndAnOverrideAnswersInsteadOfTheHub()
    {
        // Returning null leaves the request to the hub, which then refuses the second one for its
        // missing authorization.
        hub.Override = request => request.BodyText == "inputs=busy" ? Reply.Status(503) : null;

        using var busy = await Post(hub.WebAddressBase + "/Yntec/Thriller?text=a", "inputs=busy");
        using var fine = await Post(hub.WebAddressBase + "/Yntec/Thriller", "inputs=fine", authorization: null);

        Assert.Equal(HttpStatusCode.ServiceUnavailable, busy.StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, fine.StatusCode);
        // The log holds the overridden and the refused request alike, in order of arrival and with
        // the query kept in the target.
        Assert.Equal(["/Yntec/Thriller?text=a", "/Yntec/Thriller"], hub.Requests.Select(r => r.Target));
        Assert.Equal(["inputs=busy", "inputs=fine"], hub.Requests.Select(r => r.BodyText));
    }

    [Fact]
    public async Task ALongSessionKeepsOnlyTheLatestHundredRequests()
    {
        // Answered at once: the log, not the picture, is what is kept for the whole run.
        hub.Override = _ => Reply.Status(503);
        for (var i = 1; i <= 130; i++)
        {
            using var response = await Post(hub.WebAddressBase + "/Yntec/Thriller", $"inputs=prompt {i}");
        }

        // Of prompts 1 to 130 the first 30 have been dropped; Range(31, 100) is 31 to 130, oldest
        // first.
        Assert.Equal(Enumerable.Range(31, 100).Select(i => $"inputs=prompt {i}"), hub.Requests.Select(r => r.BodyText));
    }

    /// <summary>
    /// Averages the absolute difference over all pixel values and scales it to 0 to 1: values that
    /// all differ by 51 give 51 / 255 = 0.2. Both pictures need the same size, since the loop runs
    /// over the length of the first.
    /// </summary>
    private static double MeanDifference(byte[] a, byte[] b)
    {
        var (x, y) = (ScreenRig.Decode(a).Pixels, ScreenRig.Decode(b).Pixels);
        long total = 0;
        for (var i = 0; i < x.Length; i++)
            total += Math.Abs(x[i] - y[i]);
        return total / 255.0 / x.Length;
    }
}
