using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using SkiaSharp;

namespace Easel.Desktop.Tests;

/// <summary>
/// Drives the window as a person would, through xdotool: clicks held longer than a frame, typing
/// (characters outside ASCII through a keycode bound for the moment), keys. On the shared display the
/// window opens at 540 x 960, so a point of the reference layout is the same point of the window.
/// </summary>
public sealed class Person(string display, AppProcess app)
{
    private static readonly TimeSpan Hold = TimeSpan.FromMilliseconds(80);

    /// <summary>The app's window id, polled for until it shows.</summary>
    public ulong FindWindow()
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < AppProcess.Patience)
        {
            foreach (var id in Run("search", "--name", "^Easel").Split('\n', StringSplitOptions.RemoveEmptyEntries))
            {
                if (Run("getwindowpid", id).Trim() == app.Id.ToString(CultureInfo.InvariantCulture))
                    return ulong.Parse(id, CultureInfo.InvariantCulture);
            }
            Thread.Sleep(50);
        }
        Assert.Fail("The Easel window did not show.");
        return 0;
    }

    /// <summary>Gives <paramref name="window"/> the keyboard, as a person clicking into another app's window would.</summary>
    public void Focus(ulong window) => Run("windowfocus", "--sync", Id(window));

    public void Click(ulong window, Vector2 point)
    {
        // A pointer that is already there sends no motion, and the window would not learn where it is.
        Run("mousemove", "--window", Id(window), Number(point.X + 3), Number(point.Y + 3));
        Thread.Sleep(Hold);
        Run("mousemove", "--window", Id(window), Number(point.X), Number(point.Y));
        Thread.Sleep(Hold);
        Run("mousedown", "1");
        Thread.Sleep(Hold);
        Run("mouseup", "1");
        Thread.Sleep(Hold);
    }

    /// <summary>Presses and lets go of the mouse's back button (X's button 8) with the pointer at <paramref name="point"/>.</summary>
    public void MouseBack(ulong window, Vector2 point)
    {
        Run("mousemove", "--window", Id(window), Number(point.X), Number(point.Y));
        Thread.Sleep(Hold);
        Run("mousedown", "8");
        Thread.Sleep(Hold);
        Run("mouseup", "8");
        Thread.Sleep(Hold);
    }

    /// <summary>Presses the button at <paramref name="from"/>, moves with it held to <paramref name="to"/>, and lets go there.</summary>
    public void Drag(ulong window, Vector2 from, Vector2 to)
    {
        Run("mousemove", "--window", Id(window), Number(from.X + 3), Number(from.Y + 3));
        Thread.Sleep(Hold);
        Run("mousemove", "--window", Id(window), Number(from.X), Number(from.Y));
        Thread.Sleep(Hold);
        Run("mousedown", "1");
        Thread.Sleep(Hold);
        var middle = (from + to) / 2;
        Run("mousemove", "--window", Id(window), Number(middle.X), Number(middle.Y));
        Thread.Sleep(Hold);
        Run("mousemove", "--window", Id(window), Number(to.X), Number(to.Y));
        Thread.Sleep(Hold);
        Run("mouseup", "1");
        Thread.Sleep(Hold);
    }

    /// <summary>A click with no hold: press and release in one go, as a quick touchpad tap sends them.</summary>
    public void QuickClick(ulong window, Vector2 point)
    {
        Run("mousemove", "--window", Id(window), Number(point.X + 3), Number(point.Y + 3));
        Thread.Sleep(Hold);
        Run("mousemove", "--window", Id(window), Number(point.X), Number(point.Y));
        Thread.Sleep(Hold);
        Run("click", "1");
        Thread.Sleep(Hold);
    }

    /// <summary>Turns the wheel one notch over <paramref name="point"/>: towards the person (down) or away (up).</summary>
    public void Wheel(ulong window, Vector2 point, bool down)
    {
        Run("mousemove", "--window", Id(window), Number(point.X), Number(point.Y));
        Thread.Sleep(Hold);
        Run("click", down ? "5" : "4");
        Thread.Sleep(Hold);
    }

    /// <summary>Types <paramref name="text"/>: ASCII runs with xdotool type, every other character by a bound keycode.</summary>
    public void Type(string text)
    {
        var run = new System.Text.StringBuilder();
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.IsAscii)
            {
                run.Append(rune.ToString());
                continue;
            }
            Flush(run);
            using var binding = X11.Bind(display, rune.Value);
            Key(binding.KeysymName);
        }
        Flush(run);
    }

    /// <summary>Presses and releases a key, or a chord such as "ctrl+c" (held together, let go together).</summary>
    public void Key(string keysym)
    {
        Run("keydown", keysym);
        Thread.Sleep(Hold);
        Run("keyup", keysym);
        Thread.Sleep(Hold);
    }

    /// <summary>
    /// Taps <paramref name="key"/> with no pause between its press and release, well within one frame;
    /// with a <paramref name="modifier"/>, that goes down <paramref name="modifierLeadSeconds"/> before and
    /// comes up straight after the key (a chord a macro tool or a remote desktop sends).
    /// </summary>
    public void Burst(string key, string? modifier = null, double modifierLeadSeconds = 0)
    {
        var arguments = new List<string>();
        if (modifier is not null)
            arguments.AddRange(["keydown", "--delay", "0", modifier, "sleep", modifierLeadSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        arguments.AddRange(["keydown", "--delay", "0", key, "keyup", "--delay", "0", key]);
        if (modifier is not null)
            arguments.AddRange(["keyup", "--delay", "0", modifier]);
        Run([.. arguments]);
        Thread.Sleep(Hold);
    }

    /// <summary>Presses a key and keeps it down until the returned value is disposed.</summary>
    public IDisposable KeyDown(string keysym)
    {
        Run("keydown", keysym);
        Thread.Sleep(Hold);
        return new Release(() => Run("keyup", keysym));
    }

    public void HoldKey(string keysym, TimeSpan time)
    {
        Run("keydown", keysym);
        Thread.Sleep(time);
        Run("keyup", keysym);
    }

    /// <summary>Sets the window's size in pixels and waits for it to take effect.</summary>
    public void Resize(ulong window, int width, int height)
    {
        Run("windowsize", Id(window), Number(width), Number(height));
        var clock = Stopwatch.StartNew();
        while (Geometry(window).Size != (width, height) && clock.Elapsed < AppProcess.Patience)
            Thread.Sleep(20);
        Thread.Sleep(300);
    }

    /// <summary>Moves the window's top-left corner to a point of the screen and waits for it to get there.</summary>
    public void Move(ulong window, int x, int y)
    {
        Run("windowmove", Id(window), Number(x), Number(y));
        var clock = Stopwatch.StartNew();
        while (Geometry(window).Position != (x, y) && clock.Elapsed < AppProcess.Patience)
            Thread.Sleep(20);
    }

    /// <summary>The size of the screen the window is on.</summary>
    public (int Width, int Height) ScreenSize()
    {
        var numbers = Run("getdisplaygeometry").Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        return (int.Parse(numbers[0], CultureInfo.InvariantCulture), int.Parse(numbers[1], CultureInfo.InvariantCulture));
    }

    /// <summary>The window's position on the screen and its size.</summary>
    public ((int X, int Y) Position, (int Width, int Height) Size) Geometry(ulong window)
    {
        var values = Run("getwindowgeometry", "--shell", Id(window))
            .Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(line => line.Split('='))
            .Where(pair => pair.Length == 2)
            .ToDictionary(pair => pair[0], pair => int.Parse(pair[1], CultureInfo.InvariantCulture));
        return ((values["X"], values["Y"]), (values["WIDTH"], values["HEIGHT"]));
    }

    /// <summary>What the screen shows of the window, read from the X server as a person would see it; also written to <paramref name="file"/>.</summary>
    public SKBitmap Screenshot(ulong window, string file)
    {
        var ((x, y), (width, height)) = Geometry(window);
        var bitmap = X11.Capture(display, x, y, width, height);
        using (var stream = File.Create(file))
            bitmap.Encode(stream, SKEncodedImageFormat.Png, 100);
        return bitmap;
    }

    private void Flush(System.Text.StringBuilder run)
    {
        if (run.Length == 0)
            return;
        Run("type", "--delay", "30", "--", run.ToString());
        run.Clear();
        Thread.Sleep(Hold);
    }

    private string Run(params string[] arguments)
    {
        var start = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var argument in arguments)
            start.ArgumentList.Add(argument);
        start.Environment["DISPLAY"] = display;
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEnd();
        process.StandardError.ReadToEnd();
        process.WaitForExit();
        return output;
    }

    private sealed class Release(Action release) : IDisposable
    {
        public void Dispose() => release();
    }

    private static string Id(ulong window) => window.ToString(CultureInfo.InvariantCulture);

    private static string Number(float value) => ((int)MathF.Round(value)).ToString(CultureInfo.InvariantCulture);
}
