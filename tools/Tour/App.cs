using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Easel.Tour;

/// <summary>One record of the app's report file (one JSON object a line).</summary>
internal sealed record Record(string Kind, JsonElement Body)
{
    public string? Text(string name) => Body.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() : null;

    public double Number(string name) => Body.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.Number ? value.GetDouble() : 0;
}

/// <summary>
/// The real app, started as its own process with a report file, optionally under a wrapper (strace);
/// what it did is read from the report as it grows, its memory from /proc, and it is ended with
/// SIGTERM, as a session's end asks it to.
/// </summary>
internal sealed class App : IDisposable
{
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    private readonly Process process;
    private readonly FileStream report;
    private readonly List<byte> partial = [];

    public App(string program, string reportFile, IReadOnlyList<string> wrapper, IEnumerable<string> arguments)
    {
        File.WriteAllText(reportFile, "");
        var start = new ProcessStartInfo(wrapper.Count > 0 ? wrapper[0] : program) { UseShellExecute = false, RedirectStandardOutput = true };
        foreach (var argument in wrapper.Skip(1).Concat(wrapper.Count > 0 ? [program] : []).Concat(arguments).Concat(["--report", reportFile]))
            start.ArgumentList.Add(argument);
        process = Process.Start(start) ?? throw new InvalidOperationException($"{program} did not start.");
        // Its standard output is not read by anyone else; drained so that it never blocks.
        process.OutputDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        report = new FileStream(reportFile, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
    }

    /// <summary>The app's own process: the wrapper's child when there is one.</summary>
    public int Pid { get; private set; }

    public bool Ended => process.HasExited;

    /// <summary>Waits for the first frame and the window; the app's pid is known from then on.</summary>
    public string WaitForWindow()
    {
        Until(record => record.Kind == "first-frame", "the first frame");
        Pid = FindAppPid();
        return Hands.WindowOf(Pid, Patience);
    }

    /// <summary>Every whole record written since the last call.</summary>
    public List<Record> Take()
    {
        var records = new List<Record>();
        var buffer = new byte[65536];
        int read;
        while ((read = report.Read(buffer)) > 0)
        {
            for (var i = 0; i < read; i++)
            {
                if (buffer[i] != (byte)'\n')
                {
                    partial.Add(buffer[i]);
                    continue;
                }
                using var line = JsonDocument.Parse(partial.ToArray());
                var body = line.RootElement.Clone();
                records.Add(new Record(body.GetProperty("kind").GetString() ?? "", body));
                partial.Clear();
            }
        }
        return records;
    }

    /// <summary>Reads records, each handed to <paramref name="seen"/>, until one <paramref name="matches"/>.</summary>
    public Record Until(Func<Record, bool> matches, string what, Action<Record>? seen = null, TimeSpan? patience = null)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < (patience ?? Patience))
        {
            var over = Ended;
            foreach (var record in Take())
            {
                seen?.Invoke(record);
                if (matches(record))
                    return record;
            }
            if (over)
                throw new InvalidOperationException($"The app ended while the tour waited for {what}.");
            Thread.Sleep(5);
        }
        throw new TimeoutException($"Waited {(patience ?? Patience).TotalSeconds} s in vain for {what}.");
    }

    /// <summary>Resident memory (VmRSS) in MB.</summary>
    public double ResidentMegabytes() =>
        File.ReadLines($"/proc/{Pid}/status").Where(line => line.StartsWith("VmRSS:", StringComparison.Ordinal))
            .Select(line => double.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) / 1024).First();

    /// <summary>Asks the app to end (SIGTERM), waits for it, and returns its exit code.</summary>
    public int Stop()
    {
        if (!process.HasExited)
            Process.Start("kill", ["-TERM", Pid.ToString(CultureInfo.InvariantCulture)])?.WaitForExit();
        if (!process.WaitForExit(TimeSpan.FromSeconds(20)))
            process.Kill(entireProcessTree: true);
        process.WaitForExit();
        return process.ExitCode;
    }

    public void Dispose()
    {
        if (!process.HasExited)
            process.Kill(entireProcessTree: true);
        process.Dispose();
        report.Dispose();
    }

    // Under a wrapper the app is its child; without one, the process itself.
    private int FindAppPid()
    {
        var children = $"/proc/{process.Id}/task/{process.Id}/children";
        if (!File.Exists(children))
            return process.Id;
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < Patience)
        {
            foreach (var child in File.ReadAllText(children).Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                if (File.Exists($"/proc/{child}/exe") && Path.GetFileName(new FileInfo($"/proc/{child}/exe").LinkTarget ?? "").StartsWith("Easel", StringComparison.Ordinal))
                    return int.Parse(child, CultureInfo.InvariantCulture);
            }
            if (Path.GetFileName(new FileInfo($"/proc/{process.Id}/exe").LinkTarget ?? "").StartsWith("Easel", StringComparison.Ordinal))
                return process.Id;
            Thread.Sleep(20);
        }
        throw new TimeoutException("The app's process was not found under its wrapper.");
    }
}
