/*
 * Measures a whole picture exchange on two screens, app against bare client. Setup starts both
 * services, fixes their answers, opens one harness per screen and taps DreamBooth once to capture
 * the body it posts. Each benchmark then gives its SideBySide two blocking calls: TapUntilShown,
 * which clicks and steps the loop, and a bare request that ends in BareDecode. Cleanup reports the
 * rounds before it takes the apps and services down.
 */
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using Easel.Assets;
using Easel.Engine.Core;
using Easel.Engine.Ui;
using Easel.LocalServices;
using Easel.LocalServices.ModelSharing;
using Easel.LocalServices.StableDiffusionApi;
using Easel.Testing;

namespace Easel.Bench;

// Tap Generate to picture shown on the DreamBooth screen (request, answer, download) and on the
// MeinaMix screen (one request), against the offline services, each next to a bare HttpClient doing
// the requests that screen does, plus the decode. The services answer with fixed bytes, so that
// drawing pictures does not swamp what is measured.
[Config(typeof(InterleavedJob))]
[MemoryDiagnoser]
public class DiffusionExchangeBenchmarks
{
    private const string Prompt = "a lighthouse at dusk, oil painting";
    /// <summary>
    /// Shared by all rounds, so the bare side can reuse pooled connections instead of opening one
    /// per request.
    /// </summary>
    private static readonly HttpClient Client = new();
    private StableDiffusionApiServer diffusion = null!;
    private ModelSharingServer sharing = null!;
    private AppHarness dreamBooth = null!;
    private AppHarness meinaMix = null!;
    private byte[] dreamBoothBody = [];
    private readonly SideBySide dreamBoothRounds = new("DreamBooth tap to picture shown");
    private readonly SideBySide meinaMixRounds = new("MeinaMix tap to picture shown");

    [GlobalSetup]
    public void Setup()
    {
        diffusion = StandIns.StartAsync(new StableDiffusionApiServer(ServiceKey.LettersAndDigitsKey(60))).GetAwaiter().GetResult();
        sharing = StandIns.StartAsync(new ModelSharingServer(ServiceKey.BracketedHexKey(), ServiceKey.LettersAndDigitsKey(60))).GetAwaiter().GetResult();
        var png = StableDiffusionApiServer.Version4Picture("meinamix", Prompt, "");
        // The address needs the service's port, so this comes after the start. The picture's name
        // is arbitrary, since the override below answers any GET with the same PNG.
        var answer = JsonSerializer.Serialize(new { status = "success", output = new[] { diffusion.BaseUrl + "/pictures/fixed.png" } });
        diffusion.Override = request => request.Method == "GET" ? Reply.Bytes(png, "image/png") : Reply.Text(answer, 200, "application/json");
        sharing.Override = _ => Reply.Bytes(png, "image/png");
        // ToDictionary throws on a duplicate key, so the two services must not set the same
        // setting.
        var settings = diffusion.Settings.Concat(sharing.Settings).ToDictionary();
        dreamBooth = Open("DreamBooth", settings);
        meinaMix = Open("MeinaMix", settings);
        // The bare side posts the very record the screen sends.
        TapUntilShown(dreamBooth);
        // Must follow a finished tap: Last throws when no POST is recorded. The filter skips the
        // picture's GET, which comes after the POST.
        dreamBoothBody = diffusion.Requests.Last(r => r.Method == "POST").Body;
    }

    private static AppHarness Open(string scene, IReadOnlyDictionary<string, string?> settings)
    {
        var app = new AppHarness(SceneLibrary.FromFolder(AssetsLibrary.ScenesFolder), settings, AssetsLibrary.Assembly);
        app.Load(scene);
        app.Step();
        app.Get<TextField>("PromptInputField").Text = Prompt;
        return app;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        dreamBoothRounds.Report(InterleavedJob.MeasuredRounds);
        meinaMixRounds.Report(InterleavedJob.MeasuredRounds);
        // The apps go first, while the services they call are still up.
        dreamBooth.Dispose();
        meinaMix.Dispose();
        diffusion.DisposeAsync().AsTask().GetAwaiter().GetResult();
        sharing.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }

    /// <summary>
    /// The two results are different quantities, the shown texture's width and the count of decoded
    /// RGBA bytes, so they are not to be compared.
    /// </summary>
    [Benchmark]
    public int DreamBoothInterleaved() => dreamBoothRounds.Round(() => TapUntilShown(dreamBooth), () => DreamBoothBareHttpClient().GetAwaiter().GetResult());

    [Benchmark]
    public int MeinaMixInterleaved() => meinaMixRounds.Round(() => TapUntilShown(meinaMix), () => MeinaMixBareHttpClient().GetAwaiter().GetResult());

    /// <summary>
    /// Makes the screen's two requests: posts the captured body, takes the first address in
    /// "output", then downloads and decodes that picture.
    /// </summary>
    private async Task<int> DreamBoothBareHttpClient()
    {
        using var content = new ByteArrayContent(dreamBoothBody);
        content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        using var response = await Client.PostAsync(diffusion.BaseUrl + "/api/v4/dreambooth", content);
        using var answer = JsonDocument.Parse(await response.Content.ReadAsByteArrayAsync());
        var address = answer.RootElement.GetProperty("output")[0].GetString()!;
        return BareDecode.Rgba(await Client.GetByteArrayAsync(address));
    }

    private async Task<int> MeinaMixBareHttpClient()
    {
        // The prompt is pasted into the JSON unescaped, which holds as long as Prompt has no
        // quote, backslash or control character. Disposing the message disposes its content too.
        using var message = new HttpRequestMessage(HttpMethod.Post, sharing.BaseUrl + "/models/7240/meinamix")
        {
            Content = new ByteArrayContent(Encoding.UTF8.GetBytes("{\"prompt\": \"" + Prompt + "\"}")),
        };
        message.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        message.Headers.Add("x-api-key", sharing.SiteKey);
        // Completes once the headers are in; the body is read by ReadAsByteArrayAsync below. A
        // failed status throws before its body could reach the decoder.
        using var response = await Client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead);
        response.EnsureSuccessStatusCode();
        return BareDecode.Rgba(await response.Content.ReadAsByteArrayAsync());
    }

    // Taps inside the main-thread context, as a frame does, then steps frames as fast as the loop can go.
    private static int TapUntilShown(AppHarness app)
    {
        var view = app.Image("ImageDisplay");
        var before = view.Texture;
        var outer = SynchronizationContext.Current;
        // Awaits begun in the click capture this context and so resume through the world's main
        // thread, not on a pool thread. The finally restores the caller's context even when the
        // click throws.
        SynchronizationContext.SetSynchronizationContext(app.World.MainThread);
        try
        {
            app.Get<Button>("GenerateButton").Click();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(outer);
        }
        // Compares references, not pixels, so the same picture counts as new when it arrives in
        // another Texture object. The old one is therefore read before the click, and the loop
        // ends only once the display's texture is replaced.
        while (ReferenceEquals(view.Texture, before))
            app.World.Loop.Step(AppHarness.FrameSeconds);
        return view.Texture!.Width;
    }
}
