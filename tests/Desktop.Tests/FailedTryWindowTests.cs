using System.Net;
using System.Net.Sockets;
using System.Numerics;
using Easel.LocalServices;
using Easel.LocalServices.ModelHub;
using SkiaSharp;
using static Easel.Desktop.Tests.ShotReading;

namespace Easel.Desktop.Tests;

/// <summary>
/// A failed try in a real window: its notice leaves the screen's controls free, and a quiet line
/// stays in the picture area until the next picture, with a way to the services page where the
/// hint names a setting.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class FailedTryWindowTests(Display display, ITestOutputHelper output)
{
    private const string Screen = "ImageGeneration7";
    private const string Token = "hf_RightTokenRightTokenRightToken1234";
    private static readonly SKColor LineInk = new(168, 52, 52);
    private static readonly SKColor ButtonInk = new(52, 104, 200);

    [WindowFact]
    public async Task ANoticeLeavesTheLowestButtonsFreeAndTheFailedTryStaysUntilTheNextPicture()
    {
        await using var hub = await StandIns.StartAsync(new ModelHubServer(Token));
        hub.Override = _ => Reply.Text("{\"error\":\"Invalid credentials\"}", 401, "application/json");
        using var run = Start(hub.InferenceApiBase, hub.WebAddressBase);
        var (app, person, window) = (run.App, run.Person, run.Window);
        var area = ScenePoints.Rect(Screen, "ImageDisplay");
        var generate = ScenePoints.Rect(Screen, "GenerateButton");
        person.Click(window, ScenePoints.Centre(Screen, "PromptInputField"));
        person.Type("a cat");
        person.Click(window, ScenePoints.Centre(Screen, "GenerateButton"));
        app.WaitFor(record => record.IsNotice && record.Text!.StartsWith("The model hub turned the request away (401 Unauthorized).", StringComparison.Ordinal), "the 401 notice");

        var card = WaitForCard(run);
        Assert.True(card.Bottom < generate.Y, $"the notice (rows {card.Top}-{card.Bottom}) lies clear of Generate (from row {generate.Y})");
        // Beside the notice, the button takes the click: the hub hears a second try, and the notice stays.
        person.Click(window, ScenePoints.Centre(Screen, "GenerateButton"));
        run.WaitFor(() => hub.Requests.Count == 2, "the second try");
        WaitForCard(run);

        person.Click(window, new Vector2(NoticeColumn, (card.Top + card.Bottom) / 2));
        run.WaitFor(() =>
        {
            using var shot = Shot(run);
            return NoticeRows(shot) is null;
        }, "the notice closed");
        using (var closed = Shot(run))
            Assert.True(Extent(closed, area, LineInk, 20) is not null, "the failed try's line stays in the picture area");
        Thread.Sleep(1000);
        using (var later = Shot(run))
            Assert.True(Extent(later, area, LineInk, 20) is not null, "the line is still there a second later");

        var picture = Picture(64, 64);
        hub.Override = _ => Reply.Bytes(picture, "image/png");
        person.Click(window, ScenePoints.Centre(Screen, "GenerateButton"));
        run.WaitFor(() =>
        {
            using var shot = Shot(run);
            return Extent(shot, area, PictureInk) is { Width: > 400 } && Extent(shot, area, LineInk, 20) is null;
        }, "the picture, without the failed try's line");
    }

    [WindowFact]
    public void WhereTheHintNamesASettingTheLinesButtonOpensTheServicesPage()
    {
        var closed = $"http://127.0.0.1:{ClosedPort.Take()}";
        using var run = Start(closed, closed);
        var (app, person, window) = (run.App, run.Person, run.Window);
        var area = ScenePoints.Rect(Screen, "ImageDisplay");
        person.Click(window, ScenePoints.Centre(Screen, "PromptInputField"));
        person.Type("a cat");
        person.Click(window, ScenePoints.Centre(Screen, "GenerateButton"));
        app.WaitFor(record => record.IsNotice && record.Text!.StartsWith("Could not reach the service", StringComparison.Ordinal), "the notice");

        (int X, int Y, int Width, int Height)? button = null;
        run.WaitFor(() =>
        {
            using var shot = Shot(run);
            button = Extent(shot, area, ButtonInk, 24);
            return button is not null;
        }, "the button in the picture area");
        var (x, y, width, height) = button!.Value;
        person.Click(window, new Vector2(x + width / 2, y + height / 2));

        run.WaitForScene("Services");
    }

    private AppWindow Start(string inferenceBase, string webBase) => AppWindow.Start(display, output, new Dictionary<string, string>
    {
        ["EASEL_ModelHub__InferenceApiBase"] = inferenceBase,
        ["EASEL_ModelHub__WebAddressBase"] = webBase,
        ["EASEL_ModelHub__Token"] = Token,
    }, "--scene", Screen);

    private static SKBitmap Shot(AppWindow run) => run.Person.Screenshot(run.Window, run.App.Home.File("shot.png"));

    private static (int Top, int Bottom) WaitForCard(AppWindow run)
    {
        (int Top, int Bottom)? card = null;
        run.WaitFor(() =>
        {
            using var shot = Shot(run);
            card = NoticeRows(shot);
            return card is not null;
        }, "the notice card");
        return card!.Value;
    }

}
