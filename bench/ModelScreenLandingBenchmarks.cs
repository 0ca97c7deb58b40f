/*
 * Measures how long a single frame gets when 45 model screens receive their pictures together.
 * Before each iteration SendAll notes the current textures, starts every request and waits without
 * stepping the engine, so the results pile up. FramesWhileAllLand then steps until each view shows
 * a new texture and stores its longest frame; Cleanup prints the median and worst of these. The
 * two methods share the before array, so each benchmark call needs its own SendAll first.
 */
using System.Diagnostics;
using System.Text;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Easel.Assets;
using Easel.Assets.ModelScreens;
using Easel.Engine.Core;
using Easel.Engine.Ui;
using Easel.LocalServices;
using Easel.LocalServices.ModelHub;
using Easel.Testing;

namespace Easel.Bench;

// Forty-five screens whose exchanges have all landed before the next frame: the frames that hand
// them over and run their second steps. The longest single frame is printed at the end.
[Config(typeof(MonitoringInProcess))]
[MemoryDiagnoser]
public class ModelScreenLandingBenchmarks
{
    // In process: the generated-project toolchain cannot find this project by its assembly name.
    private sealed class MonitoringInProcess : ManualConfig
    {
        public MonitoringInProcess() => AddJob(Job.Default
            .WithStrategy(RunStrategy.Monitoring).WithLaunchCount(1).WithWarmupCount(3).WithIterationCount(15)
            .WithToolchain(InProcessEmitToolchain.Instance));
    }

    private const int Screens = 45;
    /// <summary>
    /// Gets one entry per benchmark call, warm-up calls included, so the printed round count is
    /// higher than the 15 measured iterations.
    /// </summary>
    private readonly List<double> longestFrames = [];
    private ModelHubServer hub = null!;
    private AppHarness app = null!;
    private ModelScreen[] screens = [];
    private RawImageView[] views = [];
    private Easel.Engine.Graphics.Texture?[] before = [];

    [GlobalSetup]
    public void Setup()
    {
        var token = HubToken.Create();
        hub = StandIns.StartAsync(new ModelHubServer(token)).GetAwaiter().GetResult();
        var library = new SceneLibrary();
        library.Add("AllScreens", AllScreensScene());
        app = new AppHarness(library, new Dictionary<string, string?>
        {
            ["ModelHub:InferenceApiBase"] = hub.InferenceApiBase,
            ["ModelHub:WebAddressBase"] = hub.WebAddressBase,
            ["ModelHub:Token"] = token,
        }, AssetsLibrary.Assembly);
        app.Load("AllScreens");
        app.Step();
        // Object names count from 1 and arrays from 0: screens[0] is Screen1 and views[0] is
        // View1. The shared index is what pairs a screen with its view and its earlier texture.
        screens = [.. Enumerable.Range(1, Screens).Select(i => app.Get<ModelScreen>($"Screen{i}"))];
        views = [.. Enumerable.Range(1, Screens).Select(i => app.Image($"View{i}"))];
        before = new Easel.Engine.Graphics.Texture?[Screens];
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        var sorted = longestFrames.Order().ToList();
        if (sorted.Count > 0)
            Console.WriteLine($"// Longest frame while 45 exchanges land: median {sorted[sorted.Count / 2]:0.00} ms, worst {sorted[^1]:0.00} ms over {sorted.Count} rounds");
        app.Dispose();
        hub.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }

    // Sends all 45 and waits until every answer has arrived (and been decoded off the main thread).
    [IterationSetup]
    public void SendAll()
    {
        // The hub's request list keeps growing over the iterations, so the wait is for 45 more
        // than it holds now, not for 45 in all.
        var sent = hub.Requests.Count;
        for (var i = 0; i < Screens; i++)
        {
            before[i] = views[i].Texture;
            screens[i].GenerateImage();
        }
        var clock = Stopwatch.StartNew();
        while (hub.Requests.Count < sent + Screens && clock.Elapsed.TotalSeconds < 10)
            Thread.Sleep(1);
        // A counted request does not show that its answer is back, so this pause leaves time for
        // the transfer and the decoding.
        Thread.Sleep(300);
    }

    [Benchmark]
    public double FramesWhileAllLand()
    {
        var longest = 0.0;
        var clock = new Stopwatch();
        // Called again without SendAll in between, this would find the new textures already shown
        // and record 0.
        while (!AllShown())
        {
            clock.Restart();
            // The clock covers the step alone; the AllShown scan runs outside the timed span.
            app.World.Loop.Step(AppHarness.FrameSeconds);
            longest = Math.Max(longest, clock.Elapsed.TotalMilliseconds);
        }
        longestFrames.Add(longest);
        return longest;
    }

    private bool AllShown()
    {
        // Compares references, not pixels, so a view counts as done once it holds another Texture
        // object, even for an identical picture. One unchanged view keeps the caller stepping.
        for (var i = 0; i < Screens; i++)
        {
            if (ReferenceEquals(views[i].Texture, before[i]))
                return false;
        }
        return true;
    }

    private static string AllScreensScene()
    {
        var objects = new StringBuilder();
        for (var i = 1; i <= Screens; i++)
        {
            // The first component type has no number; the rest run from ImageGeneration2 to
            // ImageGeneration45.
            var type = i == 1 ? "ImageGeneration" : $"ImageGeneration{i}";
            // Single braces are JSON and doubled ones are filled in. Both button fields name the
            // same Save object, which is enough because the benchmark calls GenerateImage
            // directly. The comma is left off after the last screen, as JSON requires.
            objects.Append($$"""
                { "name": "Prompt{{i}}", "components": [ { "type": "TextField", "fields": { "Text": "a harbour at night, number {{i}}" } } ] },
                { "name": "View{{i}}", "components": [ { "type": "RawImageView" } ] },
                { "name": "Save{{i}}", "components": [ { "type": "Button", "fields": { "Interactable": false } } ] },
                { "name": "Screen{{i}}", "components": [ { "type": "{{type}}", "fields": {
                    "promptInputField": "Prompt{{i}}", "imageDisplay": "View{{i}}", "generateButton": "Save{{i}}", "saveButton": "Save{{i}}" } } ] }{{(i < Screens ? "," : "")}}
                """);
        }
        return $$"""{ "objects": [ {{objects}} ] }""";
    }
}
