using System.Net;
using System.Net.Sockets;
using System.Numerics;
using Easel.LocalServices;
using Easel.LocalServices.ModelHub;
using SkiaSharp;

namespace Easel.Desktop.Tests;

/// <summary>What the window shows around the screens: error notices with hints, the busy mark, "Paused", banners, the tilt readout.</summary>
[Collection(WindowCollection.Name)]
public sealed class WhatAPersonSeesTests(Display display, ITestOutputHelper output)
{
    private const string Screen = "ImageGeneration7";
    private const string Token = "hf_RightTokenRightTokenRightToken1234";
    private const string WrongToken = "hf_WrongTokenWrongTokenWrongToken9876";

    // The busy card's fill.
    private static readonly SKColor BusyFill = new(28, 28, 34);

    // Inside the busy card, clear of the ring and of the picture area's own hint text.
    private static readonly Vector2 BusySpot = new(175, 360);

    [WindowFact]
    public void ARefusedConnectionShowsANoticeWithItsHintThatAClickCloses()
    {
        var closed = $"http://127.0.0.1:{ClosedPort.Take()}";
        using var app = StartScreen(new Dictionary<string, string>
        {
            ["EASEL_ModelHub__InferenceApiBase"] = closed,
            ["EASEL_ModelHub__WebAddressBase"] = closed,
        });
        var person = new Person(display.Name, app);
        var window = person.FindWindow();
        app.WaitForFirstFrame();
        using (var before = person.Screenshot(window, app.Home.File("before.png")))
            Assert.Null(ShotReading.NoticeRows(before));

        Generate(person, window, "a cat");

        app.WaitFor(record => record.IsNotice && record.Text!.StartsWith("Could not reach the service: the connection was refused.", StringComparison.Ordinal)
            && record.Hint?.StartsWith("Nothing answers at the service's address", StringComparison.Ordinal) == true, "the notice with its hint");
        var card = WaitForNoticeCard(person, window, app);
        person.Click(window, new Vector2(ShotReading.NoticeColumn, (card.Top + card.Bottom) / 2));
        WaitForShot(person, window, app, shot => ShotReading.NoticeRows(shot) is null, "the notice closed");
    }

    [WindowFact]
    public async Task ATokenTheHubTurnsAwayShowsANoticeNamingTheSettingAndNeverTheToken()
    {
        await using var hub = await StandIns.StartAsync(new ModelHubServer(Token));
        using var app = StartScreen(Hub(hub, WrongToken));
        var person = new Person(display.Name, app);
        var window = person.FindWindow();
        app.WaitForFirstFrame();

        Generate(person, window, "a cat");

        var notice = app.WaitFor(record => record.IsNotice && record.Text!.StartsWith("The model hub turned the request away (401 Unauthorized).", StringComparison.Ordinal), "the 401 notice");
        Assert.Contains("set ModelHub:Token in your settings file", notice.Hint, StringComparison.Ordinal);
        WaitForNoticeCard(person, window, app);
        Assert.DoesNotContain(WrongToken, File.ReadAllText(app.Report.Path), StringComparison.Ordinal);
        Assert.DoesNotContain(app.Lines, line => line.Contains(WrongToken, StringComparison.Ordinal));
    }

    [WindowFact]
    public async Task TheBusyMarkShowsWhileASlowAnswerIsPendingAndGoesWhenItLands()
    {
        await using var hub = await StandIns.StartAsync(new ModelHubServer(Token));
        hub.Override = _ => Reply.Delayed(TimeSpan.FromSeconds(3), Reply.Text("{\"error\":\"Model is currently loading\"}", 503, "application/json"));
        using var app = StartScreen(Hub(hub, Token));
        var person = new Person(display.Name, app);
        var window = person.FindWindow();
        app.WaitForFirstFrame();

        Generate(person, window, "a slow cat");
        WaitForShot(person, window, app, shot => IsDark(Pixel(shot, BusySpot)), "the busy mark in the picture area");
        Assert.DoesNotContain(app.Report.Records, record => record.IsNotice);

        var notice = app.WaitFor(record => record.IsNotice && record.Text!.StartsWith("The model hub turned the request away (503 Service Unavailable).", StringComparison.Ordinal), "the 503 notice");
        Assert.Contains("try again in a minute", notice.Hint, StringComparison.Ordinal);
        WaitForShot(person, window, app, shot => IsLight(Pixel(shot, BusySpot)), "the busy mark gone");
    }

    [WindowFact]
    public async Task FourSlowComparePlacesShowFourBusyMarksEachInsideItsPlace()
    {
        await using var hub = await StandIns.StartAsync(new ModelHubServer(Token));
        var picture = ShotReading.Picture(64, 64);
        hub.Override = _ => Reply.Delayed(TimeSpan.FromSeconds(4), Reply.Bytes(picture, "image/png"));
        using var run = AppWindow.Start(display, output, Hub(hub, Token), "--scene", "Compare");
        run.Person.Click(run.Window, ScenePoints.Centre("Compare", "PromptInputField"));
        run.Person.Type("a slow cat");
        run.Person.Click(run.Window, ScenePoints.Centre("Compare", "GenerateButton"));

        // As the compare screen lays out its places (CompareModels): two rows of two, each with its model's name just below.
        (int X, int Y, int Width, int Height)[] places = [(20, 226, 240, 240), (280, 226, 240, 240), (20, 556, 240, 240), (280, 556, 240, 240)];
        var marks = new (int X, int Y, int Width, int Height)?[places.Length];
        run.WaitFor(() =>
        {
            using var shot = run.Person.Screenshot(run.Window, run.App.Home.File("waiting.png"));
            for (var i = 0; i < places.Length; i++)
                marks[i] = ShotReading.Extent(shot, ShotReading.Grown(places[i], 6), BusyFill, 6);
            return marks.All(mark => mark is { Width: > 100, Height: > 60 });
        }, "a busy mark in every place");

        for (var i = 0; i < places.Length; i++)
        {
            var (mark, place) = (marks[i]!.Value, places[i]);
            Assert.True(mark.X >= place.X && mark.Y >= place.Y && mark.X + mark.Width <= place.X + place.Width && mark.Y + mark.Height <= place.Y + place.Height,
                $"the mark {mark} lies inside its place {place}");
        }
    }

    [WindowFact]
    public void EscapeShowsPausedAndEscapeAgainTakesItAway()
    {
        using var app = new AppProcess(display.Name, output);
        var person = new Person(display.Name, app);
        var window = person.FindWindow();
        app.WaitForFirstFrame();
        person.Click(window, new Vector2(270, 880));
        var pause = ScenePoints.Rect("Main", "PauseButton");

        using var running = person.Screenshot(window, app.Home.File("running.png"));
        person.Key("Escape");
        app.WaitForInfo("Pause status set to True");
        Thread.Sleep(200);
        using var paused = person.Screenshot(window, app.Home.File("paused.png"));
        person.Key("Escape");
        app.WaitForInfo("Pause status set to False");
        Thread.Sleep(200);
        using var resumed = person.Screenshot(window, app.Home.File("resumed.png"));

        // Besides the pause button's own picture, the mark is the only change.
        Assert.True(ChangedOutside(running, paused, pause) > 400, "a Paused mark shows");
        Assert.Equal(0, ChangedOutside(running, resumed, pause));
    }

    [WindowFact]
    public void TheMainMenusBannerStaysOnAModelScreenAndLeavesItsBackButtonFree()
    {
        using var app = new AppProcess(display.Name, output);
        var person = new Person(display.Name, app);
        var window = person.FindWindow();
        app.WaitForFirstFrame();
        app.WaitFor(record => record.IsScene("Main"), "the main menu");
        person.Click(window, ScenePoints.Centre("Main", "Inference"));
        app.WaitFor(record => record.IsScene("InferenceMenu"), "the inference menu");
        person.Click(window, ScenePoints.Centre("InferenceMenu", "Screen7"));
        app.WaitFor(record => record.IsScene(Screen), "the model screen");
        Thread.Sleep(300);

        using var shot = person.Screenshot(window, app.Home.File("screen.png"));
        var back = ScenePoints.Rect(Screen, "BackButton");
        var banner = Pixel(shot, new Vector2(270, 25));
        Assert.True(banner.Red > 200 && banner.Green > 180 && banner.Blue < 140, $"the main menu's banner stays: {banner}");
        // Between the Back button and the banner lies plain background, all the way down the button.
        for (var y = back.Y; y < back.Y + back.Height; y += 3)
            AssertLight(Pixel(shot, new Vector2(back.X + back.Width + 3, y)), $"the gap right of Back at y {y}");
    }

    [WindowFact]
    public void TheTiltReadoutShowsOnlyOnTheTiltToyWhileAKeyIsHeld()
    {
        Assert.Equal(0, ChangeWhileRightIsHeld("Main"));
        Assert.True(ChangeWhileRightIsHeld("TiltToy", ignoreBall: true) > 200, "a readout on the tilt toy");
    }

    // Pixels that change while the right arrow is held; on the tilt toy the rolling ball's band is left out.
    private int ChangeWhileRightIsHeld(string scene, bool ignoreBall = false)
    {
        using var app = new AppProcess(display.Name, output, null, "--scene", scene);
        var person = new Person(display.Name, app);
        var window = person.FindWindow();
        app.WaitForFirstFrame();
        person.Click(window, new Vector2(270, 880));
        Thread.Sleep(200);
        using var still = person.Screenshot(window, app.Home.File("still.png"));
        SKBitmap held;
        using (person.KeyDown("Right"))
        {
            Thread.Sleep(300);
            held = person.Screenshot(window, app.Home.File("held.png"));
        }
        using (held)
        {
            var ball = ignoreBall ? ScenePoints.Rect(scene, "Ball") : (0, 0, 0, 0);
            var band = (0, ball.Item2 - 4, 540, ball.Item4 + 8);
            return ChangedOutside(still, held, band);
        }
    }

    // The notice's line is written as the notice is taken on, a frame before the card is drawn.
    private static (int Top, int Bottom) WaitForNoticeCard(Person person, ulong window, AppProcess app)
    {
        (int Top, int Bottom)? card = null;
        WaitForShot(person, window, app, shot => (card = ShotReading.NoticeRows(shot)) is not null, "the notice card");
        return card!.Value;
    }

    // What a line or a click sets going shows a frame or more later: screenshots are taken until it does.
    private static void WaitForShot(Person person, ulong window, AppProcess app, Func<SKBitmap, bool> shows, string what)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed < AppProcess.Patience)
        {
            using var shot = person.Screenshot(window, app.Home.File("shot.png"));
            if (shows(shot))
                return;
            Thread.Sleep(50);
        }
        Assert.Fail($"The window did not show {what}.");
    }

    private AppProcess StartScreen(IReadOnlyDictionary<string, string> environment) =>
        new(display.Name, output, environment, "--scene", Screen);

    private static Dictionary<string, string> Hub(ModelHubServer hub, string token) => new()
    {
        ["EASEL_ModelHub__InferenceApiBase"] = hub.InferenceApiBase,
        ["EASEL_ModelHub__WebAddressBase"] = hub.WebAddressBase,
        ["EASEL_ModelHub__RouterBase"] = hub.RouterBase,
        ["EASEL_ModelHub__Token"] = token,
    };

    private static void Generate(Person person, ulong window, string prompt)
    {
        person.Click(window, ScenePoints.Centre(Screen, "PromptInputField"));
        person.Type(prompt);
        person.Click(window, ScenePoints.Centre(Screen, "GenerateButton"));
    }


    private static int ChangedOutside(SKBitmap a, SKBitmap b, (int X, int Y, int Width, int Height) left)
    {
        var changed = 0;
        for (var y = 0; y < a.Height; y++)
        {
            for (var x = 0; x < a.Width; x++)
            {
                if (x >= left.X && x < left.X + left.Width && y >= left.Y && y < left.Y + left.Height)
                    continue;
                if (a.GetPixel(x, y) != b.GetPixel(x, y))
                    changed++;
            }
        }
        return changed;
    }

    private static SKColor Pixel(SKBitmap shot, Vector2 at) => shot.GetPixel((int)at.X, (int)at.Y);

    private static bool IsDark(SKColor pixel) => pixel.Red < 90 && pixel.Green < 90 && pixel.Blue < 90;

    private static bool IsLight(SKColor pixel) => pixel.Red > 220 && pixel.Green > 220 && pixel.Blue > 210;

    private static void AssertLight(SKColor pixel, string where) => Assert.True(IsLight(pixel), $"{where}: {pixel}");
}
