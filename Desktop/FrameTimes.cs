using System.Diagnostics;
using System.Globalization;

namespace Easel.Desktop;

/// <summary>Each frame's length, kept when asked for and written out when the window closes.</summary>
internal sealed class FrameTimes(string? file)
{
    private readonly List<double> milliseconds = [];
    private long last = Stopwatch.GetTimestamp();

    public void Mark()
    {
        var now = Stopwatch.GetTimestamp();
        if (file is not null)
            milliseconds.Add(Stopwatch.GetElapsedTime(last, now).TotalMilliseconds);
        last = now;
    }

    public void Write()
    {
        if (file is null)
            return;
        File.WriteAllLines(file, milliseconds.Select(ms => ms.ToString("0.000", CultureInfo.InvariantCulture)));
    }
}
