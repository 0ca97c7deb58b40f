using SkiaSharp;

namespace Easel.Desktop.Tests;

/// <summary>A window clearly wider than tall gets the wide arrangement: the picture on the left at full height, the controls beside it.</summary>
[Collection(WindowCollection.Name)]
public sealed class WideWindowTests(Display display, ITestOutputHelper output)
{
    private const string Screen = "ImageGeneration7";

    [WindowFact]
    public void AtTwelveEightyByEightHundredAModelScreensPictureStandsAtLeastSixHundredPixelsTall()
    {
        using var app = new AppProcess(display.Name, output, null, "--scene", Screen);
        var person = new Person(display.Name, app);
        var window = person.FindWindow();
        app.WaitForFirstFrame();
        // Wholly on the screen, so that the screenshot can be read.
        person.Move(window, 0, 0);
        person.Resize(window, 1280, 800);

        person.Click(window, ScenePoints.WideCentre(Screen, "PromptInputField"));
        person.Type("a red fox in snow");
        person.Click(window, ScenePoints.WideCentre(Screen, "GenerateButton"));

        var area = ScenePoints.WideRect(Screen, "ImageDisplay");
        var column = area.X + area.Width / 2;
        var tallest = 0;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (tallest < 600 && clock.Elapsed < AppProcess.Patience)
        {
            Thread.Sleep(200);
            using var shot = person.Screenshot(window, app.Home.File("wide.png"));
            Assert.Equal((1280, 800), (shot.Width, shot.Height));
            tallest = PictureRows(shot, column, area.Y, area.Y + area.Height);
        }
        Assert.True(tallest >= 600, $"the picture stands {tallest} pixels tall");
    }

    // Rows of the column, within the area, where something other than the page colour is drawn.
    private static int PictureRows(SKBitmap shot, int x, int top, int bottom)
    {
        var page = shot.GetPixel(4, shot.Height / 2);
        int first = -1, last = -1;
        for (var y = top; y < bottom; y++)
        {
            if (shot.GetPixel(x, y) == page)
                continue;
            if (first < 0)
                first = y;
            last = y;
        }
        return first < 0 ? 0 : last - first + 1;
    }
}
