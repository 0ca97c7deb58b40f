// The font files fontconfig picks: for a family name, and for a character a font must have. Asks
// fontconfig's own fc-match program (no native binding), which reads the system's and the user's
// font configuration as every desktop program does.
// Limits: one process a question (a few milliseconds each; a caller keeps what it learnt), each
// waited for at most 5 s; only the first face of a file counts for a character, as the window
// library reads no other; a file that is not there any more counts as no answer.
// Depends on fc-match (Debian package fontconfig); without it every answer is null.
using System.ComponentModel;
using System.Diagnostics;
using System.Globalization;

namespace Easel.Desktop.Platform;

internal static class Fontconfig
{
    private const int WaitMilliseconds = 5000;

    /// <summary>The file of the font fontconfig matches to <paramref name="family"/>, or null.</summary>
    public static string? FileFor(string family) => Match(family, firstFaceOnly: false);

    /// <summary>The file of a font that has <paramref name="codepoint"/> in its first face, or null.</summary>
    public static string? FileWith(int codepoint) =>
        Match(string.Create(CultureInfo.InvariantCulture, $":charset={codepoint:x}"), firstFaceOnly: true);

    private static string? Match(string pattern, bool firstFaceOnly)
    {
        var start = new ProcessStartInfo("fc-match") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add("-f");
        start.ArgumentList.Add("%{file}\n%{index}");
        start.ArgumentList.Add(pattern);
        try
        {
            using var process = Process.Start(start);
            if (process is null)
                return null;
            var lines = process.StandardOutput.ReadToEnd().Split('\n');
            if (!process.WaitForExit(WaitMilliseconds) || process.ExitCode != 0 || lines[0].Length == 0 || !File.Exists(lines[0]))
                return null;
            return firstFaceOnly && lines.Length > 1 && lines[1].Trim() is { Length: > 0 } index && index != "0" ? null : lines[0];
        }
        catch (Win32Exception)
        {
            return null;
        }
    }
}
