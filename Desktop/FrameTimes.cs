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

    /// <summary>Writes the times; returns why they could not be written, or null.</summary>
    public string? Write()
    {
        if (file is null)
            return null;
        try
        {
            File.WriteAllLines(file, milliseconds.Select(ms => ms.ToString("0.000", CultureInfo.InvariantCulture)));
            return null;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            return $"The frame times ({milliseconds.Count} frames) could not be written to {file}: {error.Message}";
        }
    }
}
