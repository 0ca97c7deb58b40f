/*
 * Drives one image screen end to end: a ServiceRig starts the app with a local server behind it, a
 * prompt is generated, and the app is stepped by hand until the answer has been handled. The tests
 * then compare the request the server recorded with what the app holds: its count label, shown
 * picture, error log and number of open web requests. Setting rig.Sharing.Override replaces the
 * server's own answer, and it must be set before the generate call it is meant for. Each test
 * starts its own rig, so counts and logs begin empty.
 */
using System.Text.Json;
using Easel.Engine.Graphics;
using Easel.LocalServices;
using Easel.LocalServices.ModelSharing;

namespace Easel.App.Tests;

// The MajicMIX screen against the offline model-sharing API: the record and its two headers, the
// collected image texts, what is shown of them, and that every request is disposed on every way out.
[Collection(ClassWideStateCollection.Name)]
public class MajicMixTests
{
    /// <summary>
    /// Builds the same picture the server would make for this prompt and index, so a test can plant
    /// it in an answer and later compare pixels with MajicMixPicture called with the same two
    /// values.
    /// </summary>
    private static string Base64(string prompt, int index) => Convert.ToBase64String(ModelSharingServer.MajicMixPicture(prompt, index));

    private static Reply Images(params string[] images) =>
        Reply.Text(JsonSerializer.Serialize(new { status = "success", images }), 200, "application/json");

    [Fact]
    public async Task TheCompactRecordAndItsTwoHeadersReachTheApiAndThePictureIsShown()
    {
        await using var rig = await ServiceRig.StartAsync("MajicMIX");

        rig.GenerateAndWait("a cat");

        var request = Assert.Single(rig.Sharing.Requests);
        Assert.Equal(("POST", "/v1/models/majicmix-realistic/generate"), (request.Method, request.Target));
        Assert.Equal("{\"prompt\":\"a cat\",\"num_images\":1,\"temperature\":0.5,\"max_length\":1024}", request.BodyText);
        Assert.Equal(("application/json", rig.Sharing.ApiKey), (request.Header("Content-Type"), request.Header("key")));
        Assert.Equal("Images received: 1", rig.App.Label("CountLabel"));
        // Compares decoded pixels rather than file bytes, because the shown picture is held
        // decoded.
        Assert.Equal(ServiceRig.Decode(ModelSharingServer.MajicMixPicture("a cat", 0)).Pixels, rig.Shown!.Pixels);
        Assert.Equal(0, rig.App.World.Web.OpenRequests);
        Assert.Empty(rig.App.Log);

        // The save ends some frames after the tap, so the app is stepped until the gallery holds
        // it. The saved bytes must decode to the shown pixels and also carry the prompt and model
        // as PNG text.
        rig.App.Tap("SaveButton");
        rig.App.StepUntil(() => rig.App.Gallery.Saves.Count > 0);
        var saved = Assert.Single(rig.App.Gallery.Saves).Bytes;
        Assert.Equal(rig.Shown.Pixels, ServiceRig.Decode(saved).Pixels);
        var notes = PngText.Read(saved);
        Assert.Equal(("a cat", "majicmix-realistic"), (PngText.Find(notes, "parameters"), PngText.Find(notes, "Model")));
    }

    [Fact]
    public async Task ThreeImagesThenThreeMoreAreCountedInOrderAndTheLatestIsShown()
    {
        await using var rig = await ServiceRig.StartAsync("MajicMIX");
        var round = 0;
        rig.Sharing.Override = _ =>
        {
            // The round number makes each answer's pictures distinct: the first request uses index
            // 3 and the second index 6. Interlocked keeps the count right even if the server calls
            // this away from the test's thread.
            var r = Interlocked.Increment(ref round);
            // Mixes bare base64 with a data address, so both forms have to be accepted within one
            // answer.
            return Images(Base64("a", r * 3), "data:image/jpeg;base64," + Base64("b", r * 3), Base64("c", r * 3));
        };

        rig.GenerateAndWait("one");
        Assert.Equal("Images received: 3", rig.App.Label("CountLabel"));
        // The last entry of the answer is the one shown, hence "c" and not "a" or "b".
        Assert.Equal(ServiceRig.Decode(ModelSharingServer.MajicMixPicture("c", 3)).Pixels, rig.Shown!.Pixels);
        rig.GenerateAndWait("two");

        // The count adds up over answers, 3 + 3 = 6, and does not restart with each generate.
        Assert.Equal("Images received: 6", rig.App.Label("CountLabel"));
        Assert.Equal(ServiceRig.Decode(ModelSharingServer.MajicMixPicture("c", 6)).Pixels, rig.Shown!.Pixels);
        Assert.Empty(rig.App.Log);
    }

    [Fact]
    public async Task AnImageGivenByAddressIsDownloadedAndTextThatIsNoPictureIsCountedButNotShown()
    {
        await using var rig = await ServiceRig.StartAsync("MajicMIX");
        await using var pictures = await LoopbackServer.StartAsync();
        pictures.Respond = _ => Reply.Bytes(ModelSharingServer.MajicMixPicture("far", 0), "image/jpeg");
        rig.Sharing.Override = _ => Images(pictures.BaseUrl + "/p/1.jpg");
        rig.GenerateAndWait("by address");
        // The picture itself comes from a second request, to the other server, so the app is
        // stepped until that download has ended too.
        rig.App.StepUntilIdle();
        var shown = rig.Shown;
        Assert.Equal(ServiceRig.Decode(ModelSharingServer.MajicMixPicture("far", 0)).Pixels, shown!.Pixels);

        rig.Sharing.Override = _ => Images("still working, try later");
        rig.GenerateAndWait("text");

        Assert.Equal("Images received: 2", rig.App.Label("CountLabel"));
        // Same checks the reference: the earlier picture object must be left in place, not rebuilt
        // or cleared. The count still rises from 1 to 2.
        Assert.Same(shown, rig.Shown);
        Assert.Equal(["MajicMIX: the latest image is not a PNG or JPEG picture nor an image address; it is counted, not shown."], rig.App.Errors);
        Assert.Equal(0, rig.App.World.Web.OpenRequests);
    }

    /// <summary>
    /// The empty error stands for an answer that is valid JSON but has no images: it logs no error
    /// and adds nothing to the count.
    /// </summary>
    [Theory]
    [InlineData("refused", "Failed to generate images: HTTP/1.1 401 Unauthorized")]
    [InlineData("not json", "MajicMIXAPI on 'MajicMIXScreen', step sequence: FormatException: ")]
    [InlineData("no images", "")]
    public async Task EveryWayOutDisposesTheRequestAndLeavesTheCountAsItWas(string answer, string error)
    {
        await using var rig = await ServiceRig.StartAsync("MajicMIX");
        rig.Sharing.Override = _ => answer switch
        {
            "refused" => Reply.Text("{\"status\":\"error\",\"message\":\"Invalid key.\"}", 401, "application/json"),
            "not json" => Reply.Text("<html>oops</html>", 200, "text/html"),
            _ => Reply.Text("{\"status\":\"processing\"}", 200, "application/json"),
        };

        rig.GenerateAndWait("x");

        // An error that starts with the expected text is replaced by that text before comparing,
        // so the exception's own wording after "FormatException: " is left open while the number
        // of errors is still exact.
        Assert.Equal(error.Length == 0 ? [] : [error], rig.App.Errors.Select(e => e.StartsWith(error, StringComparison.Ordinal) ? error : e));
        Assert.Equal("Images received: 0", rig.App.Label("CountLabel"));
        Assert.Null(rig.Shown);
        Assert.Equal(0, rig.App.World.Web.OpenRequests);
    }

    [Fact]
    public async Task ASequenceDroppedWhileItWaitsDisposesItsRequest()
    {
        await using var rig = await ServiceRig.StartAsync("MajicMIX");
        rig.Sharing.Override = _ => Reply.Delayed(TimeSpan.FromSeconds(2), Images(Base64("late", 0)));
        rig.Generate("late");
        // Waiting until the server has the request makes sure it is really in flight when its
        // screen is destroyed; the two-second delay keeps it unanswered.
        rig.App.StepUntil(() => rig.Sharing.Requests.Count == 1);
        Assert.Equal(1, rig.App.World.Web.OpenRequests);

        rig.App.World.Destroy(rig.App.Object("MajicMIXScreen"));
        rig.App.Step(2);

        Assert.Equal(0, rig.App.World.Web.OpenRequests);
        // Steps on after the drop, so anything still pending would have its chance to log a line
        // or show a picture.
        rig.App.StepUntilIdle();
        Assert.Empty(rig.App.Log);
        Assert.Null(rig.Shown);
    }
}
