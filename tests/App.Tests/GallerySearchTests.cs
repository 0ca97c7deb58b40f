/*
 * Tests the picture index, its queries and the list of stars on real files. One temporary folder
 * holds the pictures and another the index and star files. The constructor writes five files whose
 * notes differ, so each search has a known answer. A test awaits Refresh before it calls Find,
 * which takes the starred paths as a separate set. Making a second index or star list over the
 * same file plays the part of a new start of the app.
 */
using Easel.Assets.Gallery.Search;
using Easel.Assets.ModelScreens;
using Easel.Engine.Data;
using Easel.Engine.Graphics;
using Easel.Testing;

namespace Easel.App.Tests;

// The gallery's search: an index of the pictures' notes, kept on disk and brought up to date by each
// file's size and time, queried by words, model, provider, seed, size and the person's stars.
public sealed class GallerySearchTests : IDisposable
{
    private static readonly byte[] OnePixelPng = new Texture(1, 1).EncodeToPng();

    private readonly TempFolder data = new();
    private readonly TempFolder album = new();
    private readonly List<string> problems = [];

    /// <summary>
    /// castle.png has its settings in one "parameters" text and not in the app's own notes,
    /// plain.png has no notes, and photo.jpg is only three bytes. All five still count as pictures.
    /// </summary>
    public GallerySearchTests()
    {
        Picture("fox.png", new PictureSettings("a red fox in snow", new(Seed: 42, Width: 512, Height: 512), "Yntec/AbsoluteReality"));
        Picture("heron.png", new PictureSettings("a heron at dawn", new("blurry"), "harbourlab/watercolour-xl", "fal-ai", "fal-ai/watercolour"));
        File.WriteAllBytes(album.File("castle.png"), PngText.Insert(OnePixelPng, [new("parameters", "a castle on a hill\nSteps: 20, Seed: 7, Size: 640x384, Model: someone/castles")]));
        File.WriteAllBytes(album.File("plain.png"), OnePixelPng);
        File.WriteAllBytes(album.File("photo.jpg"), [0xFF, 0xD8, 0xFF]);
    }

    public void Dispose()
    {
        data.Dispose();
        album.Dispose();
    }

    private void Picture(string name, PictureSettings settings) => File.WriteAllBytes(album.File(name), PictureNotes.Add(OnePixelPng, settings));

    private readonly FileWrites files = new();

    /// <summary>
    /// Each call makes a new index over the same file, so whatever it knows without reading
    /// pictures has come from disk.
    /// </summary>
    private PictureIndex Index() => new(data.File(PictureIndexFile.Name), files, problems.Add);

    /// <summary>
    /// Words match in any case and as parts, as "fal" does in "fal-ai", and every term has to hold.
    /// Only plain.png is starred, so "star fox" finds nothing.
    /// </summary>
    public static TheoryData<string, string[]> Searches => new()
    {
        { "", ["castle.png", "fox.png", "heron.png", "photo.jpg", "plain.png"] },
        { "FOX snow", ["fox.png"] },
        { "blurry", ["heron.png"] },
        { "model:watercolour", ["heron.png"] },
        { "provider:fal", ["heron.png"] },
        { "seed:42", ["fox.png"] },
        { "seed:7 castle", ["castle.png"] },
        { "size:640x384", ["castle.png"] },
        { "seed:43", [] },
        { "star", ["plain.png"] },
        { "star fox", [] },
    };

    [Theory]
    [MemberData(nameof(Searches))]
    public async Task ASearchFindsPicturesByTheirPromptModelProviderSeedSizeAndStar(string search, string[] names)
    {
        var index = Index();
        await index.Refresh([album.Path]);
        var stars = new Stars(data.File(Stars.Name), files, problems.Add);
        stars.Toggle(album.File("plain.png"));

        var found = index.Find(PictureQuery.Parse(search), stars.Starred);

        // Sorted here, so the test does not depend on the order Find gives.
        Assert.Equal(names, found.Select(picture => Path.GetFileName(picture.Path)).Order(StringComparer.Ordinal));
        Assert.Empty(problems);
    }

    [Fact]
    public async Task ASecondStartReadsNoPictureAgainAndAChangedOrRemovedOneIsSeen()
    {
        var first = Index();
        await first.Refresh([album.Path]);
        Assert.Equal(5, first.LastRead);

        var second = Index();
        await second.Refresh([album.Path]);
        // Sizes and times still match the index file, so no picture is opened.
        Assert.Equal(0, second.LastRead);
        Assert.Single(second.Find(PictureQuery.Parse("castle"), new HashSet<string>()));

        // Replaced at the same path with other notes, and one removed: only those are looked at again.
        Picture("castle.png", new PictureSettings("a lighthouse", GenerationOptions.None, "a/b"));
        // Moves the time a minute on, so the change is seen even if the new file had the same size
        // and a nearly equal time.
        File.SetLastWriteTimeUtc(album.File("castle.png"), DateTime.UtcNow.AddMinutes(1));
        File.Delete(album.File("fox.png"));
        await second.Refresh([album.Path]);

        Assert.Equal(1, second.LastRead);
        // The file is still called castle.png, so finding nothing shows that the name is not
        // searched.
        Assert.Empty(second.Find(PictureQuery.Parse("castle"), new HashSet<string>()));
        Assert.Single(second.Find(PictureQuery.Parse("lighthouse"), new HashSet<string>()));
        Assert.Equal(4, second.Pictures.Count);
    }

    [Fact]
    public async Task ADamagedIndexFileCostsOnlyTheLinesItLost()
    {
        await Index().Refresh([album.Path]);
        var lines = File.ReadAllLines(data.File(PictureIndexFile.Name));
        // Breaks one entry and, below, adds a line that is not JSON and an empty one. Only the
        // broken entry's picture is read again; the other four come from the file.
        lines[0] = "{\"path\": 12";
        File.WriteAllLines(data.File(PictureIndexFile.Name), [.. lines, "not json", ""]);

        var index = Index();
        await index.Refresh([album.Path]);

        Assert.Equal(1, index.LastRead);
        Assert.Equal(5, index.Pictures.Count);
    }

    [Fact]
    public async Task StarsAreKeptAcrossStartsAndAToggleTakesOneAway()
    {
        var stars = new Stars(data.File(Stars.Name), files, problems.Add);
        // Toggle returns whether the picture is starred afterwards, so the second call for fox.png
        // gives false.
        Assert.True(stars.Toggle(album.File("fox.png")));
        Assert.True(stars.Toggle(album.File("heron.png")));
        Assert.False(stars.Toggle(album.File("fox.png")));
        // The write has to be finished before a second list reads the same file.
        await stars.Flushed;

        var again = new Stars(data.File(Stars.Name), files, problems.Add);
        Assert.Equal([album.File("heron.png")], again.Starred);
        Assert.Empty(problems);
    }
}
