using Easel.Assets;
using Easel.Assets.Queue;
using Easel.Desktop.Platform;
using Easel.Engine.Core;
using Easel.Engine.Services;
using Easel.Engine.Settings;
using Easel.LocalServices;

namespace Easel.Desktop;

/// <summary>
/// <c>easel queue run</c>: the engine without a window, stepped until the queue is done, with the
/// stand-ins the window would start and a progress line on standard output whenever a picture lands.
/// A signal (Ctrl+C) starts no further picture; the running one ends and is kept.
/// </summary>
internal static class HeadlessQueue
{
    private const double FrameSeconds = 1.0 / 60;

    public static int Run(Log log)
    {
        var environment = EnvironmentVariables.OfProcess();
        log.AddSink(new ErrorLines());
        var lifetime = new WindowLifetime();
        using var signals = new QuitSignals(lifetime);
        var settings = SettingsLoader.Load(AppContext.BaseDirectory, environment, _ => { }, problem: log.Error);
        OfflineServices? offline;
        try
        {
            offline = OfflineServices.StartWhenUnconfiguredAsync(settings).GetAwaiter().GetResult();
        }
        catch (Exception error)
        {
            Console.Error.WriteLine($"Easel: the built-in stand-in services could not start: {error.Message}");
            return 1;
        }
        try
        {
            if (offline is not null)
                settings = settings.ServedBy(offline.Values);
            var world = new World(new WorldSetup
            {
                Platform = new Engine.Services.Platform { Adverts = new Adverts(), Gallery = new FolderGallery(environment), Urls = new XdgUrlOpener(log), App = lifetime },
                Settings = settings,
                Scenes = SceneLibrary.FromFolder(AssetsLibrary.ScenesFolder),
                Types = new ComponentTypes(AssetsLibrary.Assembly),
                Log = log,
            });
            return Step(world, lifetime);
        }
        finally
        {
            offline?.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }

    private static int Step(World world, WindowLifetime lifetime)
    {
        using var mainThread = world.MainThread.Install();
        var runner = SessionQueue.RunnerOf(world);
        var queue = runner.Queue;
        while (!queue.Loaded)
            Frame(world);
        // The first look may not have the runner's lock yet; one more look settles it.
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (!queue.RunsHere && waited.Elapsed < TimeSpan.FromSeconds(1.5))
            Frame(world);
        if (!queue.RunsHere)
        {
            Console.Error.WriteLine("Easel: another Easel runs the queue now; jobs added with 'easel queue add' go to it.");
            return 3;
        }
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var shown = "";
        while (!lifetime.QuitRequested || runner.Busy)
        {
            runner.Draining = lifetime.QuitRequested;
            Frame(world);
            var line = QueueWords.Progress(queue, runner);
            if (line != shown)
            {
                Console.Out.WriteLine(line);
                shown = line;
            }
            if (!runner.Busy && queue.Jobs.All(j => !j.IsOpen))
                break;
        }
        queue.WaitForWrites(TimeSpan.FromSeconds(30));
        var (pictures, overhead) = runner.Made;
        Console.Out.WriteLine($"{pictures} picture{(pictures == 1 ? "" : "s")} in {clock.Elapsed.TotalSeconds:0.0} s; the queue's own time per picture {(pictures == 0 ? 0 : overhead / pictures * 1000):0.0} ms; pictures in {Path.Combine(world.Paths.PersistentDataFolder, RecentResults.Folder)}.");
        if (lifetime.QuitRequested && queue.Jobs.Any(j => j.IsOpen))
        {
            Console.Out.WriteLine($"Stopped: {queue.Jobs.Count(j => j.IsOpen)} job(s) wait for the next 'easel queue run'.");
            return 130;
        }
        return queue.Jobs.Any(j => j.State == JobState.Failed) ? 1 : 0;
    }

    // A frame about as often as the window's; the queue's own work is small beside its exchanges.
    private static void Frame(World world)
    {
        world.Loop.Step(FrameSeconds);
        Thread.Sleep(TimeSpan.FromSeconds(FrameSeconds / 4));
    }

    private sealed class ErrorLines : ILogSink
    {
        public void Write(LogLine line)
        {
            if (line.Level == LogLevel.Error)
                Console.Error.WriteLine($"[error] {TerminalText.Safe(line.Text)}");
        }
    }
}
