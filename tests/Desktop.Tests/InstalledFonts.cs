using System.ComponentModel;
using System.Diagnostics;

namespace Easel.Desktop.Tests;

/// <summary>The font files fontconfig knows on this machine.</summary>
internal static class InstalledFonts
{
    /// <summary>The file of <paramref name="family"/>, or null when fontconfig would only substitute another.</summary>
    public static string? Of(string family)
    {
        var lines = FontConfig("fc-match", "-f", "%{family}\n%{file}", family);
        return lines.Length == 2 && lines[0].Split(',').Contains(family) && File.Exists(lines[1]) ? lines[1] : null;
    }

    /// <summary>Every TrueType or OpenType file, collections included.</summary>
    public static IReadOnlyList<string> SfntFiles() =>
        [.. FontConfig("fc-list", "-f", "%{file}\n")
            .Where(f => Path.GetExtension(f).ToLowerInvariant() is ".ttf" or ".otf" or ".ttc" or ".otc" && File.Exists(f))
            .Distinct()
            .Order(StringComparer.Ordinal)];

    private static string[] FontConfig(string program, params string[] arguments)
    {
        var start = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var argument in arguments)
            start.ArgumentList.Add(argument);
        try
        {
            using var process = Process.Start(start);
            if (process is null)
                return [];
            var output = process.StandardOutput.ReadToEnd();
            return process.WaitForExit(10_000) && process.ExitCode == 0 ? output.Split('\n', StringSplitOptions.RemoveEmptyEntries) : [];
        }
        catch (Win32Exception)
        {
            return [];
        }
    }
}

/// <summary>A test of one installed font family: skipped, with the reason, when fontconfig does not have it.</summary>
public sealed class InstalledFontFactAttribute : FactAttribute
{
    public InstalledFontFactAttribute(string family)
    {
        if (InstalledFonts.Of(family) is null)
            Skip = $"The '{family}' font is not installed (apt-get install fonts-dejavu-core), or fc-match is missing.";
    }
}
