using System.Diagnostics;
using System.Globalization;

namespace Easel.Desktop.Tests;

/// <summary>
/// An X display for window tests. The shared one is the display in DISPLAY, else a private Xvfb with
/// a square screen of <see cref="SharedWidth"/> x <see cref="SharedHeight"/>: not landscape, and tall
/// enough, so that the first window opens at the reference size (540 x 960) and a point of the layout
/// is a point of the window, while a test may still make the window wide. <see cref="WithScreen"/> starts a private Xvfb with a screen of a stated size. Each private
/// server is started on a free display number with -noreset (a server that resets when its last
/// client leaves can turn the next one away) and stopped at the end.
/// </summary>
public sealed partial class Display : IDisposable
{
    public const int SharedWidth = 1920;
    public const int SharedHeight = 1920;

    private static readonly Lock NumberGate = new();
    private readonly Process? xvfb;
    private readonly IDisposable? held;

    /// <summary>The shared display.</summary>
    public Display()
    {
        if (Tools.MissingReason() is not null)
        {
            Name = "";
            return;
        }
        if (Tools.ExistingDisplay is { } existing)
        {
            // A display of the machine's may reset between the apps the tests start; held, it never does.
            Name = existing;
            held = X11.Hold(existing, AppProcess.Patience);
            return;
        }
        (Name, xvfb) = StartXvfb(SharedWidth, SharedHeight);
    }

    private Display(int width, int height) => (Name, xvfb) = StartXvfb(width, height);

    /// <summary>The display's name, for DISPLAY.</summary>
    public string Name { get; }

    /// <summary>A private Xvfb whose one screen is <paramref name="width"/> x <paramref name="height"/> pixels.</summary>
    public static Display WithScreen(int width, int height) => new(width, height);

    public void Dispose()
    {
        held?.Dispose();
        if (xvfb is null)
            return;
        // A terminated server removes its lock file and socket; a killed one leaves them behind.
        if (!xvfb.HasExited && Terminate(xvfb.Id) == 0 && xvfb.WaitForExit(5000))
        {
            xvfb.Dispose();
            return;
        }
        if (!xvfb.HasExited)
        {
            xvfb.Kill();
            xvfb.WaitForExit(5000);
        }
        xvfb.Dispose();
    }

    private static (string Name, Process Server) StartXvfb(int width, int height)
    {
        // Two servers started at once here must not pick the same free number.
        lock (NumberGate)
        {
            var tried = new HashSet<int>();
            while (true)
            {
                var number = Enumerable.Range(90, 100).First(n => !tried.Contains(n) && !File.Exists($"/tmp/.X{n}-lock") && !File.Exists($"/tmp/.X11-unix/X{n}"));
                tried.Add(number);
                var name = $":{number}";
                var server = StartServer(name, width, height);
                var deadline = Stopwatch.StartNew();
                while (!X11.CanOpen(name) && !server.HasExited && deadline.Elapsed < TimeSpan.FromSeconds(15))
                    Thread.Sleep(50);
                if (!server.HasExited && X11.CanOpen(name))
                    return (name, server);
                // Another run on this machine took the number first: the server ends at once, and the next number is tried.
                var exitedAtOnce = server.HasExited;
                if (!exitedAtOnce)
                    server.Kill();
                server.WaitForExit(5000);
                var exit = server.HasExited ? server.ExitCode : -1;
                server.Dispose();
                if (!exitedAtOnce || tried.Count >= 5)
                    throw new InvalidOperationException($"Xvfb on {name} did not accept connections (exit {exit}).");
            }
        }
    }

    private static Process StartServer(string name, int width, int height)
    {
        var start = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        var screen = string.Create(CultureInfo.InvariantCulture, $"{width}x{height}x24");
        foreach (var argument in new[] { name, "-screen", "0", screen, "-noreset", "-nolisten", "tcp" })
            start.ArgumentList.Add(argument);
        var server = Process.Start(start) ?? throw new InvalidOperationException("Xvfb did not start.");
        server.BeginOutputReadLine();
        server.BeginErrorReadLine();
        return server;
    }

    [System.Runtime.InteropServices.LibraryImport("libc", EntryPoint = "kill")]
    private static partial int Kill(int pid, int signal);

    private static int Terminate(int pid) => Kill(pid, 15);
}

/// <summary>Window tests share one display and run one at a time: two windows would sit on top of each other.</summary>
[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<Display>
{
    public const string Name = "Window";
}
