using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Easel.Assets;
using Easel.Assets.ModelScreens;
using Easel.Engine.Core;
using Easel.Engine.Ui;
using Easel.LocalServices.ModelHub;
using Easel.Testing;

namespace Easel.Bench;

// Tap Generate to picture shown through each provider's route on the offline hub's router, beside
// the direct route of the model screens (a numbered screen posting to the inference base). Every
// round asks a new prompt, so that the stand-in draws each picture afresh on every route, and frames
// are stepped with the time that really passed, so that the queues (fal-ai, wavespeed) pause between
// their questions as long as they do in the window.
[Config(typeof(ProviderRouteJob))]
[MemoryDiagnoser]
public class ProviderRouteBenchmarks
{
    private const string Prompt = "a lighthouse at dusk, oil painting";
    private ModelHubServer hub = null!;
    private AppHarness app = null!;
    private ModelScreen screen = null!;
    private RawImageView view = null!;
    private TextField field = null!;
    private int round;

    [Params("direct", "hf-inference", "fal-ai", "replicate", "together", "nscale", "wavespeed")]
    public string Route { get; set; } = "direct";

    [GlobalSetup]
    public void Setup()
    {
        var token = HubToken.Create();
        hub = StandIns.StartAsync(new ModelHubServer(token)).GetAwaiter().GetResult();
        app = new AppHarness(SceneLibrary.FromFolder(AssetsLibrary.ScenesFolder), new Dictionary<string, string?>
        {
            ["ModelHub:InferenceApiBase"] = Route == "direct" ? hub.InferenceApiBase : hub.RouterBase + "/hf-inference",
            ["ModelHub:WebAddressBase"] = hub.WebAddressBase,
            ["ModelHub:RouterBase"] = hub.RouterBase,
            ["ModelHub:Token"] = token,
        }, AssetsLibrary.Assembly);
        if (Route == "direct")
            app.Load("ImageGeneration");
        else
        {
            var model = Route switch
            {
                "hf-inference" => "moonfield/neon-city",
                "fal-ai" or "replicate" => "harbourlab/watercolour-xl",
                "together" => "moonfield/cafe-noir",
                _ => "sketchworks/ink-wash",
            };
            app.World.Scenes.Load(FoundModelScreen.Scene, FoundModelScreen.HandOffFor(model));
            app.Step();
            app.StepUntilIdle();
            if (!((FoundModelScreen)app.Get<ModelScreen>("ModelScreen")).UseProvider(Route))
                throw new InvalidOperationException($"{model} cannot be asked through {Route}.");
        }
        app.Step();
        field = app.Get<TextField>("PromptInputField");
        screen = app.Get<ModelScreen>("ModelScreen");
        view = app.Image("ImageDisplay");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        app.Dispose();
        hub.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }

    [Benchmark]
    public int TapToPicture()
    {
        var before = view.Texture;
        field.Text = $"{Prompt} {round++}";
        screen.GenerateImage();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var last = TimeSpan.Zero;
        while (ReferenceEquals(view.Texture, before))
        {
            Thread.Sleep(1);
            var now = clock.Elapsed;
            app.World.Loop.Step((now - last).TotalSeconds);
            last = now;
        }
        return view.Texture!.Width;
    }

    private sealed class ProviderRouteJob : ManualConfig
    {
        public ProviderRouteJob() => AddJob(Job.Default
            .WithStrategy(RunStrategy.Monitoring).WithLaunchCount(1)
            .WithWarmupCount(5).WithIterationCount(40)
            .WithInvocationCount(1).WithUnrollFactor(1)
            .WithToolchain(InProcessEmitToolchain.Instance));
    }
}
