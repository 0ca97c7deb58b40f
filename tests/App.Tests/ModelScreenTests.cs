/*
 * Drives a model screen through generating and saving, and checks the picture shown, the Save
 * button, the log and the gallery after each outcome. Most tests start a ScreenRig, set the hub's
 * Override to shape the next answers, generate, and compare pixels with what ModelPicture encodes
 * for the same model and prompt. Two rules run through them: a failure leaves the earlier picture
 * and its Save listener in place, and Save holds one listener however many pictures have arrived.
 * An Override stays in force until it is replaced or set to null, so tests that need a normal
 * answer afterwards clear it.
 */
using Easel.Assets;
using Easel.Desktop.Platform;
using Easel.Engine.Services;
using Easel.Engine.Ui;
using Easel.LocalServices;
using Easel.LocalServices.ModelHub;

namespace Easel.App.Tests;

// A model screen's exchange and its saving, against the offline hub on loopback.
[Collection(ClassWideStateCollection.Name)]
public class ModelScreenTests
{
    /// <summary>
    /// Has to be the model of the screen the rig opens when no name is given, because the expected
    /// pictures are computed from it and the prompt.
    /// </summary>
    private const string Model = "stablediffusionapi/anything-v5";

    [Fact]
    public async Task ASuccessShowsAndKeepsThePictureAndMakesSaveWork()
    {
        await using var rig = await ScreenRig.StartAsync();
        Assert.False(rig.Save.Interactable);

        rig.GenerateAndWait("a red fox in snow");
        rig.App.Step(30);

        // The hub's picture depends on model and prompt, so encoding the same pair here gives the
        // expected pixels. Both sides are decoded, which keeps the comparison to pixels rather
        // than file bytes.
        var expected = ScreenRig.Decode(ModelPicture.Encode(Model, "a red fox in snow", PictureFormat.Png));
        var shown = rig.Shown!;
        Assert.Equal((512, 512), (shown.Width, shown.Height));
        Assert.Equal(expected.Pixels, shown.Pixels);
        Assert.True(rig.Save.Interactable);
        // The button had to be disabled before the picture came. A second listener here would make
        // one tap save twice.
        Assert.Equal(1, rig.Save.ListenerCount);

        rig.TapSave();
        var saved = Assert.Single(rig.App.Gallery.Saves);
        Assert.Equal(("My Images", "generated_image.png"), (saved.Album, saved.FileName));
        Assert.Equal(expected.Pixels, ScreenRig.Decode(saved.Bytes).Pixels);
        Assert.Equal(["Image saved to photo album: /gallery/My Images/generated_image.png"], rig.App.Infos);
        Assert.Empty(rig.App.Errors);
    }

    [Fact]
    public async Task OfTwoQuickTapsThePictureThatArrivesLastStaysAndAfterThreeSuccessesOneSaveTapSavesOnce()
    {
        await using var rig = await ScreenRig.StartAsync();
        var first = ModelPicture.Encode(Model, "first", PictureFormat.Png);
        // Only the first prompt is held back, by 600 ms. Returning null leaves the request to the
        // hub's normal answer, so the second picture overtakes the first.
        rig.Hub.Override = request => request.BodyText == "inputs=first"
            ? Reply.Delayed(TimeSpan.FromMilliseconds(600), Reply.Bytes(first, "image/png"))
            : null;

        rig.Generate("first");
        rig.Generate("second");
        // Stops at the first picture to appear, which must be the second prompt's. Running on
        // until idle then lets the late first answer replace it: arrival order decides, not tap
        // order.
        rig.App.StepUntil(() => rig.Shown is not null);
        Assert.Equal(ScreenRig.Decode(ModelPicture.Encode(Model, "second", PictureFormat.Png)).Pixels, rig.Shown!.Pixels);
        rig.App.StepUntilIdle();

        Assert.Equal(2, rig.Hub.Requests.Count);
        Assert.Equal(ScreenRig.Decode(first).Pixels, rig.Shown!.Pixels);
        // The third success is the case where listeners could have piled up. The single save and
        // single log line below show that they did not, and that the newest picture is the one
        // saved.
        rig.GenerateAndWait("third");
        Assert.Equal(1, rig.Save.ListenerCount);

        rig.TapSave();
        var saved = Assert.Single(rig.App.Gallery.Saves);
        Assert.Equal(ScreenRig.Decode(ModelPicture.Encode(Model, "third", PictureFormat.Png)).Pixels, ScreenRig.Decode(saved.Bytes).Pixels);
        Assert.Single(rig.App.Infos);
    }

    /// <summary>
    /// The expected log line is built from the status line, not from the JSON body the hub sends
    /// with it. A cut-off answer has no failing status, so it gets a wording of its own.
    /// </summary>
    [Theory]
    [InlineData("status 503", "Error: HTTP/1.1 503 Service Unavailable")]
    [InlineData("status 401", "Error: HTTP/1.1 401 Unauthorized")]
    [InlineData("cut off", "Error: The connection closed before the whole answer arrived.")]
    public async Task AFailureAfterASuccessIsLoggedAndLeavesTheEarlierPictureShownAndSaveable(string failure, string logLine)
    {
        await using var rig = await ScreenRig.StartAsync();
        rig.GenerateAndWait("a lighthouse");
        var earlier = rig.Shown;

        rig.Hub.Override = _ => failure switch
        {
            "status 503" => Reply.Text("{\"error\":\"Model is overloaded\"}", 503, "application/json"),
            "status 401" => Reply.Text("{\"error\":\"Invalid credentials\"}", 401, "application/json"),
            _ => Reply.CutOff(ModelPicture.Encode(Model, "x", PictureFormat.Png)),
        };
        rig.GenerateAndWait("a storm");

        Assert.Equal([logLine], rig.App.Errors);
        // Same compares the object itself, so replacing the texture with an equal copy would fail
        // too.
        Assert.Same(earlier, rig.Shown);
        Assert.Equal(1, rig.Save.ListenerCount);
        rig.TapSave();
        Assert.Equal(earlier!.Pixels, ScreenRig.Decode(Assert.Single(rig.App.Gallery.Saves).Bytes).Pixels);
    }

    /// <summary>
    /// LastFailure follows the latest try: a failure sets it, a success clears it, and loading the
    /// scene again starts without one.
    /// </summary>
    [Fact]
    public async Task AFailedTryStaysOnThePictureAreaUntilTheNextPictureShowsAndGoesWithTheScreen()
    {
        await using var rig = await ScreenRig.StartAsync();
        var area = rig.App.Image("ImageDisplay");
        rig.Hub.Override = _ => Reply.Text("{\"error\":\"Invalid credentials\"}", 401, "application/json");

        rig.GenerateAndWait("a storm");
        rig.App.Step(30);
        Assert.Equal("Error: HTTP/1.1 401 Unauthorized", area.LastFailure);

        rig.Hub.Override = null;
        rig.GenerateAndWait("a lighthouse");
        Assert.Null(area.LastFailure);

        rig.Hub.Override = _ => Reply.Status(503);
        rig.GenerateAndWait("a storm");
        Assert.Equal("Error: HTTP/1.1 503 Service Unavailable", area.LastFailure);
        rig.App.Load("ImageGeneration");
        rig.App.Step();
        // The image is looked up again because the variable area belongs to the scene that was
        // just replaced.
        Assert.Null(rig.App.Image("ImageDisplay").LastFailure);
    }

    [Fact]
    public async Task AHostThatRefusesConnectionsIsLoggedAsAConnectionError()
    {
        await using var rig = await ScreenRig.StartAsync();
        rig.GenerateAndWait("a lighthouse");
        var earlier = rig.Shown;
        // Closing the hub frees its port, so the next request meets a refused connection instead
        // of an HTTP status.
        await rig.Hub.DisposeAsync();

        rig.GenerateAndWait("a storm");

        Assert.Equal(["Error: Cannot connect to the host: the connection was refused."], rig.App.Errors);
        Assert.Same(earlier, rig.Shown);
        Assert.True(rig.Save.Interactable);
    }

    /// <summary>
    /// Each row is a complete answer with status 200, or with no error status given, so only
    /// decoding can reject it. The last column is the end of the log line: the HTML text is 42
    /// bytes long, and the encoded pictures leave their byte count out because it is not fixed
    /// here.
    /// </summary>
    public static TheoryData<string, Reply, string> NotPictures => new()
    {
        { "a text page", Reply.Text("<html><body>Model is loading</body></html>", 200, "text/html"), "(42 bytes, text/html)" },
        { "an empty 200", Reply.Bytes([], "image/png"), "(0 bytes, image/png)" },
        { "a cut-short JPEG", Reply.Bytes(HalfOf(ModelPicture.Encode(Model, "x", PictureFormat.Jpeg)), "image/jpeg"), "bytes, image/jpeg)" },
        { "a PNG claiming 100000 x 100000", Reply.Bytes(HugePng(100_000, 100_000), "image/png"), "bytes, image/png)" },
    };

    [Theory]
    [MemberData(nameof(NotPictures))]
    public async Task AnAnswerThatIsNotAPictureIsAFailureThatKeepsTheScreenAsItWas(string what, Reply answer, string sizeAndType)
    {
        await using var rig = await ScreenRig.StartAsync();
        rig.Hub.Override = _ => answer;
        rig.GenerateAndWait("a castle");

        // First half: with no earlier picture the screen stays empty and Save gains no listener.
        // The case name is passed as the message so that a failure says which answer was accepted.
        Assert.True(rig.Shown is null, what);
        Assert.False(rig.Save.Interactable);
        Assert.Equal(0, rig.Save.ListenerCount);
        var line = Assert.Single(rig.App.Errors);
        Assert.StartsWith("Error: The answer is not a PNG or JPEG picture (", line, StringComparison.Ordinal);
        Assert.EndsWith(sizeAndType + ".", line, StringComparison.Ordinal);

        // Second half: the same bad answer after a good picture. The good try adds no error, so
        // the total is 2, one for each bad answer.
        rig.Hub.Override = null;
        rig.GenerateAndWait("a castle");
        var earlier = rig.Shown;
        rig.Hub.Override = _ => answer;
        rig.GenerateAndWait("a castle");

        Assert.Same(earlier, rig.Shown);
        Assert.True(rig.Save.Interactable);
        Assert.Equal(1, rig.Save.ListenerCount);
        Assert.Equal(2, rig.App.Errors.Count);
    }

    private static byte[] HalfOf(byte[] bytes) => bytes[..(bytes.Length / 2)];

    // A PNG whose header (with a valid checksum) claims a picture far too big to hold.
    private static byte[] HugePng(int width, int height)
    {
        // The eight-byte signature that opens a PNG file; without it the bytes would be turned
        // down before the header's size was looked at.
        var png = new List<byte> { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A };
        // Appends one PNG chunk: length, type, data, checksum. The length counts the data alone,
        // while the checksum covers type and data together, which is why the two are joined first.
        void Chunk(string type, byte[] data)
        {
            png.AddRange(BigEndian(data.Length));
            var typed = System.Text.Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
            png.AddRange(typed);
            png.AddRange(BigEndian((int)Crc32(typed)));
        }
        // The header is 13 bytes: width, height, then 8 bits per channel, colour with alpha, and
        // three zero settings. At 4 bytes a pixel, 100000 x 100000 claims 40,000,000,000 bytes,
        // more than an int can count.
        Chunk("IHDR", [.. BigEndian(width), .. BigEndian(height), 8, 6, 0, 0, 0]);
        Chunk("IDAT", [0x78, 0x9C, 0x03, 0x00, 0x00, 0x00, 0x00, 0x01]);
        Chunk("IEND", []);
        return [.. png];
    }

    /// <summary>
    /// PNG stores its numbers with the highest byte first: 100000 is 0x000186A0 and becomes 00 01
    /// 86 A0. The casts keep the low 8 bits of each shift.
    /// </summary>
    private static byte[] BigEndian(int value) => [(byte)(value >> 24), (byte)(value >> 16), (byte)(value >> 8), (byte)value];

    /// <summary>
    /// The CRC-32 that PNG uses, worked out bit by bit without a table. It starts from all ones and
    /// is inverted at the end; leaving out either step gives a checksum a decoder rejects. For the
    /// four letters of an empty IEND chunk it gives 0xAE426082.
    /// </summary>
    private static uint Crc32(byte[] data)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in data)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++)
                crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
        }
        return ~crc;
    }

    [Fact]
    public async Task SaveBeforeAnyPictureOnlyLogsThatThereIsNone()
    {
        await using var rig = await ScreenRig.StartAsync();

        // The tap does nothing because the button is still disabled, so SaveImage is called
        // directly to reach its own check for a missing picture.
        rig.App.Tap("SaveButton");
        Assert.Empty(rig.App.Log);
        rig.App.Get<ImageGeneration>("ModelScreen").SaveImage();

        Assert.Equal(["No image available to save."], rig.App.Errors);
        Assert.Empty(rig.App.Gallery.Saves);
    }

    [Theory]
    [InlineData("saves", "info", "Image saved to photo album: /gallery/My Images/generated_image.png")]
    [InlineData("fails", "error", "Failed to save image to photo album")]
    [InlineData("declines", "none", "")]
    public async Task TheGallerysAnswerGivesOneLogLine(string gallery, string level, string line)
    {
        await using var rig = await ScreenRig.StartAsync();
        rig.GenerateAndWait("a garden");
        rig.App.Gallery.Fails = gallery == "fails";
        rig.App.Gallery.Declines = gallery == "declines";

        // A declined save writes no line at all, so TapSave is given 0 there and 1 for the other
        // two answers.
        rig.TapSave(gallery == "declines" ? 0 : 1);

        Assert.Equal(level == "info" ? [line] : [], rig.App.Infos);
        Assert.Equal(level == "error" ? [line] : [], rig.App.Errors);
    }

    [Fact]
    public async Task TwoSavesToThePicturesFolderKeepTwoFiles()
    {
        // Swaps the rig's usual gallery for one that writes real files under the app's home
        // folder.
        await using var rig = await ScreenRig.StartAsync(gallery: environment => new FolderGallery(environment));
        rig.GenerateAndWait("a harbour at dawn");

        rig.TapSave();
        rig.TapSave();

        var album = Path.Combine(rig.App.Home, "Pictures", "My Images");
        var first = Path.Combine(album, "generated_image.png");
        var second = Path.Combine(album, "generated_image (2).png");
        // Strict equivalence ignores order, which GetFiles does not promise, but fails on any
        // extra file. The second save must take the name with "(2)" and leave the first file
        // alone.
        Assert.Equivalent(new[] { first, second }, Directory.GetFiles(album), strict: true);
        Assert.Equal(["Image saved to photo album: " + first, "Image saved to photo album: " + second], rig.App.Infos);
        Assert.Equal(rig.Shown!.Pixels, ScreenRig.Decode(File.ReadAllBytes(second)).Pixels);
    }

    [Fact]
    public async Task AFailedSaveToThePicturesFolderSaysWhichFolderAndWhy()
    {
        await using var rig = await ScreenRig.StartAsync(gallery: environment => new FolderGallery(environment));
        rig.GenerateAndWait("a harbour at dawn");
        var album = Path.Combine(rig.App.Home, "Pictures", "My Images");
        Directory.CreateDirectory(Path.GetDirectoryName(album)!);
        // A plain file with the album's name stops the folder from being created. Its parent has
        // to exist first, or this write would fail itself.
        File.WriteAllText(album, "a file where the album belongs");

        rig.TapSave();

        var line = Assert.Single(rig.App.Errors);
        // The reason after the colon is not compared. The file's text is read back below to show
        // that the failed save did not overwrite it.
        Assert.StartsWith($"Failed to save image to photo album: {album} cannot be written: ", line, StringComparison.Ordinal);
        Assert.Equal("a file where the album belongs", File.ReadAllText(album));
    }

    [Fact]
    public async Task AScreenDestroyedWhileItsExchangeWaitsDropsIt()
    {
        await using var rig = await ScreenRig.StartAsync();
        // The 400 ms delay keeps the exchange open while the screen object is destroyed.
        rig.Hub.Override = _ => Reply.Delayed(TimeSpan.FromMilliseconds(400), Reply.Bytes(ModelPicture.Encode(Model, "late", PictureFormat.Png), "image/png"));
        rig.Generate("late");

        rig.App.World.Destroy(rig.App.Object("ModelScreen"));
        rig.App.StepUntilIdle();
        rig.App.Step(10);

        // The hub did receive the request, so the empty log and empty picture mean that the answer
        // was dropped, not that nothing was sent.
        Assert.Single(rig.Hub.Requests);
        Assert.Empty(rig.App.Log);
        Assert.Null(rig.Shown);
        Assert.False(rig.Save.Interactable);
        Assert.Equal(0, rig.Save.ListenerCount);
    }

    [Fact]
    public async Task TheTokenAndTheEndpointReachNoLogLineAndNoControl()
    {
        await using var rig = await ScreenRig.StartAsync();
        rig.GenerateAndWait("a token test");
        rig.TapSave();
        // Four kinds of failure, each with its own log wording: a refused token, a server error, a
        // cut-off answer and a body that is not a picture.
        Reply?[] failures =
        [
            Reply.Text("{\"error\":\"Invalid credentials\"}", 401, "application/json"),
            Reply.Status(500),
            Reply.CutOff(new byte[4096]),
            Reply.Text("not a picture"),
        ];
        foreach (var failure in failures)
        {
            rig.Hub.Override = _ => failure;
            rig.GenerateAndWait("again");
        }
        rig.App.Gallery.Fails = true;
        rig.TapSave();
        await rig.Hub.DisposeAsync();
        rig.GenerateAndWait("offline");

        // The steps above should log at least 7 lines: one save, four failed answers, one failed
        // gallery save and one refused connection. Without this floor, an empty log would pass the
        // search below.
        Assert.True(rig.App.Log.Count >= 7, string.Join("\n", rig.App.Log));
        // Besides the token and the address, the list holds "***" and "Bearer", so a masked token
        // or a quoted header fails as well.
        string[] secrets = [rig.Token, "***", "Bearer", rig.Hub.InferenceApiBase, new Uri(rig.Hub.InferenceApiBase).Authority];
        foreach (var line in rig.App.Log)
            Assert.DoesNotContain(secrets, secret => line.Text.Contains(secret, StringComparison.Ordinal));
        var shownTexts = rig.App.World.Scenes.Objects.SelectMany(o => o.Components)
            .Select(c => c switch { Label l => l.Text, TextField f => f.Text, Button b => b.Text, _ => "" });
        Assert.DoesNotContain(shownTexts, text => text.Contains(rig.Token, StringComparison.Ordinal));
    }
}
