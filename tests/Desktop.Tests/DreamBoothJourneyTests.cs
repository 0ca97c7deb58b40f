using SkiaSharp;

namespace Easel.Desktop.Tests;

/// <summary>The DreamBooth screen in a real window, reached from the menus, against the offline service.</summary>
[Collection(WindowCollection.Name)]
public sealed class DreamBoothJourneyTests(Display display, ITestOutputHelper output)
{
    private const string SceneLoaded = "[info] Scene loaded: ";

    [WindowFact]
    public void TheScreenOpenedFromTheMenuShowsTheGeneratedPictureAtItsOwnSize()
    {
        using var app = new AppProcess(display.Name, output);
        var person = new Person(display.Name, app);
        var window = person.FindWindow();
        app.WaitForFirstFrame();
        WaitForScene(app, "Main");

        person.Click(window, ScenePoints.Centre("Main", "Toys"));
        WaitForScene(app, "ToysMenu");
        person.Click(window, ScenePoints.Centre("ToysMenu", "DiffusionButton"));
        WaitForScene(app, "DiffusionMenu");
        person.Click(window, ScenePoints.Centre("DiffusionMenu", "DreamBoothButton"));
        WaitForScene(app, "DreamBooth");
        person.Click(window, ScenePoints.Centre("DreamBooth", "PromptInputField"));
        person.Type("a castle by the sea");
        var (x, y, width, height) = ScenePoints.Rect("DreamBooth", "ImageDisplay");
        // The picture is 512 pixels a side: twice the view's width and height in the scene.
        var native = (X: x, Y: y, Width: 512, Height: 512);
        Assert.True(width < native.Width && height < native.Height);
        using (var before = person.Screenshot(window, app.Home.File("before.png")))
            Assert.True(PaintedShare(before, native) < 0.2, "the picture area is empty before Generate");
        person.Click(window, ScenePoints.Centre("DreamBooth", "GenerateButton"));

        app.WaitForLine(line => line.StartsWith("[info] Response: {", StringComparison.Ordinal), "the service's answer");
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (true)
        {
            using var shot = person.Screenshot(window, app.Home.File("after.png"));
            // Painted across the whole native square, and not beyond its right edge.
            if (PaintedShare(shot, native) > 0.9 && PaintedShare(shot, (native.X + native.Width + 2, native.Y, 10, native.Height)) < 0.1)
                break;
            if (clock.Elapsed > AppProcess.Patience)
                Assert.Fail($"The picture never filled {native}. Output:\n{string.Join("\n", app.Lines)}");
            Thread.Sleep(100);
        }
        Assert.DoesNotContain(app.Lines, line => line.StartsWith("[error]", StringComparison.Ordinal));
    }

    private static void WaitForScene(AppProcess app, string scene) =>
        app.WaitForLine(line => line == SceneLoaded + scene, $"the scene {scene}");

    // The share of the rect's pixels that differ from the window's background, read left of the fields.
    private static double PaintedShare(SKBitmap shot, (int X, int Y, int Width, int Height) rect)
    {
        var background = shot.GetPixel(4, 694);
        int painted = 0, all = 0;
        for (var py = rect.Y; py < rect.Y + rect.Height; py += 4)
        {
            for (var px = rect.X; px < Math.Min(rect.X + rect.Width, shot.Width); px += 4)
            {
                all++;
                if (shot.GetPixel(px, py) != background)
                    painted++;
            }
        }
        return painted / (double)all;
    }
}
