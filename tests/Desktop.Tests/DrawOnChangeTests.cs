using System.Diagnostics;
using System.Numerics;
using SkiaSharp;

namespace Easel.Desktop.Tests;

/// <summary>
/// The window draws only when its screen changes and sleeps otherwise: what a person does and what
/// the engine finishes must still show at once, and a quick tap must still count.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class DrawOnChangeTests(Display display, ITestOutputHelper output)
{
    private static readonly Vector2 PromptField = new(270, 120);
    private static readonly Vector2 ReportButton = new(140, 197);
    private static readonly Vector2 BusyMark = new(16, 16);

    [WindowFact]
    public void QuickClicksWithNoHoldEachTapOnce()
    {
        using var app = AppProcess.AtHostCheck(display.Name, output);
        var person = new Person(display.Name, app);
        var window = person.FindWindow();
        app.WaitForFirstFrame();

        for (var i = 0; i < 5; i++)
            person.QuickClick(window, ReportButton);
        person.Click(window, ReportButton);

        app.WaitUntil(records => records.Count(Tap) >= 6, "six taps");
        Thread.Sleep(300);
        Assert.Equal(6, app.Report.Records.Count(Tap));
    }

    private static bool Tap(ReportRecord record) => record.IsInfo && record.Text!.Contains("HostCheck: tapped with", StringComparison.Ordinal);

    // Counted in the report's frames, which load does not change; the processor time this saves is
    // measured by tools/measure-window.sh.
    [WindowFact]
    public void TheIdleMainMenuDrawsNoFrames()
    {
        using var app = new AppProcess(display.Name, output);
        app.WaitForFirstFrame();

        // Once the start's frames are drawn (two seconds without one), five more pass without any.
        var drawn = Frames(app);
        var quiet = Stopwatch.StartNew();
        var patience = Stopwatch.StartNew();
        while (quiet.Elapsed < TimeSpan.FromSeconds(2))
        {
            Assert.True(patience.Elapsed < AppProcess.Patience, $"the main menu never stopped drawing ({Frames(app)} frames)");
            Thread.Sleep(100);
            if (Frames(app) != drawn)
                (drawn, quiet) = (Frames(app), Stopwatch.StartNew());
        }
        Thread.Sleep(5000);

        Assert.Equal(drawn, Frames(app));
    }

    private static int Frames(AppProcess app) => FramesOf(app).Count;

    private static List<ReportRecord> FramesOf(AppProcess app) => [.. app.Report.Records.Where(record => record.IsFrame)];

    [WindowFact(Needs = "xmessage")]
    public void AStillScreenUncoveredByAnotherWindowIsDrawnAgain()
    {
        using var app = new AppProcess(display.Name, output);
        var person = new Person(display.Name, app);
        var window = person.FindWindow();
        app.WaitForFirstFrame();
        Thread.Sleep(500);
        using var shown = person.Screenshot(window, app.Home.File("shown.png"));
        var ((x, y), (width, height)) = person.Geometry(window);

        // Another window over the whole of it, then gone: what it covered is the app's to draw again.
        using (var cover = Process.Start(new ProcessStartInfo("xmessage", ["-geometry", $"{width}x{height}+{x}+{y}", "a window on top"])
        {
            UseShellExecute = false,
            Environment = { ["DISPLAY"] = display.Name },
        })!)
        {
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed < AppProcess.Patience && SameShare(person.Screenshot(window, app.Home.File("covered.png")), shown) > 0.5)
                Thread.Sleep(100);
            cover.Kill();
            cover.WaitForExit();
        }

        var since = Stopwatch.StartNew();
        while (since.Elapsed < AppProcess.Patience && SameShare(person.Screenshot(window, app.Home.File("uncovered.png")), shown) < 0.999)
            Thread.Sleep(100);
        Assert.True(SameShare(person.Screenshot(window, app.Home.File("uncovered.png")), shown) >= 0.999, "the uncovered window shows the main menu again");
    }

    // The share of pixels (every fourth, both ways) that two shots have alike; the first one is disposed.
    private static double SameShare(SKBitmap shot, SKBitmap other)
    {
        using (shot)
        {
            int same = 0, all = 0;
            for (var y = 0; y < Math.Min(shot.Height, other.Height); y += 4)
            {
                for (var x = 0; x < Math.Min(shot.Width, other.Width); x += 4)
                {
                    all++;
                    if (shot.GetPixel(x, y) == other.GetPixel(x, y))
                        same++;
                }
            }
            return all == 0 ? 0 : (double)same / all;
        }
    }

    [WindowFact]
    public void AFinishedExchangeShowsItsPictureInTheFrameThatEndsTheBusyMark()
    {
        using var app = new AppProcess(display.Name, output, null, "--scene", "ImageGeneration7");
        var person = new Person(display.Name, app);
        var window = person.FindWindow();
        app.WaitForFirstFrame();
        var picture = ScenePoints.Rect("ImageGeneration7", "ImageDisplay");
        person.Click(window, ScenePoints.Centre("ImageGeneration7", "PromptInputField"));
        person.Type("a lighthouse at dusk");
        SKColor idleMark;
        using (var before = person.Screenshot(window, app.Home.File("before.png")))
            idleMark = before.GetPixel((int)BusyMark.X, (int)BusyMark.Y);

        person.Click(window, ScenePoints.Centre("ImageGeneration7", "GenerateButton"));

        // From the press on, no input reaches the window: only the landing itself may redraw it.
        var clock = Stopwatch.StartNew();
        var sawBusy = false;
        while (clock.Elapsed < AppProcess.Patience)
        {
            using var shot = person.Screenshot(window, app.Home.File("after.png"));
            var busy = Distance(shot.GetPixel((int)BusyMark.X, (int)BusyMark.Y), idleMark) > 40;
            var shown = PictureShown(shot, picture);
            sawBusy |= busy;
            if (!busy)
            {
                // The mark goes and the picture comes in one drawn frame: never the one without the other.
                Assert.True(shown || !sawBusy, "the busy mark went before the picture showed");
                if (shown)
                    return;
            }
        }
        Assert.Fail($"The picture did not show. Report:\n{app.Report}");
    }

    [WindowFact]
    public void GreekAndCyrillicTypedIntoTheFieldAreDrawnNotQuestionMarks()
    {
        using var app = AppProcess.AtHostCheck(display.Name, output);
        var person = new Person(display.Name, app);
        var window = person.FindWindow();
        app.WaitForFirstFrame();
        var field = ScenePoints.Rect("HostCheck", "Prompt");

        person.Click(window, PromptField);
        person.Type("??");
        using var marks = Crop(person, window, app, field);
        person.Key("BackSpace");
        person.Key("BackSpace");
        person.Type("Ωж");
        using var letters = Crop(person, window, app, field);

        Assert.False(marks.Pixels.SequenceEqual(letters.Pixels), "Greek and Cyrillic letters look like question marks");
        person.Click(window, ReportButton);
        app.WaitFor(record => record.IsInfo && record.Text!.Contains("HostCheck: tapped with 'Ωж'", StringComparison.Ordinal), "the typed letters");
    }

    // The caret blinks on the app's clock: the shot is taken while the last frame drawn has it off,
    // once it has blinked on and off after the typing (so that the frame shows what was typed), and
    // taken again if the caret came on meanwhile, so that only the text can differ.
    private SKBitmap Crop(Person person, ulong window, AppProcess app, (int X, int Y, int Width, int Height) rect)
    {
        var ((x, y), _) = person.Geometry(window);
        var from = app.Report.Records.Count;
        for (var tries = 0; ; tries++)
        {
            app.WaitUntil(records => BlinkedOff(records, from), "the caret to blink on and off");
            var frames = FramesOf(app);
            if (frames[^1].Caret == "off")
            {
                var off = frames.Count - 1;
                var shot = X11.Capture(display.Name, x + rect.X, y + rect.Y, rect.Width, rect.Height);
                if (!FramesOf(app).Skip(off).Any(frame => frame.Caret == "on"))
                    return shot;
                shot.Dispose();
            }
            Assert.True(tries < 20, "the caret came on during every screenshot");
            from = app.Report.Records.Count;
        }
    }

    // Since record <paramref name="from"/>, a frame with the caret on, later ones, and the last drawn with it off.
    private static bool BlinkedOff(IReadOnlyList<ReportRecord> records, int from)
    {
        var frames = records.Skip(from).Where(record => record.IsFrame).ToList();
        var on = frames.FindIndex(frame => frame.Caret == "on");
        return on >= 0 && frames.Count > on + 1 && frames[^1].Caret == "off";
    }

    // The picture area mostly painted: the 512 x 512 answer fills it.
    private static bool PictureShown(SKBitmap shot, (int X, int Y, int Width, int Height) rect)
    {
        var background = shot.GetPixel(rect.X - 20, rect.Y + rect.Height / 2);
        int painted = 0, all = 0;
        for (var y = rect.Y; y < rect.Y + rect.Height; y += 8)
        {
            for (var x = rect.X; x < rect.X + rect.Width; x += 8)
            {
                all++;
                if (shot.GetPixel(x, y) != background)
                    painted++;
            }
        }
        return painted > all * 0.9;
    }

    private static int Distance(SKColor a, SKColor b) =>
        Math.Abs(a.Red - b.Red) + Math.Abs(a.Green - b.Green) + Math.Abs(a.Blue - b.Blue);
}
