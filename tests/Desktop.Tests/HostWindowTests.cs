using System.Numerics;
using SkiaSharp;

namespace Easel.Desktop.Tests;

/// <summary>The real executable in a real window, driven through xdotool, on the host's check scene.</summary>
[Collection(WindowCollection.Name)]
public sealed class HostWindowTests(Display display, ITestOutputHelper output)
{
    private static readonly Vector2 PromptField = new(270, 120);
    private static readonly Vector2 ReportButton = new(140, 197);
    private static readonly Vector2 DisabledButton = new(400, 197);
    private static readonly Vector2 LinkButton = new(226, 740);
    private static readonly Vector2 QuitButton = new(430, 740);

    [WindowFact]
    public void TypedTextIncludingAccentsReachesTheFieldAndATapReachesTheEngine()
    {
        using var app = Start();
        var person = new Person(display.Name, app);
        var window = person.FindWindow();
        app.WaitForFirstFrame();

        person.Click(window, PromptField);
        person.Type("a cat, café!");
        person.Key("BackSpace");
        person.Click(window, DisabledButton);
        person.Click(window, PromptField);
        person.Click(window, ReportButton);

        app.WaitFor(record => record.IsInfo && record.Text!.Contains("HostCheck: tapped with '", StringComparison.Ordinal), "the button's log line");
        Assert.Equal([("info", "HostCheck: tapped with 'a cat, café'")], app.Report.Records.Where(record => record.Text?.Contains("tapped with", StringComparison.Ordinal) == true).Select(record => (record.Level, record.Text)));
    }

    [WindowFact]
    public void EscapeReachesTheEngineAndTheWindowStays()
    {
        using var app = Start();
        var person = new Person(display.Name, app);
        var window = person.FindWindow();
        app.WaitForFirstFrame();

        person.Click(window, PromptField);
        person.Key("Escape");

        app.WaitForInfo("HostCheck: Escape");
        Thread.Sleep(500);
        Assert.False(app.HasExited);
        Assert.Equal(window, person.FindWindow());
    }

    [WindowFact]
    public void HeldArrowKeysTiltTheAccelerometer()
    {
        using var app = Start();
        var person = new Person(display.Name, app);
        var window = person.FindWindow();
        app.WaitForFirstFrame();

        person.Click(window, PromptField);
        person.HoldKey("Right", TimeSpan.FromMilliseconds(150));
        person.HoldKey("Down", TimeSpan.FromMilliseconds(150));

        app.WaitForInfo("HostCheck: tilt 1 0");
        app.WaitForInfo("HostCheck: tilt 0 -1");
    }

    [WindowFact]
    public void TheCloseMessageEndsTheProcessCleanly()
    {
        using var app = Start();
        var person = new Person(display.Name, app);
        var window = person.FindWindow();
        app.WaitForFirstFrame();

        X11.SendClose(display.Name, window);

        Assert.Equal(0, app.WaitForExit());
    }

    [WindowFact]
    public void QuittingFromTheEngineEndsTheProcessCleanly()
    {
        using var app = Start();
        var person = new Person(display.Name, app);
        var window = person.FindWindow();
        app.WaitForFirstFrame();

        person.Click(window, QuitButton);

        Assert.Equal(0, app.WaitForExit());
    }

    [WindowFact]
    public void AWebLinkGoesToXdgOpenAsOneArgumentWithNoShell()
    {
        using var bin = new TempFolder();
        var record = bin.File("arguments");
        var fake = bin.File("xdg-open");
        File.WriteAllText(fake, $"#!/bin/sh\nfor a in \"$@\"; do printf '%s\\n' \"$a\" >> '{record}'; done\n");
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(fake, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var path = $"{bin.Path}:{Environment.GetEnvironmentVariable("PATH")}";
        using var app = Start(new Dictionary<string, string> { ["PATH"] = path });
        var person = new Person(display.Name, app);
        var window = person.FindWindow();
        app.WaitForFirstFrame();

        person.Click(window, LinkButton);

        app.WaitFor(record => record.Kind == "log" && record.Text!.Contains("in the browser", StringComparison.Ordinal), "the opener's log line");
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (!File.Exists(record) && waited.Elapsed < AppProcess.Patience)
            Thread.Sleep(20);
        Assert.Equal(["https://example.org/?q=a cat;$(touch pwned)&x='1'"], File.ReadAllLines(record));
        Assert.False(File.Exists(app.Home.File("pwned")));
    }

    [WindowFact]
    public void TheScreenshotOptionWritesTheFrameAtTheWindowSizeAndQuits()
    {
        using var app = Start(null, "--screenshot", "shots/frame.png", "--frames", "4");
        Assert.Equal(0, app.WaitForExit());

        using var bitmap = SKBitmap.Decode(app.Home.File("shots/frame.png"));
        Assert.Equal((540, 960), (bitmap.Width, bitmap.Height));
        // The painted picture: strongly coloured at its top-left, unlike the pale background around it.
        var inPicture = bitmap.GetPixel(90, 310);
        var background = bitmap.GetPixel(10, 500);
        Assert.True(inPicture.Red > 200 && inPicture.Blue < 150, $"picture pixel {inPicture}");
        Assert.True(background.Red > 230 && background.Green > 230 && background.Blue > 220, $"background pixel {background}");
    }

    private AppProcess Start(IReadOnlyDictionary<string, string>? environment = null, params string[] extra) =>
        AppProcess.AtHostCheck(display.Name, output, environment, extra);
}
