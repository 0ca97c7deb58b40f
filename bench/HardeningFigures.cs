using System.Diagnostics;
using Easel.Assets;
using Easel.Desktop.Platform;
using Easel.Engine.Core;
using Easel.Engine.Services;
using Easel.Engine.Ui;
using Easel.LocalServices;
using Easel.LocalServices.ModelHub;
using Easel.Testing;
using SkiaSharp;

namespace Easel.Bench;

// Two figures that are not timings of a hot path, so not BenchmarkDotNet runs:
//  - resident memory before and after a 1 GiB answer (chunked, so it is read until the limit);
//  - the longest engine frame while an 8192 x 8192 picture is saved to a real pictures folder.
// dotnet run -c Release --project bench -- figures
internal static class HardeningFigures
{
    public static void Run()
    {
        AnswerMemory().GetAwaiter().GetResult();
        BigSave().GetAwaiter().GetResult();
    }

    private static async Task AnswerMemory()
    {
        await using var server = await LoopbackServer.StartAsync();
        server.Respond = _ => Reply.Zeros(1L << 30, declareLength: false);
        using var app = new AppHarness(new SceneLibrary());
        var warm = app.World.Web.Create("GET", server.BaseUrl + "/warm");
        // From here /warm answers 1 MiB and any other target 1 GiB, so a small exchange can bear
        // the first-use costs before the baseline is read.
        server.Respond = r => r.Target == "/warm" ? Reply.Zeros(1 << 20, false) : Reply.Zeros(1L << 30, false);
        warm.Send();
        app.StepUntil(() => warm.IsDone);

        var before = Resident();
        var request = app.World.Web.Create("GET", server.BaseUrl + "/big");
        request.Send();
        app.StepUntil(() => request.IsDone, 120);
        var after = Resident();
        GC.Collect();
        Console.WriteLine($"1 GiB answer, limit {app.World.Web.MaxResponseBytes >> 20} MiB: {request.Result} \"{request.Error}\"");
        // Shifting by 20 rounds down to whole MiB, so 100.9 before and 130.1 after print as 100,
        // 130 and a growth of 29.
        Console.WriteLine($"  resident before {before >> 20} MiB, after {after >> 20} MiB, growth {(after - before) >> 20} MiB, peak of the process {Peak() >> 20} MiB");
    }

    private static async Task BigSave()
    {
        const int side = 8192;
        var png = BigPicture(side);
        var token = HubToken.Create();
        await using var hub = await StandIns.StartAsync(new ModelHubServer(token));
        // Whatever the hub is asked, it answers with the prepared PNG.
        hub.Override = _ => Reply.Bytes(png, "image/png");
        FolderGallery? gallery = null;
        using var app = new AppHarness(SceneLibrary.FromFolder(AssetsLibrary.ScenesFolder), new Dictionary<string, string?>
        {
            ["ModelHub:InferenceApiBase"] = hub.InferenceApiBase,
            ["ModelHub:WebAddressBase"] = hub.WebAddressBase,
            ["ModelHub:Token"] = token,
            ["Web:MaxResponseMiB"] = "512",
        }, environment => gallery = new FolderGallery(environment), AssetsLibrary.Assembly);
        app.Load("ImageGeneration");
        app.Step();
        app.Tap("GenerateButton");
        app.StepUntilIdle(120);
        var shown = app.Image("ImageDisplay").Texture!;
        Console.WriteLine($"{side} x {side} save ({png.Length >> 20} MiB PNG answer, shown {shown.Width} x {shown.Height}):");

        var frames = new List<double>();
        // Must be read before the tap: the loop below ends at the first new log line, whatever it
        // says, or after 120 seconds.
        var linesBefore = app.Log.Count;
        app.World.Input.Tap(app.Object("SaveButton").ScreenRect.Centre);
        var clock = Stopwatch.StartNew();
        while (app.Log.Count == linesBefore && clock.Elapsed < TimeSpan.FromSeconds(120))
        {
            // Only the engine step is timed; the sleep gives background work real time between
            // frames without counting as frame time.
            var start = Stopwatch.GetTimestamp();
            app.World.Loop.Step(AppHarness.FrameSeconds);
            frames.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            Thread.Sleep(16);
        }
        gallery!.WaitForSaves(TimeSpan.FromSeconds(60));
        // Max and ElementAt need at least one frame. For an even count the median is the upper
        // middle value: index 2 of 4.
        Console.WriteLine($"  {frames.Count} frames over {clock.Elapsed.TotalSeconds:0.0} s until the save was logged; longest frame {frames.Max():0.00} ms, median {frames.Order().ElementAt(frames.Count / 2):0.00} ms");
        Console.WriteLine($"  {string.Join(" | ", app.Log.Select(l => l.Text))}");
    }

    // A smooth picture with some noise, so that the encoder has real work.
    private static byte[] BigPicture(int side)
    {
        using var bitmap = new SKBitmap(side, side, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var random = new Random(1);
        // 8192 * 8192 * 4 is 268,435,456 bytes; the int product would overflow from a side of
        // 23,171.
        var pixels = new byte[side * side * 4];
        for (var y = 0; y < side; y++)
        {
            for (var x = 0; x < side; x++)
            {
                var at = (y * side + x) * 4;
                // Red and green rise by one every 32 pixels, reaching exactly 255 at pixel 8191; a
                // larger side would wrap to 0.
                pixels[at] = (byte)(x >> 5);
                pixels[at + 1] = (byte)(y >> 5);
                // The fixed seed repeats the same noise in each run, which keeps the PNG size
                // comparable.
                pixels[at + 2] = (byte)random.Next(256);
                pixels[at + 3] = 255;
            }
        }
        System.Runtime.InteropServices.Marshal.Copy(pixels, 0, bitmap.GetPixels(), pixels.Length);
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    private static long Resident()
    {
        // The first collection queues finalizable objects, the wait lets their finalizers run, and
        // the second frees what they held.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return StatusValue("VmRSS:");
    }

    private static long Peak() => StatusValue("VmHWM:");

    private static long StatusValue(string key)
    {
        // A line such as "VmRSS: 2048 kB" is cut to 2048 and multiplied by 1024, giving 2,097,152
        // bytes. First throws if the key is absent.
        var line = File.ReadLines("/proc/self/status").First(l => l.StartsWith(key, StringComparison.Ordinal));
        return long.Parse(line[key.Length..].Trim().Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture) * 1024;
    }
}
