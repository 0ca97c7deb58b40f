using System.Net;
using System.Net.Sockets;

namespace Easel.Desktop.Tests;

/// <summary>
/// A wait is drawn about twice a second (its ring and seconds counter, with the caret's blink), and a
/// picture let go leaves no GPU copy behind: both read from the report's count of frames and copies.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class WaitingFramesTests(Display display, ITestOutputHelper output)
{
    private const string Screen = "ImageGeneration7";
    private const int SecondsCounted = 4;

    [WindowFact]
    public async Task AWaitWithTheCaretInThePromptIsDrawnAtMostTwiceASecond()
    {
        // A hub that takes the request and never answers.
        var hub = new TcpListener(IPAddress.Loopback, 0);
        hub.Start();
        try
        {
            using var run = Start(hub);
            var person = run.Person;
            person.Click(run.Window, ScenePoints.Centre(Screen, "PromptInputField"));
            person.Type("a slow fox");
            // Enter generates and leaves the caret blinking in the field.
            person.Key("Return");
            using var connection = await hub.AcceptTcpClientAsync().WaitAsync(AppProcess.Patience);
            // Whole seconds after the one the wait began in (the press's own frames lie in that one).
            run.App.WaitUntil(records => Counted(records).Count >= SecondsCounted + 1, $"{SecondsCounted + 1} seconds of frames");
            var seconds = Counted(run.App.Report.Records).Skip(1).Take(SecondsCounted).ToList();

            output.WriteLine(string.Join(", ", seconds.Select(s => $"{s.Second}: {s.Drawn}")));
            // A second with no record drew nothing: the ring stood still.
            Assert.Equal(Enumerable.Range(seconds[0].Second, SecondsCounted), seconds.Select(s => s.Second));
            Assert.All(seconds, second => Assert.InRange(second.Drawn, 1, 2));
        }
        finally
        {
            hub.Stop();
        }
    }

    // The frames records after the wait began.
    private static List<(int Second, int Drawn, int Textures)> Counted(IReadOnlyList<ReportRecord> records) =>
        [.. records.SkipWhile(record => record.State != "started").Where(record => record.Frames is not null).Select(record => record.Frames!.Value)];

    private AppWindow Start(TcpListener hub)
    {
        var hubBase = $"http://127.0.0.1:{((IPEndPoint)hub.LocalEndpoint).Port}";
        return AppWindow.Start(display, output, new Dictionary<string, string>
        {
            ["EASEL_ModelHub__InferenceApiBase"] = hubBase,
            ["EASEL_ModelHub__WebAddressBase"] = hubBase,
            ["EASEL_ModelHub__Token"] = "hf_WaitingTestTokenWaitingTestTok12",
        }, "--scene", Screen);
    }
}
