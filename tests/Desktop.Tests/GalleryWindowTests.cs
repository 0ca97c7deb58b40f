using System.Numerics;
using Easel.Engine.Graphics;
using SkiaSharp;

namespace Easel.Desktop.Tests;

/// <summary>The Pictures page in a real window: saved pictures as thumbnails, one opened large, its prompt taken back.</summary>
[Collection(WindowCollection.Name)]
public sealed class GalleryWindowTests(Display display, ITestOutputHelper output)
{
    // Where the page puts its first thumbnail and the large view's "Use these settings" (reference units).
    private static readonly (int X, int Y, int Width, int Height) FirstThumbnail = (34, 154, 142, 142);
    private static readonly Vector2 UseTheseSettings = ScenePoints.Centre("Pictures", "UseTheseSettings");
    private static readonly Vector2 MoveToTrash = ScenePoints.Centre("Pictures", "MoveToTrash");
    private static readonly Vector2 CopyPrompt = ScenePoints.Centre("Pictures", "CopyPrompt");
    private static readonly (int X, int Y, int Width, int Height) Large = ScenePoints.Rect("Pictures", "OpenedPicture");

    [WindowFact]
    public void SavedPicturesAppearAsThumbnailsAndUseTheseSettingsFillsTheModelScreensField()
    {
        using var run = AppWindow.Start(display, output, null, "--scene", "Pictures");
        var (app, person, window) = (run.App, run.Person, run.Window);
        using (var empty = person.Screenshot(window, app.Home.File("empty.png")))
            Assert.True(Painted(empty, FirstThumbnail) < 0.2, "no thumbnail before a picture is saved");

        // Saved while the page is shown, as another model screen's Save would.
        var album = Path.Combine(app.Home.Path, "Pictures", "My Images");
        Directory.CreateDirectory(album);
        File.WriteAllBytes(Path.Combine(album, "generated_image.png"), PngText.Insert(Picture(), [new("parameters", "a lighthouse at dusk"), new("Model", "Yntec/AbsoluteReality")]));

        run.WaitFor(() =>
        {
            using var shot = person.Screenshot(window, app.Home.File("thumbnail.png"));
            return Painted(shot, FirstThumbnail) > 0.9;
        }, "the thumbnail");
        person.Click(window, new Vector2(FirstThumbnail.X + 70, FirstThumbnail.Y + 70));
        Thread.Sleep(500);
        person.Click(window, UseTheseSettings);
        app.WaitFor(record => record.IsScene("ImageGeneration7"), "the model screen");

        // The field holds the prompt: Generate and Save, and the saved picture says so.
        Thread.Sleep(300);
        person.Click(window, new Vector2(151, 796));
        var saved = Path.Combine(album, "generated_image (2).png");
        var deadline = DateTime.UtcNow + AppProcess.Patience;
        while (!File.Exists(saved) && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(300);
            person.Click(window, new Vector2(389, 796));
        }
        app.WaitForInfo($"Image saved to photo album: {saved}");
        Assert.Equal("a lighthouse at dusk", PngText.Find(PngText.Read(File.ReadAllBytes(saved)), "parameters"));
    }

    [WindowFact]
    public void MoveToTrashPutsThePictureInTheDesktopTrash()
    {
        using var run = AppWindow.Start(display, output, null, "--scene", "Pictures");
        var (app, person, window) = (run.App, run.Person, run.Window);
        var album = Path.Combine(app.Home.Path, "Pictures", "My Images");
        Directory.CreateDirectory(album);
        var picture = Path.Combine(album, "a fox.png");
        File.WriteAllBytes(picture, PngText.Insert(Picture(), [new("parameters", "a fox"), new("Model", "Yntec/AbsoluteReality")]));
        run.WaitFor(() =>
        {
            using var shot = person.Screenshot(window, app.Home.File("thumbnail.png"));
            return Painted(shot, FirstThumbnail) > 0.9;
        }, "the thumbnail");

        person.Click(window, new Vector2(FirstThumbnail.X + 70, FirstThumbnail.Y + 70));
        // The large view is open once its buttons are there to click: keep clicking until the move is heard.
        var moved = $"Moved {picture} to the trash.";
        var deadline = DateTime.UtcNow + AppProcess.Patience;
        while (File.Exists(picture) && DateTime.UtcNow < deadline)
        {
            person.Click(window, MoveToTrash);
            Thread.Sleep(300);
        }
        app.WaitForInfo(moved);

        var trash = Path.Combine(app.Home.File("data"), "Trash");
        Assert.False(File.Exists(picture));
        Assert.True(File.Exists(Path.Combine(trash, "files", "a fox.png")));
        var info = File.ReadAllText(Path.Combine(trash, "info", "a fox.png.trashinfo"));
        Assert.Contains("Path=" + picture.Replace(" ", "%20", StringComparison.Ordinal) + "\n", info, StringComparison.Ordinal);
    }

    [ClipboardWindowFact]
    public void CopyPromptPutsTheWholePromptOnTheSystemClipboard()
    {
        using var run = AppWindow.Start(display, output, null, "--scene", "Pictures");
        var (app, person, window) = (run.App, run.Person, run.Window);
        var album = Path.Combine(app.Home.Path, "Pictures", "My Images");
        Directory.CreateDirectory(album);
        var prompt = string.Join(" ", Enumerable.Range(1, 40).Select(i => $"word{i}")) + " ünïcode";
        File.WriteAllBytes(Path.Combine(album, "long.png"), PngText.Insert(Picture(), [new("parameters", prompt), new("Model", "Yntec/AbsoluteReality")]));
        run.WaitFor(() =>
        {
            using var shot = person.Screenshot(window, app.Home.File("thumbnail.png"));
            return Painted(shot, FirstThumbnail) > 0.9;
        }, "the thumbnail");

        person.Click(window, new Vector2(FirstThumbnail.X + 70, FirstThumbnail.Y + 70));
        // The button takes clicks once the picture's notes are read, which the picture drawn large
        // follows; each click is then waited for in the report (a frame drawn after it) before the
        // clipboard is read, however slowly the app runs.
        run.WaitFor(() =>
        {
            using var shot = person.Screenshot(window, app.Home.File("opened.png"));
            return Painted(shot, Large) > 0.9;
        }, "the picture drawn large");
        run.WaitFor(() =>
        {
            var drawn = app.Report.Records.Count(record => record.IsFrame);
            person.Click(window, CopyPrompt);
            app.WaitUntil(records => records.Count(record => record.IsFrame) > drawn, "a frame after the click");
            return ReadClipboard() == prompt;
        }, "the prompt on the clipboard");
    }

    // The window wraps the prompt to its label and tells the page how many lines it took, which is
    // what lets the wheel move it: down shows other lines, back up shows the first ones again.
    [WindowFact]
    public void TheWheelScrollsALongPromptAndBack()
    {
        using var run = AppWindow.Start(display, output, null, "--scene", "Pictures");
        var (app, person, window) = (run.App, run.Person, run.Window);
        var album = Path.Combine(app.Home.Path, "Pictures", "My Images");
        Directory.CreateDirectory(album);
        var prompt = string.Join(" ", Enumerable.Range(1, 60).Select(i => $"word{i}"));
        File.WriteAllBytes(Path.Combine(album, "long.png"), PngText.Insert(Picture(), [new("parameters", prompt), new("Model", "Yntec/AbsoluteReality")]));
        run.WaitFor(() =>
        {
            using var shot = person.Screenshot(window, app.Home.File("thumbnail.png"));
            return Painted(shot, FirstThumbnail) > 0.9;
        }, "the thumbnail");
        person.Click(window, new Vector2(FirstThumbnail.X + 70, FirstThumbnail.Y + 70));
        var promptArea = ScenePoints.Rect("Pictures", "OpenedPrompt");
        var modelLine = ScenePoints.Rect("Pictures", "OpenedModel");
        string? first = null;
        run.WaitFor(() =>
        {
            using var shot = person.Screenshot(window, app.Home.File("opened.png"));
            first = Ink(shot, promptArea);
            return Ink(shot, modelLine).Contains('1', StringComparison.Ordinal);
        }, "the prompt and model read");

        var over = new Vector2(promptArea.X + promptArea.Width / 2, promptArea.Y + promptArea.Height / 2);
        person.Wheel(window, over, down: true);
        run.WaitFor(() =>
        {
            using var shot = person.Screenshot(window, app.Home.File("scrolled.png"));
            return Ink(shot, promptArea) != first;
        }, "other lines of the prompt");
        person.Wheel(window, over, down: false);
        run.WaitFor(() =>
        {
            using var shot = person.Screenshot(window, app.Home.File("back.png"));
            return Ink(shot, promptArea) == first;
        }, "the first lines again");
    }

    // At 1366 x 768 the wide layout is drawn at 0.96 and centred: Tab reaches the switch, Enter shows
    // the recent results, and a result opened large stands at most of the window's height.
    [WindowFact]
    public void AtThirteenSixtySixTheKeyboardSwitchesToRecentResultsAndTheLargePictureIsNearlyTheWindowsHeight()
    {
        const int Width = 1366, Height = 768;
        using var run = AppWindow.Start(display, output, null, "--scene", "Pictures");
        var (app, person, window) = (run.App, run.Person, run.Window);
        person.Move(window, 0, 0);
        person.Resize(window, Width, Height);
        var scale = Math.Min(Width / 1280f, Height / 800f);
        var left = (Width - 1280 * scale) / 2;
        (int X, int Y, int Width, int Height) OnWindow((int X, int Y, int Width, int Height) rect) =>
            ((int)(left + rect.X * scale), (int)(rect.Y * scale), (int)(rect.Width * scale), (int)(rect.Height * scale));
        var recent = Path.Combine(app.Home.File("data"), "easel", "recent");
        Directory.CreateDirectory(recent);
        File.WriteAllBytes(Path.Combine(recent, "20250102-093000-000-a.png"), PngText.Insert(Picture(), [new("parameters", "a lighthouse at dusk"), new("Model", "Yntec/AbsoluteReality")]));

        var switchRect = OnWindow(ScenePoints.WideRect("Pictures", "SwitchSource"));
        // Each Tab is waited for until the ring has moved, so that the ring seen is the last Tab's.
        run.WaitFor(() =>
        {
            byte[] before;
            using (var shot = person.Screenshot(window, app.Home.File("before.png")))
                before = shot.Bytes;
            person.Key("Tab");
            run.WaitFor(() =>
            {
                using var shot = person.Screenshot(window, app.Home.File("after.png"));
                return !shot.Bytes.AsSpan().SequenceEqual(before);
            }, "the focus ring to move");
            return FocusRings.Around(person, window, app, switchRect);
        }, "the focus ring on the switch");
        person.Key("Return");
        var thumbnail = OnWindow(ScenePoints.WideRect("Pictures", "ThumbnailPicture0"));
        run.WaitFor(() =>
        {
            using var shot = person.Screenshot(window, app.Home.File("recent.png"));
            return (shot.Width, shot.Height) == (Width, Height) && Painted(shot, thumbnail) > 0.9;
        }, "the recent result's thumbnail");

        person.Click(window, new Vector2(thumbnail.X + thumbnail.Width / 2, thumbnail.Y + thumbnail.Height / 2));
        var area = OnWindow(ScenePoints.WideRect("Pictures", "OpenedPicture"));
        var tallest = 0;
        run.WaitFor(() =>
        {
            using var shot = person.Screenshot(window, app.Home.File("large.png"));
            tallest = PaintedRows(shot, area.X + area.Width / 2, area.Y, area.Y + area.Height);
            return tallest >= 0.75 * Height;
        }, "the large picture at most of the window's height");
        output.WriteLine($"The large picture stands {tallest} of {Height} pixels tall.");
    }

    // Rows of the column, within the span, in the test picture's colour.
    private static int PaintedRows(SKBitmap shot, int x, int top, int bottom)
    {
        int first = -1, last = -1;
        for (var y = top; y < bottom; y++)
        {
            var pixel = shot.GetPixel(x, y);
            if (pixel.Red > 150 && pixel.Green < 90 && pixel.Blue is > 50 and < 140)
            {
                if (first < 0)
                    first = y;
                last = y;
            }
        }
        return first < 0 ? 0 : last - first + 1;
    }

    // Which pixels of the area are text: a row of 0 and 1 for each line of pixels.
    private static string Ink(SKBitmap shot, (int X, int Y, int Width, int Height) area)
    {
        var rows = new System.Text.StringBuilder();
        for (var y = area.Y; y < area.Y + area.Height; y++)
        {
            for (var x = area.X; x < area.X + area.Width; x++)
                rows.Append(shot.GetPixel(x, y).Red < 100 ? '1' : '0');
            rows.Append('\n');
        }
        return rows.ToString();
    }

    private string? ReadClipboard()
    {
        var start = new System.Diagnostics.ProcessStartInfo("xclip") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var argument in new[] { "-o", "-selection", "clipboard" })
            start.ArgumentList.Add(argument);
        start.Environment["DISPLAY"] = display.Name;
        start.StandardOutputEncoding = System.Text.Encoding.UTF8;
        using var process = System.Diagnostics.Process.Start(start)!;
        var text = process.StandardOutput.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(5)))
        {
            process.Kill();
            return null;
        }
        return process.ExitCode == 0 ? text.Result : null;
    }

    private static byte[] Picture()
    {
        using var bitmap = new SKBitmap(new SKImageInfo(64, 64, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        bitmap.Erase(new SKColor(200, 40, 90));
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    private static double Painted(SKBitmap shot, (int X, int Y, int Width, int Height) rect)
    {
        int painted = 0, all = 0;
        for (var y = rect.Y + 10; y < rect.Y + rect.Height - 10; y += 4)
        {
            for (var x = rect.X + 10; x < rect.X + rect.Width - 10; x += 4)
            {
                all++;
                var pixel = shot.GetPixel(x, y);
                if (pixel.Red > 150 && pixel.Green < 90 && pixel.Blue is > 50 and < 140)
                    painted++;
            }
        }
        return painted / (double)all;
    }
}
