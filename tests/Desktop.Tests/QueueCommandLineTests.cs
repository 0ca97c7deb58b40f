using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Easel.Engine.Graphics;

namespace Easel.Desktop.Tests;

/// <summary>
/// <c>easel queue add</c> and <c>easel queue run</c> without a window, against the embedded stand-ins:
/// a file of prompts becomes pictures in the recent folder, with progress on the terminal; Ctrl+C
/// stops after the running picture, and the next run goes on where that one stopped.
/// </summary>
public sealed class QueueCommandLineTests(ITestOutputHelper output)
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(120);

    [Fact]
    public void AHundredPromptsFromAFileEndAsAHundredPicturesWithProgressOnTheTerminal()
    {
        using var home = new TempFolder();
        var prompts = Prompts(home, 100);
        Assert.Equal(0, Easel(home, "queue", "add", "--model", "Yntec/AbsoluteReality", "--prompts", home.File("prompts.txt"), "--steps", "20").WaitForExit(Patience, out _));

        using var run = Easel(home, "queue", "run");
        Assert.Equal(0, run.WaitForExit(Patience, out var lines));

        Assert.Contains("0/100 done", lines);
        Assert.Contains(lines, line => line.StartsWith("50/100 done", StringComparison.Ordinal));
        Assert.Contains("100/100 done", lines);
        Assert.Equal(prompts.Order(StringComparer.Ordinal), PromptsOfPictures(home).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void CtrlCStopsAfterTheRunningPictureAndTheNextRunGoesOnWhereItStopped()
    {
        InheritedSignals.RestoreDefault("INT");
        using var home = new TempFolder();
        var prompts = Prompts(home, 100);
        Assert.Equal(0, Easel(home, "queue", "add", "--model", "Yntec/AbsoluteReality", "--prompts", home.File("prompts.txt")).WaitForExit(Patience, out _));

        using (var first = Easel(home, "queue", "run"))
        {
            first.WaitForLine(line => line.StartsWith("5/100 done", StringComparison.Ordinal), Patience);
            using (var kill = Process.Start("kill", ["-s", "INT", first.Id.ToString(CultureInfo.InvariantCulture)]))
                kill.WaitForExit();
            Assert.Equal(130, first.WaitForExit(Patience, out var lines));
            Assert.Contains(lines, line => line.StartsWith("Stopped: ", StringComparison.Ordinal));
        }
        var made = PromptsOfPictures(home);
        Assert.InRange(made.Count, 5, 99);
        // Every picture made is its own prompt's, in the file's order, and the file keeps the rest.
        Assert.Equal(prompts.Take(made.Count), made);
        Assert.Equal(100 - made.Count, OpenJobs(home));

        using (var second = Easel(home, "queue", "run"))
            Assert.Equal(0, second.WaitForExit(Patience, out _));
        Assert.Equal(prompts, PromptsOfPictures(home));
    }

    [Fact]
    public void WhileOneRunRunsTheQueueASecondRunLeavesItAndAJobAddedMeanwhileIsRunByTheFirst()
    {
        using var home = new TempFolder();
        // Enough jobs that the first run is still at them when the others are done.
        var prompts = Prompts(home, 300);
        Assert.Equal(0, Easel(home, "queue", "add", "--model", "Yntec/AbsoluteReality", "--prompts", home.File("prompts.txt")).WaitForExit(Patience, out _));

        using var first = Easel(home, "queue", "run");
        first.WaitForLine(line => line.StartsWith("3/300 done", StringComparison.Ordinal), Patience);
        using (var second = Easel(home, "queue", "run"))
            Assert.Equal(3, second.WaitForExit(Patience, out _));
        using (var late = Easel(home, "queue", "add", "--model", "Yntec/AbsoluteReality", "--prompt", "added while it ran"))
            Assert.Equal(0, late.WaitForExit(Patience, out _));

        Assert.Equal(0, first.WaitForExit(Patience, out var lines));
        Assert.Contains("301/301 done", lines);
        Assert.Equal([.. prompts, "added while it ran"], PromptsOfPictures(home));
    }

    private static List<string> Prompts(TempFolder home, int count)
    {
        var prompts = Enumerable.Range(1, count).Select(i => $"picture {i:D3} of a quiet harbour").ToList();
        // Blank lines are passed over.
        File.WriteAllText(home.File("prompts.txt"), string.Join("\n\n", prompts) + "\n \n");
        return prompts;
    }

    // The prompts of the pictures in the recent folder, in the order of their names (their times).
    private static List<string> PromptsOfPictures(TempFolder home)
    {
        var folder = Path.Combine(home.File("data"), "easel", "recent");
        return [.. Directory.GetFiles(folder, "*.png").Order(StringComparer.Ordinal).Select(file => PngText.Find(PngText.Read(File.ReadAllBytes(file)), "parameters")!.Split('\n')[0])];
    }

    private static int OpenJobs(TempFolder home)
    {
        using var queue = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(home.File("data"), "easel", "queue.json")));
        return queue.RootElement.GetProperty("jobs").EnumerateArray().Count(job => job.GetProperty("state").GetString() is "waiting" or "running");
    }

    private CommandLine Easel(TempFolder home, params string[] arguments) => new(home, output, arguments);

    // The executable with its own home and no display, its output kept line by line.
    private sealed class CommandLine : IDisposable
    {
        private readonly Process process;
        private readonly List<string> lines = [];
        private readonly Lock gate = new();

        public CommandLine(TempFolder home, ITestOutputHelper output, string[] arguments)
        {
            var start = new ProcessStartInfo(Path.Combine(AppProcess.OutputFolder, "Easel.Desktop"), arguments)
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                WorkingDirectory = home.Path,
            };
            start.Environment["HOME"] = home.Path;
            start.Environment["XDG_CONFIG_HOME"] = home.File("config");
            start.Environment["XDG_DATA_HOME"] = home.File("data");
            start.Environment.Remove("DISPLAY");
            // Every picture of these runs stays in the recent folder, whose bound would drop the oldest past 200.
            start.Environment["EASEL_RecentResults__MaxPictures"] = "1000";
            process = Process.Start(start)!;
            process.OutputDataReceived += (_, e) =>
            {
                if (e.Data is null)
                    return;
                lock (gate)
                    lines.Add(e.Data);
            };
            process.ErrorDataReceived += (_, e) =>
            {
                if (e.Data is not null)
                    output.WriteLine("stderr: " + e.Data);
            };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
        }

        public int Id => process.Id;

        public void WaitForLine(Func<string, bool> matches, TimeSpan patience)
        {
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed < patience)
            {
                lock (gate)
                {
                    if (lines.Any(matches))
                        return;
                }
                if (process.HasExited)
                    break;
                Thread.Sleep(5);
            }
            throw new TimeoutException("The line did not come.");
        }

        public int WaitForExit(TimeSpan patience, out List<string> said)
        {
            if (!process.WaitForExit(patience))
                throw new TimeoutException("Easel did not end.");
            process.WaitForExit();
            lock (gate)
                said = [.. lines];
            return process.ExitCode;
        }

        public void Dispose()
        {
            if (!process.HasExited)
                process.Kill();
            process.Dispose();
        }
    }
}
