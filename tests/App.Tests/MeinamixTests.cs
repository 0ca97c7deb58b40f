/*
 * Checks a screen that posts a prompt and gets the picture itself back as the answer's body. Each
 * test starts a ServiceRig, optionally with changed settings or an Override for the server, then
 * generates and steps the app until either a new picture or a new error appears. Failure tests
 * first show a good picture and then require that same object to remain. Save tests switch the
 * process's current directory to the app's home just for the tap, then wait for the world's
 * running saves to end before reading the file.
 */
using System.Text.Json;
using Easel.Engine.Graphics;
using Easel.Engine.Ui;
using Easel.LocalServices;
using Easel.LocalServices.ModelHub;
using Easel.LocalServices.ModelSharing;

namespace Easel.App.Tests;

// The MeinaMix screen against the offline model-sharing site, through the platform's HTTP client:
// the body and headers as the site received them, failures, quick taps, and Save's file.
[Collection(ClassWideStateCollection.Name)]
public class MeinamixTests
{
    /// <summary>
    /// Generates and steps until the outcome the caller expects: a different picture object, or one
    /// more error than before. The flag has to match the planned answer, since the loop watches
    /// just that one sign. Three more steps let later effects of the same answer show up before the
    /// caller asserts.
    /// </summary>
    private static Texture? GenerateAndWait(ServiceRig rig, string prompt, bool expectPicture = true)
    {
        var before = rig.Shown;
        var errors = rig.App.Errors.Count;
        rig.Generate(prompt);
        rig.App.StepUntil(() => expectPicture ? !ReferenceEquals(before, rig.Shown) : rig.App.Errors.Count > errors);
        rig.App.Step(3);
        return rig.Shown;
    }

    /// <summary>
    /// The expected picture comes from the encoder with the same model and prompt, which works
    /// because equal input gives equal pixels.
    /// </summary>
    private static byte[] Picture(string prompt) => ModelPicture.Encode(ModelSharingServer.MeinaMixModel, prompt, PictureFormat.Png);

    // Save writes a bare name, so the test runs in a folder of its own; the collection keeps it the only one.
    private static T InCurrentDirectory<T>(string folder, Func<T> work) => CurrentDirectory.During(folder, work);

    // The encode runs on a worker: the save has ended once the world counts none under way.
    private static void SaveAndWait(ServiceRig rig)
    {
        // Just the tap runs inside the folder; the waiting happens after the old directory is
        // back. The file still has to land in Home, so the bare name must be resolved during the
        // tap.
        InCurrentDirectory(rig.App.Home, () =>
        {
            rig.App.Tap("SaveButton");
            return 0;
        });
        rig.App.StepUntil(() => rig.App.World.Saves.Running.Count == 0);
        rig.App.Step();
    }

    /// <summary>
    /// The cases cover plain text, an empty prompt, which is still sent, and characters JSON must
    /// escape: a quote, a backslash and a control character.
    /// </summary>
    [Theory]
    [InlineData("a cat", "{\"prompt\": \"a cat\"}")]
    [InlineData("", "{\"prompt\": \"\"}")]
    [InlineData("say \"hi\" \\ bye\u0001", "{\"prompt\": \"say \\\"hi\\\" \\\\ bye\\u0001\"}")]
    public async Task TheBodyIsOneMemberObjectWithTheKeyHeaderAndPlainJsonContentType(string prompt, string body)
    {
        await using var rig = await ServiceRig.StartAsync("MeinaMix");

        GenerateAndWait(rig, prompt);

        var request = Assert.Single(rig.Sharing.Requests);
        Assert.Equal(("POST", "/models/7240/meinamix"), (request.Method, request.Target));
        // Comparing bytes fixes the exact layout, including the single space after the colon. For
        // "a cat" that is 19 bytes: 11 up to and including that space, 7 for the quoted prompt and
        // 1 for the closing brace.
        Assert.Equal(System.Text.Encoding.UTF8.GetBytes(body), request.Body);
        if (prompt == "a cat")
            Assert.Equal(19, request.Body.Length);
        using var parsed = JsonDocument.Parse(request.Body);
        // Parsing the body back proves that the escapes give the original prompt, independently of
        // the literal above.
        Assert.Equal(prompt, Assert.Single(parsed.RootElement.EnumerateObject(), m => m.Name == "prompt").Value.GetString());
        Assert.Single(parsed.RootElement.EnumerateObject());
        Assert.Equal("application/json", request.Header("Content-Type"));
        Assert.Matches("^<[0-9a-f]{32}>$", request.Header("x-api-key"));
        Assert.Equal(rig.Sharing.SiteKey, request.Header("x-api-key"));
        // The first set is the allowed superset: a listed header may be missing, but one outside
        // the list, such as User-Agent, fails the test.
        Assert.Subset(new HashSet<string>(["Host", "Content-Type", "Content-Length", "x-api-key"], StringComparer.OrdinalIgnoreCase), request.Headers.Keys.ToHashSet(StringComparer.OrdinalIgnoreCase));
        Assert.Equal(ServiceRig.Decode(Picture(prompt)).Pixels, rig.Shown!.Pixels);
        Assert.Empty(rig.App.Log);
    }

    [Fact]
    public async Task CancelEndsTheWaitQuietlyAndThePictureStaysAsItWas()
    {
        await using var rig = await ServiceRig.StartAsync("MeinaMix");
        // Thirty seconds is far longer than the test needs, so the wait can end only through
        // Cancel.
        rig.Sharing.Override = _ => Reply.Delayed(TimeSpan.FromSeconds(30), Reply.Status(200));
        rig.Generate("a slow cat");
        var wait = Assert.Single(rig.App.World.Steps.Waiting);

        // Cancel reports true when it found the wait, but the wait leaves the list during later
        // steps, so the app has to run on before the checks.
        Assert.True(rig.App.World.Steps.Cancel(wait.Exchange));
        rig.App.StepUntil(() => !rig.App.World.Steps.Waiting.Any());
        rig.App.Step(3);

        Assert.Null(rig.Shown);
        Assert.Empty(rig.App.Errors);
        Assert.Contains(rig.App.Infos, line => line.StartsWith("Cancelled: 'MeinaMixScreen' stops waiting", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(404, "404 (Not Found)")]
    [InlineData(500, "500 (Internal Server Error)")]
    public async Task AFailingStatusLeavesOneErrorAndThePictureShown(int status, string words)
    {
        await using var rig = await ServiceRig.StartAsync("MeinaMix");
        // A picture is shown first so that the last assertion can tell "kept" from "never had
        // one".
        var before = GenerateAndWait(rig, "a boat");
        rig.Sharing.Override = _ => Reply.Text("{\"error\":\"no\"}", status, "application/json");

        GenerateAndWait(rig, "a storm", expectPicture: false);

        Assert.Contains(words, Assert.Single(rig.App.Errors), StringComparison.Ordinal);
        Assert.Same(before, rig.Shown);
    }

    [Fact]
    public async Task TheScreenWaitsInItsPictureAreaAndAFailureStaysThereUntilTheNextPicture()
    {
        await using var rig = await ServiceRig.StartAsync("MeinaMix");
        var area = rig.App.Image("ImageDisplay");
        // The delay leaves a frame in which the wait can be seen before the 404 ends it.
        rig.Sharing.Override = _ => Reply.Delayed(TimeSpan.FromMilliseconds(300), Reply.Status(404));

        rig.Generate("a storm");
        rig.App.Step();
        // The wait's owner has to lead to the screen's image control; the same control then holds
        // the failure text.
        Assert.Same(area, PictureAreas.Of(Assert.Single(rig.App.World.Steps.Waiting).Owner));
        rig.App.StepUntil(() => rig.App.Errors.Count > 0);
        rig.App.Step();
        Assert.Empty(rig.App.World.Steps.Waiting);
        Assert.Contains("404 (Not Found)", area.LastFailure, StringComparison.Ordinal);

        // Without an override the server answers by itself again, and the new picture must clear
        // the stored failure.
        rig.Sharing.Override = null;
        GenerateAndWait(rig, "a boat");
        Assert.Null(area.LastFailure);
    }

    [Fact]
    public async Task AnAnswerThatIsNotAPictureIsOneErrorAndNothingNewIsShown()
    {
        await using var rig = await ServiceRig.StartAsync("MeinaMix");
        var before = GenerateAndWait(rig, "a boat");
        rig.Sharing.Override = _ => Reply.Text("<html>queued</html>", 200, "text/html");

        GenerateAndWait(rig, "a storm", expectPicture: false);

        // The 19 bytes are the length of the HTML text sent above: 6 + 6 + 7.
        Assert.Equal(["MeinaMix: the answer is not a PNG or JPEG picture (19 bytes); nothing new is shown."], rig.App.Errors);
        Assert.Same(before, rig.Shown);
    }

    [Fact]
    public async Task OfTwoQuickTapsTheLastToFinishStaysAndIsWhatSaveWrites()
    {
        await using var rig = await ServiceRig.StartAsync("MeinaMix");
        // Returning null passes the request on to the server's normal answer, so only the "slow"
        // prompt is held back for half a second.
        rig.Sharing.Override = r => r.BodyText.Contains("slow", StringComparison.Ordinal)
            ? Reply.Delayed(TimeSpan.FromMilliseconds(500), Reply.Bytes(Picture("slow"), "image/png"))
            : null;

        rig.Generate("slow");
        rig.Generate("quick");
        rig.App.StepUntil(() => rig.Shown is not null);
        Assert.Equal(ServiceRig.Decode(Picture("quick")).Pixels, rig.Shown!.Pixels);
        var quick = rig.Shown;
        // The slow answer was asked for first but arrives second, and it replaces the quick one.
        // Order of arrival decides, not order of tapping.
        rig.App.StepUntil(() => !ReferenceEquals(quick, rig.Shown));

        SaveAndWait(rig);
        var saved = File.ReadAllBytes(Path.Combine(rig.App.Home, "meinamix.png"));
        Assert.Equal(2, rig.Sharing.Requests.Count);
        Assert.Equal(ServiceRig.Decode(Picture("slow")).Pixels, ServiceRig.Decode(saved).Pixels);
        Assert.Empty(rig.App.Log);
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public async Task SaveBeforeAPictureWritesNothingAndAFailedWriteKeepsTheEarlierFile()
    {
        await using var rig = await ServiceRig.StartAsync("MeinaMix");
        var file = Path.Combine(rig.App.Home, "meinamix.png");
        // With no picture the button is not interactable, so the tap that follows must have no
        // effect, not even a log line.
        Assert.False(rig.App.Get<Button>("SaveButton").Interactable);
        InCurrentDirectory(rig.App.Home, () =>
        {
            rig.App.Tap("SaveButton");
            return 0;
        });
        Assert.Empty(rig.App.Log);
        Assert.False(File.Exists(file));

        GenerateAndWait(rig, "first");
        SaveAndWait(rig);
        var earlier = File.ReadAllBytes(file);
        GenerateAndWait(rig, "second");
        // The folder has to stay read-only until the write has been tried, which holds because
        // SaveAndWait returns only when no save is running.
        using (new ReadOnlyFolder(rig.App.Home))
            SaveAndWait(rig);

        // The second picture differs from the first, so equal bytes mean the failed save neither
        // replaced nor cut short the existing file.
        Assert.Equal(earlier, File.ReadAllBytes(file));
        Assert.Single(rig.App.Errors);
    }

    /// <summary>
    /// The limit must hold both when the length is announced up front and when the size shows only
    /// as bytes arrive.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task AnAnswerOverTheSizeLimitIsOneErrorAtTheCapAndThePictureStays(bool declareLength)
    {
        await using var rig = await ServiceRig.StartAsync("MeinaMix", adjust: s => s["Web:MaxResponseMiB"] = "1");
        var before = GenerateAndWait(rig, "a boat");
        // 1L << 30 is 1 GiB, 1024 times the 1 MiB limit set for this rig.
        rig.Sharing.Override = _ => Reply.Zeros(1L << 30, declareLength);

        GenerateAndWait(rig, "a storm", expectPicture: false);

        Assert.Equal(["MeinaMix: The answer is larger than the limit of 1 MiB (setting Web:MaxResponseMiB). Nothing new is shown."], rig.App.Errors);
        Assert.Same(before, rig.Shown);
        Assert.Empty(rig.App.World.Steps.Waiting);
    }

    [Fact]
    public async Task AnAnswerSlowerThanTheTimeLimitEndsAtTheLimitWithOneError()
    {
        await using var rig = await ServiceRig.StartAsync("MeinaMix", adjust: s => s["Web:TimeoutSeconds"] = "1");
        // The answer would come after 8 s against a limit of 1 s, so an error can only come from
        // the limit.
        rig.Sharing.Override = _ => Reply.Delayed(TimeSpan.FromSeconds(8), Reply.Bytes(Picture("late"), "image/png"));

        GenerateAndWait(rig, "a storm", expectPicture: false);

        Assert.Equal(["MeinaMix: no complete answer within 1 s; nothing new is shown."], rig.App.Errors);
        Assert.Null(rig.Shown);
        Assert.Empty(rig.App.World.Steps.Waiting);
    }

    [Fact]
    public async Task QuittingFinishesASaveUnderWayOrNamesItWhenTimeRunsOut()
    {
        await using var rig = await ServiceRig.StartAsync("MeinaMix");
        GenerateAndWait(rig, "a boat");
        var file = Path.Combine(rig.App.Home, "meinamix.png");
        InCurrentDirectory(rig.App.Home, () =>
        {
            rig.App.Tap("SaveButton");
            return 0;
        });

        // No frame runs from here on, as at quit: the encode's end must still be brought to the main thread.
        Assert.Equal([file], rig.App.World.FinishSaves(TimeSpan.Zero));
        // The zero wait above returned the unfinished file's path without giving the save up; this
        // call waits for the same save, and an empty list means that nothing was left unfinished.
        Assert.Empty(rig.App.World.FinishSaves(TimeSpan.FromSeconds(30)));
        Assert.Equal(ServiceRig.Decode(Picture("a boat")).Pixels, ServiceRig.Decode(File.ReadAllBytes(file)).Pixels);
    }
}
