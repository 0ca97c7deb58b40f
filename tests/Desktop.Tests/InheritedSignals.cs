using System.Globalization;
using System.Runtime.InteropServices;

namespace Easel.Desktop.Tests;

/// <summary>
/// A test run started in the background of a non-interactive shell (or under nohup) inherits SIGINT,
/// SIGQUIT or SIGHUP ignored, and so would every app it starts: the app rightly keeps an inherited
/// ignore. Tests that send those signals first give this process their default action back, so
/// that the apps they start get it too. Only signals found ignored are touched. Linux only.
/// </summary>
internal static partial class InheritedSignals
{
    private static readonly Dictionary<string, int> Numbers = new() { ["HUP"] = 1, ["INT"] = 2, ["QUIT"] = 3 };

    public static void RestoreDefault(string signal)
    {
        if (!Numbers.TryGetValue(signal, out var number) || !IsIgnored(number))
            return;
        // SIG_DFL is 0.
        Signal(number, 0);
    }

    // The SigIgn line of /proc/self/status is a hexadecimal mask, bit N-1 for signal N.
    private static bool IsIgnored(int number)
    {
        var line = File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("SigIgn:", StringComparison.Ordinal));
        return line is not null
            && ulong.TryParse(line["SigIgn:".Length..].Trim(), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var mask)
            && (mask & (1UL << (number - 1))) != 0;
    }

    [LibraryImport("libc", EntryPoint = "signal")]
    private static partial nint Signal(int number, nint handler);
}
