using System.Net;
using System.Net.Sockets;
using System.Numerics;

namespace Easel.Desktop.Tests;

/// <summary>Cancel on the busy mark ends the wait at once: the connection closes, nothing is shown, no error.</summary>
[Collection(WindowCollection.Name)]
public sealed class CancelWindowTests(Display display, ITestOutputHelper output)
{
    private const string Screen = "ImageGeneration7";

    [WindowFact]
    public async Task CancelDuringASlowAnswerClosesTheConnectionAndShowsNoPictureAndNoNotice()
    {
        // A hub that takes the request and never answers, so that only the app can end the exchange.
        using var hub = new TcpListener(IPAddress.Loopback, 0);
        hub.Start();
        var hubBase = $"http://127.0.0.1:{((IPEndPoint)hub.LocalEndpoint).Port}";
        using var run = AppWindow.Start(display, output, new Dictionary<string, string>
        {
            ["EASEL_ModelHub__InferenceApiBase"] = hubBase,
            ["EASEL_ModelHub__WebAddressBase"] = hubBase,
            ["EASEL_ModelHub__Token"] = "hf_CancelTestTokenCancelTestToken12",
        }, "--scene", Screen);
        var person = run.Person;
        person.Click(run.Window, ScenePoints.Centre(Screen, "PromptInputField"));
        person.Type("a slow fox");
        person.Click(run.Window, ScenePoints.Centre(Screen, "GenerateButton"));
        using var connection = await hub.AcceptTcpClientAsync().WaitAsync(AppProcess.Patience);
        var stream = connection.GetStream();
        var buffer = new byte[8192];
        _ = await stream.ReadAsync(buffer).AsTask().WaitAsync(AppProcess.Patience);

        person.Click(run.Window, CancelButtonCentre(ScenePoints.Rect(Screen, "ImageDisplay")));

        run.App.WaitFor(record => record.IsInfo && record.Text!.StartsWith("Cancelled: ", StringComparison.Ordinal), "the cancel line");
        using (var patience = new CancellationTokenSource(AppProcess.Patience))
        {
            // The peer sees the client go: its read ends with nothing more to come.
            while (await stream.ReadAsync(buffer, patience.Token) > 0)
            {
            }
        }
        Thread.Sleep(500);
        Assert.DoesNotContain(run.App.Report.Records, record => record.IsNotice || record.IsError);
    }

    // The busy card (270 x 190 units) stands centred in its picture area, 8 units in from its edges,
    // with its Cancel button (120 x 34) centred 146 units down the card.
    private static Vector2 CancelButtonCentre((int X, int Y, int Width, int Height) area)
    {
        var card = new Vector2(area.X + area.Width / 2f - 135, area.Y + area.Height / 2f - 95);
        return card + new Vector2(135, 146 + 17);
    }
}
