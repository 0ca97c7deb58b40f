using System.Reflection;
using Easel.Assets;
using Easel.Assets.Art;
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
    public static int Run(DesktopOptions options)
    {
        // Looked up on a worker while the rest starts; the first frame that draws text waits for it.
        var fontFaces = Fonts.StartFinding();
        var log = new Log();
        var console = new LogConsole();
        log.AddSink(new ConsoleLogSink());
        log.AddSink(console);

        var environment = EnvironmentVariables.OfProcess();
        // Settings, and the stand-ins they call for, get ready on workers while the window opens.
        var settingsLoad = Task.Run(() => SettingsLoader.Load(AppContext.BaseDirectory, environment, log.Info));
        var offlineStart = Task.Run(async () => await OfflineServices.StartWhenUnconfiguredAsync(await settingsLoad));

        var scenes = SceneLibrary.FromFolder(AssetsLibrary.ScenesFolder);
        var firstScene = options.Scene ?? scenes.BuildList.FirstOrDefault() ?? scenes.Names.Order(StringComparer.Ordinal).FirstOrDefault();
        if (firstScene is null || !scenes.Contains(firstScene))
        {
            Console.Error.WriteLine(firstScene is null
                ? "Easel: there are no scenes to show."
                : $"Easel: no scene is called '{firstScene}'. Scenes: {string.Join(", ", scenes.Names.Order(StringComparer.Ordinal))}.");
            return 2;
        }

        using var display = DisplayCheck.Open(out var problem);
        if (display is null)
        {
            Console.Error.WriteLine($"Easel cannot open its window: {problem}");
            return 3;
        }

        var lifetime = new WindowLifetime();
        using var window = new AppWindow(options, console, lifetime, fontFaces);
        display.Dispose();

        var settings = settingsLoad.GetAwaiter().GetResult();
        var offline = OfflineStarted(offlineStart, log);
        if (offline is not null)
        {
            settings = SettingsLoader.Load(AppContext.BaseDirectory, environment, null, offline.Settings);
            foreach (var notice in offline.Notices)
                log.Info(notice);
            foreach (var failure in offline.Problems)
                log.Error(failure);
        }
        foreach (var key in settings.MissingSecrets())
            log.Info($"The setting {key} has no value; the screens that need it will be turned away by their service.");

        var world = new World(new WorldSetup
        {
            Platform = new Engine.Services.Platform
            {
                Adverts = new Adverts(),
                Gallery = new FolderGallery(environment),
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
            offline?.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
        return 0;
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
