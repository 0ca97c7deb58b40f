using System.Diagnostics;

namespace Easel.Assets.Queue;

/// <summary>
/// Runs the session's queue from the frame loop, on an object kept across scene loads: at most one
/// picture at a time per service, in the queue's order, in the background (its exchanges are no
/// screen's waits). A failed job keeps its reason and the queue goes on.
/// </summary>
public sealed class QueueRunner : Behaviour
{
    private readonly Dictionary<string, Running> running = [];

    public JobQueue Queue { get; internal set; } = null!;

    /// <summary>Set to start no further picture: the running ones end, then nothing runs (as Ctrl+C asks of the command line).</summary>
    public bool Draining { get; set; }

    /// <summary>Whether a picture is being made.</summary>
    public bool Busy => running.Count > 0;

    /// <summary>How many pictures were written this session, and the seconds beyond their exchanges in all.</summary>
    public (int Pictures, double OverheadSeconds) Made { get; private set; }

    /// <summary>Seconds the running picture of <paramref name="job"/> has run; 0 when it does not run.</summary>
    public double RunningFor(QueueJob job) =>
        running.Values.FirstOrDefault(r => r.Job.Id == job.Id) is { } run ? JobQueue.Since(run.Began) : 0;

    /// <summary>Ends the running picture of <paramref name="id"/> at once: the job fails as cancelled.</summary>
    public void Cancel(string id)
    {
        if (running.FirstOrDefault(r => r.Value.Job.Id == id) is not { Value: { } run } entry)
            return;
        run.Steps.Dispose();
        running.Remove(entry.Key);
        if (Queue.Find(id) is { } job)
            Queue.Replace(job with { State = JobState.Failed, Reason = "Cancelled." });
        Log.Info($"Queue: the job of {run.Job.Model} was cancelled.");
    }

    protected override void OnFrame()
    {
        Queue.Tick(World.Clock.UnscaledDeltaSeconds);
        foreach (var (service, run) in running.ToList())
            Drive(service, run);
        if (!Queue.Loaded || !Queue.RunsHere || Queue.Paused || Draining)
            return;
        foreach (var job in Queue.Jobs.ToList())
        {
            if (job.State == JobState.Waiting && !running.ContainsKey(job.Service))
                Start(job);
        }
    }

    protected override void OnTearDown()
    {
        foreach (var run in running.Values)
            run.Steps.Dispose();
        running.Clear();
    }

    private void Start(QueueJob job)
    {
        var begun = job with { State = JobState.Running, Reason = "" };
        Queue.Replace(begun);
        var exchange = new JobExchange(World, begun, begun.Done);
        var run = new Running(begun, exchange, exchange.Run(), Stopwatch.GetTimestamp());
        running[job.Service] = run;
        Drive(job.Service, run);
    }

    private void Drive(string service, Running run)
    {
        if (run.Wait is { IsDone: false })
            return;
        bool more;
        try
        {
            more = run.Steps.MoveNext();
        }
        catch (Exception error)
        {
            more = false;
            run.Exchange.Failed("The job could not be run; the log says why.");
            Log.Error($"Queue: the job of {run.Job.Model} failed: {error.GetType().Name}: {error.Message}", "A queued job could not be run; the log says why.");
        }
        if (more)
        {
            run.Wait = run.Steps.Current;
            return;
        }
        run.Steps.Dispose();
        running.Remove(service);
        Finish(run);
    }

    private void Finish(Running run)
    {
        if (Queue.Find(run.Job.Id) is not { } job)
            return;
        var exchange = run.Exchange;
        if (exchange.Path is not { } path)
        {
            Queue.Replace(job with { State = JobState.Failed, Reason = exchange.Reason ?? "" });
            return;
        }
        Queue.Timed(job.Model, exchange.ExchangeSeconds);
        var done = job.Done + 1;
        var whole = JobQueue.Since(run.Began);
        Made = (Made.Pictures + 1, Made.OverheadSeconds + Math.Max(0, whole - exchange.ExchangeSeconds));
        Log.Info($"Queue: picture {done} of {job.Count} of {job.Model} is {path} (exchange {exchange.ExchangeSeconds:0.000} s, in all {whole:0.000} s).");
        Queue.Replace(job with { Done = done, State = done >= job.Count ? JobState.Done : JobState.Waiting });
    }

    private sealed class Running(QueueJob job, JobExchange exchange, IEnumerator<StepWait?> steps, long began)
    {
        public QueueJob Job { get; } = job;
        public JobExchange Exchange { get; } = exchange;
        public IEnumerator<StepWait?> Steps { get; } = steps;
        public long Began { get; } = began;
        public StepWait? Wait { get; set; }
    }
}
