/*
 * Runs the StableDiffusion scene against the service that ServiceRig starts, and checks each
 * generation from three sides: the request the service recorded, the file under the app's home,
 * and what the screen and the logs say. A test starts its own rig, generates one or two pictures,
 * then reads rig.Diffusion.Requests, StoredFile and the app's Errors, Infos and labels. The
 * waiting call must come before those reads, because request, answer and file write are only
 * finished once it returns. The collection keeps xUnit from running these tests beside others that
 * use the same class-wide state.
 */
using System.Text.Json;
using Easel.Assets;
using Easel.Engine.Data;
using Easel.LocalServices;
using Easel.LocalServices.ModelHub;
using Easel.LocalServices.StableDiffusionApi;

namespace Easel.App.Tests;

// The Stable Diffusion screen against the offline service (version 3): the hand-written body as
// the service received it, and the stored answer.
[Collection(ClassWideStateCollection.Name)]
public class StableDiffusionApiTests
{
    /// <summary>
    /// The name holds neither prompt nor counter, so a second success lands on the same path as the
    /// first.
    /// </summary>
    private static string StoredFile(ServiceRig rig) => Path.Combine(rig.App.Home, "data", "easel", "generated_image.jpg");

    /// <summary>
    /// Each row pairs a typed prompt with the exact JSON text expected. In the first the prompt is
    /// a, backslash, quote, b: the backslash is doubled and the quote gets its own, which makes
    /// three backslashes before the quote. Control characters without a short form go out as four
    /// hex digits, while the slash and the non-ASCII letters stay as they are.
    /// </summary>
    [Theory]
    [InlineData("a \\\" b", "{\"prompt\":\"a \\\\\\\" b\"}")]
    [InlineData("one\ntwo\rthree\tfour", "{\"prompt\":\"one\\ntwo\\rthree\\tfour\"}")]
    [InlineData("bell\u0001\u001f\b\f end", "{\"prompt\":\"bell\\u0001\\u001f\\b\\f end\"}")]
    [InlineData("a/b café 猫", "{\"prompt\":\"a/b café 猫\"}")]
    [InlineData("", "{\"prompt\":\"\"}")]
    public async Task TheTypedPromptReachesTheServiceEscapedAndParsesBack(string prompt, string body)
    {
        await using var rig = await ServiceRig.StartAsync("StableDiffusion");

        rig.GenerateAndWait(prompt);

        var request = Assert.Single(rig.Diffusion.Requests);
        Assert.Equal(("POST", "/api/v3/dreambooth"), (request.Method, request.Target));
        Assert.Equal(body, request.BodyText);
        // The exact text above pins the form of the escapes; parsing it back shows that they still
        // mean the prompt that was typed.
        Assert.Equal(prompt, JsonSerializer.Deserialize<Dictionary<string, string>>(request.Body)!["prompt"]);
        Assert.Equal("application/json", request.Header("Content-Type"));
        Assert.Equal(rig.Diffusion.Key, request.Header("Api-Key"));
        Assert.Empty(rig.App.Errors);
    }

    [Fact]
    public async Task WithTheDefaultsAndNoKeySetTheDefaultPromptAndThePlaceholderKeyAreSentAndTheRefusalLogged()
    {
        await using var rig = await ServiceRig.StartAsync("StableDiffusion", adjust: settings => settings.Remove("StableDiffusionApi:Key"));

        // Started directly, since GenerateAndWait would bring a prompt of its own; this way the
        // component's default prompt is what goes out.
        rig.App.Get<StableDiffusionAPI>("StableDiffusion").StartImageGeneration();
        rig.App.StepUntilIdle();

        var request = Assert.Single(rig.Diffusion.Requests);
        Assert.Equal("{\"prompt\":\"Your prompt goes here\"}", request.BodyText);
        Assert.Equal("YOUR_API_KEY", request.Header("Api-Key"));
        Assert.Equal(["HTTP/1.1 401 Unauthorized"], rig.App.Errors);
        // A refused request must leave no file, or the error text could pass for a picture.
        Assert.False(File.Exists(StoredFile(rig)));
    }

    [Fact]
    public async Task ASecondSuccessReplacesTheFileAndTheScreenShowsItAndWhereItWent()
    {
        await using var rig = await ServiceRig.StartAsync("StableDiffusion");
        rig.GenerateAndWait("a red kite");
        rig.GenerateAndWait("a blue kite");

        var path = StoredFile(rig);
        var second = ModelPicture.Encode(StableDiffusionApiServer.Version3Model, "a blue kite", PictureFormat.Jpeg);
        Assert.Equal(second, File.ReadAllBytes(path));
        // Every success logs two lines, so skipping two leaves just those of the second
        // generation.
        Assert.Equal(["Image generation successful!", "Image saved to: " + path], rig.App.Infos.Skip(2));
        Assert.Equal(ServiceRig.Decode(second).Pixels, rig.Shown!.Pixels);
        Assert.Equal("Saved to " + path, rig.App.Label("FileLabel"));
        // The prompt history (and its lock file) shares the data folder.
        rig.App.WaitForWrites();
        // GetFiles promises no order, hence the ordinal sort. The complete list also shows that
        // replacing the picture leaves no extra file behind.
        Assert.Equal([Path.GetFileName(path), "prompt-history.json", "prompt-history.json.lock"], Directory.GetFiles(Path.GetDirectoryName(path)!).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [Fact]
    public async Task AJsonAnswerIsStillStoredWithBothLinesAndIsNotShownAsAPicture()
    {
        await using var rig = await ServiceRig.StartAsync("StableDiffusion");
        const string answer = "{\"status\":\"processing\",\"eta\":20}";
        // Status 200 with a JSON body: the status alone makes it a success, so the bytes are
        // stored and both lines logged, and only showing it as a picture fails.
        rig.Diffusion.Override = _ => Reply.Text(answer, 200, "application/json");

        rig.GenerateAndWait("a fox");

        var path = StoredFile(rig);
        Assert.Equal(answer, File.ReadAllText(path));
        Assert.Equal(["Image generation successful!", "Image saved to: " + path], rig.App.Infos);
        Assert.Empty(rig.App.Errors);
        Assert.Null(rig.Shown);
        Assert.EndsWith("(not a picture)", rig.App.Label("FileLabel"), StringComparison.Ordinal);
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public async Task AWriteIntoAReadOnlyFolderLeavesTheEarlierFileWholeAndLogsOneError()
    {
        await using var rig = await ServiceRig.StartAsync("StableDiffusion");
        rig.GenerateAndWait("the first");
        var path = StoredFile(rig);
        var earlier = File.ReadAllBytes(path);
        var folder = Path.GetDirectoryName(path)!;
        // The first generation has to finish before the folder is locked, so that there is an
        // earlier file to compare with. The lock covers the second generation only.
        using (new ReadOnlyFolder(folder))
            rig.GenerateAndWait("the second");

        Assert.Equal(earlier, File.ReadAllBytes(path));
        // The prompt history in the same folder says on its own line that it could not be written.
        var error = Assert.Single(rig.App.Errors, line => !line.StartsWith("The prompt history cannot be written", StringComparison.Ordinal));
        Assert.StartsWith("StableDiffusionAPI on 'StableDiffusion', step sequence: ", error, StringComparison.Ordinal);
        // The one line comes from the first generation; the failed write must not report a saved
        // image.
        Assert.Single(rig.App.Infos, line => line.StartsWith("Image saved to: ", StringComparison.Ordinal));
    }
}
