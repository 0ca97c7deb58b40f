using System.Diagnostics;
using System.Globalization;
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

    [WindowFact]
    public void TheIdleMainMenuCostsAlmostNoProcessorTime()
    {
        using var app = new AppProcess(display.Name, output);
        app.WaitForFirstFrame();
        Thread.Sleep(2000);

        var before = ProcessorSeconds(app.Id);
        var clock = Stopwatch.StartNew();
        Thread.Sleep(10_000);
        var share = (ProcessorSeconds(app.Id) - before) / clock.Elapsed.TotalSeconds;

        output.WriteLine($"idle main menu: {share:P2} of a core");
        Assert.True(share < 0.05, $"the idle main menu used {share:P2} of a core");
    }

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

    private static SKBitmap Crop(Person person, ulong window, AppProcess app, (int X, int Y, int Width, int Height) rect)
    {
        // The caret blinks: wait for it to be off, so that only the text can differ.
        Thread.Sleep(1100 - DateTime.UtcNow.Millisecond % 500);
        using var shot = person.Screenshot(window, app.Home.File("field.png"));
        var crop = new SKBitmap(rect.Width, rect.Height);
        Assert.True(shot.ExtractSubset(crop, new SKRectI(rect.X, rect.Y, rect.X + rect.Width, rect.Y + rect.Height)));
        return crop.Copy();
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

    // User and system time of a process so far, from /proc.
    private static double ProcessorSeconds(int pid)
    {
        var stat = File.ReadAllText($"/proc/{pid}/stat");
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        var ticks = long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
        return ticks / 100.0;
    }
}
