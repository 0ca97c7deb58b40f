// How much of the process's memory is resident (VmRSS, as the kernel counts it), for the tour's
// reports. Limits: Linux only, read from /proc/self/status; 0 where that file or its line is missing.
// Depends on the proc file system only.
using System.Globalization;

namespace Easel.Desktop.Platform;

internal static class ResidentMemory
{
    private const string StatusFile = "/proc/self/status";

    /// <summary>The resident memory now, in megabytes (2^20 bytes).</summary>
    public static double Megabytes()
    {
        if (!File.Exists(StatusFile))
            return 0;
        var line = File.ReadLines(StatusFile).FirstOrDefault(l => l.StartsWith("VmRSS:", StringComparison.Ordinal));
        var kilobytes = line?.Split(' ', StringSplitOptions.RemoveEmptyEntries).ElementAtOrDefault(1);
        return double.TryParse(kilobytes, NumberStyles.None, CultureInfo.InvariantCulture, out var value) ? value / 1024 : 0;
    }
}
