using System.Text;
using Easel.Engine.Net;
using Easel.LocalServices;

namespace Easel.Engine.Tests;

// A service's redirect takes our request only to its own address, or from http to https on it.
public class RedirectTests
{
    public static TheoryData<string, string, string?> Rule => new()
    {
        { "http://hub.example/models/a", "http://hub.example/other/path?x=1", null },
        { "http://hub.example/models/a", "https://hub.example/models/a", null },
        { "https://hub.example:8443/a", "https://hub.example:8443/b", null },
        { "https://hub.example/models/a", "http://hub.example/models/a", "another port of hub.example (80)" },
        { "http://hub.example:8080/a", "http://hub.example:9090/a", "another port of hub.example (9090)" },
        { "https://hub.example/a", "https://elsewhere.example/a", "another host, elsewhere.example" },
        { "https://hub.example/a", "file:///etc/passwd", "file:///etc/passwd, which is not a web address" },
    };

    [Theory]
    [MemberData(nameof(Rule))]
    public void ARedirectIsFollowedOnlyToTheServicesOwnAddress(string from, string to, string? refused)
    {
        var refusal = Redirects.Refusal(new Uri(from), new Uri(to));
        if (refused is null)
            Assert.Null(refusal);
        else
            Assert.Contains(refused, refusal, StringComparison.Ordinal);
    }

    public static TheoryData<int, string, string> Hops => new()
    {
        // A 307 or 308 sends the same request on; a 302 or 303 after a POST asks with a GET.
        { 307, "POST", "inputs=a%20fox" },
        { 308, "POST", "inputs=a%20fox" },
        { 302, "GET", "" },
        { 303, "GET", "" },
    };

    [Theory]
    [MemberData(nameof(Hops))]
    public async Task ARedirectOnTheSameAddressIsFollowedWithTheTokenAndTheRightMethod(int status, string method, string body)
    {
        await using var server = await LoopbackServer.StartAsync();
        server.Respond = request => request.Target == "/first"
            ? Reply.Status(status).WithHeader("Location", "/second")
            : Reply.Text("there");
        using var app = new AppHarness(new SceneLibrary());

        var request = app.World.Web.PostForm(server.BaseUrl + "/first", [new("inputs", "a fox")]);
        request.SetHeader("Authorization", "Bearer t");
        request.Send();
        app.StepUntil(() => request.IsDone);

        Assert.Equal(WebResult.Success, request.Result);
        Assert.Equal("there", request.ResponseText);
        var second = server.Requests[^1];
        Assert.Equal(("/second", method, body, "Bearer t"), (second.Target, second.Method, Encoding.ASCII.GetString(second.Body), second.Header("Authorization")));
    }

    [Fact]
    public async Task ARedirectToAnotherPortOrAFileIsAFailureThatNamesWhereAndNothingGoesThere()
    {
        await using var server = await LoopbackServer.StartAsync();
        await using var elsewhere = await LoopbackServer.StartAsync();
        using var app = new AppHarness(new SceneLibrary());
        foreach (var (location, said) in new[] { (elsewhere.BaseUrl + "/take", "another port of 127.0.0.1"), ("file:///etc/passwd", "file:///etc/passwd, which is not a web address") })
        {
            server.Respond = _ => Reply.Status(307).WithHeader("Location", location);
            var request = app.World.Web.PostForm(server.BaseUrl + "/models/a/b", [new("inputs", "a secret prompt")]);
            request.Send();
            app.StepUntil(() => request.IsDone);

            Assert.Equal(WebResult.ConnectionError, request.Result);
            Assert.Equal(FailureKind.RefusedHost, request.Failure!.Kind);
            Assert.Contains(said, request.Error, StringComparison.Ordinal);
        }
        Assert.Empty(elsewhere.Requests);
    }

    [Fact]
    public async Task ARedirectLoopEndsAfterAFewHops()
    {
        await using var server = await LoopbackServer.StartAsync();
        server.Respond = _ => Reply.Status(302).WithHeader("Location", "/again");
        using var app = new AppHarness(new SceneLibrary());

        var request = app.World.Web.Create("GET", server.BaseUrl + "/again");
        request.Send();
        app.StepUntil(() => request.IsDone);

        Assert.Equal(FailureKind.RefusedHost, request.Failure!.Kind);
        Assert.Equal(Redirects.MaxHops + 1, server.Requests.Count);
    }
}
