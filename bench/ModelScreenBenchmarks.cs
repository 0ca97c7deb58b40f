using System.Net.Http.Headers;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Easel.Assets;
using Easel.Engine.Core;
using Easel.Engine.Net;
using Easel.Engine.Ui;
using Easel.LocalServices;
using Easel.LocalServices.ModelHub;
using Easel.Testing;

namespace Easel.Bench;

// Tap Generate to picture shown, against the offline hub, next to the bare minimum the same
// exchange costs: one HttpClient POST of the same form and one decode of the answer. Besides the
// two benchmarks, each round of Interleaved runs both sides back to back (alternating which goes
// first), so that drift of the machine hits both alike, and keeps the wall and processor time of
// each: the engine side steps frames as fast as it can while it waits, the bare side blocks.
[Config(typeof(ShortInProcess))]
[MemoryDiagnoser]
public class ModelScreenExchangeBenchmarks
{
    private const string Prompt = "a lighthouse at dusk, oil painting";
    private static readonly HttpClient Client = new();
    private ModelHubServer hub = null!;
    private AppHarness app = null!;
    private ImageGeneration screen = null!;
    private RawImageView view = null!;
    private string token = "";
    private string url = "";
    private byte[] form = [];
    private readonly List<(double Wall, double Cpu)> engineRounds = [];
    private readonly List<(double Wall, double Cpu)> bareRounds = [];
    private int round;

    [GlobalSetup]
    public void Setup()
    {
        token = HubToken.Create();
        hub = StandIns.StartAsync(new ModelHubServer(token)).GetAwaiter().GetResult();
        app = new AppHarness(SceneLibrary.FromFolder(AssetsLibrary.ScenesFolder), new Dictionary<string, string?>
        {
            ["ModelHub:InferenceApiBase"] = hub.InferenceApiBase,
            ["ModelHub:WebAddressBase"] = hub.WebAddressBase,
            ["ModelHub:Token"] = token,
        }, AssetsLibrary.Assembly);
        app.Load("ImageGeneration");
        app.Step();
        app.Get<TextField>("PromptInputField").Text = Prompt;
        screen = app.Get<ImageGeneration>("ModelScreen");
        view = app.Image("ImageDisplay");
        url = hub.InferenceApiBase + "/models/stablediffusionapi/anything-v5";
        form = FormEncoding.EncodeTable([new("inputs", Prompt)]);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (engineRounds.Count > 0)
        {
            var (engineWall, engineCpu) = Medians(engineRounds);
            var (bareWall, bareCpu) = Medians(bareRounds);
            Console.WriteLine($"// Interleaved, {engineRounds.Count} rounds, medians: engine {engineWall:0.000} ms wall, {engineCpu:0.000} ms processor; " +
                $"bare {bareWall:0.000} ms wall, {bareCpu:0.000} ms processor; ratios {engineWall / bareWall:0.00} x wall, {engineCpu / bareCpu:0.00} x processor");
        }
        app.Dispose();
        hub.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }

    [Benchmark(Baseline = true)]
    public async Task<int> BareHttpClientPostAndDecode()
    {
        using var message = new HttpRequestMessage(HttpMethod.Post, url) { Content = new ByteArrayContent(form) };
        message.Content.Headers.ContentType = new MediaTypeHeaderValue("application/x-www-form-urlencoded");
        message.Headers.TryAddWithoutValidation("Authorization", "Bearer " + token);
        using var response = await Client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead);
        var bytes = await response.Content.ReadAsByteArrayAsync();
        return BareDecode.Rgba(bytes);
    }

    [Benchmark]
    public int GenerateToPictureShown()
    {
        var before = view.Texture;
        screen.GenerateImage();
        // Frames as fast as the loop can go, so that only the engine's own overhead is measured.
        while (ReferenceEquals(view.Texture, before))
            app.World.Loop.Step(AppHarness.FrameSeconds);
        return view.Texture!.Width;
    }

    [Benchmark]
    public int Interleaved()
    {
        var engineFirst = round++ % 2 == 0;
        var shown = 0;
        for (var side = 0; side < 2; side++)
        {
            var engine = (side == 0) == engineFirst;
            var cpu = Environment.CpuUsage.TotalTime;
            var wall = System.Diagnostics.Stopwatch.GetTimestamp();
            shown += engine ? GenerateToPictureShown() : BareHttpClientPostAndDecode().GetAwaiter().GetResult();
            var sample = (System.Diagnostics.Stopwatch.GetElapsedTime(wall).TotalMilliseconds, (Environment.CpuUsage.TotalTime - cpu).TotalMilliseconds);
            (engine ? engineRounds : bareRounds).Add(sample);
        }
        return shown;
    }

    private static (double Wall, double Cpu) Medians(List<(double Wall, double Cpu)> rounds)
    {
        var walls = rounds.Select(r => r.Wall).Order().ToList();
        var cpus = rounds.Select(r => r.Cpu).Order().ToList();
        return (walls[walls.Count / 2], cpus[cpus.Count / 2]);
    }
}
