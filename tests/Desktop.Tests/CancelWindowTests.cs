using System.Net;
using System.Net.Sockets;
using System.Numerics;

namespace Easel.Desktop.Tests;

/// <summary>
/// Cancel on the busy mark ends the wait at once: the connection closes, nothing is shown, no error.
/// The keyboard reaches it as well: Tab and Enter or Space, or Escape while something waits.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class CancelWindowTests(Display display, ITestOutputHelper output)
{
    private const string Screen = "ImageGeneration7";

    [WindowFact]
    public async Task CancelDuringASlowAnswerClosesTheConnectionAndShowsNoPictureAndNoNotice()
    {
        using var hub = SilentHub();
        using var run = Start(hub);
        var person = run.Person;
        person.Click(run.Window, ScenePoints.Centre(Screen, "PromptInputField"));
        person.Type("a slow fox");
        person.Click(run.Window, ScenePoints.Centre(Screen, "GenerateButton"));
        using var connection = await AcceptAsync(hub);

        person.Click(run.Window, Centre(CancelButton(ScenePoints.Rect(Screen, "ImageDisplay"))));

        WaitForCancels(run, 1);
        await ClosedAsync(connection);
        Thread.Sleep(500);
        Assert.DoesNotContain(run.App.Report.Records, record => record.IsNotice || record.IsError);
    }

    [WindowFact]
    public async Task TabReachesTheBusyCardsCancelAndEnterOrSpaceTapsIt()
    {
        using var hub = SilentHub();
        using var run = Start(hub);
        var (person, window) = (run.Person, run.Window);
        var cancel = CancelButton(ScenePoints.Rect(Screen, "ImageDisplay"));
        person.Click(window, ScenePoints.Centre(Screen, "PromptInputField"));
        person.Type("a slow fox");
        // Enter in the field generates, and the field keeps the focus.
        person.Key("Return");
        using (var first = await AcceptAsync(hub))
        {
            // The card stands above the field in reading order.
            person.Key("shift+Tab");
            run.WaitFor(() => FocusRings.Around(person, window, run.App, cancel), "the focus ring around Cancel");
            person.Key("Return");
            WaitForCancels(run, 1);
            await ClosedAsync(first);
        }

        // The focus is back in the field: Enter asks again, and Tab goes round to the card.
        person.Key("Return");
        using var second = await AcceptAsync(hub);
        // Generate, Add to queue, the queue's line, Back, pause, Options, Cancel.
        foreach (var _ in Enumerable.Range(0, 7))
            person.Key("Tab");
        run.WaitFor(() => FocusRings.Around(person, window, run.App, cancel), "the focus ring around Cancel again");
        person.Key("space");
        WaitForCancels(run, 2);
        await ClosedAsync(second);
        Assert.DoesNotContain(run.App.Report.Records, record => record.IsNotice || record.IsError);
    }

    [WindowFact]
    public async Task EscapeCancelsTheWaitAndPausesOnlyOnceNothingWaits()
    {
        using var hub = SilentHub();
        using var run = Start(hub);
        var person = run.Person;
        person.Click(run.Window, ScenePoints.Centre(Screen, "PromptInputField"));
        person.Type("a slow fox");
        person.Key("Return");
        using var connection = await AcceptAsync(hub);

        person.Key("Escape");
        WaitForCancels(run, 1);
        await ClosedAsync(connection);
        person.Key("Escape");
        run.App.WaitForInfo("Pause status set to True");

        var records = run.App.Report.Records.ToList();
        Assert.Single(records, record => record.IsInfoLine("Pause status set to True"));
        Assert.True(records.FindIndex(IsCancel) < records.FindIndex(record => record.IsInfoLine("Pause status set to True")), "the first Escape cancelled, the second paused");
    }

    // A hub that takes the request and never answers, so that only the app can end the exchange.
    private static TcpListener SilentHub()
    {
        var hub = new TcpListener(IPAddress.Loopback, 0);
        hub.Start();
        return hub;
    }

    private AppWindow Start(TcpListener hub)
    {
        var hubBase = $"http://127.0.0.1:{((IPEndPoint)hub.LocalEndpoint).Port}";
        return AppWindow.Start(display, output, new Dictionary<string, string>
        {
            ["EASEL_ModelHub__InferenceApiBase"] = hubBase,
            ["EASEL_ModelHub__WebAddressBase"] = hubBase,
            ["EASEL_ModelHub__Token"] = "hf_CancelTestTokenCancelTestToken12",
        }, "--scene", Screen);
    }

    // The request's connection, once its head has come.
    private static async Task<TcpClient> AcceptAsync(TcpListener hub)
    {
        var connection = await hub.AcceptTcpClientAsync().WaitAsync(AppProcess.Patience);
        _ = await connection.GetStream().ReadAsync(new byte[8192]).AsTask().WaitAsync(AppProcess.Patience);
        return connection;
    }

    // The peer sees the client go: its read ends with nothing more to come.
    private static async Task ClosedAsync(TcpClient connection)
    {
        var buffer = new byte[8192];
        using var patience = new CancellationTokenSource(AppProcess.Patience);
        while (await connection.GetStream().ReadAsync(buffer, patience.Token) > 0)
        {
        }
    }

    private static bool IsCancel(ReportRecord record) => record.IsInfo && record.Text!.StartsWith("Cancelled: ", StringComparison.Ordinal);

    private static void WaitForCancels(AppWindow run, int count) =>
        run.App.WaitUntil(records => records.Count(IsCancel) == count, $"cancel line {count}");

    // The busy card (270 x 190 units) stands centred in its picture area, 8 units in from its edges,
    // with its Cancel button (120 x 34) centred 146 units down the card.
    private static (int X, int Y, int Width, int Height) CancelButton((int X, int Y, int Width, int Height) area) =>
        ((int)(area.X + area.Width / 2f - 60), (int)(area.Y + area.Height / 2f - 95 + 146), 120, 34);

    private static Vector2 Centre((int X, int Y, int Width, int Height) rect) => new(rect.X + rect.Width / 2f, rect.Y + rect.Height / 2f);
}
