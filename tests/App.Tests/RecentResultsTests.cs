/*
 * Checks the keeping of arrived pictures at two levels: whole runs of the app against a local hub,
 * and RecentFolder's trimming and naming called directly. In the whole runs Start builds hub and
 * app, Generate makes pictures on a screen, and WaitForRecent steps until the background writing
 * is over, since a picture on screen need not be on disk yet. The file names carry a time stamp,
 * so sorting by name gives the order of arrival, and both the trimming and these tests rest on
 * that.
 */
using System.Text.RegularExpressions;
using Easel.Assets.Session;
using Easel.Desktop.Platform;
using Easel.Engine.Graphics;
using Easel.Engine.Ui;
using Easel.LocalServices;
using Easel.LocalServices.ModelHub;

namespace Easel.App.Tests;

// Every picture that arrives is kept once in the app's own "recent" folder, with the notes Save
// writes, within its two bounds; the album is only written by Save.
[Collection(ClassWideStateCollection.Name)]
public partial class RecentResultsTests
{
    private static string Folder(AppHarness app) => RecentFolder.In(app.World.Paths.PersistentDataFolder);

    /// <summary>
    /// Names without their folder, in ordinal order, which is time order because of the stamp. A
    /// missing folder, or a plain file in its place, gives an empty list.
    /// </summary>
    private static string[] Kept(AppHarness app) =>
        Directory.Exists(Folder(app)) ? [.. Directory.GetFiles(Folder(app)).Select(Path.GetFileName).Order(StringComparer.Ordinal)!] : [];

    /// <summary>
    /// Waits for at least this many, not exactly, so that a surplus picture shows up in the
    /// caller's own check instead of as a wait that never ends.
    /// </summary>
    private static void WaitForRecent(AppHarness app, int count)
    {
        app.StepUntil(() => RecentResults.Underway(app.World) == 0 && Kept(app).Length >= count);
        // Long enough that a second copy of any picture would show.
        var settle = System.Diagnostics.Stopwatch.StartNew();
        // Writing must have stopped again at the end of the pause, or a late copy could land after
        // the caller has looked.
        app.StepUntil(() => settle.ElapsedMilliseconds > 200 && RecentResults.Underway(app.World) == 0);
    }

    /// <summary>
    /// The caller owns both results and must dispose them. The adjustment runs before the app is
    /// built, so the app starts with the changed settings.
    /// </summary>
    private static async Task<(ModelHubServer Hub, AppHarness App)> Start(Action<Dictionary<string, string?>>? adjust = null)
    {
        var token = HubToken.Create();
        var hub = await StandIns.StartAsync(new ModelHubServer(token));
        var settings = ScreenRig.SettingsFor(hub, token);
        adjust?.Invoke(settings);
        var app = ShippedScenes.Harness(settings, env => new FolderGallery(env));
        return (hub, app);
    }

    /// <summary>
    /// Seed and count are written even when empty, so values from an earlier run on the screen
    /// cannot leak into this one.
    /// </summary>
    private static void Generate(AppHarness app, string scene, string prompt, string seed = "", string count = "")
    {
        app.Load(scene);
        app.Step();
        app.Tap("OptionsButton");
        app.Get<TextField>("SeedField").Text = seed;
        app.Get<TextField>("CountField").Text = count;
        app.Tap("CloseOptions");
        app.Get<TextField>("PromptInputField").Text = "";
        app.Type("PromptInputField", prompt);
        app.Tap("GenerateButton");
        app.StepUntilIdle();
    }

    [Fact]
    public async Task EachArrivingPictureIsKeptOnceWithItsNotesInTimeOrderAndTheAlbumWaitsForSave()
    {
        var (hub, app) = await Start();
        await using var _ = hub;
        using var __ = app;
        // Each further picture takes the next seed, so seed 7 with count 3 gives 7, 8 and 9.
        Generate(app, "ImageGeneration7", "a boat", seed: "7", count: "3");
        WaitForRecent(app, 3);

        var kept = Kept(app);
        Assert.Equal(3, kept.Length);
        Assert.All(kept, name => Assert.Matches(Stamped(), name));
        var notes = kept.Select(name => PngText.Read(File.ReadAllBytes(Path.Combine(Folder(app), name)))).ToList();
        // Sorted by text because the three pictures may arrive in any order; what matters is that
        // each seed is there once.
        Assert.Equal(
            ["a boat\nSeed: 7, Model: Yntec/AbsoluteReality", "a boat\nSeed: 8, Model: Yntec/AbsoluteReality", "a boat\nSeed: 9, Model: Yntec/AbsoluteReality"],
            notes.Select(note => PngText.Find(note, "parameters")).Order(StringComparer.Ordinal));
        Assert.All(notes, note => Assert.Equal(("Yntec/AbsoluteReality", "Easel"), (PngText.Find(note, "Model"), PngText.Find(note, "Software"))));
        var album = Path.Combine(new FolderGallery(app.Environment).PicturesFolder, "My Images");
        // Holds both when the album folder is missing and when it is there but empty.
        Assert.False(Directory.Exists(album) && Directory.EnumerateFiles(album).Any());

        // Coming back shows the kept pictures without keeping them again; Save writes the album only.
        app.Load("Main");
        app.Load("ImageGeneration7");
        app.Step();
        app.Tap("SaveButton");
        app.StepUntil(() => Directory.Exists(album) && Directory.EnumerateFiles(album).Any());
        // Three pictures are kept already, so this call serves as the pause in which a second copy
        // would appear.
        WaitForRecent(app, 3);
        Assert.Equal(kept, Kept(app));
        Assert.Single(Directory.GetFiles(album));
        Assert.Empty(app.Errors);
    }

    [Fact]
    public async Task TheOldestGoFirstOnceTheCountIsReached()
    {
        // A bound of two pictures against three runs, so the last run must push out the first
        // picture.
        var (hub, app) = await Start(settings => settings["RecentResults:MaxPictures"] = "2");
        await using var _ = hub;
        using var __ = app;
        foreach (var prompt in new[] { "one", "two", "three" })
        {
            Generate(app, "ImageGeneration7", prompt);
            // Asks for just one, as the folder never holds all three; waiting for a count of three
            // would not end.
            WaitForRecent(app, 1);
        }

        var prompts = Kept(app).Select(name => PngText.Find(PngText.Read(File.ReadAllBytes(Path.Combine(Folder(app), name))), "parameters"));
        Assert.Equal(["two", "three"], prompts);
    }

    [Fact]
    public async Task AFolderThatCannotBeWrittenIsOneLogLineAndThePictureStillShows()
    {
        var (hub, app) = await Start();
        await using var _ = hub;
        using var __ = app;
        // The parent folder has to exist before a file can be written in the recent folder's
        // place.
        Directory.CreateDirectory(app.World.Paths.PersistentDataFolder);
        // A file where the folder would be.
        File.WriteAllText(Folder(app), "");
        Generate(app, "ImageGeneration7", "a boat");
        // WaitForRecent would not return here, since nothing can be kept; the end of the writing
        // is the only sign to wait for.
        app.StepUntil(() => RecentResults.Underway(app.World) == 0);

        var line = Assert.Single(app.Errors);
        Assert.Matches(@"^Could not keep \d{8}-\d{6}-\d{3}-absolutereality\.png in recent results: ", line);
        Assert.NotNull(app.Image("ImageDisplay").Texture);
    }

    // Sizes of the pictures already kept, oldest first; the bounds; which stay.
    public static TheoryData<long[], int, long, int[]> Bounds => new()
    {
        { [10, 10, 10], 3, 1000, [0, 1, 2] },
        { [10, 10, 10], 2, 1000, [1, 2] },
        { [10, 10, 10], 0, 1000, [] },
        { [10, 10, 10], 200, 20, [1, 2] },
        { [10, 30, 5], 200, 35, [1, 2] },
        { [10, 30, 5], 200, 5, [2] },
        { [10, 10, 10], 200, 0, [] },
        { [10, 20, 30], 2, 30, [2] },
        { [], 2, 30, [] },
    };

    /// <summary>
    /// Oldest pictures go until both bounds hold, and a total equal to the bound is allowed. Sizes
    /// 10, 30, 5 with 35 bytes allowed: 45 is too much, dropping the 10 leaves 35, and the rest
    /// stay. Sizes 10, 20, 30 with two pictures and 30 bytes: the count drops the 10, the remaining
    /// 50 bytes drop the 20.
    /// </summary>
    [Theory]
    [MemberData(nameof(Bounds))]
    public void TrimmingRemovesTheOldestUntilBothBoundsHoldAndLeavesOtherFilesAlone(long[] sizes, int maxPictures, long maxBytes, int[] stay)
    {
        using var folder = new TempFolder();
        var start = new DateTime(2027, 1, 4, 10, 0, 0, DateTimeKind.Utc);
        // Stamps one second apart make name order follow the sizes' order. ToList is needed for
        // its effect: Select is lazy, and no file would be written before the trim without it.
        var names = sizes.Select((size, i) =>
        {
            var name = RecentFolder.FileName(start.AddSeconds(i), "owner/model");
            File.WriteAllBytes(Path.Combine(folder.Path, name), new byte[size]);
            return name;
        }).ToList();
        // Not named like a kept picture, so it must be neither removed nor counted: its 1000 bytes
        // on top of the pictures' 30 would break even the widest byte bound.
        File.WriteAllBytes(Path.Combine(folder.Path, "notes.png"), new byte[1000]);

        RecentFolder.Trim(folder.Path, maxPictures, maxBytes);

        // The stamped names begin with digits, which sort before the "n" of notes.png.
        Assert.Equal([.. stay.Select(i => names[i]), "notes.png"], Directory.GetFiles(folder.Path).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    /// <summary>
    /// Only the part after the last slash is used, in lower case, with runs of other characters
    /// turned into one dash and none left at the ends. "Ünïcode" thus becomes "n-code", a name with
    /// nothing left becomes "picture", and a long one is cut.
    /// </summary>
    [Theory]
    [InlineData("Yntec/AbsoluteReality", "absolutereality")]
    [InlineData("stablediffusionapi/anything-v5", "anything-v5")]
    [InlineData("meinamix", "meinamix")]
    [InlineData("", "picture")]
    [InlineData("../../..", "picture")]
    [InlineData("owner/Ünïcode name_with spaces", "n-code-name-with-spaces")]
    [InlineData("owner/aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa", "aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa")]
    public void NamesAreShortSafeAndStampedSoThatNameOrderIsTimeOrder(string model, string safe)
    {
        Assert.Equal(safe, RecentFolder.SafeName(model));
        // One millisecond apart, with a model name that sorts late on the earlier file, so that
        // the stamp must decide the order.
        var earlier = RecentFolder.FileName(new DateTime(2027, 1, 4, 9, 59, 59, 999, DateTimeKind.Utc), "zzz");
        var later = RecentFolder.FileName(new DateTime(2027, 1, 4, 10, 0, 0, 0, DateTimeKind.Utc), model);
        Assert.Equal("20270104-100000-000-" + safe + ".png", later);
        Assert.True(string.CompareOrdinal(earlier, later) < 0);
    }

    /// <summary>
    /// Date, time and milliseconds in digits, then the short name of the one model these runs use.
    /// </summary>
    [GeneratedRegex(@"^\d{8}-\d{6}-\d{3}-absolutereality\.png$")]
    private static partial Regex Stamped();
}
