using System.Diagnostics;

namespace Easel.Desktop.Tests;

/// <summary>
/// The X display the window tests use: the one in DISPLAY, else a private Xvfb on a free display
/// number, started with -noreset (a server that resets when its last client leaves can turn the
/// next one away) and stopped at the end.
/// </summary>
public sealed partial class Display : IDisposable
{
    private readonly Process? xvfb;

    public Display()
    {
        if (Tools.MissingReason() is not null)
        {
            Name = "";
            return;
        }
        if (Tools.ExistingDisplay is { } existing)
        {
            Name = existing;
            return;
        }
        var number = Enumerable.Range(90, 100).First(n => !File.Exists($"/tmp/.X{n}-lock") && !File.Exists($"/tmp/.X11-unix/X{n}"));
        Name = $":{number}";
        var start = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var argument in new[] { Name, "-screen", "0", "1280x1024x24", "-noreset", "-nolisten", "tcp" })
            start.ArgumentList.Add(argument);
        xvfb = Process.Start(start) ?? throw new InvalidOperationException("Xvfb did not start.");
        xvfb.BeginOutputReadLine();
        xvfb.BeginErrorReadLine();
        var deadline = Stopwatch.StartNew();
        while (!X11.CanOpen(Name))
        {
            if (xvfb.HasExited || deadline.Elapsed > TimeSpan.FromSeconds(15))
                throw new InvalidOperationException($"Xvfb on {Name} did not accept connections (exit {(xvfb.HasExited ? xvfb.ExitCode : -1)}).");
            Thread.Sleep(50);
        }
    }

    [System.Runtime.InteropServices.LibraryImport("libc", EntryPoint = "kill")]
    private static partial int Kill(int pid, int signal);

    private static int Terminate(int pid) => Kill(pid, 15);

    /// <summary>The display's name, for DISPLAY.</summary>
    public string Name { get; }

    public void Dispose()
    {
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
}

/// <summary>Window tests share one display and run one at a time: two windows would sit on top of each other.</summary>
[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<Display>
{
    public const string Name = "Window";
}
