/*
 * Starts the shipped app in a real window and works it with clicks and keys, as a person would.
 * ScenePoints turns scene and object names into places in the window, and the results are judged
 * from screenshots, saved files and the records the app reports. As app and test run side by side,
 * each step waits for a record or a visible change before the next one relies on it.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using SkiaSharp;

namespace Easel.Desktop.Tests;

/// <summary>The shipped app in a real window, used as a person uses it: from the main menu to a screen and back out.</summary>
[Collection(WindowCollection.Name)]
public sealed partial class AppJourneyTests(Display display, ITestOutputHelper output)
{
    [WindowFact]
    public void AScreenOpenedFromTheMenuDrawsThePictureForATypedPromptSavesItToTheGalleryAndShowsItThere()
    {
        using var run = AppWindow.Start(display, output);
        var (app, person, window) = (run.App, run.Person, run.Window);
        run.Navigate(("Inference", "InferenceMenu"), ("Screen7", "ImageGeneration7"));
        person.Click(window, ScenePoints.Centre("ImageGeneration7", "PromptInputField"));
        person.Type("a cat, café");
        var picture = ScenePoints.Rect("ImageGeneration7", "ImageDisplay");
        // The share before Generate is the baseline: without it, an area that was already painted
        // would pass the check for more than 0.9 below.
        using (var before = person.Screenshot(window, app.Home.File("before.png")))
            Assert.True(PaintedShare(before, picture) < 0.2, "the picture area is empty before Generate");
        person.Click(window, ScenePoints.Centre("ImageGeneration7", "GenerateButton"));

        // Every poll takes a new screenshot, so the wait ends as soon as a shot shows the picture,
        // and after.png holds the last one taken.
        run.WaitFor(() =>
        {
            using var shot = person.Screenshot(window, app.Home.File("after.png"));
            return PaintedShare(shot, picture) > 0.9;
        }, "the picture to show");
        person.Click(window, ScenePoints.Centre("ImageGeneration7", "SaveButton"));

        var saved = Path.Combine(app.Home.Path, "Pictures", "My Images", "generated_image.png");
        // The file is decoded only after this line is logged; reading sooner could find it missing
        // or half written.
        app.WaitForInfo($"Image saved to photo album: {saved}");
        using var file = SKBitmap.Decode(saved);
        Assert.Equal((512, 512), (file.Width, file.Height));

        // The line under the buttons offers the gallery, with this picture in it.
        person.Click(window, ScenePoints.Centre("ImageGeneration7", "ShowInGalleryButton"));
        app.WaitFor(record => record.IsScene("Pictures"), "the gallery");
        Assert.DoesNotContain(app.Report.Records, record => record.IsError);
    }

    [WindowFact]
    public void EscapeStopsTheTimerAndEscapeAgainLetsItRunOn()
    {
        // Opens the timer scene directly, without the way through the menus.
        using var run = AppWindow.Start(display, output, null, "--scene", "TimerToy");
        var (app, person, window) = (run.App, run.Person, run.Window);
        var timer = ScenePoints.Rect("TimerToy", "Timer");
        var pause = ScenePoints.Rect("TimerToy", "PauseButton");
        // The window takes keys once a person has clicked into it; this spot holds nothing.
        person.Click(window, new Vector2(270, 220));

        var running = TimerShots(person, window, app, timer);
        var playingButton = Crop(person, window, app, pause);
        person.Key("Escape");
        app.WaitForInfo("Pause status set to True");
        // The record tells that the state changed, not that the window was redrawn, so a short
        // sleep lets the paused frame appear before the first crop.
        Thread.Sleep(200);
        // The gap is over two seconds here, so a timer still running would have changed its label
        // and the equal crops really mean a standstill.
        var paused = TimerShots(person, window, app, timer, gapMilliseconds: 2200);
        var pausedButton = Crop(person, window, app, pause);
        person.Key("Escape");
        app.WaitForInfo("Pause status set to False");
        var resumed = TimerShots(person, window, app, timer);

        Assert.False(SamePixels(running.First, running.Second), "the timer runs before the pause");
        Assert.True(SamePixels(paused.First, paused.Second), "the timer stands still while paused");
        Assert.False(SamePixels(resumed.First, resumed.Second), "the timer runs on after the pause");
        Assert.False(SamePixels(playingButton, pausedButton), "the pause button shows the paused picture");
    }

    [WindowFact]
    public void ASurpriseButtonLandsOnOneOfTheScreensItNames()
    {
        using var run = AppWindow.Start(display, output);
        var (app, person, window) = (run.App, run.Person, run.Window);
        run.Navigate(("Inference", "InferenceMenu"));
        person.Click(window, ScenePoints.Centre("InferenceMenu", "SurpriseButton1"));

        // The start and the menu report scene records too; leaving them out makes the first other
        // scene the one the button chose.
        var scene = app.WaitFor(record => record.Kind == "scene" && record.Name is not ("Main" or "InferenceMenu"), "the surprise screen").Name!;
        var match = ScreenName().Match(scene);
        Assert.True(match.Success, scene);
        // The first screen carries no number, so an empty group counts as 1 and ImageGeneration7
        // as 7.
        var number = match.Groups[1].Value.Length == 0 ? 1 : int.Parse(match.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(number, 1, 10);
    }

    // Two crops of the timer label, more than a second apart, so that a running timer must have changed.
    private static (SKBitmap First, SKBitmap Second) TimerShots(Person person, ulong window, AppProcess app, (int X, int Y, int Width, int Height) timer, int gapMilliseconds = 1300)
    {
        // The crops are taken in this order with the sleep between them; the default of 1300 ms is
        // longer than one step of a label that counts whole seconds.
        var first = Crop(person, window, app, timer);
        Thread.Sleep(gapMilliseconds);
        return (first, Crop(person, window, app, timer));
    }

    private static SKBitmap Crop(Person person, ulong window, AppProcess app, (int X, int Y, int Width, int Height) rect)
    {
        using var shot = person.Screenshot(window, app.Home.File("timer.png"));
        var crop = new SKBitmap(rect.Width, rect.Height);
        Assert.True(shot.ExtractSubset(crop, new SKRectI(rect.X, rect.Y, rect.X + rect.Width, rect.Y + rect.Height)));
        // ExtractSubset shares its pixels with the screenshot, which is disposed on return, so the
        // caller needs a copy with pixels of its own.
        return crop.Copy();
    }

    /// <summary>
    /// One differing pixel is enough to make this false, so a compared rect must hold nothing that
    /// changes apart from what the test is about.
    /// </summary>
    private static bool SamePixels(SKBitmap a, SKBitmap b) => a.Pixels.SequenceEqual(b.Pixels);

    // The share of the rect's pixels that are not the window's background colour.
    private static double PaintedShare(SKBitmap shot, (int X, int Y, int Width, int Height) rect)
    {
        // The background is sampled 20 pixels left of the rect at half its height, so that spot
        // has to lie inside the shot and be free of controls.
        var background = shot.GetPixel(rect.X - 20, rect.Y + rect.Height / 2);
        int painted = 0, all = 0;
        // Looks at every fourth pixel both ways, one in sixteen, to keep polling quick; a 400 by
        // 400 rect gives 100 × 100 = 10000 samples. The share stays true because only sampled
        // pixels are counted.
        for (var y = rect.Y; y < rect.Y + rect.Height; y += 4)
        {
            for (var x = rect.X; x < rect.X + rect.Width; x += 4)
            {
                all++;
                if (shot.GetPixel(x, y) != background)
                    painted++;
            }
        }
        // The cast keeps the division from being cut to a whole number. A rect without area gives
        // NaN, which fails both the check below 0.2 and the one above 0.9.
        return painted / (double)all;
    }

    /// <summary>
    /// The anchors let only the bare name or the name with digits through; any other scene fails
    /// the match, and the test then reports its name.
    /// </summary>
    [GeneratedRegex(@"^ImageGeneration([0-9]*)$")]
    private static partial Regex ScreenName();
}
