/*
 * Starts the app on the test display, waits for its first frame and compares what xprop prints
 * about its window with the launcher entry and the expected title. The expected class is read from
 * packaging/easel.desktop, so changing it there without changing the app fails the test. Xprop
 * returns the raw text, and the assertions match it literally or by pattern, so they depend on
 * xprop's output format.
 */
using System.Diagnostics;
using System.Reflection;
using System.Text.RegularExpressions;

namespace Easel.Desktop.Tests;

/// <summary>The window names itself to the X server as the launcher entry does: its class, a title naming the screen, the app's icon.</summary>
[Collection(WindowCollection.Name)]
public sealed partial class WindowIdentityTests(Display display, ITestOutputHelper output)
{
    [WindowTheory(Needs = "xprop")]
    [InlineData(null, "Easel")]
    [InlineData("ImageGeneration7", "Easel — Yntec/AbsoluteReality")]
    public void TheWindowCarriesTheLaunchersClassTheScreensTitleAndTheIcon(string? scene, string title)
    {
        using var app = scene is null ? new AppProcess(display.Name, output) : new AppProcess(display.Name, output, null, "--scene", scene);
        var window = new Person(display.Name, app).FindWindow();
        app.WaitForFirstFrame();

        var properties = Xprop(window, "WM_CLASS", "WM_NAME", "_NET_WM_NAME", "_NET_WM_ICON");

        // Single throws unless exactly one line starts with the key; the range then cuts the key
        // off and leaves the value.
        var launcherClass = File.ReadLines(Path.Combine(RepositoryRoot, "packaging", "easel.desktop"))
            .Single(line => line.StartsWith("StartupWMClass=", StringComparison.Ordinal))["StartupWMClass=".Length..];
        Assert.Contains($"WM_CLASS(STRING) = \"{launcherClass}\", \"{launcherClass}\"", properties);
        // An ASCII title is a STRING, any other a COMPOUND_TEXT.
        Assert.Matches($@"(?m)^WM_NAME\(\w+\) = ""{Regex.Escape(title)}""$", properties);
        Assert.Contains($"_NET_WM_NAME(UTF8_STRING) = \"{title}\"", properties);
        // Compared in order: the icon property must hold the 48 pixel image first, then the 128
        // pixel one, and no further size.
        Assert.Equal(["48 x 48", "128 x 128"], IconSize().Matches(properties).Select(m => m.Groups[1].Value));
    }

    private static string RepositoryRoot =>
        typeof(WindowIdentityTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().Single(a => a.Key == "RepositoryRoot").Value!;

    [GeneratedRegex(@"Icon \((\d+ x \d+)\):")]
    private static partial Regex IconSize();

    // In a UTF-8 locale, or xprop prints the title's dash as octal escapes.
    private string Xprop(ulong window, params string[] names)
    {
        var start = new ProcessStartInfo("xprop") { UseShellExecute = false, RedirectStandardOutput = true };
        start.Environment["DISPLAY"] = display.Name;
        start.Environment["LC_ALL"] = "C.UTF-8";
        foreach (var argument in new[] { "-id", window.ToString(System.Globalization.CultureInfo.InvariantCulture) }.Concat(names))
            start.ArgumentList.Add(argument);
        using var process = Process.Start(start) ?? throw new InvalidOperationException("xprop did not start.");
        // Read to the end before waiting: xprop would block on a full pipe, and WaitForExit would
        // then not return.
        var text = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        // The icon property is asked for last, so cutting at the first "Icon (" logs the class and
        // titles without the picture data.
        output.WriteLine(text.Split("Icon (")[0]);
        return text;
    }
}
