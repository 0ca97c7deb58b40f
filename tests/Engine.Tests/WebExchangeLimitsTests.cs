using System.Net;
using System.Net.Sockets;
using Easel.Engine.Net;
using Easel.LocalServices;
using WebRequest = Easel.Engine.Net.WebRequest;

namespace Easel.Engine.Tests;

// What an exchange refuses to send or to take in, and that it always ends.
public class WebExchangeLimitsTests
{
    [Theory]
    [InlineData("Bearer abc\r\nX-Injected: yes")]
    [InlineData("Bearer abc\nX-Injected: yes")]
    [InlineData("Bearer abc\rX-Injected: yes")]
    [InlineData("Bearer abc\0")]
    [InlineData("Bearer \u001b[31m")]
    [InlineData("Bearer abc\u007f")]
    public async Task AHeaderValueWithAControlCharacterIsNeverSentAndNotQuoted(string value)
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var accepted = listener.AcceptSocketAsync();
        using var app = new AppHarness(new SceneLibrary());

        var request = app.World.Web.Create("GET", $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/x");
        request.SetHeader("Authorization", value);
        Run(app, request);
        await Task.Delay(200);

        Assert.Equal(WebResult.ConnectionError, request.Result);
        Assert.Contains("'Authorization'", request.Error, StringComparison.Ordinal);
        Assert.Contains("control character", request.Error, StringComparison.Ordinal);
        Assert.DoesNotContain("abc", request.Error, StringComparison.Ordinal);
        Assert.DoesNotContain("Injected", request.Error, StringComparison.Ordinal);
        Assert.False(accepted.IsCompleted, "a connection reached the server");
        Assert.Equal(0, app.World.Web.InFlight);
    }

    public static TheoryData<Exception> Unforeseen => new()
    {
        new NotSupportedException("no"),
        new ObjectDisposedException("handler"),
        new InvalidOperationException("state"),
        new NullReferenceException(),
        new OperationCanceledException(),
        new AggregateException(new IOException("inner")),
        new TimeoutException(),
    };

    [Theory]
    [MemberData(nameof(Unforeseen))]
    public async Task WhateverIsThrownInsideAnExchangeItEndsAndTheSequenceResumes(Exception thrown)
    {
        await using var server = await LoopbackServer.StartAsync();
        using var app = new AppHarness(new SceneLibrary());
        // The HTTP stack's own diagnostics run inside the send: an observer that throws for this
        // server's requests makes the exchange fail as an unforeseen fault in the stack would.
        using var fault = HttpFault.Throw(thrown, server.BaseUrl);
        var holder = app.World.CreateObject("holder");
        var component = holder.Add<SequenceHolder>();
        app.Step();

        var request = app.World.Web.Create("GET", server.BaseUrl + "/x");
        component.Run(request);
        app.StepUntil(() => component.Resumed, timeoutSeconds: 10);

        Assert.Equal(WebResult.ConnectionError, request.Result);
        Assert.NotEmpty(request.Error);
        Assert.Equal(0, app.World.Web.InFlight);
        Assert.Empty(server.Requests);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task AnAnswerOverTheSizeLimitIsAConnectionErrorThatSaysSo(bool declaredLength)
    {
        await using var server = await LoopbackServer.StartAsync();
        server.Respond = r => r.Target == "/big" ? Reply.Zeros(5L << 20, declaredLength) : Reply.Zeros(1 << 20, declaredLength);
        using var app = new AppHarness(new SceneLibrary(), new Dictionary<string, string?> { ["Web:MaxResponseMiB"] = "2" });

        var big = Run(app, app.World.Web.Create("GET", server.BaseUrl + "/big"));
        var small = Run(app, app.World.Web.Create("GET", server.BaseUrl + "/small"));

        Assert.Equal(WebResult.ConnectionError, big.Result);
        Assert.Equal("The answer is larger than the limit of 2 MiB (setting Web:MaxResponseMiB).", big.Error);
        Assert.Empty(big.ResponseBytes);
        Assert.Equal(WebResult.Success, small.Result);
        Assert.Equal(1 << 20, small.ResponseBytes.Length);
        Assert.Equal("application/octet-stream", small.ResponseContentType);
    }

    // Without a declared length the limit must hold while reading: a reader that checked only at the end
    // would take in everything the peer sends before it refused.
    [Fact]
    public async Task AChunkedAnswerFarPastTheSizeLimitIsRefusedWhileItIsRead()
    {
        const long Streamed = 256L << 20;
        using var peer = new ChunkedPeer(Streamed);
        using var app = new AppHarness(new SceneLibrary(), new Dictionary<string, string?> { ["Web:MaxResponseMiB"] = "2" });

        var request = Run(app, app.World.Web.Create("GET", peer.BaseUrl + "/endless"));
        var sent = await peer.Sent.WaitAsync(TimeSpan.FromSeconds(60));

        Assert.Equal(WebResult.ConnectionError, request.Result);
        Assert.Equal("The answer is larger than the limit of 2 MiB (setting Web:MaxResponseMiB).", request.Error);
        // Past the limit, only what the sockets' buffers hold gets through before the exchange hangs up.
        Assert.True(sent < 64L << 20, $"the peer sent {sent >> 20} MiB of {Streamed >> 20} MiB before the exchange stopped reading");
    }

    [Fact]
    public void TheSizeLimitIs64MiBByDefault()
    {
        using var app = new AppHarness(new SceneLibrary());
        Assert.Equal(64L << 20, app.World.Web.MaxResponseBytes);
    }

    private static WebRequest Run(AppHarness app, WebRequest request)
    {
        request.Send();
        app.StepUntil(() => request.IsDone);
        return request;
    }

    // One connection answered with a chunked 200 of zeros up to a length, counting what it could send
    // until the client hung up.
    private sealed class ChunkedPeer : IDisposable
    {
        private const int ChunkBytes = 64 * 1024;
        private readonly TcpListener listener = new(IPAddress.Loopback, 0);

        public ChunkedPeer(long length)
        {
            listener.Start();
            Sent = ServeAsync(length);
        }

        public string BaseUrl => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}";

        /// <summary>The body bytes written before the client hung up (or all of them).</summary>
        public Task<long> Sent { get; }

        private async Task<long> ServeAsync(long length)
        {
            using var client = await listener.AcceptTcpClientAsync();
            await using var stream = client.GetStream();
            await ReadHeadAsync(stream);
            await stream.WriteAsync("HTTP/1.1 200 OK\r\nContent-Type: application/octet-stream\r\nTransfer-Encoding: chunked\r\n\r\n"u8.ToArray());
            byte[] chunk = [.. System.Text.Encoding.ASCII.GetBytes($"{ChunkBytes:x}\r\n"), .. new byte[ChunkBytes], .. "\r\n"u8];
            long sent = 0;
            try
            {
                for (; sent < length; sent += ChunkBytes)
                    await stream.WriteAsync(chunk);
                await stream.WriteAsync("0\r\n\r\n"u8.ToArray());
            }
            catch (IOException)
            {
                // The client hung up.
            }
            return sent;
        }

        private static async Task ReadHeadAsync(NetworkStream stream)
        {
            var head = new List<byte>();
            var one = new byte[1];
            while (head.Count < 4 || head[^4] != '\r' || head[^3] != '\n' || head[^2] != '\r' || head[^1] != '\n')
            {
                if (await stream.ReadAsync(one) == 0)
                    throw new IOException("The request ended before its head did.");
                head.Add(one[0]);
            }
        }

        public void Dispose() => listener.Dispose();
    }

    // A behaviour whose step sequence waits for one request, as every screen's exchange does.
    private sealed class SequenceHolder : Behaviour
    {
        public bool Resumed { get; private set; }

        public void Run(WebRequest request) => StartSteps(Wait(request));

        private IEnumerator<StepWait?> Wait(WebRequest request)
        {
            yield return request.Send();
            Resumed = true;
        }
    }
}
