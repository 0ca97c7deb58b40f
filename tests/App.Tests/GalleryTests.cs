/*
 * Drives the Pictures screen over real image files in the harness's home folder. Album writes
 * saved pictures and loads the screen, while Recent only writes recent results and leaves loading
 * or switching to the test. Tests then tap, press keys and turn the wheel, and check the shelf,
 * the labels, the recorded trash and the files on disk. Notes, saves and the search index arrive
 * over several steps, so tests wait for the label or value they need before they go on.
 */
using Easel.Assets.Gallery;
using Easel.Assets.Gallery.Search;
using Easel.Assets.ModelScreens;
using Easel.Desktop.Platform;
using Easel.Engine.Core;
using Easel.Engine.Data;
using Easel.Engine.Graphics;
using Easel.Engine.Ui;

namespace Easel.App.Tests;

// Browsing the album as a person would: pages, the large view, its keys, copying and the trash.
// The shipped gallery screen carries the pause control, which is class-wide state.
[Collection(ClassWideStateCollection.Name)]
public sealed class GalleryTests : IDisposable
{
    /// <summary>
    /// Uses a gallery that works on folders, so saving and listing go through real files under the
    /// harness's home.
    /// </summary>
    private readonly AppHarness app = ShippedScenes.Harness(gallery: env => new FolderGallery(env));

    public void Dispose() => app.Dispose();

    /// <summary>
    /// Looked up at each use, because loading the scene again makes a new shelf.
    /// </summary>
    private PictureShelf Shelf => app.Get<PictureShelf>("Shelf");

    // Pictures named p00 (oldest) to pNN, each one minute newer than the last, so p00 is shown last.
    private string Album(int count, string prompt = "a quiet harbour")
    {
        var album = Path.Combine(app.Home, "Pictures", PictureShelf.Album);
        Directory.CreateDirectory(album);
        // All the pictures share these bytes and notes, so only name and date tell them apart.
        var png = PictureNotes.Add(new Texture(24, 16).EncodeToPng(), prompt, "Yntec/AbsoluteReality");
        for (var i = 0; i < count; i++)
        {
            var path = Path.Combine(album, $"p{i:00}.png");
            File.WriteAllBytes(path, png);
            // Fixed dates keep the order certain; files written within the same moment could
            // otherwise tie.
            File.SetLastWriteTimeUtc(path, new DateTime(2024, 5, 1, 12, 0, 0, DateTimeKind.Utc).AddMinutes(i));
        }
        // Loaded only after the files are written, so that the first listing already has them.
        app.Load("Pictures");
        app.Step();
        return album;
    }

    private string RecentFolder => Path.Combine(app.Home, "data", "easel", Easel.Assets.Session.RecentFolder.Name);

    // Recent results named as the app names them, a sortable stamp first; their files' dates run the
    // other way, so that only the names can give the order.
    private string[] Recent(params string[] prompts)
    {
        Directory.CreateDirectory(RecentFolder);
        var paths = new string[prompts.Length];
        for (var i = 0; i < prompts.Length; i++)
        {
            // The number in the stamp's seconds rises with i, so the last prompt given is the
            // newest. After Recent("first", "second") the picture of "second" comes first, though
            // its file is dated a minute earlier.
            paths[i] = Path.Combine(RecentFolder, $"20250102-0930{i:00}-000-Yntec-AbsoluteReality.png");
            // The width grows with i, so each file has bytes of its own and a copy can be traced
            // to its source.
            File.WriteAllBytes(paths[i], PictureNotes.Add(new Texture(20 + i, 10).EncodeToPng(), prompts[i], "Yntec/AbsoluteReality"));
            File.SetLastWriteTimeUtc(paths[i], new DateTime(2025, 1, 2, 9, 30, 0, DateTimeKind.Utc).AddMinutes(-i));
        }
        // Returned oldest first, the reverse of the order on screen, which is why tests compare
        // with recent.Reverse().
        return paths;
    }

    /// <summary>
    /// Null when nothing has the focus or the focused control is not a Behaviour.
    /// </summary>
    private string? FocusedName => (app.World.Controls.Focused as Behaviour)?.Object.Name;

    private void OpenFirst()
    {
        // The first thumbnail is the newest picture. Its notes are read after it opens, so this
        // waits for the prompt, and the picture must have one.
        app.Tap("Thumbnail0");
        app.StepUntil(() => Shelf.OpenedNotes.Prompt is not null);
    }

    [Theory]
    [InlineData(Key.Right, Key.Left)]
    [InlineData(Key.PageDown, Key.PageUp)]
    public void KeysTurnThePagesWithinTheirBounds(Key forward, Key back)
    {
        // Twenty pictures at nine a page make 9 + 9 + 2, so the third page fills only thumbnails 0
        // and 1.
        Album(20);
        Assert.Equal("Page 1 of 3", app.Label("PageNumber"));
        // Going back from the first page changes nothing. Of the three presses forward below, two
        // turn the page and the third is ignored at the end.
        app.Press(back);
        Assert.Equal("Page 1 of 3", app.Label("PageNumber"));
        foreach (var _ in Enumerable.Range(0, 3))
            app.Press(forward);
        Assert.Equal("Page 3 of 3", app.Label("PageNumber"));
        Assert.True(app.Object("Thumbnail1").IsActive);
        Assert.False(app.Object("Thumbnail2").IsActive);
        app.Press(back);
        Assert.Equal("Page 2 of 3", app.Label("PageNumber"));
    }

    [Fact]
    public void TheWheelTurnsThePagesAwayIsBack()
    {
        // Ten pictures make a full page and a second page of one. A turn of -1 goes forward and a
        // turn of 1 goes back.
        Album(10);
        app.World.Input.TurnWheel(-1);
        app.Step();
        Assert.Equal("Page 2 of 2", app.Label("PageNumber"));
        app.World.Input.TurnWheel(1);
        app.Step();
        Assert.Equal("Page 1 of 2", app.Label("PageNumber"));
    }

    [Fact]
    public void TheLargeViewStepsWithTheArrowsShowsTheFileAndEscapeClosesItWithoutPausing()
    {
        Album(3);
        OpenFirst();
        Assert.EndsWith("p02.png", Shelf.Opened, StringComparison.Ordinal);
        // The picture's size may join the line later than its name, so the test waits for the ×
        // before it compares the whole text.
        app.StepUntil(() => app.Label("OpenedFile").Contains('×', StringComparison.Ordinal));
        // The file's date was set in UTC and the label shows local time, so the expected text is
        // converted too and holds in any time zone. Minute 2 belongs to p02.
        var when = new DateTime(2024, 5, 1, 12, 2, 0, DateTimeKind.Utc).ToLocalTime().ToString("yyyy-MM-dd HH:mm", System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal($"p02.png · {when} · 24 × 16", app.Label("OpenedFile"));

        // From p02 two presses reach p00, the oldest, and the third stays there.
        app.Press(Key.Right);
        app.Press(Key.Right);
        app.Press(Key.Right);
        Assert.EndsWith("p00.png", Shelf.Opened, StringComparison.Ordinal);
        app.Press(Key.Left);
        Assert.EndsWith("p01.png", Shelf.Opened, StringComparison.Ordinal);

        // With a picture open, Escape belongs to the large view. The pause status is checked as
        // well, since the pause control listens for the same key.
        app.Press(Key.Escape);
        Assert.Null(Shelf.Opened);
        Assert.False(app.Object("ClosePicture").IsActive);
        Assert.False(Assets.pausescript.Status);

        // Back on the thumbnails Escape pauses again.
        app.Press(Key.Escape);
        Assert.True(Assets.pausescript.Status);
    }

    // The window wraps the prompt to the label's width and says how many lines it took; here those
    // are set as it would, and the wheel scrolls through all of them, five at a time.
    [Fact]
    public void ALongPromptIsShownWholeByScrollingAndCopiedWhole()
    {
        // Sixty words are far more than the five lines on show, so the text has to be scrolled.
        var prompt = string.Join(" ", Enumerable.Range(1, 60).Select(i => $"word{i}"));
        Album(1, prompt);
        OpenFirst();
        var shown = app.Get<Label>("OpenedPrompt");
        Assert.Equal(("Prompt: " + prompt, true, 5), (shown.Text, shown.Wraps, shown.MaxLines));
        shown.LineCount = 12;

        var firstLines = new List<int>();
        foreach (var turn in new[] { 1, -1, -1, -1, -1, -1, -1, -1, -1, -1, 1 })
        {
            app.World.Input.TurnWheel(turn);
            app.Step();
            firstLines.Add(shown.FirstLine);
        }
        // With 12 lines and 5 shown, the first line can be at most 12 - 5 = 7. The turn up at the
        // start stays at 0, nine turns down reach 7 and wait there twice, and the last turn up
        // gives 6.
        Assert.Equal([0, 1, 2, 3, 4, 5, 6, 7, 7, 7, 6], firstLines);

        app.Tap("CopyPrompt");
        // The copy is the bare prompt, without the "Prompt: " that the label puts before it.
        Assert.Equal(prompt, app.Clipboard.Text);
    }

    [Fact]
    public void MovingToTheTrashTakesThePictureOutAndShowsTheNext()
    {
        var album = Album(3);
        OpenFirst();
        app.Tap("MoveToTrash");
        app.Step();

        // p02 is the newest of the three and so the one that was open. The next older picture
        // takes its place in the large view.
        Assert.Equal([Path.Combine(album, "p02.png")], app.Trash.Moved);
        Assert.Equal(2, Shelf.Pictures.Count);
        Assert.EndsWith("p01.png", Shelf.Opened, StringComparison.Ordinal);
        Assert.Empty(app.Errors);
    }

    [Fact]
    public void UndoPutsTheTrashedPictureBackInTheGalleryAndTheOfferGoesAfterItsTime()
    {
        var album = Album(3);
        OpenFirst();
        app.Tap("MoveToTrash");
        Assert.Equal("Moved to trash", app.Get<TrashUndo>("TrashUndo").Text);

        app.Tap("UndoTrash");
        app.Step();

        Assert.True(File.Exists(Path.Combine(album, "p02.png")));
        Assert.Equal(3, Shelf.Pictures.Count);
        // The offer goes as soon as it is used. The second move below leaves it unused, to see it
        // run out.
        Assert.False(app.Object("UndoTrash").IsActive);

        app.Tap("MoveToTrash");
        // The app takes 60 steps a second here, and two more carry it past the end of the offer.
        app.Step((int)(TrashUndo.ShownSeconds * 60) + 2);
        Assert.Equal("", app.Get<TrashUndo>("TrashUndo").Text);
        Assert.False(app.Object("UndoTrash").IsActive);
    }

    [Fact]
    public void AnUndoThatFindsAnotherFileThereSaysSoAndKeepsIt()
    {
        var album = Album(2);
        OpenFirst();
        app.Tap("MoveToTrash");
        var path = Path.Combine(album, "p01.png");
        // Puts another file where the trashed picture was. Undo must not overwrite it, so its
        // single byte has to be there afterwards.
        File.WriteAllBytes(path, [1]);

        app.Tap("UndoTrash");

        Assert.Equal("Something else is there now.", app.Get<TrashUndo>("TrashUndo").Text);
        Assert.Equal([1], File.ReadAllBytes(path));
    }

    [Fact]
    public void ARefusedMoveSaysWhyAndKeepsThePicture()
    {
        Album(2);
        // Makes the trash refuse the move with this text. The screen must show that text
        // unchanged, keep the picture open and log one error.
        app.Trash.Refusal = "The trash is on a read-only disk.";
        OpenFirst();
        app.Tap("MoveToTrash");

        Assert.Equal("The trash is on a read-only disk.", app.Label("PictureStatus"));
        Assert.Equal(2, Shelf.Pictures.Count);
        Assert.EndsWith("p01.png", Shelf.Opened, StringComparison.Ordinal);
        Assert.Single(app.Errors);
    }

    [Fact]
    public void TheRecentResultsShowNewestFirstAndSaveToAlbumCopiesOneWithItsNotesLeavingTheAlbumAloneTillThen()
    {
        var album = Album(1);
        // Written after the screen was loaded on the album; the switch below makes the shelf look
        // in the recent folder.
        var recent = Recent("first", "second", "third");
        app.Tap("SwitchSource");
        app.Step();

        Assert.True(Shelf.ShowingRecent);
        Assert.Equal("Recent results", app.Label("Title"));
        Assert.Equal("Saved pictures", app.Get<Button>("SwitchSource").Text);
        Assert.Equal(recent.Reverse(), Shelf.Pictures);
        // Saving applies to one open picture, so the button stays away while only thumbnails show.
        Assert.False(app.Object("SaveToAlbum").IsActive);

        OpenFirst();
        Assert.Equal(("third", "Yntec/AbsoluteReality"), Shelf.OpenedNotes);
        Assert.True(app.Object("SaveToAlbum").IsActive);
        Assert.True(app.Get<Button>("UseTheseSettings").Interactable);
        // Looking at recent results must not add anything to the album; only the tap below does.
        Assert.Equal(["p00.png"], Directory.GetFiles(album).Select(Path.GetFileName));

        app.Tap("SaveToAlbum");
        app.StepUntil(() => app.Label("PictureStatus").StartsWith("Saved", StringComparison.Ordinal));

        Assert.Equal("Saved to album as generated_image.png", app.Label("PictureStatus"));
        var saved = Path.Combine(album, "generated_image.png");
        // Equal bytes mean the file was copied and not encoded again, so the notes inside come
        // along.
        Assert.Equal(File.ReadAllBytes(recent[2]), File.ReadAllBytes(saved));
        Assert.Equal("third", PngText.Find(PngText.Read(File.ReadAllBytes(saved)), PictureNotes.PromptKey));
        Assert.Contains("Image saved to photo album: " + saved, app.Infos);
        // All three recent files are still there, so saving copies and does not move.
        Assert.Equal(3, Directory.GetFiles(RecentFolder).Length);

        // The large view is closed first, to get back to the thumbnails and the button that
        // switches the source.
        app.Press(Key.Escape);
        app.Tap("SwitchSource");
        app.Step();
        Assert.Equal("Your saved pictures", app.Label("Title"));
        // The one picture from the start and the copy just saved.
        Assert.Equal(2, Shelf.Pictures.Count);
        Assert.Empty(app.Errors);
    }

    [Fact]
    public void ASaveToAnAlbumThatCannotBeWrittenSaysWhyAndTheAlbumButtonIsOnlyForRecentResults()
    {
        Recent("only");
        // A file where the album's folder belongs.
        Directory.CreateDirectory(Path.Combine(app.Home, "Pictures"));
        // A file under the folder's name makes the save fail without relying on permissions, which
        // would not stop a privileged user.
        File.WriteAllBytes(Path.Combine(app.Home, "Pictures", PictureShelf.Album), [1]);
        app.Load("Pictures");
        app.Step();
        app.Tap("SwitchSource");
        OpenFirst();

        app.Tap("SaveToAlbum");
        app.StepUntil(() => app.Label("PictureStatus").StartsWith("Could not save: ", StringComparison.Ordinal));

        Assert.Contains(app.Errors, line => line.StartsWith("Failed to save image to photo album: ", StringComparison.Ordinal));
        // The button works again after the failure, so the person can try once more.
        Assert.True(app.Get<Button>("SaveToAlbum").Interactable);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void RecentResultsWithNoneYetSaySoInPlainWords(bool folderThere)
    {
        // The recent folder may be missing or present but empty, and both must read the same. The
        // album has pictures, so the message is about recent results alone.
        if (folderThere)
            Directory.CreateDirectory(RecentFolder);
        Album(2);
        app.Tap("SwitchSource");
        app.Step();

        Assert.Equal("No recent results yet: pictures you generate appear here.", app.Label("NoPictures"));
        Assert.Equal("", app.Label("PageNumber"));
        Assert.False(app.Object("Thumbnail0").IsActive);
        Assert.Empty(app.Errors);
    }

    [Fact]
    public void ARecentResultGoesToTheTrashAndComesBackInItsOwnView()
    {
        var recent = Recent("first", "second");
        app.Load("Pictures");
        app.Step();
        app.Tap("SwitchSource");
        OpenFirst();

        app.Tap("MoveToTrash");
        app.Step();
        // recent[1] is the newer of the two and so the one OpenFirst opened.
        Assert.Equal([recent[1]], app.Trash.Moved);
        Assert.Equal([recent[0]], Shelf.Pictures);
        Assert.Equal(recent[0], Shelf.Opened);

        app.Tap("UndoTrash");
        app.Step();
        Assert.Equal(recent.Reverse(), Shelf.Pictures);
        // Undo puts the file back in its own folder and leaves the person in the recent view, not
        // in the album.
        Assert.True(Shelf.ShowingRecent);
    }

    [Fact]
    public void TheWideGridShowsAFullPageTurnsOnAndTheArrowsMoveAcrossIt()
    {
        app.World.Arrangement = Arrangement.Wide;
        // Forty pictures at 18 a page make 18 + 18 + 4, so the last page ends at thumbnail 3.
        Album(40);

        Assert.Equal(18, Shelf.PageSize);
        Assert.Equal("Page 1 of 3", app.Label("PageNumber"));
        Assert.True(app.Object("Thumbnail17").IsActive);
        app.Press(Key.PageDown);
        Assert.Equal("Page 2 of 3", app.Label("PageNumber"));
        Assert.True(app.Object("Thumbnail17").IsActive);
        app.Press(Key.PageDown);
        Assert.Equal("Page 3 of 3", app.Label("PageNumber"));
        Assert.True(app.Object("Thumbnail3").IsActive);
        Assert.False(app.Object("Thumbnail4").IsActive);
        app.Press(Key.PageUp);

        // Tab moves the focus on one control at a time, so this goes round until the first
        // thumbnail has it.
        while (FocusedName != "Thumbnail0")
            app.Press(Key.Tab);
        app.Press(Key.Right);
        Assert.Equal("Thumbnail1", FocusedName);
        // Down moves by a whole row: from 1 to 7 is six columns, which makes the 18 places three
        // rows.
        app.Press(Key.Down);
        Assert.Equal("Thumbnail7", FocusedName);
        app.Press(Key.Enter);
        app.StepUntil(() => Shelf.Opened is not null);
        // The second page starts at picture 18, so place 7 on it is picture 25.
        Assert.Equal(Shelf.Pictures[18 + 7], Shelf.Opened);
        app.Press(Key.Escape);

        // A window turned tall keeps the page's first picture in view, nine a page.
        app.World.Arrangement = Arrangement.Portrait;
        app.Step();
        Assert.Equal(9, Shelf.PageSize);
        Assert.Equal("Page 3 of 5", app.Label("PageNumber"));
        Assert.False(app.Object("Thumbnail9").IsActive);
    }

    // The large view of a recent result, with every button it offers and the trash's line shown:
    // nothing overlaps, and in a wide window the picture stands at the layout's height on the left.
    [Theory]
    [InlineData(Arrangement.Portrait)]
    [InlineData(Arrangement.Wide)]
    public void TheLargeViewKeepsItsControlsApartAndWideItsPictureTall(Arrangement arrangement)
    {
        app.World.Arrangement = arrangement;
        Recent("first", "second");
        app.Load("Pictures");
        app.Step();
        app.Tap("SwitchSource");
        OpenFirst();
        // Offered directly, so that the undo line shows while the picture stays open and nothing
        // is moved.
        app.Get<TrashUndo>("TrashUndo").Offer(Shelf.Opened!);
        app.Step();

        // The backdrop lies behind all the rest and would count as overlapping everything, so it
        // is left out. The trash's two objects are not under the viewer and are named one by one.
        var shown = app.World.Scenes.Objects
            .Where(o => o.IsActive && o.Name != "PictureBackdrop" && (o.Parent?.Name == "Viewer" || o.Name is "TrashNotice" or "UndoTrash"))
            .ToList();
        // A fixed count makes sure that all the controls are on show; a hidden one would pass the
        // checks below unseen.
        Assert.Equal(15, shown.Count);
        var size = Arrangements.Size(arrangement);
        foreach (var thing in shown)
        {
            var rect = thing.ScreenRect;
            Assert.True(rect.X >= 0 && rect.Y >= 0 && rect.X + rect.Width <= size.X && rect.Bottom <= size.Y, $"{thing.Name} {rect}");
            Assert.DoesNotContain(shown, other => other != thing && other.ScreenRect.Near(rect));
        }
        if (arrangement == Arrangement.Wide)
            Assert.True(app.Object("OpenedPicture").ScreenRect.Height >= 0.8f * size.Y);
    }

    [Fact]
    public void ASearchShowsThePicturesOfTheAlbumAndTheRecentResultsWhoseNotesMatchAndAStarFindsItsPicture()
    {
        var album = Path.Combine(app.Home, "Pictures", PictureShelf.Album);
        Directory.CreateDirectory(album);
        File.WriteAllBytes(Path.Combine(album, "fox.png"), PictureNotes.Add(new Texture(8, 8).EncodeToPng(), new PictureSettings("a red fox", new(Seed: 42), "Yntec/AbsoluteReality")));
        File.WriteAllBytes(Path.Combine(album, "boat.png"), PictureNotes.Add(new Texture(8, 8).EncodeToPng(), "a boat at dusk", "Yntec/AbsoluteReality"));
        Recent("a fox in the rain", "a heron");
        app.Load("Pictures");
        app.Step();
        // The index is filled while the app runs, so the search waits until it knows both album
        // pictures and both recent ones.
        app.StepUntil(() => GallerySearch.Of(app.World).Index.Pictures.Count == 4);

        app.Type("SearchField", "fox");
        app.Step();
        // One match comes from each folder, and the prompts are sorted so that the order on screen
        // does not matter.
        Assert.Equal(["a fox in the rain", "a red fox"], Shown().Order(StringComparer.Ordinal));
        Assert.Equal("", app.Label("NoPictures"));

        // Setting the text replaces the search, where Type would add to the "fox" already there.
        app.Get<TextField>("SearchField").Text = "seed:42";
        app.Step();
        Assert.Equal(["a red fox"], Shown());

        app.Get<TextField>("SearchField").Text = "lighthouse";
        app.Step();
        Assert.Empty(Shown());
        Assert.Equal("No picture's notes match the search.", app.Label("NoPictures"));

        // A star from the large view, found by "star"; it stays across a visit elsewhere.
        app.Get<TextField>("SearchField").Text = "heron";
        app.Step();
        OpenFirst();
        app.Tap("StarPicture");
        Assert.Equal("★ Starred", app.Get<Button>("StarPicture").Text);
        // Leaving the screen and coming back gives a new, empty search field, so "star" can be
        // typed below and the star must have outlived the screen.
        app.Load("Main");
        app.Step();
        app.Load("Pictures");
        app.Step();
        app.StepUntil(() => GallerySearch.Of(app.World).Index.Pictures.Count == 4);
        app.Type("SearchField", "star");
        app.Step();
        Assert.Equal(["a heron"], Shown());

        // Emptied, the field gives the folder back.
        app.Get<TextField>("SearchField").Text = "";
        app.Step();
        // Without a search only the album's two pictures are listed, and no longer the recent
        // ones.
        Assert.Equal(2, Shelf.Pictures.Count);
    }

    /// <summary>
    /// Turns each active thumbnail into its prompt by way of the index. Single throws if a path is
    /// not in the index exactly once, so call this only after the index is complete.
    /// </summary>
    private string[] Shown() => [.. Enumerable.Range(0, Shelf.PageSize).Where(i => app.Object("Thumbnail" + i).IsActive)
        .Select(i => GallerySearch.Of(app.World).Index.Pictures.Single(p => p.Path == Listed(i)).Settings!.Prompt)];

    private string Listed(int slot) => Shelf.Listed[slot].Path;
}
