using System.Reflection;
using Easel.Assets;
using Easel.Desktop.Drawing;
using Easel.Desktop.Platform;
using Easel.Desktop.Reporting;
using Easel.Desktop.Text;
using Easel.Engine.Core;
using Easel.Engine.Data;
using Easel.Engine.Hosting;
using Easel.Engine.Services;
using Easel.Engine.Settings;
using Easel.LocalServices;

namespace Easel.Desktop;

/// <summary>Start-up: display, settings, offline services, the world and its first scene, then the window.</summary>
internal static class AppStart
{
    // How long quitting waits for a picture that is being written.
    private static readonly TimeSpan SaveGrace = TimeSpan.FromSeconds(30);

    public static int Run(DesktopOptions options)
    {
        NativeHeap.Tune();
        NativeWindow.Quiet();
        if (UnwritableOutput(options) is { } unwritable)
        {
            Console.Error.WriteLine($"Easel: {unwritable}");
            return 2;
        }
        var environment = EnvironmentVariables.OfProcess();
        ComposeCache.Use(environment);
        // The rest is set going on a thread of its own (the pool starts there, not here), so that this
        // thread goes straight to making the window, the longest step of the start.
        var windowThread = Environment.CurrentManagedThreadId;
        var laying = Task.Factory.StartNew(() => LayGroundwork(options, environment, windowThread), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        using var display = DisplayCheck.Open(out var problem);
        if (display is null)
            return WithoutDisplay(laying, problem);
        // Read over the connection already open, on a worker (the only user of that connection until
        // it is closed) while this thread makes the window over a connection of its own.
        var workArea = Task.Run(display.WorkArea);
        using var nativeWindow = NativeWindow.OpenHidden();
        var area = workArea.GetAwaiter().GetResult();
        display.Dispose();

        using var ground = laying.GetAwaiter().GetResult();
        var window = ground.Window;
        window.Show(nativeWindow, area, ground.Icons);

        // A first scene that cannot be shown ends the app before its window ever shows a frame.
        var (start, startProblem) = ground.Ready.GetAwaiter().GetResult();
        if (start is null)
        {
            Console.Error.WriteLine(startProblem);
            return 2;
        }
        FirstUseWarmUp.After(window.PictureScreenShown, start.World, start.Offline);
        try
        {
            window.Run(start.World);
        }
        finally
        {
            Finish(start, ground.Log);
        }
        foreach (var unwritten in window.OutputProblems)
            Console.Error.WriteLine($"Easel: {unwritten}");
        return window.OutputProblems.Count == 0 ? 0 : 4;
    }

    /// <summary><c>easel queue ...</c>: jobs added to the queue, or the queue run without a window.</summary>
    public static int Queue(string[] args) => args switch
    {
        ["add", .. var rest] => Assets.Queue.QueueCommandLine.Add(rest, new Log()),
        ["run"] => HeadlessQueue.Run(SceneLibrary.FromFolder(AssetsLibrary.ScenesFolder), new ComponentTypes(AssetsLibrary.Assembly), Assets.Queue.QueueCommandLine.Run),
        _ => Assets.Queue.QueueCommandLine.Refuse(args.Length == 0 ? "queue needs add or run." : $"queue does not know '{string.Join(' ', args)}'."),
    };

    // On a worker, while the window is made: everything else the start needs, the long parts (the
    // scenes, the fonts, settings, the stand-ins they call for, the world and its first frame) as
    // tasks of their own, the longest first.
    private static Groundwork LayGroundwork(DesktopOptions options, EnvironmentVariables environment, int windowThread)
    {
        var log = new Log();
        var fontFaces = Fonts.StartFinding();
        var lifetime = new WindowLifetime();
        // As early as the start allows, so that a signal during start-up also ends the app in order.
        var signals = new QuitSignals(lifetime);
        // The one writer of every file the app keeps, window and world alike.
        var files = new FileWrites();
        var console = new LogConsole();
        var notices = new NoticeBoard();
        log.AddSink(new ConsoleLogSink());
        log.AddSink(console);
        var report = OpenReport(options.ReportFile, log, notices);
        if (report is not null)
            files.Written += (path, error) => report.Wrote(path, error is not null, Environment.CurrentManagedThreadId == windowThread);

        // The settings name the app, and the app its scenes: read once the log's sinks hear what they find.
        var settingsLoad = Task.Run(() => SettingsLoader.Load(AppContext.BaseDirectory, environment, log.Info, problem: log.Error));
        var appChoice = Task.Run(async () => ChosenApp(await settingsLoad, log));
        var sceneCheck = Task.Run(async () => CheckScenes((await appChoice).ScenesFolder, options.Scene));
        var offlineStart = Task.Run(async () => await OfflineServices.StartWhenUnconfiguredAsync(await settingsLoad));
        var ready = Task.Run(() => Prepare(environment, lifetime, log, report, files, appChoice, sceneCheck, settingsLoad, offlineStart));
        var window = new AppWindow(options, console, notices, lifetime, fontFaces, WindowMemory.StartReading(environment, log, files), report);
        return new Groundwork(log, signals, report, window, sceneCheck, WindowIdentity.ReadIcons(), ready);
    }

    // What the window's thread takes from the worker once the window is made; the app window, not
    // shown yet, goes first when it ends.
    private sealed record Groundwork(
        Log Log,
        QuitSignals Signals,
        RunReport? Report,
        AppWindow Window,
        Task<(SceneLibrary Scenes, string FirstScene, string? Problem)> SceneCheck,
        Raylib_cs.Image[] Icons,
        Task<(Start? Start, string? Problem)> Ready) : IDisposable
    {
        public void Dispose()
        {
            Window.Dispose();
            Report?.Dispose();
            Signals.Dispose();
        }
    }

    // The report, when one is asked for, hears the log and the notices.
    private static RunReport? OpenReport(string? file, Log log, NoticeBoard notices)
    {
        var report = RunReport.Open(file);
        if (report is not null)
        {
            log.AddSink(report);
            notices.Posted += notice => report.Notice(notice.Text, notice.Hint);
        }
        return report;
    }

    // With no display the app ends with its reason; a scene that cannot be shown is still named
    // first, as it is with a display.
    private static int WithoutDisplay(Task<Groundwork> laying, string? problem)
    {
        using var ground = laying.GetAwaiter().GetResult();
        if (ground.SceneCheck.GetAwaiter().GetResult().Problem is { } sceneProblem)
        {
            Console.Error.WriteLine(sceneProblem);
            return 2;
        }
        Console.Error.WriteLine($"Easel cannot open its window: {problem}");
        return 3;
    }

    // An output file the options name that cannot be written ends the app before anything starts.
    private static string? UnwritableOutput(DesktopOptions options)
    {
        foreach (var (option, file) in new[] { ("--screenshot", options.ScreenshotFile), ("--frame-times", options.FrameTimesFile), ("--report", options.ReportFile) })
        {
            if (file is not null && OutputCheck.Problem(option, file) is { } unwritable)
                return unwritable;
        }
        return null;
    }

    // After the window: a picture being encoded or written, what the app keeps and every file handed to the writer are finished,
    // never cut short by the exit, and the stand-ins stop.
    private static void Finish(Start start, Log log)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        foreach (var lost in start.World.FinishSaves(SaveGrace))
            Console.Error.WriteLine($"Easel: {lost} was not saved: it was still being made after {SaveGrace.TotalSeconds:0} s.");
        var left = SaveGrace - clock.Elapsed;
        if (!start.Gallery.WaitForSaves(left > TimeSpan.Zero ? left : TimeSpan.Zero))
            log.Error($"A picture was still being saved after {SaveGrace.TotalSeconds:0} s; the app quits without it.");
        start.App.Finish(start.World, SaveGrace);
        if (!start.World.Files.Flush(SaveGrace))
            log.Error($"Files were still being written after {SaveGrace.TotalSeconds:0} s; the app quits without them.");
        start.Offline?.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }

    // On a worker, while the window opens: the world with its first scene, stepped once, or the line
    // that says why the app cannot start. Nothing here needs the window.
    private static (Start? Start, string? Problem) Prepare(
        EnvironmentVariables environment,
        WindowLifetime lifetime,
        Log log,
        RunReport? report,
        FileWrites files,
        Task<IAppContract> appChoice,
        Task<(SceneLibrary Scenes, string FirstScene, string? Problem)> sceneCheck,
        Task<EaselSettings> settingsLoad,
        Task<OfflineServices?> offlineStart)
    {
        var (scenes, firstScene, sceneProblem) = sceneCheck.GetAwaiter().GetResult();
        if (sceneProblem is not null)
            return (null, sceneProblem);
        var app = appChoice.GetAwaiter().GetResult();
        // Read by the app's own table from here on: its secrets, its numbers and their bounds.
        var settings = settingsLoad.GetAwaiter().GetResult().WithTable(app.Settings);
        var offline = OfflineStarted(offlineStart, log);
        if (offline is not null)
        {
            // With the stand-ins' bases and keys in place, over the values already read.
            settings = settings.ServedBy(offline.Values);
            foreach (var notice in offline.Notices)
                log.Info(notice);
            foreach (var failure in offline.Problems)
                log.Error(failure);
        }
        foreach (var key in settings.MissingSecrets())
            log.Info($"The setting {key} has no value; the screens that need it will be turned away by their service.");

        var gallery = new FolderGallery(environment);
        var trash = new FreedesktopTrash(environment);
        SweepTrash(trash, log);
        var world = new World(new WorldSetup
        {
            Platform = new Engine.Services.Platform
            {
                Adverts = new Adverts(),
                Gallery = report is null ? gallery : new ReportedGallery(gallery, report),
                Urls = new XdgUrlOpener(log),
                App = lifetime,
                Clipboard = new WindowClipboard(),
                Trash = trash,
            },
            Settings = settings,
            Scenes = scenes,
            Types = new ComponentTypes(app.Components),
            Wording = app.Wording,
            Answer = app.Answer,
            Log = log,
            Files = files,
        });
        app.Install(world);
        world.Scenes.Load(firstScene);
        // This worker is the main thread for this one step only; the window's thread takes it over
        // for the rest of the run, once this has returned.
        world.Loop.Step(0);
        return (new Start(app, world, gallery, offline), null);
    }

    private sealed record Start(IAppContract App, World World, FolderGallery Gallery, OfflineServices? Offline);

    // A move to the trash killed while it copied across file systems leaves its copy under a temporary name.
    private static void SweepTrash(FreedesktopTrash trash, Log log)
    {
        try
        {
            if (trash.SweepLeftovers() is > 0 and var removed)
                log.Info($"Removed {removed} unfinished cop{(removed == 1 ? "y" : "ies")} of moves to the trash from {Path.Combine(trash.Folder, "files")}.");
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            // A trash we cannot reach holds nothing we could remove; a move there says why itself.
        }
    }

    // The scene library and the first scene, or the line that says why the app cannot start.
    private static (SceneLibrary Scenes, string FirstScene, string? Problem) CheckScenes(string folder, string? chosen)
    {
        SceneLibrary scenes;
        try
        {
            scenes = SceneLibrary.FromFolder(folder);
        }
        catch (FormatException error)
        {
            return (new SceneLibrary(), "", $"Easel cannot start: {error.Message}");
        }
        var firstScene = chosen ?? scenes.BuildList.FirstOrDefault() ?? scenes.Names.Order(StringComparer.Ordinal).FirstOrDefault();
        if (firstScene is null || !scenes.Contains(firstScene))
        {
            return (scenes, "", firstScene is null
                ? "Easel: there are no scenes to show."
                : $"Easel: no scene is called '{firstScene}'. Scenes: {string.Join(", ", scenes.Names.Order(StringComparer.Ordinal))}.");
        }
        // A first scene that cannot be shown would leave a blank window with no way out.
        if (scenes.Problem(firstScene) is { } broken)
            return (scenes, firstScene, $"Easel cannot show its first scene: {broken}");
        return (scenes, firstScene, null);
    }

    // Stand-ins that cannot start (no free port, say) leave their screens unconfigured, not the app closed.
    private static OfflineServices? OfflineStarted(Task<OfflineServices?> start, Log log)
    {
        try
        {
            return start.GetAwaiter().GetResult();
        }
        catch (Exception error)
        {
            log.Error($"The built-in stand-in services could not start ({error.GetType().Name}: {error.Message}); their screens have no service to talk to.", "The built-in stand-in services could not start; their screens have no service to talk to.");
            return null;
        }
    }

    // The app the script library named by the settings holds; the shipped one when unset, not found or holding none.
    private static IAppContract ChosenApp(EaselSettings settings, Log log)
    {
        IAppContract shipped = new EaselApp();
        if (settings.ScriptLibrary.Length == 0)
            return shipped;
        var name = settings.ScriptLibrary.ReplaceLineEndings(" ");
        var fallback = shipped.Components.GetName().Name;
        try
        {
            if (AppLibrary.Load(settings.ScriptLibrary, out var problem) is { } chosen)
                return chosen;
            log.Error($"The script library '{name}' cannot be used ({problem}); using {fallback}.");
        }
        catch (Exception error) when (error is FileNotFoundException or FileLoadException or BadImageFormatException)
        {
            log.Error($"The script library '{name}' cannot be loaded ({error.Message.ReplaceLineEndings(" ")}); using {fallback}.");
        }
        return shipped;
    }
}
