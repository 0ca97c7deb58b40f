using System.Diagnostics;
using System.Reflection;

namespace Easel.Desktop.Tests;

/// <summary>
/// The real Easel.Desktop executable, started with its own temporary home and XDG folders and a
/// report file, which tells what happened in the window. Its standard output and error are
/// collected line by line, for what it prints itself. Dispose kills it if it still runs.
/// </summary>
public sealed class AppProcess : IDisposable
{
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    private readonly Process process;
    private readonly Lock gate = new();
    private readonly List<string> lines = [];
    private readonly List<string> errorLines = [];
    private readonly ITestOutputHelper output;

    public AppProcess(string display, ITestOutputHelper output, IReadOnlyDictionary<string, string>? environment = null, params string[] arguments)
        : this(OutputFolder, display, output, environment, arguments)
    {
    }

    /// <summary>As the other constructor, with the app in <paramref name="appFolder"/> (a copy, say).</summary>
    public AppProcess(string appFolder, string display, ITestOutputHelper output, IReadOnlyDictionary<string, string>? environment, params string[] arguments)
        : this(Path.Combine(appFolder, "Easel.Desktop"), [], display, output, environment, arguments)
    {
    }

    private AppProcess(string program, string[] programArguments, string display, ITestOutputHelper output, IReadOnlyDictionary<string, string>? environment, string[] arguments)
    {
        this.output = output;
        var start = new ProcessStartInfo(program, programArguments)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = Home.Path,
        };
        Report = new ReportFile(Home.File("report.jsonl"));
        // A test that names its own report (one that cannot be written, say) keeps it.
        foreach (var argument in arguments.Contains("--report") ? arguments : [.. arguments, "--report", Report.Path])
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
        process.ErrorDataReceived += (_, e) => Keep(e.Data, error: true);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    /// <summary>
    /// The app opened at the window tests' check screen: the app beside these tests, run with their
    /// dependency list (which holds the check screen's library) and that library as its scripts.
    /// </summary>
    public static AppProcess AtHostCheck(string display, ITestOutputHelper output, IReadOnlyDictionary<string, string>? environment = null, params string[] arguments) =>
        OfHostCheckApp(display, output, environment, ["--scene", "HostCheck", .. arguments]);

    /// <summary>The check screen's library run as the whole app, with <paramref name="arguments"/> alone.</summary>
    public static AppProcess OfHostCheckApp(string display, ITestOutputHelper output, IReadOnlyDictionary<string, string>? environment, string[] arguments)
    {
        var folder = AppContext.BaseDirectory;
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        string[] exec =
        [
            "exec",
            "--runtimeconfig", Path.Combine(folder, "Easel.Desktop.runtimeconfig.json"),
            "--depsfile", Path.Combine(folder, "Easel.Desktop.Tests.deps.json"),
            Path.Combine(folder, "Easel.Desktop.dll"),
        ];
        var withLibrary = new Dictionary<string, string>(environment ?? new Dictionary<string, string>()) { ["EASEL_Scripts__Library"] = "Easel.HostCheck" };
        return new AppProcess(dotnet, exec, display, output, withLibrary, arguments);
    }

    /// <summary>The folder the Desktop project builds to.</summary>
    public static string OutputFolder =>
        typeof(AppProcess).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().Single(a => a.Key == "DesktopOutput").Value!;

    public TempFolder Home { get; } = new();

    /// <summary>What the app reported so far.</summary>
    public ReportFile Report { get; }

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

    /// <summary>What it wrote on standard error alone.</summary>
    public IReadOnlyList<string> ErrorLines
    {
        get
        {
            lock (gate)
                return [.. errorLines];
        }
    }

    /// <summary>
    /// Waits for a line of its standard output or error that <paramref name="matches"/>, for a run
    /// whose report cannot tell; fails the test with the output so far when none comes.
    /// </summary>
    public string WaitForLine(Func<string, bool> matches, string what)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < Patience)
        {
            var over = process.HasExited;
            if (Lines.FirstOrDefault(matches) is { } line)
                return line;
            if (over)
                break;
            Thread.Sleep(20);
        }
        Assert.Fail($"Waited in vain for {what}. Output:\n{string.Join("\n", Lines)}");
        return null!;
    }

    /// <summary>Waits for a report record that <paramref name="matches"/>; fails the test with the report so far when none comes.</summary>
    public ReportRecord WaitFor(Func<ReportRecord, bool> matches, string what) =>
        Report.WaitFor(matches, what, () => process.HasExited);

    /// <summary>Waits until the report's records, taken together, <paramref name="hold"/>.</summary>
    public void WaitUntil(Func<IReadOnlyList<ReportRecord>, bool> hold, string what) =>
        Report.WaitUntil(hold, what, () => process.HasExited);

    /// <summary>Waits for an information line of the log that reads <paramref name="text"/>.</summary>
    public ReportRecord WaitForInfo(string text) => WaitFor(record => record.IsInfoLine(text), $"the line '{text}'");

    public void WaitForFirstFrame() => WaitFor(record => record.Kind == "first-frame", "the first frame");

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
            output.WriteLine("Report:");
            foreach (var record in Report.Records)
                output.WriteLine(record.ToString());
            process.Dispose();
            Home.Dispose();
        }
    }

    private void Keep(string? line, bool error = false)
    {
        if (line is null)
            return;
        lock (gate)
        {
            lines.Add(line);
            if (error)
                errorLines.Add(line);
        }
    }
}
