/*
 * Turns the queue's current state into short display text and changes nothing. The two summary
 * lines count over the job list and take their time left from the same estimate, which combines
 * the queue's recorded data with how long the runner has been on a job. Where no estimate exists,
 * the time is left out rather than guessed.
 */
namespace Easel.Assets.Queue;

/// <summary>What the queue's lines say: the model screens' line, the terminal's progress, each job's state.</summary>
public static class QueueWords
{
    /// <summary>"Queue: 3 waiting, next in about 40 s", or "paused", or "nothing waiting".</summary>
    public static string Line(JobQueue queue, QueueRunner runner)
    {
        if (!queue.Loaded)
            return "Queue: reading…";
        var waiting = queue.Jobs.Count(j => j.State == JobState.Waiting);
        var runs = queue.Jobs.Where(j => j.State == JobState.Running).ToList();
        if (waiting == 0 && runs.Count == 0)
            return "Queue: nothing waiting";
        var head = $"Queue: {waiting} waiting";
        // Checked before the pause, so a queue run elsewhere never reads as paused here.
        if (!queue.RunsHere)
            return head + ", run by another Easel";
        if (queue.Paused)
            return head + ", paused";
        if (runs.Count == 0 || waiting == 0)
            return Left(queue, runner) is { } all ? $"{head}, about {QueueEstimate.Words(all)} left" : head;
        // Each running job's remainder stops at 0 when it overruns: 40 s a picture with 15 s gone
        // gives 25. Min skips jobs without an estimate and is null only when none has one.
        var next = runs.Select(j => QueueEstimate.PerPicture(queue.Data.Seconds, j.Model) is { } each ? Math.Max(0, each - runner.RunningFor(j)) : (double?)null).Min();
        return next is { } seconds ? $"{head}, next in about {QueueEstimate.Words(seconds)}" : head;
    }

    /// <summary>"3/100 done, about 2 min left", counted in pictures.</summary>
    public static string Progress(JobQueue queue, QueueRunner runner)
    {
        var all = queue.Jobs.Sum(j => j.Count);
        // A finished job counts in full, others by pictures made: 4 of 4 done plus 2 of 6 gives
        // 6/10.
        var done = queue.Jobs.Sum(j => j.State == JobState.Done ? j.Count : j.Done);
        var failed = queue.Jobs.Count(j => j.State == JobState.Failed);
        var line = $"{done}/{all} done";
        if (failed > 0)
            line += $", {failed} failed";
        return Left(queue, runner) is { } left && left > 0 ? $"{line}, about {QueueEstimate.Words(left)} left" : line;
    }

    /// <summary>A job's state as its row says it.</summary>
    public static string State(QueueJob job, bool paused) => job.State switch
    {
        JobState.Waiting when paused => "paused",
        JobState.Waiting => job.Done > 0 ? $"waiting ({job.Done} of {job.Count} done)" : "waiting",
        JobState.Running => job.Count > 1 ? $"running ({job.Done + 1} of {job.Count})" : "running",
        JobState.Done => "done",
        _ => "failed: " + job.Reason,
    };

    private static double? Left(JobQueue queue, QueueRunner runner) => QueueEstimate.Left(queue.Data, runner.RunningFor);
}
