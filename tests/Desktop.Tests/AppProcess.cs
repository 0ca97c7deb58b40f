using System.Diagnostics;
using System.Reflection;

namespace Easel.Desktop.Tests;

/// <summary>
/// The real Easel.Desktop executable, started with its own temporary home and XDG folders; its
/// standard output and error are collected line by line. Dispose kills it if it still runs.
/// </summary>
public sealed class AppProcess : IDisposable
{
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    private readonly Process process;
    private readonly Lock gate = new();
    private readonly List<string> lines = [];
    private readonly ITestOutputHelper output;

    public AppProcess(string display, ITestOutputHelper output, IReadOnlyDictionary<string, string>? environment = null, params string[] arguments)
        : this(OutputFolder, display, output, environment, arguments)
    {
    }

    /// <summary>As the other constructor, with the app in <paramref name="appFolder"/> (a copy, say).</summary>
    public AppProcess(string appFolder, string display, ITestOutputHelper output, IReadOnlyDictionary<string, string>? environment, params string[] arguments)
    {
        this.output = output;
        var start = new ProcessStartInfo(Path.Combine(appFolder, "Easel.Desktop"))
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = Home.Path,
        };
        foreach (var argument in arguments)
            start.ArgumentList.Add(argument);
        start.Environment["DISPLAY"] = display;
        start.Environment["HOME"] = Home.Path;
        start.Environment["XDG_CONFIG_HOME"] = Home.File("config");
        start.Environment["XDG_DATA_HOME"] = Home.File("data");
        start.Environment["XDG_CACHE_HOME"] = Home.File("cache");
        foreach (var (name, value) in environment ?? new Dictionary<string, string>())
            start.Environment[name] = value;
        process = Process.Start(start) ?? throw new InvalidOperationException("Easel.Desktop did not start.");
        process.OutputDataReceived += (_, e) => Keep(e.Data);
        process.ErrorDataReceived += (_, e) => Keep(e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    /// <summary>The folder the Desktop project builds to.</summary>
    public static string OutputFolder =>
        typeof(AppProcess).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().Single(a => a.Key == "DesktopOutput").Value!;

    public TempFolder Home { get; } = new();

    public int Id => process.Id;

    public bool HasExited => process.HasExited;

    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (gate)
                return [.. lines];
        }
    }

    /// <summary>Waits for a line that <paramref name="matches"/>; fails the test with the output so far when none comes.</summary>
    public string WaitForLine(Func<string, bool> matches, string what)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < Patience)
        {
            if (Lines.FirstOrDefault(matches) is { } line)
                return line;
            if (process.HasExited && Lines.FirstOrDefault(matches) is null)
                break;
            Thread.Sleep(20);
        }
        Assert.Fail($"Waited in vain for {what}. Output:\n{string.Join("\n", Lines)}");
        return "";
    }

    public void WaitForFirstFrame() => WaitForLine(line => line == "Easel: first frame drawn", "the first frame");

    /// <summary>Waits for the process to end and returns its exit code.</summary>
    public int WaitForExit()
    {
        if (!process.WaitForExit(Patience))
            Assert.Fail($"Easel.Desktop did not end. Output:\n{string.Join("\n", Lines)}");
        process.WaitForExit();
        return process.ExitCode;
    }

    public void Dispose()
    {
        try
        {
            if (!process.HasExited)
            {
                process.Kill(entireProcessTree: true);
                process.WaitForExit(5000);
            }
        }
        finally
        {
            foreach (var line in Lines)
                output.WriteLine(line);
            process.Dispose();
            Home.Dispose();
        }
    }

    private void Keep(string? line)
    {
        if (line is null)
            return;
        lock (gate)
            lines.Add(line);
    }
}
