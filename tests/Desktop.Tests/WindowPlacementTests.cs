using System.Numerics;
using System.Text.Json;
using SkiaSharp;

namespace Easel.Desktop.Tests;

/// <summary>The first window fits the screen; the size and place a person chose come back at the next start, kept on the screen.</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowPlacementTests(Display display, ITestOutputHelper output)
{
    [OwnScreenFact]
    public void OnALaptopScreenWithAPanelTheFirstWindowIsWideFitsAndItsLowestControlsAnswerTaps()
    {
        using var laptop = Display.WithScreen(1366, 768);
        // A panel along the top: the window manager leaves the rest to windows.
        var workArea = new ScreenRect(0, 24, 1366, 744);
        X11.SetWorkArea(laptop.Name, workArea.X, workArea.Y, workArea.Width, workArea.Height);
        using var run = AppWindow.Start(laptop, output);
        var (app, person, window) = (run.App, run.Person, run.Window);

        var ((x, y), (width, height)) = person.Geometry(window);
        var fit = new Fit(width, height);
        Assert.True(fit.Wide, $"the window is {width} x {height}");
        Assert.True(Inside(new ScreenRect(x, y, width, height), workArea), $"the window at {x}, {y}, {width} x {height}");
        // In the wide layout's proportions, and as tall as nine tenths of the work area allow.
        Assert.InRange(width - height * 1280.0 / 800, -1, 1);
        Assert.InRange(height, 660, 670);
        foreach (var scene in new[] { "Main", "ImageGeneration7" })
        {
            foreach (var (name, rect) in ScenePoints.WideRects(scene))
            {
                var onScreen = fit.OnScreen(rect, x, y);
                Assert.True(Inside(onScreen, workArea), $"{scene}: {name} at {onScreen}");
            }
        }

        // A person reaches the lowest buttons of a model screen: Generate, then Save.
        run.WaitForScene("Main");
        person.Click(window, fit.ToWindow(fit.Centre("Main", "Inference")));
        run.WaitForScene("InferenceMenu");
        person.Click(window, fit.ToWindow(fit.Centre("InferenceMenu", "Screen7")));
        run.WaitForScene("ImageGeneration7");
        person.Click(window, fit.ToWindow(fit.Centre("ImageGeneration7", "PromptInputField")));
        person.Type("a fox");
        person.Click(window, fit.ToWindow(fit.Centre("ImageGeneration7", "GenerateButton")));
        var picture = fit.InWindow(fit.Rect("ImageGeneration7", "ImageDisplay"));
        run.WaitFor(() =>
        {
            using var shot = person.Screenshot(window, app.Home.File("laptop.png"));
            return PaintedShare(shot, picture) > 0.9;
        }, "the picture to show");
        person.Click(window, fit.ToWindow(fit.Centre("ImageGeneration7", "SaveButton")));
        app.WaitFor(record => record.IsInfo && record.Text!.StartsWith("Image saved to photo album: ", StringComparison.Ordinal), "the saved line");
    }

    [OwnScreenTheory]
    // A landscape monitor: wide, nine tenths of its height in a 16:10 shape.
    [InlineData(1920, 1080, 182, 54, 1555, 972)]
    // A portrait one: the reference size, as ever.
    [InlineData(1080, 1920, 270, 480, 540, 960)]
    public void AtFirstStartALandscapeScreenOpensALargeWideWindowAndAPortraitOneTheReferenceSize(int screenWidth, int screenHeight, int x, int y, int width, int height)
    {
        using var screen = Display.WithScreen(screenWidth, screenHeight);
        using var run = AppWindow.Start(screen, output);

        Assert.Equal(((x, y), (width, height)), run.Person.Geometry(run.Window));
        // The menu answers where the window's own arrangement draws it.
        var fit = new Fit(width, height);
        run.WaitForScene("Main");
        run.Person.Click(run.Window, fit.ToWindow(fit.Centre("Main", "Inference")));
        run.WaitForScene("InferenceMenu");
    }

    [WindowTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheSizeAndPlaceAPersonChoseComeBackAtTheNextStart(bool killedOnceWritten)
    {
        using var data = new TempFolder();
        var environment = DataIn(data);
        using (var first = AppWindow.Start(display, output, environment))
        {
            first.Person.Resize(first.Window, 700, 820);
            first.Person.Move(first.Window, 150, 90);
            if (killedOnceWritten)
            {
                // Written while the app runs, once the window holds still: a kill then loses nothing.
                first.WaitFor(() => Stored(data) == (150, 90, 700, 820), "the state file to hold the chosen placement");
            }
            else
            {
                X11.SendClose(display.Name, first.Window);
                Assert.Equal(0, first.App.WaitForExit());
            }
        }

        using var second = AppWindow.Start(display, output, environment);
        Assert.Equal(((150, 90), (700, 820)), second.Person.Geometry(second.Window));
    }

    // A window maximised keeps, in the state file, the size and place it goes back to: a window
    // manager is pretended on a screen of its own, so that the window library reads the state.
    [OwnScreenFact]
    public void AMaximisedWindowKeepsItsNormalSizeAndPlaceInTheStateFile()
    {
        using var laptop = Display.WithScreen(1366, 768);
        using var manager = X11.PretendWindowManager(laptop.Name);
        using var data = new TempFolder();
        WriteState(data, "{\"x\": 150, \"y\": 90, \"width\": 700, \"height\": 600, \"maximised\": false}");
        using var run = AppWindow.Start(laptop, output, DataIn(data));
        Assert.Equal(((150, 90), (700, 600)), run.Person.Geometry(run.Window));

        X11.SetMaximised(laptop.Name, run.Window);
        run.Person.Move(run.Window, 0, 0);
        run.Person.Resize(run.Window, 1366, 768);
        run.WaitFor(() => StoredMaximised(data) == true, "the state file to say the window is maximised");
        X11.SendClose(laptop.Name, run.Window);
        Assert.Equal(0, run.App.WaitForExit());

        Assert.Equal((150, 90, 700, 600), Stored(data));
        Assert.True(StoredMaximised(data));
    }

    [OwnScreenTheory]
    // Larger than the screen.
    [InlineData(100, 50, 3000, 2000, 0, 0, 1366, 768)]
    // Off every monitor (one left on a screen that is gone).
    [InlineData(4000, -3000, 600, 500, 766, 0, 600, 500)]
    // A portrait window chosen on this landscape screen stays so: the remembered size wins.
    [InlineData(100, 30, 500, 700, 100, 30, 500, 700)]
    public void ARememberedWindowThatDoesNotFitTheScreenIsKeptWholeOnIt(int rememberedX, int rememberedY, int rememberedWidth, int rememberedHeight, int x, int y, int width, int height)
    {
        using var laptop = Display.WithScreen(1366, 768);
        using var data = new TempFolder();
        WriteState(data, $"{{\"x\": {rememberedX}, \"y\": {rememberedY}, \"width\": {rememberedWidth}, \"height\": {rememberedHeight}, \"maximised\": false}}");

        using var run = AppWindow.Start(laptop, output, DataIn(data));

        Assert.Equal(((x, y), (width, height)), run.Person.Geometry(run.Window));
    }

    [WindowFact]
    public void ABrokenStateFileGivesOneLogLineAndTheFirstStartWindow()
    {
        using var data = new TempFolder();
        WriteState(data, "{\"x\": 150, \"y\": ");

        using var run = AppWindow.Start(display, output, DataIn(data));

        var (screenWidth, screenHeight) = run.Person.ScreenSize();
        Assert.Equal((((screenWidth - 540) / 2, (screenHeight - 960) / 2), (540, 960)), run.Person.Geometry(run.Window));
        var line = Assert.Single(run.App.Report.Records, record => record.Kind == "log" && record.Text!.Contains("window.json", StringComparison.Ordinal));
        Assert.Contains("is not used: it is not valid JSON", line.Text, StringComparison.Ordinal);
    }

    private static Dictionary<string, string> DataIn(TempFolder data) => new() { ["XDG_DATA_HOME"] = data.Path };

    private static void WriteState(TempFolder data, string content)
    {
        Directory.CreateDirectory(data.File("easel"));
        File.WriteAllText(data.File("easel/window.json"), content);
    }

    // The placement in the state file, or null while it is absent.
    private static (int X, int Y, int Width, int Height)? Stored(TempFolder data)
    {
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllBytes(data.File("easel/window.json")));
            var root = document.RootElement;
            return (root.GetProperty("x").GetInt32(), root.GetProperty("y").GetInt32(), root.GetProperty("width").GetInt32(), root.GetProperty("height").GetInt32());
        }
        catch (Exception error) when (error is IOException)
        {
            return null;
        }
    }

    private static bool? StoredMaximised(TempFolder data)
    {
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllBytes(data.File("easel/window.json")));
            return document.RootElement.GetProperty("maximised").GetBoolean();
        }
        catch (Exception error) when (error is IOException)
        {
            return null;
        }
    }

    private static bool Inside(ScreenRect inner, ScreenRect outer) =>
        inner.X >= outer.X && inner.Y >= outer.Y && inner.Right <= outer.Right && inner.Bottom <= outer.Bottom;

    // The share of the rect's pixels that are not the background just left of it.
    private static double PaintedShare(SKBitmap shot, ScreenRect rect)
    {
        var background = shot.GetPixel(rect.X - 8, rect.Y + rect.Height / 2);
        int painted = 0, all = 0;
        for (var y = rect.Y; y < rect.Bottom; y += 4)
        {
            for (var x = rect.X; x < rect.Right; x += 4)
            {
                all++;
                if (shot.GetPixel(x, y) != background)
                    painted++;
            }
        }
        return painted / (double)all;
    }

    // The layout of the window's arrangement scaled into it, centred, as a person sees it there.
    private readonly record struct Fit(int Width, int Height)
    {
        public bool Wide => Width >= Height * 1.2f;

        private Vector2 Layout => Wide ? new(1280, 800) : new(540, 960);

        private float Scale => MathF.Min(Width / Layout.X, Height / Layout.Y);

        private Vector2 Offset => new((Width - Layout.X * Scale) / 2, (Height - Layout.Y * Scale) / 2);

        public (int X, int Y, int Width, int Height) Rect(string scene, string objectName) =>
            Wide ? ScenePoints.WideRect(scene, objectName) : ScenePoints.Rect(scene, objectName);

        public Vector2 Centre(string scene, string objectName)
        {
            var (x, y, width, height) = Rect(scene, objectName);
            return new Vector2(x + width / 2f, y + height / 2f);
        }

        public Vector2 ToWindow(Vector2 reference) => Offset + reference * Scale;

        public ScreenRect InWindow((int X, int Y, int Width, int Height) rect)
        {
            var topLeft = ToWindow(new Vector2(rect.X, rect.Y));
            var bottomRight = ToWindow(new Vector2(rect.X + rect.Width, rect.Y + rect.Height));
            return new ScreenRect((int)MathF.Ceiling(topLeft.X), (int)MathF.Ceiling(topLeft.Y), (int)(bottomRight.X - MathF.Ceiling(topLeft.X)), (int)(bottomRight.Y - MathF.Ceiling(topLeft.Y)));
        }

        public ScreenRect OnScreen((int X, int Y, int Width, int Height) rect, int windowX, int windowY)
        {
            var inWindow = InWindow(rect);
            return inWindow with { X = inWindow.X + windowX, Y = inWindow.Y + windowY };
        }
    }
}
