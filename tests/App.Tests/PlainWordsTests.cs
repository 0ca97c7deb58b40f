/*
 * Drives real screens into failing exchanges against servers on loopback and checks the sentence a
 * person gets beside the line the log keeps. Each row of Failures names a screen and a failure;
 * Reply turns the failure into a canned answer, the overrides put it in place, and the screen is
 * set going. The single error line that follows is passed to PlainWords.For and compared with the
 * row. A second theory does the same for the chat, with a scene built in the test.
 */
using System.Net;
using System.Net.Sockets;
using System.Text.RegularExpressions;
using Easel.Assets.Shell;
using Easel.Engine.Core;
using Easel.Engine.Net;
using Easel.LocalServices;
using Easel.LocalServices.Chat;
using Easel.LocalServices.ModelHub;

namespace Easel.App.Tests;

// What a person is told of each way a screen's exchange fails, from the error line the app really
// wrote against a peer on loopback: what failed, never a class, a piece of work or an exception.
[Collection(ClassWideStateCollection.Name)]
public sealed partial class PlainWordsTests
{
    /// <summary>
    /// Words that would show a person the program's insides. It is matched against the expected
    /// sentences, which the tests have already found equal to the real ones.
    /// </summary>
    [GeneratedRegex(@"Exception|Controller|Script|API\b|step sequence|main-thread|listener| on '|HTTP/1")]
    private static partial Regex Internals();

    /// <summary>
    /// The log column is only a fragment to be found in the line, so some entries stop in the
    /// middle of a phrase. The 19 bytes are the length of "&lt;html&gt;queued&lt;/html&gt;", the
    /// body that Reply sends: 6 + 6 + 7.
    /// </summary>
    public static TheoryData<string, string, string, string, FailureKind> Failures => new()
    {
        // screen, failure, the person's text, what the log keeps, the kind the line reports
        { "ImageGeneration", "refused", "Could not reach the service: the connection was refused.", "Error: Cannot connect to the host", FailureKind.Refused },
        { "ImageGeneration", "401", "The model hub turned the request away (401 Unauthorized).", "Error: HTTP/1.1 401 Unauthorized", FailureKind.HttpStatus },
        { "ImageGeneration", "not a picture", "The answer is not a picture (19 bytes of text/html).", "Error: The answer is not a PNG or JPEG picture (19 bytes, text/html", FailureKind.NotAPicture },
        { "DreamBooth", "time-out", "No answer within 1 s.", "Error: No complete answer within 1 s.", FailureKind.TimedOut },
        { "DreamBooth", "404", "The service turned the request away (404 Not Found).", "Error: HTTP/1.1 404", FailureKind.HttpStatus },
        { "DreamBooth", "not a picture", "The picture could not be downloaded: the answer is not a picture (19 bytes of text/html).", "Error downloading image: The answer is not a PNG or JPEG picture (19 bytes, text/html", FailureKind.NotAPicture },
        { "DreamBooth", "not json", "The answer could not be read.", "DreamBoothController on '", FailureKind.ParseError },
        { "MajicMIX", "500", "The service turned the request away (500 Internal Server Error).", "Failed to generate images: HTTP/1.1 500", FailureKind.HttpStatus },
        { "MajicMIX", "not json", "The answer could not be read.", "step sequence: FormatException", FailureKind.ParseError },
        { "MeinaMix", "refused", "Could not reach the service: the connection was refused.", "main-thread task: HttpRequestException", FailureKind.Refused },
        { "MeinaMix", "401", "The service turned the request away (401 Unauthorized).", "main-thread task: HttpRequestException: Response status code does not indicate success: 401", FailureKind.HttpStatus },
        { "StableDiffusion", "500", "The service turned the request away (500 Internal Server Error).", "HTTP/1.1 500 Internal Server Error", FailureKind.HttpStatus },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public async Task EachFailureOfAScreenIsToldInPlainWordsWhileTheLogKeepsTheDetails(string screen, string failure, string said, string logged, FailureKind kind)
    {
        var closed = $"http://127.0.0.1:{ClosedPort.Take()}";
        var token = HubToken.Create();
        await using var hub = await StandIns.StartAsync(new ModelHubServer(token));
        var hubScreen = screen == "ImageGeneration";
        await using var rig = await ServiceRig.StartAsync(screen, adjust: settings =>
        {
            // One second, so that the three-second delay behind "time-out" runs past it.
            settings["Web:TimeoutSeconds"] = "1";
            foreach (var (name, value) in ScreenRig.SettingsFor(hub, token))
                settings[name] = value;
            // Has to come after the loop above, which would otherwise put the hub's working
            // addresses back over the closed one.
            if (failure == "refused")
            {
                foreach (var name in new[] { "ModelHub:InferenceApiBase", "ModelHub:WebAddressBase", "ModelSharing:SiteBase" })
                    settings[name] = closed;
            }
        });
        var reply = Reply(failure);
        hub.Override = _ => reply;
        // For "not a picture" the POST gets null, which leaves the server to answer it normally.
        // Generation then succeeds and only the picture's download meets the HTML, which is why
        // DreamBooth's row speaks of a download.
        rig.Diffusion.Override = request => failure == "not a picture" && request.Method == "POST" ? null : reply;
        rig.Sharing.Override = _ => reply;

        // This screen is started through its component, with no prompt typed, and it is also left
        // out of the picture check at the end.
        if (screen == "StableDiffusion")
            rig.App.Get<Easel.Assets.StableDiffusionAPI>("StableDiffusion").StartImageGeneration();
        else
            rig.Generate("a fox");
        // MeinaMix's exchange is a task of its own, which no step waits for: its error line ends it.
        rig.App.StepUntil(() => rig.App.Errors.Count > 0);
        rig.App.StepUntilIdle();
        rig.App.Step(3);

        // Exactly one error is allowed. The steps after the first one give a second report of the
        // same failure time to appear and fail the test here.
        var line = Assert.Single(rig.App.Log, line => line.Level == LogLevel.Error);
        Assert.Contains(logged, line.Text, StringComparison.Ordinal);
        // The hub's wording is passed only for the hub's screen. It turns "The service turned the
        // request away" into "The model hub turned the request away".
        Assert.Equal(said, PlainWords.For(line, AppWording.Instance, hubScreen ? AppWording.Hub : null));
        Assert.Equal(kind, line.Failure?.Kind);
        Assert.DoesNotMatch(Internals(), said);
        // The picture's place on the screen keeps the failing line too, and it must lead to the
        // same sentence as the log.
        if (screen != "StableDiffusion")
            Assert.Equal(said, PlainWords.For(rig.App.Image("ImageDisplay").LastFailureLine!.Value, AppWording.Instance, hubScreen ? AppWording.Hub : null));
    }

    /// <summary>
    /// The first two rows send the same body, so the status is what decides: a 500 is reported as a
    /// refusal before the body matters. The third is valid JSON with an empty list of choices,
    /// which counts as unreadable too.
    /// </summary>
    [Theory]
    [InlineData(500, "Sorry, not JSON", "The service turned the request away (500 Internal Server Error).")]
    [InlineData(200, "Sorry, not JSON", "The answer could not be read.")]
    [InlineData(200, """{"choices":[]}""", "The answer could not be read.")]
    public async Task AChatAnswerThatFailsIsToldInPlainWords(int status, string answer, string said)
    {
        var key = ChatKey.Create();
        await using var server = await StandIns.StartAsync(new ChatServer(key));
        // The type is written with its namespace because this class has a method called Reply.
        server.Override = _ => Easel.LocalServices.Reply.Text(answer, status, "application/json");
        // One object with one component is the whole scene. Loading it and stepping is enough to
        // cause the exchange, so the test types and taps nothing.
        using var app = new AppHarness(
            AppScenes.Library(["Chat"], ("Chat", """{ "objects": [ { "name": "Assistant", "components": [ { "type": "ChatGPTScript" } ] } ] }""")),
            new Dictionary<string, string?> { ["Chat:Base"] = server.BaseUrl, ["Chat:Key"] = key },
            Easel.Assets.AssetsLibrary.Assembly);
        app.Load("Chat");
        app.Step();
        app.StepUntilIdle();

        var line = Assert.Single(app.Log, line => line.Level == LogLevel.Error);
        Assert.Equal(said, PlainWords.For(line));
        Assert.DoesNotMatch(Internals(), said);
    }

    /// <summary>
    /// A failure not named here must be a status number: "401" becomes a 401 with a small JSON
    /// body, and any other word makes int.Parse throw. "refused" needs no answer, since the
    /// settings already point at a closed port. The two HTML cases send the same bytes; they differ
    /// in which requests receive them and in what the screen expected.
    /// </summary>
    private static Reply? Reply(string failure) => failure switch
    {
        "refused" => null,
        "time-out" => LocalServices.Reply.Delayed(TimeSpan.FromSeconds(3), LocalServices.Reply.Status(200)),
        "not a picture" => LocalServices.Reply.Text("<html>queued</html>", 200, "text/html"),
        "not json" => LocalServices.Reply.Text("<html>queued</html>", 200, "text/html"),
        _ => LocalServices.Reply.Text("{\"error\":\"no\"}", int.Parse(failure, System.Globalization.CultureInfo.InvariantCulture), "application/json"),
    };

}
