using System.Numerics;
using SkiaSharp;

namespace Easel.Desktop.Tests;

/// <summary>The layout fitted into a resized window, held keys repeating, and the log console.</summary>
[Collection(WindowCollection.Name)]
public sealed class ConsoleAndFitTests(Display display, ITestOutputHelper output)
{
    [WindowFact]
    public void AfterAResizeTapsLandThroughTheLetterbox()
    {
        using var app = Start();
        var person = new Person(display.Name, app);
        var window = person.FindWindow();
        app.WaitForFirstFrame();

        // 900 x 800, not clearly wider than tall: the portrait layout is scaled by 800 / 960 and
        // centred, the page colour on either side.
        person.Resize(window, 900, 800);
        var scale = 800f / 960;
        Vector2 Fit(Vector2 reference) => new Vector2((900 - 540 * scale) / 2, 0) + reference * scale;
        person.Click(window, Fit(new Vector2(270, 120)));
        person.Type("fits");
        person.Click(window, Fit(new Vector2(140, 197)));

        app.WaitFor(record => record.IsInfo && record.Text!.Contains("HostCheck: tapped with 'fits'", StringComparison.Ordinal), "the tap on the scaled button");
        using var shot = person.Screenshot(window, app.Home.File("resized.png"));
        Assert.Equal((900, 800), (shot.Width, shot.Height));
        AssertLight(shot.GetPixel(20, 400), "page colour left");
        AssertLight(shot.GetPixel(880, 400), "page colour right");
        // Left of the banner, which now shows its house advert at the bottom centre.
        AssertLight(shot.GetPixel(250, 790), "layout background");
    }

    [WindowFact]
    public void AHeldBackspaceRepeats()
    {
        using var app = Start();
        var person = new Person(display.Name, app);
        var window = person.FindWindow();
        app.WaitForFirstFrame();

        person.Click(window, new Vector2(270, 120));
        person.Type("keep gone");
        // The server repeats a held key after 660 ms, 25 times a second.
        person.HoldKey("BackSpace", TimeSpan.FromMilliseconds(1300));
        person.Click(window, new Vector2(140, 197));

        app.WaitFor(record => record.IsInfo && record.Text!.Contains("HostCheck: tapped with '", StringComparison.Ordinal), "the button's log line");
        Assert.Contains(app.Report.Records, record => record.IsInfo && record.Text!.EndsWith("tapped with ''", StringComparison.Ordinal));
    }

    [WindowFact]
    public void F1TogglesTheLogConsoleOverTheScene()
    {
        using var app = Start();
        var person = new Person(display.Name, app);
        var window = person.FindWindow();
        app.WaitForFirstFrame();
        // Right of where any row of the log reaches (it wraps 8 px short of the edge), so that the
        // console's dark shows there whatever the app has logged.
        var background = new Vector2(536, 860);

        person.Click(window, background);
        person.Key("F1");
        using (var shown = person.Screenshot(window, app.Home.File("console.png")))
            AssertDark(shown.GetPixel((int)background.X, (int)background.Y), "console over the scene");
        person.Key("F1");
        using var hidden = person.Screenshot(window, app.Home.File("scene.png"));
        AssertLight(hidden.GetPixel((int)background.X, (int)background.Y), "scene again");
    }

    private static void AssertDark(SKColor pixel, string where) =>
        Assert.True(pixel.Red < 80 && pixel.Green < 80 && pixel.Blue < 80, $"{where}: {pixel}");

    private static void AssertLight(SKColor pixel, string where) =>
        Assert.True(pixel.Red > 220 && pixel.Green > 220 && pixel.Blue > 210, $"{where}: {pixel}");

    private AppProcess Start() => AppProcess.AtHostCheck(display.Name, output);
}
