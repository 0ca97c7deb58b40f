using SkiaSharp;

namespace Easel.Desktop.Tests;

/// <summary>The DreamBooth screen in a real window, reached from the menus, against the offline service.</summary>
[Collection(WindowCollection.Name)]
public sealed class DreamBoothJourneyTests(Display display, ITestOutputHelper output)
{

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
        // The picture is 512 pixels a side, and the portrait area just as large.
        var native = Native(ScenePoints.Rect("DreamBooth", "ImageDisplay"));
        using (var before = person.Screenshot(window, app.Home.File("before.png")))
            Assert.True(PaintedShare(before, native) < 0.2, "the picture area is empty before Generate");
        person.Click(window, ScenePoints.Centre("DreamBooth", "GenerateButton"));

        app.WaitFor(record => record.IsInfo && record.Text!.StartsWith("Response: {", StringComparison.Ordinal), "the service's answer");
        WaitForPictureAt(person, window, app, native);

        // The wide area is larger: the picture keeps its own size there, centred.
        person.Move(window, 0, 0);
        person.Resize(window, 1280, 800);
        WaitForPictureAt(person, window, app, Native(ScenePoints.WideRect("DreamBooth", "ImageDisplay")));
        Assert.DoesNotContain(app.Report.Records, record => record.IsError);
    }

    private static (int X, int Y, int Width, int Height) Native((int X, int Y, int Width, int Height) area) =>
        (area.X + (area.Width - 512) / 2, area.Y + (area.Height - 512) / 2, 512, 512);

    // Painted across the whole native square, and not beyond its right edge.
    private static void WaitForPictureAt(Person person, ulong window, AppProcess app, (int X, int Y, int Width, int Height) native)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (true)
        {
            using var shot = person.Screenshot(window, app.Home.File("after.png"));
            if (PaintedShare(shot, native) > 0.9 && PaintedShare(shot, (native.X + native.Width + 2, native.Y, 10, native.Height)) < 0.1)
                return;
            if (clock.Elapsed > AppProcess.Patience)
                Assert.Fail($"The picture never filled {native}. Report:\n{app.Report}");
            Thread.Sleep(100);
        }
    }

    private static void WaitForScene(AppProcess app, string scene) =>
        app.WaitFor(record => record.IsScene(scene), $"the scene {scene}");

    // The share of the rect's pixels that differ from the window's background, read at the left edge.
    private static double PaintedShare(SKBitmap shot, (int X, int Y, int Width, int Height) rect)
    {
        var background = shot.GetPixel(4, shot.Height * 3 / 4);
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
