/*
 * Runs the DreamBooth screen against the offline version 4 service, where one picture takes two
 * requests: a POST that answers with addresses, then a GET for the picture. Generate fills both
 * prompt fields, starts the run and returns when the app has settled, after which tests read the
 * recorded requests, the log, the shown texture and the gallery. Override replaces chosen answers;
 * where it returns null the service answers by itself, so a test can spoil one of the two requests
 * and leave the other alone.
 */
using System.Text.Json;
using Easel.Engine.Graphics;
using Easel.Engine.Ui;
using Easel.LocalServices;
using Easel.LocalServices.StableDiffusionApi;

namespace Easel.App.Tests;

// The DreamBooth screen against the offline service (version 4): the parameter record as the
// service received it, the answers it can give, the download and the view's size, and Save.
[Collection(ClassWideStateCollection.Name)]
public class DreamBoothTests
{
    /// <summary>
    /// The order matters, since it is compared with the order of members in the received body.
    /// </summary>
    private static readonly string[] Members =
    [
        "key", "model_id", "prompt", "negative_prompt", "width", "height", "samples", "num_inference_steps",
        "safety_checker", "enhance_prompt", "seed", "guidance_scale", "multi_lingual", "panorama", "self_attention",
        "upscale", "embeddings_model", "lora_model", "tomesd", "use_karras_sigmas", "vae", "lora_strength",
        "scheduler", "webhook", "track_id",
    ];

    /// <summary>
    /// The download starts only after the first answer has been read, so the second wait covers
    /// work begun just as the first one ended.
    /// </summary>
    private static void Settle(ServiceRig rig)
    {
        rig.App.StepUntilIdle();
        rig.App.StepUntilIdle();
    }

    private static void Generate(ServiceRig rig, string prompt, string negative = "")
    {
        // Written on every call, so leaving the argument out clears the text of an earlier run.
        rig.App.Get<Easel.Engine.Ui.TextField>("NegativePromptInputField").Text = negative;
        rig.Generate(prompt);
        Settle(rig);
    }

    /// <summary>
    /// Empty prompts are sent as well. The other row holds quotes, backslashes and a line break,
    /// which must come back unchanged after parsing.
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("a \"quoted\" C:\\path\\ cat", "blur\nnoise")]
    public async Task TheRecordArrivesWithItsTwentyFiveMembersInOrderAndTheKeyOnlyInTheBody(string prompt, string negative)
    {
        await using var rig = await ServiceRig.StartAsync("DreamBooth");

        Generate(rig, prompt, negative);

        // The first request is the POST; the download comes after it.
        var request = rig.Diffusion.Requests[0];
        Assert.Equal(("POST", "/api/v4/dreambooth", "application/json"), (request.Method, request.Target, request.Header("Content-Type")));
        Assert.DoesNotContain(request.Headers.Keys, name => name.Contains("key", StringComparison.OrdinalIgnoreCase));
        using var body = JsonDocument.Parse(request.Body);
        var members = body.RootElement.EnumerateObject().ToList();
        Assert.Equal(Members, members.Select(m => m.Name));
        // Numbers and switches travel as strings, such as "512"; guidance_scale alone is a JSON
        // number.
        Assert.All(members.Where(m => m.Name != "guidance_scale"), m => Assert.Equal(JsonValueKind.String, m.Value.ValueKind));
        Assert.Equal(7.5, body.RootElement.GetProperty("guidance_scale").GetDouble());
        string Text(string name) => body.RootElement.GetProperty(name).GetString()!;
        Assert.Equal((rig.Diffusion.Key, "meinamix", prompt, negative), (Text("key"), Text("model_id"), Text("prompt"), Text("negative_prompt")));
        Assert.Equal(("512", "512", "1", "30"), (Text("width"), Text("height"), Text("samples"), Text("num_inference_steps")));
        Assert.All(["seed", "embeddings_model", "lora_model", "vae", "lora_strength", "webhook", "track_id"], name => Assert.Equal("", Text(name)));
        // Checked on the raw text, which shows that no white space stands between the last
        // members.
        Assert.EndsWith("\"scheduler\":\"UniPCMultistepScheduler\",\"webhook\":\"\",\"track_id\":\"\"}", request.BodyText, StringComparison.Ordinal);
    }

    [Fact]
    public async Task TheDownloadedPictureIsShownAtItsOwnSizeAndSaveStoresItInTheGallery()
    {
        await using var rig = await ServiceRig.StartAsync("DreamBooth");
        Assert.False(rig.App.Get<Button>("SaveButton").Interactable);
        // A tap on the disabled button must do nothing, so the log stays empty.
        rig.App.Tap("SaveButton");
        Assert.Empty(rig.App.Log);

        Generate(rig, "a lighthouse", "fog");
        Assert.True(rig.App.Get<Button>("SaveButton").Interactable);

        // The service draws its picture from model, prompt and negative prompt, so the same call
        // gives the pixels to expect.
        var expected = ServiceRig.Decode(StableDiffusionApiServer.Version4Picture("meinamix", "a lighthouse", "fog"));
        Assert.Equal(expected.Pixels, rig.Shown!.Pixels);
        // Its own 512 pixels fill the portrait area and stand centred in the larger wide one.
        var view = rig.App.Image("ImageDisplay");
        Assert.Equal(new LayoutRect(14, 158, 512, 512), view.PictureRect);
        rig.App.World.Arrangement = Arrangement.Wide;
        // The size stays 512 by 512 and only the corner moves, which puts the picture's centre at
        // (350, 409).
        Assert.Equal(new LayoutRect(94, 153, 512, 512), view.PictureRect);
        rig.App.World.Arrangement = Arrangement.Portrait;
        Assert.StartsWith("Response: {", rig.App.Infos[0], StringComparison.Ordinal);
        Assert.Equal("GET", rig.Diffusion.Requests[1].Method);

        // Two taps make two saves under the same album and file name.
        rig.App.Tap("SaveButton");
        rig.App.Tap("SaveButton");
        rig.App.StepUntil(() => rig.App.Gallery.Saves.Count >= 2);
        Assert.Equal(2, rig.App.Gallery.Saves.Count);
        Assert.All(rig.App.Gallery.Saves, saved => Assert.Equal(("My Images", "generated_image.png"), (saved.Album, saved.FileName)));
        // Pixels are compared and not file bytes, because the saved file also carries the text
        // notes read below.
        Assert.Equal(expected.Pixels, ServiceRig.Decode(rig.App.Gallery.Saves[0].Bytes).Pixels);
        var notes = PngText.Read(rig.App.Gallery.Saves[0].Bytes);
        Assert.Equal(("a lighthouse", "meinamix", "Easel"), (PngText.Find(notes, "parameters"), PngText.Find(notes, "Model"), PngText.Find(notes, "Software")));
        Assert.Empty(rig.App.Errors);
    }

    [Fact]
    public async Task OfSeveralAddressesOnlyTheFirstIsDownloaded()
    {
        await using var rig = await ServiceRig.StartAsync("DreamBooth");
        Generate(rig, "first");
        Generate(rig, "second");
        // The two earlier runs supply real addresses. Reversed, the picture of "second" comes
        // first in the answer.
        var addresses = rig.Diffusion.Requests.Where(r => r.Method == "GET").Select(r => rig.Diffusion.BaseUrl + r.Target).ToArray();
        rig.Diffusion.Override = r => r.Method == "POST" ? Reply.Text(JsonSerializer.Serialize(new { output = addresses.Reverse() }), 200, "application/json") : null;

        Generate(rig, "again");

        var downloads = rig.Diffusion.Requests.Where(r => r.Method == "GET").ToList();
        // Two downloads came from the earlier runs, so the answer with two addresses caused just
        // one more.
        Assert.Equal(3, downloads.Count);
        Assert.Equal(downloads[1].Target, downloads[2].Target);
        Assert.Equal(ServiceRig.Decode(StableDiffusionApiServer.Version4Picture("meinamix", "second", "")).Pixels, rig.Shown!.Pixels);
        Assert.Empty(rig.App.Errors);
    }

    [Theory]
    [InlineData("empty output", "{\"status\":\"success\",\"output\":[]}", "Error downloading image: the answer holds no image address.")]
    [InlineData("no output", "{\"status\":\"processing\",\"fetch_result\":\"later\"}", "Error downloading image: the answer holds no image address.")]
    [InlineData("empty address", "{\"output\":[\"\"]}", "Error downloading image: the answer holds no image address.")]
    [InlineData("other scheme", "{\"output\":[\"file:///etc/passwd\"]}", "Error downloading image: the image address is not an http or https address.")]
    [InlineData("download fails", "{\"output\":[\"{base}/pictures/gone.png\"]}", "Error downloading image: HTTP/1.1 404 Not Found")]
    [InlineData("not a picture", "{\"output\":[\"{base}/api/v3/dreambooth\"]}", "Error downloading image: HTTP/1.1 405 Method Not Allowed")]
    [InlineData("another local host", "{\"output\":[\"{otherhost}/pictures/x.png\"]}", "Error downloading image: The host localhost is refused: the service is on this machine or a private network, and sends us only to its own host.")]
    [InlineData("a private network", "{\"output\":[\"http://10.255.255.1/x.png\"]}", "Error downloading image: The host 10.255.255.1 is refused: ")]
    [InlineData("not json", "<html>busy</html>", "DreamBoothController on 'DreamBoothScreen', step sequence: FormatException: ")]
    [InlineData("service refuses", "", "Error: HTTP/1.1 500 Internal Server Error")]
    public async Task AnAnswerWithoutAPictureLogsOneErrorAndKeepsThePictureShown(string answerKind, string answer, string error)
    {
        await using var rig = await ServiceRig.StartAsync("DreamBooth");
        Generate(rig, "before");
        var before = rig.Shown;
        var body = answer.Replace("{base}", rig.Diffusion.BaseUrl, StringComparison.Ordinal)
            .Replace("{otherhost}", rig.Diffusion.BaseUrl.Replace("127.0.0.1", "localhost", StringComparison.Ordinal), StringComparison.Ordinal);
        // Only the POST target is replaced, so downloads from {base} reach the service itself: the
        // unknown picture gives 404, and a GET on the v3 address gives 405.
        rig.Diffusion.Override = r => r.Target == "/api/v4/dreambooth"
            ? answerKind == "service refuses" ? Reply.Status(500) : Reply.Text(body, 200, "application/json")
            : null;

        Generate(rig, "after");

        // Compared by its beginning, because some rows give only the first part of the message.
        Assert.StartsWith(error, Assert.Single(rig.App.Errors), StringComparison.Ordinal);
        // The very same texture object must remain, not just an equal picture.
        Assert.Same(before, rig.Shown);
        Assert.Equal(512f, rig.App.Image("ImageDisplay").PictureRect!.Value.Width);
        // The answer is logged before it is judged, so even a useless body appears in full. A
        // refused request has no such line.
        if (answerKind != "service refuses")
            Assert.Equal("Response: " + body, rig.App.Infos[^1]);
    }

    [Fact]
    public async Task ADownloadThatIsNotAPictureIsAFailure()
    {
        await using var rig = await ServiceRig.StartAsync("DreamBooth");
        // The download succeeds here, so it is the content that fails. The message gives the
        // length of "not a picture", 13 bytes, and its content type.
        rig.Diffusion.Override = r => r.Method == "GET" ? Reply.Text("not a picture") : null;

        Generate(rig, "text");

        Assert.Equal(["Error downloading image: The answer is not a PNG or JPEG picture (13 bytes, text/plain; charset=utf-8)."], rig.App.Errors);
        // No earlier run had shown a picture, so the view is still empty.
        Assert.Null(rig.Shown);
    }
}
