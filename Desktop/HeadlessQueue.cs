using Easel.Desktop.Platform;
using Easel.Engine.Core;
using Easel.Engine.Services;
using Easel.Engine.Settings;
using Easel.LocalServices;

namespace Easel.Desktop;

/// <summary>
/// <c>easel queue run</c>: a world without a window, with the settings and the stand-ins the window
/// would have and the desktop's own services, handed to the app to step; error lines go to
/// standard error. A signal (Ctrl+C, SIGTERM, SIGHUP) asks the app to stop after the running picture.
/// </summary>
internal static class HeadlessQueue
{
    public static int Run(SceneLibrary scenes, ComponentTypes types, Func<World, Func<bool>, int> drive)
    {
        var environment = EnvironmentVariables.OfProcess();
        var log = new Log();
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
                Scenes = scenes,
                Types = types,
                Log = log,
            });
            return drive(world, () => lifetime.QuitRequested);
        }
        finally
        {
            offline?.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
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
