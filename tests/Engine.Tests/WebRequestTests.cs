using System.Net;
using System.Net.Sockets;
using System.Text;
using Easel.Assets.Shell;
using Easel.Engine.Net;
using Easel.LocalServices;
using WebRequest = Easel.Engine.Net.WebRequest;

namespace Easel.Engine.Tests;

public class FormEncodingTests
{
    public static TheoryData<string, string> Prompts => new()
    {
        { "a cat, red", "inputs=a%20cat%2c%20red" },
        { "café", "inputs=caf%c3%a9" },
        { "", "inputs=" },
        { "@&;:<>=?\"'/\\!#%+$,{}|^[]`", "inputs=%40%26%3b%3a%3c%3e%3d%3f%22%27%2f%5c%21%23%25%2b%24%2c%7b%7d%7c%5e%5b%5d%60" },
        { "\u0001\t\n\u001f\u007f", "inputs=%01%09%0a%1f%7f" },
        { "AZaz09-_.*()~", "inputs=AZaz09-_.*()~" },
        { "猫 😀", "inputs=%e7%8c%ab%20%f0%9f%98%80" },
    };

    [Theory]
    [MemberData(nameof(Prompts))]
    public async Task TheFormPostCarriesExactlyTheEncodedBody(string prompt, string expectedBody)
    {
        await using var server = await LoopbackServer.StartAsync();
        using var app = new AppHarness(new SceneLibrary());

        var request = app.World.Web.PostForm(server.BaseUrl + "/models/a/b?text=x", [new("inputs", prompt)]);
        request.SetHeader("Authorization", "Bearer t");
        request.Send();
        app.StepUntil(() => request.IsDone);

        var received = Assert.Single(server.Requests);
        Assert.Equal("POST", received.Method);
        Assert.Equal("/models/a/b?text=x", received.Target);
        Assert.Equal("application/x-www-form-urlencoded", received.Header("Content-Type"));
        Assert.Equal("Bearer t", received.Header("Authorization"));
        Assert.Equal(Encoding.ASCII.GetBytes(expectedBody), received.Body);
    }

    [Fact]
    public async Task AnEmptyFormPostHasNoBodyUntilRawBytesAreSetAndTheyDeclareNoContentType()
    {
        await using var server = await LoopbackServer.StartAsync();
        using var app = new AppHarness(new SceneLibrary());

        var bare = app.World.Web.PostForm(server.BaseUrl + "/bare", []);
        bare.Send();
        var raw = app.World.Web.PostForm(server.BaseUrl + "/raw", []);
        raw.UploadBody = Encoding.UTF8.GetBytes("{\"prompt\":\"é\"}");
        raw.SetHeader("Content-Type", "application/json");
        raw.Send();
        app.StepUntil(() => bare.IsDone && raw.IsDone);

        var requests = server.Requests.OrderBy(r => r.Target).ToList();
        Assert.Equal("/bare", requests[0].Target);
        Assert.Empty(requests[0].Body);
        Assert.Null(requests[0].Header("Content-Type"));
        Assert.Equal("application/json", requests[1].Header("Content-Type"));
        Assert.Equal("{\"prompt\":\"é\"}", requests[1].BodyText);
    }
}

public class WebResultTests
{
    [Theory]
    [InlineData(400, "400")]
    [InlineData(404, "404")]
    [InlineData(500, "500")]
    public async Task AStatusOf400OrMoreIsAProtocolErrorThatNamesTheStatusAndKeepsTheBody(int status, string named)
    {
        await using var server = await LoopbackServer.StartAsync();
        server.Respond = _ => Reply.Text("{\"error\":\"nope\"}", status);
        using var app = new AppHarness(new SceneLibrary());

        var request = Run(app, app.World.Web.Create("POST", server.BaseUrl + "/x"));

        Assert.Equal(WebResult.ProtocolError, request.Result);
        Assert.Contains(named, request.Error, StringComparison.Ordinal);
        Assert.Equal(status, request.StatusCode);
        Assert.Equal("{\"error\":\"nope\"}", request.ResponseText);
    }

    [Fact]
    public async Task AStatusJustBelow400IsASuccessThatKeepsTheStatusAndTheBody()
    {
        await using var server = await LoopbackServer.StartAsync();
        server.Respond = _ => Reply.Text("{\"note\":\"odd\"}", 399);
        using var app = new AppHarness(new SceneLibrary());

        var request = Run(app, app.World.Web.Create("POST", server.BaseUrl + "/x"));

        Assert.Equal(WebResult.Success, request.Result);
        Assert.Equal("", request.Error);
        Assert.Equal(399, request.StatusCode);
        Assert.Equal("{\"note\":\"odd\"}", request.ResponseText);
    }

    [Fact]
    public async Task ABodyCutOffInTransferIsAConnectionError()
    {
        await using var server = await LoopbackServer.StartAsync();
        server.Respond = _ => Reply.CutOff(new byte[100_000]);
        using var app = new AppHarness(new SceneLibrary());

        var request = Run(app, app.World.Web.Create("POST", server.BaseUrl + "/x"));

        Assert.Equal(WebResult.ConnectionError, request.Result);
        Assert.Equal("The connection closed before the whole answer arrived.", request.Error);
    }

    [Fact]
    public void AClosedPortIsAConnectionError()
    {
        using var app = new AppHarness(new SceneLibrary());

        var request = Run(app, app.World.Web.Create("POST", $"http://127.0.0.1:{FreePort()}/x"));

        Assert.Equal(WebResult.ConnectionError, request.Result);
        Assert.Contains("refused", request.Error, StringComparison.Ordinal);
    }

    [Fact]
    public async Task ASilentServerEndsAsAConnectionErrorAtTheTimeLimit()
    {
        await using var server = await LoopbackServer.StartAsync();
        server.Respond = _ => Reply.Delayed(TimeSpan.FromSeconds(30), Reply.Status(200));
        using var app = new AppHarness(new SceneLibrary(), new Dictionary<string, string?> { ["Web:TimeoutSeconds"] = "1" });

        var request = Run(app, app.World.Web.Create("GET", server.BaseUrl + "/x"));

        Assert.Equal(WebResult.ConnectionError, request.Result);
        Assert.Contains("1 s", request.Error, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("file:///etc/passwd", "'file'")]
    [InlineData("ftp://127.0.0.1/x", "'ftp'")]
    [InlineData("/models/owner/model", "not an http or https address: it has no scheme, as when its base is empty; set the base on the Services page")]
    [InlineData("not a url", "Services page")]
    [InlineData("http://[::1", "Malformed")]
    public void OnlyHttpAndHttpsAreSent(string url, string named)
    {
        using var app = new AppHarness(new SceneLibrary());

        var request = Run(app, app.World.Web.Create("GET", url));

        Assert.Equal(WebResult.ConnectionError, request.Result);
        Assert.Contains(named, request.Error, StringComparison.Ordinal);
        Assert.Empty(request.ResponseBytes);
    }

    [Fact]
    public async Task ATextureDownloadDecodesAPictureAndCallsATextPageADataProcessingError()
    {
        await using var server = await LoopbackServer.StartAsync();
        var png = Pictures.Png(3, 2);
        server.Respond = r => r.Target == "/picture" ? Reply.Bytes(png, "image/png") : Reply.Text("<html>not a picture</html>");
        using var app = new AppHarness(new SceneLibrary());

        var picture = Run(app, app.World.Web.GetTexture(server.BaseUrl + "/picture"));
        var page = Run(app, app.World.Web.GetTexture(server.BaseUrl + "/page"));

        Assert.Equal(WebResult.Success, picture.Result);
        Assert.Equal((3, 2), (picture.Texture!.Width, picture.Texture.Height));
        Assert.Equal("GET", server.Requests[0].Method);
        Assert.Equal(WebResult.DataProcessingError, page.Result);
        Assert.NotEmpty(page.Error);
        Assert.Equal(Graphics.Texture.PlaceholderSide, page.Texture!.Width);
    }

    [Fact]
    public async Task APictureAnswerArrivesDecodedAndTheFirstLoadOfItsBytesTakesThePixelsOver()
    {
        await using var server = await LoopbackServer.StartAsync();
        var png = Pictures.Png(3, 2);
        server.Respond = r => r.Target == "/picture" ? Reply.Bytes(png, "image/png") : Reply.Text("{\"not\": \"a picture\"}");
        using var app = new AppHarness(new SceneLibrary());

        var picture = Run(app, app.World.Web.Create("GET", server.BaseUrl + "/picture"));
        var text = Run(app, app.World.Web.Create("GET", server.BaseUrl + "/text"));
        var (first, second, copy) = (new Graphics.Texture(2, 2), new Graphics.Texture(2, 2), new Graphics.Texture(2, 2));

        Assert.Null(text.ResponsePicture);
        Assert.NotNull(picture.ResponsePicture);
        Assert.True(copy.LoadImage((byte[])picture.ResponseBytes.Clone(), picture.ResponsePicture));
        Assert.True(first.LoadImage(picture.ResponseBytes, picture.ResponsePicture));
        Assert.True(second.LoadImage(picture.ResponseBytes, picture.ResponsePicture));
        // Each texture owns its pixels, however the bytes reached it.
        Assert.Equal(3, new[] { first.Pixels, second.Pixels, copy.Pixels }.Distinct().Count());
        Assert.Equal(first.Pixels, second.Pixels);
        Assert.Equal(first.Pixels, copy.Pixels);
        Assert.Equal((3, 2), (first.Width, first.Height));
        picture.Dispose();
        Assert.Null(picture.ResponsePicture);
    }

    [Fact]
    public async Task ADisposedRequestIsAbandonedAndNeverCompletes()
    {
        await using var server = await LoopbackServer.StartAsync();
        server.Respond = _ => Reply.Delayed(TimeSpan.FromMilliseconds(200), Reply.Status(200));
        using var app = new AppHarness(new SceneLibrary());

        var request = app.World.Web.Create("GET", server.BaseUrl + "/x");
        request.Send();
        request.Dispose();
        app.StepUntil(() => app.World.Web.InFlight == 0);

        Assert.False(request.IsDone);
        Assert.Equal(WebResult.InProgress, request.Result);
    }

    [Fact]
    public async Task AHeaderTheHttpStackRefusesEndsTheExchangeInsteadOfHangingIt()
    {
        await using var server = await LoopbackServer.StartAsync();
        using var app = new AppHarness(new SceneLibrary());
        var request = app.World.Web.Create("GET", server.BaseUrl + "/x");
        request.SetHeader("Bad Name", "value");

        Run(app, request);

        Assert.Equal(WebResult.ConnectionError, request.Result);
        Assert.Empty(server.Requests);
    }

    [Fact]
    public void HeadersCannotChangeOnceSent()
    {
        using var app = new AppHarness(new SceneLibrary());
        var request = app.World.Web.Create("GET", "file:///x");
        request.Send();

        Assert.Throws<InvalidOperationException>(() => request.SetHeader("A", "b"));
    }

    // The hints follow the failures real exchanges end with.
    [Theory]
    [InlineData(401, "ModelHub:Token", "set ModelHub:Token in your settings file, or EASEL_ModelHub__Token")]
    [InlineData(403, null, "access key away")]
    [InlineData(404, "ModelHub:Token", "does not serve this model")]
    [InlineData(410, null, "nothing at that address")]
    [InlineData(429, null, "wait a little")]
    [InlineData(503, "ModelHub:Token", "The model is loading on the hub")]
    [InlineData(503, null, "The service is busy or starting")]
    [InlineData(502, "ModelHub:Token", null)]
    [InlineData(500, null, null)]
    public async Task AFailedStatusGetsItsPlainHint(int status, string? tokenSetting, string? hint)
    {
        await using var server = await LoopbackServer.StartAsync();
        server.Respond = _ => Reply.Text("{\"error\":\"no\"}", status);
        using var app = new AppHarness(new SceneLibrary());

        var request = Run(app, app.World.Web.Create("POST", server.BaseUrl + "/x"));

        var found = AppWording.Instance.Hint(request.Failure, tokenSetting);
        if (hint is null)
            Assert.Null(found);
        else
            Assert.Contains(hint, found, StringComparison.Ordinal);
    }

    [Fact]
    public async Task ARefusedConnectionAndATimeOutGetTheirHints()
    {
        await using var server = await LoopbackServer.StartAsync();
        server.Respond = _ => Reply.Delayed(TimeSpan.FromSeconds(3), Reply.Status(200));
        using var app = new AppHarness(new SceneLibrary(), new Dictionary<string, string?> { ["Web:TimeoutSeconds"] = "1" });

        var refused = Run(app, app.World.Web.Create("POST", $"http://127.0.0.1:{FreePort()}/x"));
        var late = Run(app, app.World.Web.Create("POST", server.BaseUrl + "/x"));

        Assert.Contains("Nothing answers", ErrorHint.For(refused.Failure), StringComparison.Ordinal);
        Assert.Contains("No answer in time", ErrorHint.For(late.Failure), StringComparison.Ordinal);
        Assert.Null(ErrorHint.For(null));
    }

    private static WebRequest Run(AppHarness app, WebRequest request)
    {
        request.Send();
        app.StepUntil(() => request.IsDone);
        return request;
    }

    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
