using System.Reflection;
using Easel.Assets;
using Easel.Assets.Art;
using Easel.Desktop.Drawing;
using Easel.Desktop.Platform;
using Easel.Desktop.Text;
using Easel.Engine.Core;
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
        NativeHeap.ShareArenas();
        // Looked up on a worker while the rest starts; the first frame that draws text waits for it.
        var fontFaces = Fonts.StartFinding();
        // Reading the folder and the first scene is mostly first-use JSON code: on a worker too, but
        // waited for before the window opens, so that a broken first scene never shows an empty one.
        var sceneCheck = Task.Run(() => CheckScenes(options.Scene));
        var log = new Log();
        var console = new LogConsole();
        var notices = new NoticeBoard();
        log.AddSink(new ConsoleLogSink());
        log.AddSink(console);
        log.AddSink(notices);
        // From the start, so that a signal during start-up also ends the app in order.
        var lifetime = new WindowLifetime();
        using var signals = new QuitSignals(lifetime);

        foreach (var (option, file) in new[] { ("--screenshot", options.ScreenshotFile), ("--frame-times", options.FrameTimesFile) })
        {
            if (file is not null && OutputCheck.Problem(option, file) is { } unwritable)
            {
                Console.Error.WriteLine($"Easel: {unwritable}");
                return 2;
            }
        }

        var environment = EnvironmentVariables.OfProcess();
        // Settings, and the stand-ins they call for, get ready on workers while the window opens.
        var settingsLoad = Task.Run(() => SettingsLoader.Load(AppContext.BaseDirectory, environment, log.Info, problem: log.Error));
        var offlineStart = Task.Run(async () => await OfflineServices.StartWhenUnconfiguredAsync(await settingsLoad));
        // With the stand-ins' bases and keys in place, also away from the window.
        var settingsWithStandIns = offlineStart.ContinueWith(
            start => start.IsCompletedSuccessfully && start.Result is { } running
                ? SettingsLoader.Load(AppContext.BaseDirectory, environment, standIns: running.Values)
                : null,
            TaskScheduler.Default);

        var (scenes, firstScene, sceneProblem) = sceneCheck.GetAwaiter().GetResult();
        if (sceneProblem is not null)
        {
            Console.Error.WriteLine(sceneProblem);
            return 2;
        }

        using var display = DisplayCheck.Open(out var problem);
        if (display is null)
        {
            Console.Error.WriteLine($"Easel cannot open its window: {problem}");
            return 3;
        }

        using var window = new AppWindow(options, console, notices, lifetime, fontFaces);
        display.Dispose();

        var settings = settingsLoad.GetAwaiter().GetResult();
        var offline = OfflineStarted(offlineStart, log);
        if (offline is not null)
        {
            settings = settingsWithStandIns.GetAwaiter().GetResult() ?? settings;
            foreach (var notice in offline.Notices)
                log.Info(notice);
            foreach (var failure in offline.Problems)
                log.Error(failure);
        }
        foreach (var key in settings.MissingSecrets())
            log.Info($"The setting {key} has no value; the screens that need it will be turned away by their service.");

        var gallery = new FolderGallery(environment);
        var world = new World(new WorldSetup
        {
            Platform = new Engine.Services.Platform
            {
                Adverts = new Adverts(),
                Gallery = gallery,
                Urls = new XdgUrlOpener(log),
                App = lifetime,
            },
            Settings = settings,
            Scenes = scenes,
            Types = ComponentLibrary(settings, log),
            Log = log,
        });
        AppArt.Install(world);
        world.Scenes.Load(firstScene);
        try
        {
            window.Run(world);
        }
        finally
        {
            // A picture being written is finished, never cut short by the exit.
            if (!gallery.WaitForSaves(SaveGrace))
                log.Error($"A picture was still being saved after {SaveGrace.TotalSeconds:0} s; the app quits without it.");
            offline?.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
        foreach (var unwritten in window.OutputProblems)
            Console.Error.WriteLine($"Easel: {unwritten}");
        return window.OutputProblems.Count == 0 ? 0 : 4;
    }

    // The scene library and the first scene, or the line that says why the app cannot start.
    private static (SceneLibrary Scenes, string FirstScene, string? Problem) CheckScenes(string? chosen)
    {
        SceneLibrary scenes;
        try
        {
            scenes = SceneLibrary.FromFolder(AssetsLibrary.ScenesFolder);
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
            log.Error($"The built-in stand-in services could not start ({error.GetType().Name}: {error.Message}); their screens have no service to talk to.");
            return null;
        }
    }

    // The script library named by the settings; the shipped one when unset or not found.
    private static ComponentTypes ComponentLibrary(EaselSettings settings, Log log)
    {
        if (settings.ScriptLibrary.Length == 0)
            return new ComponentTypes(AssetsLibrary.Assembly);
        try
        {
            return ComponentTypes.WithLibrary(settings.ScriptLibrary);
        }
        catch (Exception error) when (error is FileNotFoundException or FileLoadException or BadImageFormatException)
        {
            log.Error($"The script library '{settings.ScriptLibrary}' cannot be loaded ({error.Message}); using {AssetsLibrary.Assembly.GetName().Name}.");
            return new ComponentTypes(AssetsLibrary.Assembly);
        }
    }
}
