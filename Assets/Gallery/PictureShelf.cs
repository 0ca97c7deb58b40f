using Easel.Assets.ModelScreens;
using Easel.Assets.Saving;

namespace Easel.Assets.Gallery;

/// <summary>
/// The Pictures page: the pictures of "My Images" as thumbnails, newest first, a page at a time
/// (one thumbnail button for each the scene gives), decoded off the main thread; the wheel,
/// Left/Right and Page Up/Down turn the pages, and a tap opens the <see cref="PictureViewer"/>.
/// The folder is looked at again every second, so pictures added meanwhile appear.
/// </summary>
public sealed class PictureShelf : Behaviour
{
    public const string Album = "My Images";
    private const float LookSeconds = 1;

    public Button[] thumbnails = [];
    public RawImageView[] thumbnailPictures = [];
    public Label emptyLine = null!;
    public Label pageNumber = null!;
    public Button previousPage = null!;
    public Button nextPage = null!;
    public PictureViewer viewer = null!;

    private AlbumListing album = null!;
    private ThumbnailCache cache = null!;
    private float sinceLook;
    private int page;

    /// <summary>How many thumbnails a page shows.</summary>
    public int PageSize => thumbnails.Length;

    /// <summary>The pictures found, newest first.</summary>
    public IReadOnlyList<string> Pictures => [.. album.Pictures.Select(p => p.Path)];

    /// <summary>The picture shown large, if any.</summary>
    public string? Opened => viewer.Opened;

    /// <summary>The prompt and model of the picture shown large.</summary>
    public (string? Prompt, string? Model) OpenedNotes => viewer.OpenedNotes;

    /// <summary>The settings read from the "parameters" note of the picture shown large, when it has one.</summary>
    public PictureSettings? OpenedSettings => viewer.OpenedSettings;

    internal IReadOnlyList<AlbumPicture> Listed => album.Pictures;

    protected override void OnCreated()
    {
        album = new AlbumListing(World.Platform.Gallery.FolderOf(Album));
        cache = new ThumbnailCache(Arrived);
        Look();
        // A screen's "Show in gallery" hands over the picture it saved.
        if (World.Scenes.HandOff is { } handed)
            OpenPicture(handed);
    }

    protected override void OnFrame()
    {
        sinceLook += World.Clock.UnscaledDeltaSeconds;
        if (sinceLook >= LookSeconds)
            Look();
        if (viewer.Opened is null)
            TurnPages();
    }

    public void TurnPage(int by) => ShowPage(page + by);

    /// <summary>Opens the picture of the thumbnail at <paramref name="slot"/> of the page shown.</summary>
    public void OpenThumbnail(int slot) => viewer.Open(page * PageSize + slot);

    public void ShowPage(int wanted)
    {
        var pictures = album.Pictures;
        var pages = Math.Max(1, (pictures.Count + PageSize - 1) / PageSize);
        page = Math.Clamp(wanted, 0, pages - 1);
        for (var i = 0; i < PageSize; i++)
        {
            var at = page * PageSize + i;
            var has = at < pictures.Count;
            thumbnails[i].Object.SetActive(has);
            thumbnailPictures[i].Object.SetActive(has);
            thumbnailPictures[i].Texture = has ? Thumbnail(pictures[at]) : null;
        }
        pageNumber.Text = pictures.Count == 0 ? "" : $"Page {page + 1} of {pages}";
        previousPage.Interactable = page > 0;
        nextPage.Interactable = page < pages - 1;
        emptyLine.Text = pictures.Count > 0 ? "" : album.Folder is null ? "This gallery cannot be browsed here." : "No pictures yet: Save one on a model screen.";
    }

    /// <summary>Shows the picture at <paramref name="path"/> large, on its page; a picture the album does not hold leaves the page as it is.</summary>
    public void OpenPicture(string path)
    {
        if (path.Length == 0 || path.Contains('\0', StringComparison.Ordinal))
            return;
        var at = album.IndexOf(Path.GetFullPath(path));
        if (at < 0)
            return;
        ShowPage(at / PageSize);
        viewer.Open(at);
    }

    public void OpenFolder()
    {
        if (album.Folder is not null)
            FileManager.ShowFolder(World, album.Folder);
    }

    internal Texture? Thumbnail(AlbumPicture picture) => cache.Get(picture);

    // Lists the album; the page is laid out again only when what it holds changed.
    internal void Look()
    {
        sinceLook = 0;
        if (album.Look(Log))
            ShowPage(page);
    }

    private void TurnPages()
    {
        var input = World.Input;
        if (input.KeyWentDown(Key.Left) || input.KeyWentDown(Key.PageUp) || input.Wheel > 0)
            ShowPage(page - 1);
        else if (input.KeyWentDown(Key.Right) || input.KeyWentDown(Key.PageDown) || input.Wheel < 0)
            ShowPage(page + 1);
    }

    private void Arrived(AlbumPicture picture, Texture thumbnail)
    {
        if (IsDestroyed)
            return;
        var at = album.IndexOf(picture.Path) - page * PageSize;
        if (at >= 0 && at < PageSize)
            thumbnailPictures[at].Texture = thumbnail;
    }
}
