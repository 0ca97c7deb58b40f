using System.Globalization;

namespace Easel.Assets.Queue;

/// <summary>Time left, from the seconds of each model's last exchanges; a model never timed takes the mean of those that were.</summary>
public static class QueueEstimate
{
    /// <summary>How many of a model's last exchanges are kept.</summary>
    public const int Kept = 5;

    public static IReadOnlyList<double> With(IReadOnlyList<double>? last, double seconds) =>
        [.. (last ?? []).Append(seconds).TakeLast(Kept)];

    /// <summary>Seconds one picture of <paramref name="model"/> takes; null while nothing was timed.</summary>
    public static double? PerPicture(IReadOnlyDictionary<string, IReadOnlyList<double>> seconds, string model)
    {
        if (seconds.TryGetValue(model, out var own) && own.Count > 0)
            return own.Average();
        var all = seconds.Values.SelectMany(s => s).ToList();
        return all.Count > 0 ? all.Average() : null;
    }

    /// <summary>Seconds until every open job is done, <paramref name="runningFor"/> giving how long the running pictures have run.</summary>
    public static double? Left(QueueData data, Func<QueueJob, double> runningFor)
    {
        double total = 0;
        foreach (var job in data.Jobs.Where(j => j.IsOpen))
        {
            if (PerPicture(data.Seconds, job.Model) is not { } each)
                return null;
            var pictures = job.Count - job.Done;
            total += Math.Max(0, (pictures * each) - (job.State == JobState.Running ? runningFor(job) : 0));
        }
        return total;
    }

    /// <summary>"40 s" below two minutes, else whole minutes ("3 min").</summary>
    public static string Words(double seconds) =>
        seconds < 120
            ? $"{Math.Max(1, Math.Round(seconds)).ToString(CultureInfo.InvariantCulture)} s"
            : $"{Math.Round(seconds / 60).ToString(CultureInfo.InvariantCulture)} min";
}
