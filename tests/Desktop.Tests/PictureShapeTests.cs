using System.Numerics;
using Easel.Engine.Graphics;
using Easel.LocalServices;
using Easel.LocalServices.ModelHub;
using static Easel.Desktop.Tests.ShotReading;

namespace Easel.Desktop.Tests;

/// <summary>
/// A picture keeps its shape wherever it is shown: fitted inside its area, centred, the page around
/// it; a tall and a wide answer, read off the screen, keep their proportions.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class PictureShapeTests(Display display, ITestOutputHelper output)
{
    private const string Token = "hf_RightTokenRightTokenRightToken1234";
    private const string Screen = "ImageGeneration7";

    [WindowTheory]
    [InlineData(512, 768)]
    [InlineData(768, 512)]
    public async Task AModelScreensAnswerKeepsItsShape(int width, int height)
    {
        await using var hub = await ServingPictures(width, height);
        using var run = AppWindow.Start(display, output, Hub(hub), "--scene", Screen);
        run.Person.Click(run.Window, ScenePoints.Centre(Screen, "PromptInputField"));
        run.Person.Type("a tall or wide one");
        run.Person.Click(run.Window, ScenePoints.Centre(Screen, "GenerateButton"));

        AssertFitted(run, ScenePoints.Rect(Screen, "ImageDisplay"), width, height);
    }

    [WindowTheory]
    [InlineData(512, 768)]
    [InlineData(768, 512)]
    public async Task EveryComparePlaceKeepsItsAnswersShape(int width, int height)
    {
        await using var hub = await ServingPictures(width, height);
        using var run = AppWindow.Start(display, output, Hub(hub), "--scene", "Compare");
        run.Person.Click(run.Window, ScenePoints.Centre("Compare", "PromptInputField"));
        run.Person.Type("one prompt");
        run.Person.Click(run.Window, ScenePoints.Centre("Compare", "GenerateButton"));

        foreach (var place in ComparePlaces)
            AssertFitted(run, place, width, height);
    }

    [WindowTheory]
    [InlineData(512, 768)]
    [InlineData(768, 512)]
    public void TheGallerysThumbnailAndLargeViewKeepAPicturesShape(int width, int height)
    {
        using var run = AppWindow.Start(display, output, null, "--scene", "Pictures");
        var album = Path.Combine(run.App.Home.Path, "Pictures", "My Images");
        Directory.CreateDirectory(album);
        File.WriteAllBytes(Path.Combine(album, "generated_image.png"), PngText.Insert(Picture(width, height), [new("parameters", "a shape")]));

        // Thumbnails are small: a pixel is about one per cent of one, so their fit is read to a pixel or two.
        var thumbnail = AssertFitted(run, Thumbnail, width, height, proportionTolerance: 0.03);
        run.Person.Click(run.Window, new Vector2(thumbnail.X + thumbnail.Width / 2, thumbnail.Y + thumbnail.Height / 2));
        AssertFitted(run, LargeView, width, height);
    }

    // As the compare screen lays out its four places (CompareModels), and the gallery its first thumbnail and its large view (PictureShelf).
    private static readonly (int X, int Y, int Width, int Height)[] ComparePlaces = [(30, 222, 220, 220), (290, 222, 220, 220), (30, 528, 220, 220), (290, 528, 220, 220)];
    private static readonly (int X, int Y, int Width, int Height) Thumbnail = ScenePoints.Rect("Pictures", "ThumbnailPicture0");
    private static readonly (int X, int Y, int Width, int Height) LargeView = ScenePoints.Rect("Pictures", "OpenedPicture");

    // Waits until a picture at least as large as the fitted one is drawn in the area, then checks its shape and place.
    private static (int X, int Y, int Width, int Height) AssertFitted(AppWindow run, (int X, int Y, int Width, int Height) area, int width, int height, double proportionTolerance = 0.01)
    {
        var scale = Math.Min(area.Width / (double)width, area.Height / (double)height);
        var (fittedWidth, fittedHeight) = (width * scale, height * scale);
        (int X, int Y, int Width, int Height)? drawn = null;
        run.WaitFor(() =>
        {
            using var shot = run.Person.Screenshot(run.Window, run.App.Home.File("shape.png"));
            drawn = Extent(shot, Grown(area, 6), PictureInk);
            return drawn is { } found && found.Width >= fittedWidth - 2 && found.Height >= fittedHeight - 2;
        }, $"a picture drawn at least at its fitted size in {area}");
        var picture = drawn!.Value;
        var proportion = picture.Width / (double)picture.Height;
        var wanted = width / (double)height;
        Assert.True(Math.Abs(proportion / wanted - 1) <= proportionTolerance, $"drawn {picture} in {area}: {proportion:F4} wide for each unit of height, not {wanted:F4}");
        Assert.True(Math.Abs(picture.Width - fittedWidth) <= 2 && Math.Abs(picture.Height - fittedHeight) <= 2, $"drawn {picture}, fitted is {fittedWidth:F1} x {fittedHeight:F1}");
        Assert.True(Math.Abs(picture.X - (area.X + (area.Width - fittedWidth) / 2)) <= 2, $"drawn {picture}, not centred across {area}");
        Assert.True(Math.Abs(picture.Y - (area.Y + (area.Height - fittedHeight) / 2)) <= 2, $"drawn {picture}, not centred down {area}");
        return picture;
    }

    private static async Task<ModelHubServer> ServingPictures(int width, int height)
    {
        var hub = await StandIns.StartAsync(new ModelHubServer(Token));
        var picture = Picture(width, height);
        hub.Override = _ => Reply.Bytes(picture, "image/png");
        return hub;
    }

    private static Dictionary<string, string> Hub(ModelHubServer hub) => new()
    {
        ["EASEL_ModelHub__InferenceApiBase"] = hub.InferenceApiBase,
        ["EASEL_ModelHub__WebAddressBase"] = hub.WebAddressBase,
        ["EASEL_ModelHub__RouterBase"] = hub.RouterBase,
        ["EASEL_ModelHub__Token"] = Token,
    };
}
