using System.Diagnostics;

namespace Easel.Bench;

// Two sides of one exchange, run back to back in each round with the order alternating, so that
// drift of a shared machine hits both alike. Around each side it takes wall time and the whole
// process's processor time: the engine side steps frames while it waits, a bare side blocks, and
// the stand-ins serving both run in this process too.
internal sealed class SideBySide(string name)
{
    private readonly List<Sample> engine = [];
    private readonly List<Sample> bare = [];
    private readonly string loadAtStart = LoadAverage();
    private int round;

    public int Round(Func<int> engineSide, Func<int> bareSide)
    {
        if (round++ % 2 == 0)
            return Time(engineSide, engine) + Time(bareSide, bare);
        return Time(bareSide, bare) + Time(engineSide, engine);
    }

    // The measured rounds are the last ones: those before them were warm-up.
    public void Report(int measuredRounds)
    {
        var count = Math.Min(measuredRounds, engine.Count);
        if (count == 0)
            return;
        var engineRounds = engine[^count..];
        var bareRounds = bare[^count..];
        var wall = Ratio(engineRounds.Zip(bareRounds, (e, b) => e.Wall / b.Wall));
        var cpu = Ratio(engineRounds.Zip(bareRounds, (e, b) => e.Cpu / b.Cpu));
        Console.WriteLine($"// {name}, interleaved, {count} rounds, medians: engine {Median(engineRounds, s => s.Wall):0.000} ms wall, {Median(engineRounds, s => s.Cpu):0.000} ms processor; " +
            $"bare {Median(bareRounds, s => s.Wall):0.000} ms wall, {Median(bareRounds, s => s.Cpu):0.000} ms processor; " +
            $"engine/bare {wall} wall, {cpu} processor; load {loadAtStart} -> {LoadAverage()}");
    }

    private static int Time(Func<int> side, List<Sample> into)
    {
        var cpu = Environment.CpuUsage.TotalTime;
        var wall = Stopwatch.GetTimestamp();
        var result = side();
        into.Add(new Sample(Stopwatch.GetElapsedTime(wall).TotalMilliseconds, (Environment.CpuUsage.TotalTime - cpu).TotalMilliseconds));
        return result;
    }

    private static double Median(IEnumerable<Sample> samples, Func<Sample, double> of)
    {
        var sorted = samples.Select(of).Order().ToList();
        return sorted[sorted.Count / 2];
    }

    // The median of the rounds' own ratios, with its distribution-free 95 % interval: the order
    // statistics whose ranks bound the median's rank by 1.96 binomial deviations.
    private static string Ratio(IEnumerable<double> ratios)
    {
        var sorted = ratios.Order().ToList();
        var n = sorted.Count;
        var reach = 1.96 * Math.Sqrt(n) / 2;
        var low = sorted[Math.Max(0, (int)Math.Floor(n / 2.0 - reach) - 1)];
        var high = sorted[Math.Min(n - 1, (int)Math.Ceiling(n / 2.0 + reach))];
        return $"{sorted[n / 2]:0.000}x (95 % {low:0.000}-{high:0.000})";
    }

    private static string LoadAverage() => string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3));

    private readonly record struct Sample(double Wall, double Cpu);
}
