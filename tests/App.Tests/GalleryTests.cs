using Easel.Assets.Gallery;
using Easel.Assets.ModelScreens;
using Easel.Desktop.Platform;
using Easel.Engine.Core;
using Easel.Engine.Graphics;
using Easel.Engine.Ui;

namespace Easel.App.Tests;

// Browsing the album as a person would: pages, the large view, its keys, copying and the trash.
// The shipped gallery screen carries the pause control, which is class-wide state.
[Collection(ClassWideStateCollection.Name)]
public sealed class GalleryTests : IDisposable
{
    private readonly AppHarness app = ShippedScenes.Harness(gallery: env => new FolderGallery(env));

    public void Dispose() => app.Dispose();

    private PictureShelf Shelf => app.Get<PictureShelf>("Shelf");

    // Pictures named p00 (oldest) to pNN, each one minute newer than the last, so p00 is shown last.
    private string Album(int count, string prompt = "a quiet harbour")
    {
        var album = Path.Combine(app.Home, "Pictures", PictureShelf.Album);
        Directory.CreateDirectory(album);
        var png = PictureNotes.Add(new Texture(24, 16).EncodeToPng(), prompt, "Yntec/AbsoluteReality");
        for (var i = 0; i < count; i++)
        {
            var path = Path.Combine(album, $"p{i:00}.png");
            File.WriteAllBytes(path, png);
            File.SetLastWriteTimeUtc(path, new DateTime(2024, 5, 1, 12, 0, 0, DateTimeKind.Utc).AddMinutes(i));
        }
        app.Load("Pictures");
        app.Step();
        return album;
    }

    private void OpenFirst()
    {
        app.Tap("Thumbnail0");
        app.StepUntil(() => Shelf.OpenedNotes.Prompt is not null);
    }

    [Theory]
    [InlineData(Key.Right, Key.Left)]
    [InlineData(Key.PageDown, Key.PageUp)]
    public void KeysTurnThePagesWithinTheirBounds(Key forward, Key back)
    {
        Album(20);
        Assert.Equal("Page 1 of 3", app.Label("PageNumber"));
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
        app.StepUntil(() => app.Label("OpenedFile").Contains('×', StringComparison.Ordinal));
        var when = new DateTime(2024, 5, 1, 12, 2, 0, DateTimeKind.Utc).ToLocalTime().ToString("yyyy-MM-dd HH:mm", System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal($"p02.png · {when} · 24 × 16", app.Label("OpenedFile"));

        app.Press(Key.Right);
        app.Press(Key.Right);
        app.Press(Key.Right);
        Assert.EndsWith("p00.png", Shelf.Opened, StringComparison.Ordinal);
        app.Press(Key.Left);
        Assert.EndsWith("p01.png", Shelf.Opened, StringComparison.Ordinal);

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
        Assert.Equal([0, 1, 2, 3, 4, 5, 6, 7, 7, 7, 6], firstLines);

        app.Tap("CopyPrompt");
        Assert.Equal(prompt, app.Clipboard.Text);
    }

    [Fact]
    public void MovingToTheTrashTakesThePictureOutAndShowsTheNext()
    {
        var album = Album(3);
        OpenFirst();
        app.Tap("MoveToTrash");
        app.Step();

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
        Assert.False(app.Object("UndoTrash").IsActive);

        app.Tap("MoveToTrash");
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
        File.WriteAllBytes(path, [1]);

        app.Tap("UndoTrash");

        Assert.Equal("Something else is there now.", app.Get<TrashUndo>("TrashUndo").Text);
        Assert.Equal([1], File.ReadAllBytes(path));
    }

    [Fact]
    public void ARefusedMoveSaysWhyAndKeepsThePicture()
    {
        Album(2);
        app.Trash.Refusal = "The trash is on a read-only disk.";
        OpenFirst();
        app.Tap("MoveToTrash");

        Assert.Equal("The trash is on a read-only disk.", app.Label("PictureStatus"));
        Assert.Equal(2, Shelf.Pictures.Count);
        Assert.EndsWith("p01.png", Shelf.Opened, StringComparison.Ordinal);
        Assert.Single(app.Errors);
    }
}
