using System.Globalization;
using System.Text;
using Easel.Assets.ModelScreens;
using Easel.Engine.Settings;

namespace Easel.Assets.Queue;

/// <summary>
/// <c>easel queue add</c> (jobs appended to the queue file) and the loop of <c>easel queue run</c>
/// (a world stepped without a window until the queue is done). Exit codes: 0 done, 1 a job failed,
/// 2 a bad command line, 3 another Easel runs the queue, 130 stopped by a signal after the running picture.
/// </summary>
public static class QueueCommandLine
{
    public const string Usage =
        "Usage: easel queue add --model OWNER/NAME [--provider P] (--prompt TEXT | --prompts FILE) [--count N]\n" +
        "                       [--seed S] [--steps N] [--width W] [--height H] [--guidance G] [--negative-prompt TEXT]\n" +
        "       easel queue run\n";

    // A file of prompts is read no further than this, and holds at most this many.
    private const long MaxPromptFileBytes = 16L << 20;

    /// <summary>The arguments after <c>queue add</c>; blocks on the queue file.</summary>
    public static int Add(IReadOnlyList<string> args, Log log)
    {
        log.AddSink(new ConsoleLogSink());
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        string[] known = ["--model", "--provider", "--prompt", "--prompts", "--count", "--seed", "--steps", "--width", "--height", "--guidance", "--negative-prompt"];
        for (var i = 0; i < args.Count; i++)
        {
            if (!known.Contains(args[i]))
                return Refuse($"Unknown option '{args[i]}' for queue add.");
            if (i + 1 >= args.Count)
                return Refuse($"{args[i]} needs a value.");
            values[args[i]] = args[++i];
        }
        var model = values.GetValueOrDefault("--model", "");
        if (model.Length == 0)
            return Refuse("queue add needs --model OWNER/NAME.");
        if (values.ContainsKey("--prompt") == values.ContainsKey("--prompts"))
            return Refuse("queue add needs one of --prompt TEXT and --prompts FILE.");
        if (!int.TryParse(values.GetValueOrDefault("--count", "1"), NumberStyles.None, CultureInfo.InvariantCulture, out var count) || count < 1 || count > QueueJob.MaxCount)
            return Refuse($"--count takes a whole number from 1 to {QueueJob.MaxCount}.");
        var options = GenerationOptions.Parse(
            [values.GetValueOrDefault("--negative-prompt", ""), values.GetValueOrDefault("--width", ""), values.GetValueOrDefault("--height", ""), values.GetValueOrDefault("--steps", ""), values.GetValueOrDefault("--guidance", ""), values.GetValueOrDefault("--seed", "")],
            out var problem, out _);
        if (options is null)
            return Refuse(problem);
        if (Prompts(values, out var why) is not { } prompts)
            return Refuse(why);
        var jobs = new List<QueueJob>();
        foreach (var prompt in prompts)
        {
            if (QueueJobs.For(model, values.GetValueOrDefault("--provider", ""), prompt, options, count, Random.Shared.NextInt64(0, int.MaxValue)) is not { } job)
                return Refuse($"'{model}' is not a hub model's id (owner/name), or Easel cannot ask the provider '{values.GetValueOrDefault("--provider", "")}'.");
            jobs.Add(job);
        }
        var paths = new AppPaths(EnvironmentVariables.OfProcess());
        try
        {
            var open = QueueJobs.Add(paths, log, jobs);
            Console.Out.WriteLine($"Added {jobs.Count} job{(jobs.Count == 1 ? "" : "s")} of {model}; {open} waiting in {paths.PersistentDataFile(QueueFile.FileName)}.");
            return 0;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Easel: the queue cannot be written: {error.Message}");
            return 1;
        }
    }

    // One prompt a line of the file, blank lines passed over.
    private static List<string>? Prompts(Dictionary<string, string> values, out string problem)
    {
        problem = "";
        if (values.TryGetValue("--prompt", out var one))
            return [one];
        var file = values["--prompts"];
        try
        {
            var bytes = RegularFile.ReadAll(file, MaxPromptFileBytes);
            if (bytes is null)
            {
                problem = $"There is no file '{file}'.";
                return null;
            }
            var prompts = new UTF8Encoding(false, true).GetString(bytes).Split('\n').Select(line => line.TrimEnd('\r')).Where(line => line.Trim().Length > 0).ToList();
            if (prompts.Count == 0 || prompts.Count > JobQueue.MaxJobs)
            {
                problem = prompts.Count == 0 ? $"'{file}' holds no prompt." : $"'{file}' holds {prompts.Count} prompts; the queue takes at most {JobQueue.MaxJobs}.";
                return null;
            }
            return prompts;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException or DecoderFallbackException)
        {
            problem = $"'{file}' cannot be read as text: {error.Message}";
            return null;
        }
    }

    public static int Refuse(string problem)
    {
        Console.Error.WriteLine($"Easel: {problem}");
        Console.Error.Write(Usage);
        return 2;
    }

    private const double FrameSeconds = 1.0 / 60;

    /// <summary>Steps <paramref name="world"/> until its queue is done, or <paramref name="stopAsked"/> and the running picture ended; the main thread of the world.</summary>
    public static int Run(World world, Func<bool> stopAsked)
    {
        using var mainThread = world.MainThread.Install();
        var runner = SessionQueue.RunnerOf(world);
        var queue = runner.Queue;
        while (!queue.Loaded)
            Frame(world);
        // The first look may not have the runner's lock yet; one more look settles it.
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (!queue.RunsHere && waited.Elapsed < TimeSpan.FromSeconds(1.5))
            Frame(world);
        if (!queue.RunsHere)
        {
            Console.Error.WriteLine("Easel: another Easel runs the queue now; jobs added with 'easel queue add' go to it.");
            return 3;
        }
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var shown = "";
        while (!stopAsked() || runner.Busy)
        {
            runner.Draining = stopAsked();
            Frame(world);
            var line = QueueWords.Progress(queue, runner);
            if (line != shown)
            {
                Console.Out.WriteLine(line);
                shown = line;
            }
            if (!runner.Busy && queue.Jobs.All(j => !j.IsOpen))
                break;
        }
        queue.WaitForWrites(TimeSpan.FromSeconds(30));
        var (pictures, overhead) = runner.Made;
        Console.Out.WriteLine($"{pictures} picture{(pictures == 1 ? "" : "s")} in {clock.Elapsed.TotalSeconds:0.0} s; the queue's own time per picture {(pictures == 0 ? 0 : overhead / pictures * 1000):0.0} ms; pictures in {Path.Combine(world.Paths.PersistentDataFolder, Easel.Assets.Session.RecentFolder.Name)}.");
        if (stopAsked() && queue.Jobs.Any(j => j.IsOpen))
        {
            Console.Out.WriteLine($"Stopped: {queue.Jobs.Count(j => j.IsOpen)} job(s) wait for the next 'easel queue run'.");
            return 130;
        }
        return queue.Jobs.Any(j => j.State == JobState.Failed) ? 1 : 0;
    }

    // Frames of a sixtieth of a second, stepped with short rests: the queue's own work is small beside its exchanges.
    private static void Frame(World world)
    {
        world.Loop.Step(FrameSeconds);
        Thread.Sleep(TimeSpan.FromSeconds(FrameSeconds / 4));
    }
}
