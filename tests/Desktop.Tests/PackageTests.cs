using System.Diagnostics;
using System.Runtime.CompilerServices;
using SkiaSharp;

namespace Easel.Desktop.Tests;

/// <summary>
/// The Debian package as tools/package-deb.sh builds it, into a temporary folder and never installed:
/// what it holds with which modes, its control data, launcher entry and icons, and that the
/// program it unpacks runs.
/// </summary>
public sealed class PackageTests(ITestOutputHelper output)
{
    [PackageFact]
    public void ThePackageHoldsARunnableProgramItsLauncherEntryAndIconsWithPlainModes()
    {
        using var folder = new TempFolder();
        var deb = Run(Path.Combine(RepositoryRoot(), "tools", "package-deb.sh"), [folder.File("out")], TimeSpan.FromMinutes(10)).Trim().Split('\n')[^1];
        Assert.True(File.Exists(deb), $"the script named {deb}");

        // "MODE OWNER SIZE DATE TIME ./PATH[ -> TARGET]" a line.
        var entries = Run("dpkg-deb", ["-c", deb], TimeSpan.FromMinutes(1)).Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(line => line.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            .ToDictionary(parts => parts[5].TrimStart('.'), parts => (Mode: parts[0], Owner: parts[1], Target: parts.Length > 7 ? parts[7] : null));
        Assert.All(entries.Values, entry => Assert.Equal("root/root", entry.Owner));
        Assert.Equal("-rwxr-xr-x", entries["/opt/easel/Easel.Desktop"].Mode);
        Assert.Equal("-rwxr-xr-x", entries["/opt/easel/createdump"].Mode);
        Assert.Equal(("lrwxrwxrwx", "/opt/easel/Easel.Desktop"), (entries["/usr/bin/easel"].Mode, entries["/usr/bin/easel"].Target));
        var plain = entries.Where(entry => entry.Value.Mode[0] == '-' && entry.Key is not ("/opt/easel/Easel.Desktop" or "/opt/easel/createdump")).ToList();
        Assert.All(plain, entry => Assert.True(entry.Value.Mode == "-rw-r--r--", $"{entry.Key} is {entry.Value.Mode}"));
        Assert.All(entries.Where(entry => entry.Value.Mode[0] == 'd'), entry => Assert.Equal("drwxr-xr-x", entry.Value.Mode));

        var control = Run("dpkg-deb", ["-f", deb], TimeSpan.FromMinutes(1));
        Assert.Contains("Package: easel\n", control, StringComparison.Ordinal);
        Assert.Contains("Architecture: amd64\n", control, StringComparison.Ordinal);
        Assert.Matches(@"(?m)^Version: \d+\.\d+\.\d+$", control);
        Assert.Contains("Installed-Size: ", Run("dpkg-deb", ["-I", deb], TimeSpan.FromMinutes(1)), StringComparison.Ordinal);

        var unpacked = folder.File("unpacked");
        Run("dpkg-deb", ["-x", deb, unpacked], TimeSpan.FromMinutes(2));
        var launcher = File.ReadAllLines(Path.Combine(unpacked, "usr/share/applications/easel.desktop"));
        Assert.Contains("Exec=easel", launcher);
        Assert.Contains("Icon=easel", launcher);
        foreach (var size in new[] { 48, 128, 256 })
        {
            using var icon = SKBitmap.Decode(Path.Combine(unpacked, $"usr/share/icons/hicolor/{size}x{size}/apps/easel.png"));
            Assert.Equal((size, size), (icon.Width, icon.Height));
        }

        // The unpacked program starts with its own runtime: its run bit is there.
        var version = Run(Path.Combine(unpacked, "opt/easel/Easel.Desktop"), ["--version"], TimeSpan.FromMinutes(1));
        Assert.Contains(control.Split('\n').Single(line => line.StartsWith("Version: ", StringComparison.Ordinal))["Version: ".Length..], version, StringComparison.Ordinal);
    }

    // The program's standard output once it has exited 0; its standard error goes to the test's output.
    private string Run(string program, string[] arguments, TimeSpan patience)
    {
        var start = new ProcessStartInfo(program, arguments) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"{program} did not start.");
        var error = process.StandardError.ReadToEndAsync();
        var text = process.StandardOutput.ReadToEndAsync();
        if (!process.WaitForExit(patience))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"{Path.GetFileName(program)} did not end within {patience.TotalMinutes} minutes.");
        }
        output.WriteLine(error.Result);
        Assert.True(process.ExitCode == 0, $"{Path.GetFileName(program)} {string.Join(' ', arguments)} ended with {process.ExitCode}: {error.Result}");
        return text.Result;
    }

    private static string RepositoryRoot([CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", ".."));
}

/// <summary>A test that builds the Debian package: skipped, with the reason, without dpkg-deb or strip, or off Linux.</summary>
public sealed class PackageFactAttribute : FactAttribute
{
    public PackageFactAttribute()
    {
        if (!OperatingSystem.IsLinux())
            Skip = "No package test: the Debian package is built on Linux only.";
        else if (!Tools.OnPath("dpkg-deb"))
            Skip = "No package test: dpkg-deb is not installed (apt-get install dpkg).";
        else if (!Tools.OnPath("strip"))
            Skip = "No package test: strip is not installed (apt-get install binutils).";
    }
}
