using System.Net;
using System.Net.Sockets;
using System.Text;
using Easel.Engine.Net;
using Easel.LocalServices;
using WebRequest = Easel.Engine.Net.WebRequest;

namespace Easel.Engine.Tests;

// Each way a real exchange on loopback fails ends with its kind, decided where it failed: the
// words and hints a person gets follow from the kind, never from the error's wording.
public class FailureKindTests
{
    public static TheoryData<string, FailureKind> Failures => new()
    {
        { "refused", FailureKind.Refused },
        { "slow", FailureKind.TimedOut },
        { "reset", FailureKind.Reset },
        { "cut off", FailureKind.CutOff },
        { "too large", FailureKind.TooLarge },
        { "status 503", FailureKind.HttpStatus },
        { "not a picture", FailureKind.NotAPicture },
        { "bad header", FailureKind.BadHeader },
        { "not http", FailureKind.ParseError },
        { "no scheme", FailureKind.BadAddress },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public async Task ARealFailureEndsWithItsKind(string failure, FailureKind kind)
    {
        await using var server = await LoopbackServer.StartAsync();
        server.Respond = _ => failure switch
        {
            "slow" => Reply.Delayed(TimeSpan.FromSeconds(5), Reply.Status(200)),
            "too large" => Reply.Zeros(2L << 20, declareLength: false),
            "status 503" => Reply.Text("busy", 503),
            _ => Reply.Text("<html>queued</html>", 200, "text/html"),
        };
        using var raw = new TcpListener(IPAddress.Loopback, 0);
        raw.Start();
        var rawPeer = failure is "reset" or "cut off" or "not http" ? Answer(raw, failure) : Task.CompletedTask;
        using var app = new AppHarness(new SceneLibrary(), new Dictionary<string, string?> { ["Web:TimeoutSeconds"] = "1", ["Web:MaxResponseMiB"] = "1" });
        var rawBase = $"http://127.0.0.1:{((IPEndPoint)raw.LocalEndpoint).Port}";
        var url = failure switch
        {
            "refused" => $"http://127.0.0.1:{FreePort()}/x",
            "reset" or "cut off" or "not http" => rawBase + "/x",
            "no scheme" => "/x",
            _ => server.BaseUrl + "/x",
        };
        var request = failure == "not a picture" ? app.World.Web.GetTexture(url) : app.World.Web.Create("GET", url);
        if (failure == "bad header")
            request.SetHeader("Authorization", "Bearer abc\r\nX-Injected: yes");

        request.Send();
        app.StepUntil(() => request.IsDone);
        await rawPeer;

        Assert.Equal(kind, request.Failure?.Kind);
        Assert.Equal(request.Error, request.Failure!.Error);
        if (kind == FailureKind.HttpStatus)
            Assert.Equal(503, request.Failure.Status);
    }

    // A peer that reads the request, then resets the connection, ends it halfway through a promised
    // body, or answers with bytes that are no HTTP; each ends in order, so the kind never depends on timing.
    private static async Task Answer(TcpListener listener, string how)
    {
        using var socket = await listener.AcceptSocketAsync();
        var buffer = new byte[4096];
        await socket.ReceiveAsync(buffer);
        if (how == "reset")
        {
            socket.LingerState = new LingerOption(true, 0);
            socket.Close();
            return;
        }
        var answer = how == "cut off" ? "HTTP/1.1 200 OK\r\nContent-Length: 100\r\n\r\nonly ten.." : "NOT HTTP AT ALL\r\n\r\n";
        await socket.SendAsync(Encoding.ASCII.GetBytes(answer));
        socket.Shutdown(SocketShutdown.Send);
        // Held open until the client has read to the end and closed its side.
        while (await socket.ReceiveAsync(buffer) > 0)
        {
        }
    }

    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
