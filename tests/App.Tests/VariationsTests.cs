/*
 * Runs the ImageGeneration7 screen through ScreenRig and checks the requests its hub recorded, the
 * thumbnails and the large picture. A test sets the options first, then generates, because the
 * seed and count fields have to be filled before the requests go out. Each thumbnail is a pair of
 * scene objects, a button VariationN and its picture VariationPictureN, and the tests find both by
 * these names. The picture on show is compared with the thumbnails' textures, and a saved one with
 * the pixels and text read back from its PNG.
 */
using Easel.Assets.Gallery;
using Easel.Desktop.Platform;
using Easel.Engine.Graphics;
using Easel.Engine.Services;
using Easel.Engine.Ui;

namespace Easel.App.Tests;

// Several pictures from one Generate: one request per seed, a strip of thumbnails, and the one on
// show is the one Save keeps.
[Collection(ClassWideStateCollection.Name)]
public class VariationsTests
{
    /// <summary>
    /// Takes the count as text so that tests can enter blank and out-of-range values as a person
    /// could.
    /// </summary>
    private static void SetOptions(ScreenRig rig, string seed, string count)
    {
        rig.App.Tap("OptionsButton");
        rig.App.Get<TextField>("SeedField").Text = seed;
        rig.App.Get<TextField>("CountField").Text = count;
        rig.App.Tap("CloseOptions");
    }

    private static List<string> Marked(ScreenRig rig) =>
        [.. rig.App.World.Scenes.Objects.Where(o => o.IsActive && o.Get<Button>() is { Chosen: true }).Select(o => o.Name)];

    /// <summary>
    /// The exact JSON expected for the prompt "a fox", so property order and spacing count. The
    /// seed is a long because values up to 4294967295 don't fit an int.
    /// </summary>
    private static string Body(long seed) => $"{{\"inputs\":\"a fox\",\"parameters\":{{\"seed\":{seed}}}}}";

    /// <summary>
    /// Each row holds the seed typed, the random draw to script (null when a seed is typed) and the
    /// seeds expected. The last row wraps: after 4294967295, the largest 32-bit unsigned value,
    /// comes 0.
    /// </summary>
    public static TheoryData<string, double?, long[]> Seeds => new()
    {
        { "41", null, [41, 42, 43, 44] },
        // Blank: the first seed is drawn from the app's random numbers (half of the range here).
        { "", 0.5, [1073741823, 1073741824, 1073741825, 1073741826] },
        { "4294967294", null, [4294967294, 4294967295, 0, 1] },
    };

    [Theory]
    [MemberData(nameof(Seeds))]
    public async Task FourPicturesSendFourRequestsWithConsecutiveSeedsAndFillFourThumbnails(string seed, double? draw, long[] seeds)
    {
        await using var rig = await ScreenRig.StartAsync("ImageGeneration7");
        // The draw must be scripted before Generate, which is when a blank seed takes its random
        // number.
        if (draw is { } unit)
            rig.App.World.Rng.Script(unit);
        SetOptions(rig, seed, "4");
        rig.GenerateAndWait("a fox");

        // Both sides are sorted because the requests may arrive in any order; a repeated or
        // skipped seed still fails.
        Assert.Equal(seeds.Select(Body).Order(), rig.Hub.Requests.Select(request => request.BodyText).Order());
        Assert.All(rig.Hub.Requests, request => Assert.Equal("application/json", request.Header("Content-Type")));
        var pictures = Enumerable.Range(0, 4).Select(i => rig.App.Image($"VariationPicture{i}")).ToList();
        Assert.All(pictures, view => Assert.True(view.Object.IsActive && view.Texture is not null));
        // Arrays compare by reference, so the pixels become text to let Distinct compare their
        // contents. Four results mean that no request's picture fills two thumbnails.
        Assert.Equal(4, pictures.Select(view => Convert.ToBase64String(view.Texture!.Pixels)).Distinct().Count());
        Assert.Contains(rig.Shown, pictures.Select(view => view.Texture));
        Assert.Empty(rig.App.Errors);
    }

    [Theory]
    [InlineData(Arrangement.Portrait)]
    [InlineData(Arrangement.Wide)]
    public async Task TheThumbnailsOverlapNoControlButThePictureTheyStandIn(Arrangement arrangement)
    {
        await using var rig = await ScreenRig.StartAsync("ImageGeneration7");
        rig.App.World.Arrangement = arrangement;
        SetOptions(rig, "5", "4");
        rig.GenerateAndWait("a fox");

        var shown = rig.App.World.Scenes.Objects.Where(o => o.IsActive && o.Components.Any(c => c is Button or TextField or RawImageView)).ToList();
        var thumbnails = shown.Where(o => o.Name.StartsWith("Variation", StringComparison.Ordinal)).ToList();
        // Four pictures give eight objects, a button and a picture each.
        Assert.Equal(8, thumbnails.Count);
        var area = rig.App.Object("ImageDisplay").ScreenRect;
        foreach (var thumbnail in thumbnails)
        {
            var rect = thumbnail.ScreenRect;
            // Only objects outside the strip are gathered here; overlaps within it are checked
            // below.
            var crowded = shown.Where(o => !o.Name.StartsWith("Variation", StringComparison.Ordinal) && o.ScreenRect.Near(rect)).Select(o => o.Name).ToList();
            // In portrait the strip lies inside the picture area's lower edge, and nothing else.
            Assert.Equal(arrangement == Arrangement.Portrait ? ["ImageDisplay"] : [], crowded);
            if (arrangement == Arrangement.Portrait)
                Assert.True(rect.Y >= area.Y && rect.Bottom <= area.Bottom);
            // Removing "Picture" turns VariationPicture2 into Variation2, so a button and its own
            // picture share a name and may overlap, while different thumbnails may not.
            var frame = thumbnail.Name.Replace("Picture", "", StringComparison.Ordinal);
            Assert.DoesNotContain(thumbnails, o => o.Name.Replace("Picture", "", StringComparison.Ordinal) != frame && o.ScreenRect.Near(rect));
        }
    }

    [Fact]
    public async Task ATapShowsThatPictureLargeAndSaveKeepsItWithItsOwnSeed()
    {
        // The folder gallery is built from the rig's environment, so the saved file lands under
        // the rig's home, where the search below finds it.
        await using var rig = await ScreenRig.StartAsync("ImageGeneration7", env => new FolderGallery(env));
        SetOptions(rig, "7", "3");
        rig.GenerateAndWait("a boat");
        Assert.Equal(["Variation0", "Variation1", "Variation2"], rig.App.World.Scenes.Objects.Where(o => o.IsActive && o.Name.StartsWith("Variation", StringComparison.Ordinal) && !o.Name.Contains("Picture", StringComparison.Ordinal)).Select(o => o.Name).Order());

        // The mark sits on the thumbnail shown large, the first to arrive, and follows the tap.
        var first = Assert.Single(Marked(rig));
        // The first picture to arrive can be any of the three, so its index is taken from the last
        // character of the marked button's name. This works for single-digit indexes.
        Assert.Same(rig.App.Image("VariationPicture" + first[^1]).Texture, rig.Shown);
        rig.App.Tap("Variation2");
        var chosen = rig.App.Image("VariationPicture2").Texture!;
        Assert.Same(chosen, rig.Shown);
        Assert.Equal(["Variation2"], Marked(rig));
        rig.TapSave();

        // Single also proves that one tap on Save wrote just one such file.
        var saved = Directory.GetFiles(rig.App.Home, "generated_image.png", SearchOption.AllDirectories).Single();
        var bytes = File.ReadAllBytes(saved);
        // Seed 7 plus index 2 gives 9: the text must carry the chosen picture's seed, not the one
        // typed.
        Assert.Equal("a boat\nSeed: 9, Model: Yntec/AbsoluteReality", PngText.Find(PngText.Read(bytes), "parameters"));
        // Compares decoded pixels, since the file holds them compressed.
        Assert.Equal(chosen.Pixels, ScreenRig.Decode(bytes).Pixels);
    }

    /// <summary>
    /// A blank count acts as 1. The values 0 and 5 lie just outside the range on either side and
    /// must give the error.
    /// </summary>
    [Theory]
    [InlineData("1", "")]
    [InlineData("", "")]
    [InlineData("0", "Options: Pictures takes a whole number from 1 to 4.")]
    [InlineData("5", "Options: Pictures takes a whole number from 1 to 4.")]
    public async Task OnePictureSendsTheFormOfOldAndACountOutOfRangeSendsNothing(string count, string error)
    {
        await using var rig = await ScreenRig.StartAsync("ImageGeneration7");
        SetOptions(rig, "", count);
        rig.GenerateAndWait("a fox");

        if (error.Length > 0)
        {
            Assert.Empty(rig.Hub.Requests);
            Assert.Equal([error], rig.App.Errors);
            return;
        }
        var request = Assert.Single(rig.Hub.Requests);
        // A single picture with a blank seed goes out as a form with the prompt alone: no seed is
        // sent, and the space is written as %20.
        Assert.Equal(("inputs=a%20fox", "application/x-www-form-urlencoded"), (request.BodyText, request.Header("Content-Type")));
        Assert.DoesNotContain(rig.App.World.Scenes.Objects, o => o.Name.StartsWith("Variation", StringComparison.Ordinal) && o.IsActive);
    }
}
