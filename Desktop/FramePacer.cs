using System.Diagnostics;

namespace Easel.Desktop;

/// <summary>
/// Keeps the loop at its rate by sleeping until the next tick is due, never spinning, so that an
/// idle window costs almost nothing. A rate of 0 runs as fast as it can.
/// </summary>
internal sealed class FramePacer(int perSecond)
{
    private readonly long tickLength = perSecond > 0 ? Stopwatch.Frequency / perSecond : 0;
    private long due = Stopwatch.GetTimestamp();
    private long last = Stopwatch.GetTimestamp();

    /// <summary>Seconds since the previous call (the length of the frame that starts now).</summary>
    public double Lap()
    {
        var now = Stopwatch.GetTimestamp();
        var seconds = (double)(now - last) / Stopwatch.Frequency;
        last = now;
        return seconds;
    }

    /// <summary>Sleeps until the next tick is due; a late tick starts the count afresh.</summary>
    public void Wait()
    {
        if (tickLength == 0)
            return;
        due += tickLength;
        var now = Stopwatch.GetTimestamp();
        if (due <= now)
        {
            due = now;
            return;
        }
        var milliseconds = (int)((due - now) * 1000 / Stopwatch.Frequency);
        if (milliseconds > 0)
            Thread.Sleep(milliseconds);
    }
}
