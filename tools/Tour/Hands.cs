using System.Diagnostics;
using System.Globalization;
using System.Numerics;

namespace Easel.Tour;

/// <summary>
/// A person's hands on the app's window, through xdotool on the display in DISPLAY: clicks held longer
/// than a frame, keys pressed and let go, chords held across frames, ASCII typing.
/// </summary>
internal sealed class Hands
{
    private readonly string window;

    /// <summary>Hands on <paramref name="window"/>, which is given the keyboard, as a person clicking into it would.</summary>
    public Hands(string window)
    {
        this.window = window;
        Xdo("windowfocus", "--sync", window);
    }

    public void Click(Vector2 point)
    {
        // A pointer already there sends no motion, and the window would not learn where it is.
        Xdo("mousemove", "--window", window, Number(point.X + 3), Number(point.Y + 3), "sleep", "0.03",
            "mousemove", "--window", window, Number(point.X), Number(point.Y), "sleep", "0.03",
            "mousedown", "1", "sleep", "0.06", "mouseup", "1");
    }

    /// <summary>A key or a chord ("ctrl+a"): the modifiers held from before the key to after it.</summary>
    public void Key(string chord)
    {
        var parts = chord.Split('+');
        var args = new List<string>();
        foreach (var modifier in parts[..^1])
            args.AddRange(["keydown", modifier, "sleep", "0.05"]);
        args.AddRange(["keydown", parts[^1], "sleep", "0.05", "keyup", parts[^1], "sleep", "0.05"]);
        foreach (var modifier in parts[..^1])
            args.AddRange(["keyup", modifier]);
        Xdo([.. args]);
    }

    public void Type(string ascii) => Xdo("type", "--delay", "12", ascii);

    public void Resize(int width, int height) => Xdo("windowsize", "--sync", window, Number(width), Number(height));

    /// <summary>Moves the window's top left corner to the screen's, so that a window as large as the screen fits it.</summary>
    public void ToCorner() => Xdo("windowmove", "--sync", window, "0", "0");

    /// <summary>The window of the process <paramref name="pid"/>, polled for until it shows.</summary>
    public static string WindowOf(int pid, TimeSpan patience)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < patience)
        {
            var found = Xdo("search", "--pid", pid.ToString(CultureInfo.InvariantCulture)).Split('\n', StringSplitOptions.RemoveEmptyEntries);
            if (found.Length > 0)
                return found[0];
            Thread.Sleep(50);
        }
        throw new TimeoutException($"The window of process {pid} did not show within {patience.TotalSeconds} s.");
    }

    private static string Number(float value) => ((int)MathF.Round(value)).ToString(CultureInfo.InvariantCulture);

    private static string Xdo(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool", args) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        using var process = Process.Start(start) ?? throw new InvalidOperationException("xdotool did not start.");
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return output;
    }
}
