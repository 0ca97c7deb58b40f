using System.Net.Http.Headers;
using BenchmarkDotNet.Attributes;
using Easel.Engine.Core;
using Easel.LocalServices;
using Easel.Testing;

namespace Easel.Bench;

/// <summary>One loopback exchange, from send to the resumed step, against a bare HttpClient POST of the same form.</summary>
[Config(typeof(InterleavedJob))]
[MemoryDiagnoser]
public class ExchangeBenchmarks
{
    private static readonly HttpClient Bare = new();
    private readonly byte[] answer = new byte[200 * 1024];
    private LoopbackServer server = null!;
    private World world = null!;
    private Poster poster = null!;
    private readonly SideBySide rounds = new("One loopback exchange");

    [GlobalSetup]
    public void SetUp()
    {
        server = LoopbackServer.StartAsync().GetAwaiter().GetResult();
        server.Respond = _ => Reply.Bytes(answer, "application/octet-stream");
        world = BenchWorld.Create();
        poster = world.CreateObject("Poster").Add<Poster>();
        world.Loop.Step(1 / 60.0);
    }

    [GlobalCleanup]
    public void CleanUp()
    {
        rounds.Report(InterleavedJob.MeasuredRounds);
        server.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }

    [Benchmark]
    public int Interleaved() => rounds.Round(WebRequestToResumedStep, () => BareHttpClientPost().GetAwaiter().GetResult());

    private async Task<int> BareHttpClientPost()
    {
        using var content = new ByteArrayContent("inputs=a%20cat"u8.ToArray());
        content.Headers.ContentType = new MediaTypeHeaderValue("application/x-www-form-urlencoded");
        using var response = await Bare.PostAsync(server.BaseUrl + "/x", content);
        return (await response.Content.ReadAsByteArrayAsync()).Length;
    }

    private int WebRequestToResumedStep()
    {
        var before = poster.Resumed;
        poster.Post(server.BaseUrl + "/x");
        // Frames back to back: the host's frame cap adds at most one frame on top of this.
        while (poster.Resumed == before)
            world.Loop.Step(0);
        return poster.Resumed;
    }
}

/// <summary>Posts a small form from a step sequence and counts resumptions.</summary>
public sealed class Poster : Behaviour
{
    public int Resumed { get; private set; }

    public void Post(string url) => StartSteps(Run(url));

    private IEnumerator<StepWait?> Run(string url)
    {
        var request = World.Web.PostForm(url, [new("inputs", "a cat")]);
        yield return request.Send();
        Resumed++;
    }
}
