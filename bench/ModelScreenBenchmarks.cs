/*
 * Compares a picture request driven through the engine with a plain HttpClient doing the same POST
 * and decode. Setup starts an in-process hub and loads the ImageGeneration scene; both sides then
 * use that hub, token and prompt. Each benchmark call runs one of each through SideBySide, which
 * keeps the separate timings that Cleanup prints. BenchmarkDotNet's own figures therefore cover
 * both sides together.
 */
using System.Net.Http.Headers;
using BenchmarkDotNet.Attributes;
using Easel.Assets;
using Easel.Engine.Core;
using Easel.Engine.Net;
using Easel.Engine.Ui;
using Easel.LocalServices;
using Easel.LocalServices.ModelHub;
using Easel.Testing;

namespace Easel.Bench;

// Tap Generate to picture shown, against the offline hub, next to the bare minimum the same
// exchange costs: one HttpClient POST of the same form and one decode of the answer.
[Config(typeof(InterleavedJob))]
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
    private readonly SideBySide rounds = new("Generate on a model screen");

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
        // The bare side posts these ready-made bytes in each round, so encoding the form is not
        // part of its time.
        form = FormEncoding.EncodeTable([new("inputs", Prompt)]);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // Reports only the last MeasuredRounds rounds, which leaves the warm-up out. The app is
        // then disposed before the hub it talks to.
        rounds.Report(InterleavedJob.MeasuredRounds);
        app.Dispose();
        hub.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }

    [Benchmark]
    public int Interleaved() => rounds.Round(GenerateToPictureShown, () => BareHttpClientPostAndDecode().GetAwaiter().GetResult());

    private async Task<int> BareHttpClientPostAndDecode()
    {
        using var message = new HttpRequestMessage(HttpMethod.Post, url) { Content = new ByteArrayContent(form) };
        message.Content.Headers.ContentType = new MediaTypeHeaderValue("application/x-www-form-urlencoded");
        message.Headers.TryAddWithoutValidation("Authorization", "Bearer " + token);
        // Returns once the headers are in; the body is read by the next line, still inside the
        // timed call.
        using var response = await Client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead);
        var bytes = await response.Content.ReadAsByteArrayAsync();
        return BareDecode.Rgba(bytes);
    }

    private int GenerateToPictureShown()
    {
        // Must be taken before the request starts. The loop ends only when the view holds a
        // different Texture object, so a round relies on the exchange succeeding.
        var before = view.Texture;
        screen.GenerateImage();
        // Frames as fast as the loop can go, so that only the engine's own overhead is measured.
        while (ReferenceEquals(view.Texture, before))
            app.World.Loop.Step(AppHarness.FrameSeconds);
        return view.Texture!.Width;
    }
}
