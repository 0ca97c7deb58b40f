using System.Diagnostics;

namespace Easel.Assets.Queue;

/// <summary>
/// The session's queue, on the main thread: the jobs in order, pause, and every change written to
/// <see cref="QueueFile"/> on a worker. Whoever holds the runner lock (<c>queue.json.run.lock</c>,
/// opened for this process alone) runs the jobs and merges in what others added to the file;
/// an instance without it only adds jobs, and shows the file as the runner last wrote it.
/// </summary>
public sealed class JobQueue
{
    public const int MaxJobs = 10_000;
    public const long MaxTextChars = 8_000_000;
    private const double LookSeconds = 1;

    private readonly World world;
    private readonly QueueFile file;
    private List<QueueJob> jobs = [];
    private readonly HashSet<string> known = [];
    private readonly List<QueueJob> unwritten = [];
    private Dictionary<string, IReadOnlyList<double>> seconds = [];
    private FileLock? runLock;
    private readonly object writes = new();
    private QueueData? toWrite;
    private Task writer = Task.CompletedTask;
    private Task? looking;
    private double sinceLook;
    private (DateTime, long) lastStamp;

    public JobQueue(World world)
    {
        this.world = world;
        file = QueueFile.In(world);
        looking = Task.Run(Look);
    }

    /// <summary>Set once the file was first read; until then nothing runs.</summary>
    public bool Loaded { get; private set; }

    /// <summary>Whether this instance runs the queue (holds the runner lock).</summary>
    public bool RunsHere => runLock is not null;

    public bool Paused { get; private set; }

    public IReadOnlyList<QueueJob> Jobs => jobs;

    /// <summary>Changes with every change of the jobs, for screens that show them.</summary>
    public int Version { get; private set; }

    public QueueData Data => new() { Jobs = [.. jobs], Paused = Paused, Seconds = new Dictionary<string, IReadOnlyList<double>>(seconds) };

    /// <summary>Adds <paramref name="job"/> at the end; false, with the reason in the log, when the queue is full.</summary>
    public bool Add(QueueJob job)
    {
        if (Refusal([.. jobs, .. unwritten], [job]) is { } refused)
        {
            world.Log.Error(refused, refused);
            return false;
        }
        if (RunsHere)
        {
            known.Add(job.Id);
            jobs.Add(job);
        }
        else
        {
            unwritten.Add(job);
            jobs.Add(job);
        }
        world.Log.Info($"Queue: added {job.Count} picture{(job.Count == 1 ? "" : "s")} of {job.Model}.");
        Changed();
        return true;
    }

    /// <summary>Why <paramref name="adding"/> cannot join <paramref name="held"/>, in a person's words; null when they can.</summary>
    public static string? Refusal(IReadOnlyList<QueueJob> held, IReadOnlyList<QueueJob> adding)
    {
        if (held.Count + adding.Count > MaxJobs)
            return $"The queue holds at most {MaxJobs} jobs; remove some first.";
        // Kept well inside what the file may hold, whatever each character costs in JSON.
        if (held.Concat(adding).Sum(j => (long)j.Prompt.Length + j.Options.NegativePrompt.Length) > MaxTextChars)
            return $"The queue's prompts may hold at most {MaxTextChars:N0} characters in all; remove some jobs first.";
        return null;
    }

    public void Move(string id, int by)
    {
        var at = jobs.FindIndex(j => j.Id == id);
        var to = at + by;
        if (!RunsHere || at < 0 || to < 0 || to >= jobs.Count)
            return;
        (jobs[at], jobs[to]) = (jobs[to], jobs[at]);
        Changed();
    }

    /// <summary>Removes a job that is not running (cancel that one first).</summary>
    public void Remove(string id)
    {
        if (RunsHere && jobs.RemoveAll(j => j.Id == id && j.State != JobState.Running) > 0)
            Changed();
    }

    public void SetPaused(bool paused)
    {
        if (!RunsHere || Paused == paused)
            return;
        Paused = paused;
        Changed();
    }

    /// <summary>The job of <paramref name="id"/>, or null when the queue no longer holds it.</summary>
    public QueueJob? Find(string id) => jobs.Find(j => j.Id == id);

    internal void Replace(QueueJob job)
    {
        var at = jobs.FindIndex(j => j.Id == job.Id);
        if (at < 0)
            return;
        jobs[at] = job;
        Changed();
    }

    internal void Timed(string model, double exchangeSeconds) =>
        seconds[model] = QueueEstimate.With(seconds.GetValueOrDefault(model), exchangeSeconds);

    /// <summary>Waits up to <paramref name="timeout"/> for the writes under way; true when none is left.</summary>
    public bool WaitForWrites(TimeSpan timeout)
    {
        Task pending;
        lock (writes)
            pending = writer;
        return pending.Wait(timeout);
    }

    /// <summary>Lets go of the runner lock, as the end of the process does.</summary>
    public void LetGo()
    {
        WaitForWrites(TimeSpan.FromSeconds(10));
        runLock?.Dispose();
        runLock = null;
    }

    /// <summary>From the frame loop: looks at the file now and then for jobs others added, and for the runner lock.</summary>
    public void Tick(double deltaSeconds)
    {
        sinceLook += deltaSeconds;
        if (sinceLook < LookSeconds || looking is { IsCompleted: false })
            return;
        sinceLook = 0;
        looking = Task.Run(Look);
    }

    private void Changed()
    {
        Version++;
        world.Changes.Mark();
        // Until the file was read, additions wait in memory; the first look merges them.
        if (!Loaded)
            return;
        var snapshot = Data;
        var adds = unwritten.ToList();
        var ids = known.ToHashSet();
        var runs = RunsHere;
        lock (writes)
        {
            var first = toWrite is null;
            toWrite = snapshot;
            if (first || runs is false)
                writer = writer.ContinueWith(_ => Write(runs, ids, adds), TaskScheduler.Default);
        }
    }

    // On a worker: the runner's state whole, with the jobs others added meanwhile; or only this one's additions.
    private void Write(bool runs, HashSet<string> ids, List<QueueJob> adds)
    {
        QueueData snapshot;
        lock (writes)
        {
            if (runs && toWrite is null)
                return;
            snapshot = toWrite ?? QueueData.Empty;
            toWrite = null;
        }
        try
        {
            List<QueueJob> found = [];
            var written = file.Update(now =>
            {
                if (!runs)
                    return now with { Jobs = [.. now.Jobs, .. adds.Where(a => now.Jobs.All(j => j.Id != a.Id))] };
                found = [.. now.Jobs.Where(j => !ids.Contains(j.Id) && snapshot.Jobs.All(s => s.Id != j.Id))];
                return snapshot with { Jobs = [.. snapshot.Jobs, .. found] };
            });
            world.MainThread.Post(_ => Apply(written, found, adds), null);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            world.Log.Error($"The queue cannot be written to {file.Path}: {error.Message}", "The queue could not be written: " + error.Message);
        }
    }

    // On a worker: the runner lock when free, then the file.
    private void Look()
    {
        var tookLock = false;
        if (runLock is null)
        {
            try
            {
                // Null while another instance runs the queue.
                runLock = FileLock.TryTake(file.Path + ".run");
                tookLock = runLock is not null;
            }
            catch (Exception error) when (error is IOException or UnauthorizedAccessException)
            {
                world.Log.Error($"The queue's lock cannot be made beside {file.Path}: {error.Message}");
            }
        }
        // The file is read again only when it changed (or this instance now runs the queue).
        var stamp = Stamp();
        if (!tookLock && Loaded && stamp == lastStamp)
            return;
        lastStamp = stamp;
        var data = file.Read();
        world.MainThread.Post(_ => Seen(data, tookLock), null);
    }

    // On the main thread: what the file said, as the runner (new jobs) or as an instance that only adds (all of it).
    private void Seen(QueueData data, bool tookLock)
    {
        var first = !Loaded;
        Loaded = true;
        if (!RunsHere)
        {
            Show(data);
            if (first && unwritten.Count > 0)
                Changed();
            return;
        }
        if (tookLock)
        {
            // The running one was cut short (a kill, a quit or another instance's end): it goes again.
            jobs = [.. data.Jobs.Select(j => j.State == JobState.Running ? j with { State = JobState.Waiting } : j)];
            Paused = data.Paused;
            seconds = data.Seconds.ToDictionary();
            known.Clear();
            known.UnionWith(jobs.Select(j => j.Id));
            foreach (var job in unwritten)
            {
                known.Add(job.Id);
                jobs.Add(job);
            }
            unwritten.Clear();
            var open = jobs.Count(j => j.IsOpen);
            // An empty queue says nothing at the start.
            if (!first)
                world.Log.Info("Queue: this instance runs the queue now.");
            else if (open > 0)
                world.Log.Info($"Queue: {open} job{(open == 1 ? "" : "s")} waiting in {file.Path}.");
            Changed();
            return;
        }
        Apply(data, [.. data.Jobs.Where(j => !known.Contains(j.Id))], []);
    }

    private void Apply(QueueData written, List<QueueJob> found, List<QueueJob> adds)
    {
        if (!RunsHere)
        {
            unwritten.RemoveAll(adds.Contains);
            Show(written);
            return;
        }
        var fresh = found.Where(j => known.Add(j.Id)).ToList();
        if (fresh.Count == 0)
            return;
        jobs.AddRange(fresh);
        world.Log.Info($"Queue: {fresh.Count} job{(fresh.Count == 1 ? "" : "s")} added by another Easel.");
        Changed();
    }

    private void Show(QueueData data)
    {
        jobs = [.. data.Jobs, .. unwritten];
        Paused = data.Paused;
        seconds = data.Seconds.ToDictionary();
        Version++;
        world.Changes.Mark();
    }

    private (DateTime, long) Stamp()
    {
        var info = new FileInfo(file.Path);
        return info.Exists ? (info.LastWriteTimeUtc, info.Length) : default;
    }

    internal static double Since(long timestamp) => Stopwatch.GetElapsedTime(timestamp).TotalSeconds;
}
