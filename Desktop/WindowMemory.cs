using System.Numerics;
using Easel.Engine.Core;
using Easel.Engine.Data;
using Easel.Engine.Settings;
using Raylib_cs;

namespace Easel.Desktop;

/// <summary>
/// Remembers the window's size, place and maximised state from one run to the next. The state file
/// is read on a worker while the window opens hidden; <see cref="PlaceAndShow"/> then puts the window
/// where the person left it (kept whole on a monitor present), or fitted to the screen at first
/// start, and shows it. While the window runs, its placement is looked at twice a second and written
/// once it has held still from one look to the next (a drag or a resize is written once, when it
/// ends), and on quit. Main thread, but the reading and the writing.
/// </summary>
internal sealed class WindowMemory
{
    private const double LookSeconds = 0.5;
    // A state file that does not answer in this time (a pipe, a hung network folder) is not waited for.
    private static readonly TimeSpan ReadPatience = TimeSpan.FromSeconds(1);

    private readonly WindowStateFile file;
    private readonly FileWrites files;
    private readonly Log log;
    private readonly Task<WindowState?> reading;
    // The placement as written last, or as the window was placed at the start.
    private WindowState? kept;
    private WindowState? lastLook;
    private ScreenRect normalBounds;
    private double nextLookSeconds;

    private WindowMemory(WindowStateFile file, FileWrites files, Log log, Task<WindowState?> reading)
    {
        this.file = file;
        this.files = files;
        this.log = log;
        this.reading = reading;
    }

    /// <summary>
    /// Starts reading the state file in <paramref name="environment"/>'s data folder; any problem with
    /// it goes to <paramref name="log"/>. Writes go through <paramref name="files"/>.
    /// </summary>
    public static WindowMemory StartReading(EnvironmentVariables environment, Log log, FileWrites files)
    {
        var file = WindowStateFile.InDataFolder(environment);
        return new WindowMemory(file, files, log, Task.Run(() =>
        {
            var state = file.Read(out var problem);
            if (problem.Length > 0)
                log.Info($"The window state file {file.Path} is not used: {problem}. The window opens fitted to the screen.");
            return state;
        }));
    }

    /// <summary>
    /// Sizes and places the window, made hidden, then shows it (maximised when it was left so).
    /// <paramref name="workArea"/> is the part of the screen the window manager leaves to windows, when it says.
    /// </summary>
    public void PlaceAndShow(ScreenRect? workArea)
    {
        var remembered = Remembered();
        var (areas, current) = MonitorWorkAreas(workArea);
        if (areas.Count > 0)
        {
            normalBounds = remembered is { } state ? WindowFit.Restore(state.Bounds, areas, current) : WindowFit.FirstWindow(areas[current]);
            Raylib.SetWindowSize(normalBounds.Width, normalBounds.Height);
            Raylib.SetWindowPosition(normalBounds.X, normalBounds.Y);
        }
        else
        {
            normalBounds = Bounds();
        }
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        var maximised = remembered?.Maximised == true;
        if (maximised)
            Raylib.MaximizeWindow();
        kept = new WindowState(normalBounds, maximised);
    }

    /// <summary>Called every tick; looks at the window twice a second and writes a placement that has held still.</summary>
    public void Tick(double timeSeconds)
    {
        if (timeSeconds < nextLookSeconds)
            return;
        nextLookSeconds = timeSeconds + LookSeconds;
        if (Look() is not { } now)
            return;
        if (now == lastLook && now != kept)
            Write(now);
        lastLook = now;
    }

    /// <summary>Writes the placement the window is quitting with, when it differs from the one kept.</summary>
    public void Quitting()
    {
        if ((Look() ?? lastLook) is { } now && now != kept)
            Write(now);
    }

    // What a person wants back: the normal window's bounds, and whether it is maximised. Nothing while
    // it is minimised or full screen, whose bounds are not the window's own.
    private WindowState? Look()
    {
        if (Raylib.IsWindowMinimized() || Raylib.IsWindowFullscreen() || Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode))
            return null;
        var maximised = Raylib.IsWindowMaximized();
        if (!maximised)
            normalBounds = Bounds();
        return new WindowState(normalBounds, maximised);
    }

    private void Write(WindowState state)
    {
        // Kept even when the write fails, so that one failure is one log line, not one a look.
        kept = state;
        // Said from the worker: the log takes lines from any thread.
        file.Write(state, files).ContinueWith(
            written => log.Error($"The window's size and place cannot be written to {file.Path}: {written.Exception!.InnerException!.Message}"),
            CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted | TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    private WindowState? Remembered()
    {
        if (reading.Wait(ReadPatience))
            return reading.Result;
        log.Info($"The window state file {file.Path} did not answer within {ReadPatience.TotalSeconds:0} s; the window opens fitted to the screen.");
        return null;
    }

    private static ScreenRect Bounds()
    {
        var position = Raylib.GetWindowPosition();
        return new ScreenRect((int)position.X, (int)position.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    // The part of each monitor the window manager leaves to windows, and which of them holds the window now.
    private static (List<ScreenRect> Areas, int Current) MonitorWorkAreas(ScreenRect? workArea)
    {
        var holder = Raylib.GetCurrentMonitor();
        var areas = new List<ScreenRect>();
        var current = 0;
        for (var monitor = 0; monitor < Raylib.GetMonitorCount(); monitor++)
        {
            Vector2 position = Raylib.GetMonitorPosition(monitor);
            var bounds = new ScreenRect((int)position.X, (int)position.Y, Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
            // A monitor without a mode has no size to place a window on.
            if (bounds.IsEmpty)
                continue;
            if (monitor == holder)
                current = areas.Count;
            var free = workArea is { } area ? bounds.Intersect(area) : default;
            areas.Add(free.IsEmpty ? bounds : free);
        }
        return (areas, current);
    }
}
