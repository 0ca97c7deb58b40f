using Easel.Assets.Gallery.Search;
using Easel.Assets.ModelScreens;
using Easel.Assets.Saving;

namespace Easel.Assets.Gallery;

/// <summary>
/// The Pictures page: the pictures of "My Images", or with the switch the recent results (every
/// picture that arrived, kept by the app in the data folder), as thumbnails, newest first, a page at
/// a time, decoded off the main thread; the wheel, Left/Right and Page Up/Down turn the pages, and a
/// tap opens the <see cref="PictureViewer"/>. A page holds the thumbnails the scene places in the
/// arrangement shown (a thumbnail without a rect there is left out). The folder is looked at again
/// every second, so pictures added meanwhile appear. Text in the search field shows, in place of
/// either, the pictures of both whose notes match (see <see cref="PictureQuery"/>), from an index
/// built on a worker (<see cref="GallerySearch"/>).
/// </summary>
public sealed class PictureShelf : Behaviour
{
    public const string Album = "My Images";

    private const float LookSeconds = 1;
    private const string AlbumTitle = "Your saved pictures";
    private const string RecentTitle = "Recent results";

    public Button[] thumbnails = [];
    public RawImageView[] thumbnailPictures = [];
    public Label emptyLine = null!;
    public Label pageNumber = null!;
    public Button previousPage = null!;
    public Button nextPage = null!;
    public PictureViewer viewer = null!;
    public Label title = null!;
    public Button switchButton = null!;
    public TextField? searchField;

    private AlbumListing album = null!;
    private AlbumListing recent = null!;
    private ThumbnailCache cache = null!;
    private GallerySearch search = null!;
    private List<AlbumPicture>? found;
    private string searched = "";
    private IReadOnlyList<IndexedPicture>? searchedIn;
    private float sinceLook;
    private bool looking;
    private int page;
    private int laidOutPageSize;

    /// <summary>How many thumbnails a page shows in the arrangement shown.</summary>
    public int PageSize => Math.Max(1, thumbnails.Count(t => t.Object.ArrangedRect.Width > 0));

    /// <summary>True while the recent results are shown in place of the album.</summary>
    public bool ShowingRecent { get; private set; }

    /// <summary>The pictures found, newest first.</summary>
    public IReadOnlyList<string> Pictures => [.. Shown.Pictures.Select(p => p.Path)];

    /// <summary>The picture shown large, if any.</summary>
    public string? Opened => viewer.Opened;

    /// <summary>The prompt and model of the picture shown large.</summary>
    public (string? Prompt, string? Model) OpenedNotes => viewer.OpenedNotes;

    /// <summary>The settings read from the "parameters" note of the picture shown large, when it has one.</summary>
    public PictureSettings? OpenedSettings => viewer.OpenedSettings;

    internal IReadOnlyList<AlbumPicture> Listed => found ?? Shown.Pictures;

    /// <summary>True while the search field's text picks the pictures shown.</summary>
    public bool Searching => found is not null;

    /// <summary>True when <paramref name="path"/> is one of the recent results, not the album's.</summary>
    public bool IsRecent(string path) => recent.Folder is { } folder && string.Equals(Path.GetDirectoryName(path), folder, StringComparison.Ordinal);

    /// <summary>The pictures the person starred.</summary>
    public Stars Stars => search.Stars;

    private AlbumListing Shown => ShowingRecent ? recent : album;

    protected override void OnCreated()
    {
        album = new AlbumListing(World.Platform.Gallery.FolderOf(Album));
        recent = new AlbumListing(Session.RecentFolder.In(World.Paths.PersistentDataFolder), newestByName: true);
        cache = new ThumbnailCache(Arrived);
        search = GallerySearch.Of(World);
        ShowSource(recentResults: false);
        RefreshIndex();
        // A screen's "Show in gallery" hands over the picture it saved.
        if (World.Scenes.HandOff is { } handed)
            OpenPicture(handed);
    }

    protected override void OnFrame()
    {
        sinceLook += World.Clock.UnscaledDeltaSeconds;
        if (sinceLook >= LookSeconds && !looking)
            _ = LookInBackground();
        // The window went wide or tall: the page keeps its first picture in view.
        if (PageSize != laidOutPageSize)
            ShowPage(page * laidOutPageSize / PageSize);
        // A new search, or the index it ran over was built again.
        if (searchField is not null && (searchField.Text != searched || (found is not null && !ReferenceEquals(searchedIn, search.Index.Pictures))))
            Search(searchField.Text);
        if (viewer.Opened is null)
            TurnPages();
    }

    public void TurnPage(int by) => ShowPage(page + by);

    /// <summary>Shows the album in place of the recent results, or the other way round, from the first page.</summary>
    public void SwitchSource() => ShowSource(!ShowingRecent);

    private void ShowSource(bool recentResults)
    {
        viewer.Close();
        // The switch shows a folder again, whatever was searched.
        if (searchField is not null)
            searchField.Text = "";
        (found, searched, searchedIn) = (null, "", null);
        ShowingRecent = recentResults;
        title.Text = recentResults ? RecentTitle : AlbumTitle;
        switchButton.Text = recentResults ? "Saved pictures" : RecentTitle;
        page = 0;
        // A fresh look, so that the page is laid out even when the listing is as it was.
        Shown.Look(Log);
        sinceLook = 0;
        ShowPage(0);
    }

    /// <summary>Opens the picture of the thumbnail at <paramref name="slot"/> of the page shown.</summary>
    public void OpenThumbnail(int slot) => viewer.Open(page * laidOutPageSize + slot);

    public void ShowPage(int wanted)
    {
        var pictures = Listed;
        var size = laidOutPageSize = PageSize;
        var pages = Math.Max(1, (pictures.Count + size - 1) / size);
        page = Math.Clamp(wanted, 0, pages - 1);
        for (var i = 0; i < thumbnails.Length; i++)
        {
            var at = page * size + i;
            var has = i < size && at < pictures.Count;
            thumbnails[i].Object.SetActive(has);
            thumbnailPictures[i].Object.SetActive(has);
            thumbnailPictures[i].Texture = has ? Thumbnail(pictures[at]) : null;
        }
        pageNumber.Text = pictures.Count == 0 ? "" : $"Page {page + 1} of {pages}";
        previousPage.Interactable = page > 0;
        nextPage.Interactable = page < pages - 1;
        emptyLine.Text = pictures.Count > 0 ? ""
            : found is not null ? SearchedNothing()
            : ShowingRecent ? "No recent results yet: pictures you generate appear here."
            : album.Folder is null ? "This gallery cannot be browsed here." : "No pictures yet: Save one on a model screen.";
    }

    /// <summary>
    /// Shows the picture at <paramref name="path"/> large, on its page, from the album or the recent
    /// results, whichever holds it; a picture neither holds leaves the page as it is.
    /// </summary>
    public void OpenPicture(string path)
    {
        if (path.Length == 0 || path.Contains('\0', StringComparison.Ordinal))
            return;
        var full = Path.GetFullPath(path);
        if (Shown.IndexOf(full) < 0)
        {
            var other = ShowingRecent ? album : recent;
            other.Look(Log);
            if (other.IndexOf(full) < 0)
                return;
            ShowSource(!ShowingRecent);
        }
        var at = Shown.IndexOf(full);
        ShowPage(at / PageSize);
        viewer.Open(at);
    }

    public void OpenFolder()
    {
        if (Shown.Folder is not null)
            FileManager.ShowFolder(World, Shown.Folder);
    }

    internal Texture? Thumbnail(AlbumPicture picture) => cache.Get(picture);

    private int IndexOf(string path) => found is null ? Shown.IndexOf(path) : found.FindIndex(p => string.Equals(p.Path, path, StringComparison.Ordinal));

    // Lists the album; the page is laid out again only when what it holds changed.
    internal void Look()
    {
        sinceLook = 0;
        if (Shown.Look(Log))
        {
            RefreshIndex();
            if (found is null)
                ShowPage(page);
        }
        if (found is { Count: 0 })
            emptyLine.Text = SearchedNothing();
    }

    // The folder listed on a worker: a folder of thousands of pictures costs the window no frame.
    private async Task LookInBackground()
    {
        looking = true;
        sinceLook = 0;
        var shown = Shown;
        var changed = await Task.Run(() => shown.Look(Log));
        looking = false;
        if (IsDestroyed || shown != Shown)
            return;
        if (changed)
        {
            RefreshIndex();
            if (found is null)
                ShowPage(page);
        }
        if (found is { Count: 0 })
            emptyLine.Text = SearchedNothing();
    }

    private void RefreshIndex()
    {
        var folders = new[] { album.Folder, recent.Folder }.OfType<string>().ToList();
        _ = search.Index.Refresh(folders);
    }

    // Answers within the frame: the index is a list in memory, matched without reading a file.
    private void Search(string text)
    {
        searched = text;
        var query = PictureQuery.Parse(text);
        if (query.IsEmpty)
        {
            found = null;
            searchedIn = null;
        }
        else
        {
            searchedIn = search.Index.Pictures;
            found = [.. search.Index.Find(query, search.Stars.Starred).Select(p => new AlbumPicture(p.Path, new DateTime(p.StampTicks, DateTimeKind.Utc), p.Length))];
        }
        viewer.Close();
        ShowPage(0);
    }

    private string SearchedNothing()
    {
        var (done, listed) = search.Index.Progress;
        return search.Index.IsBuilding ? $"Searching: {done:N0} of {listed:N0} pictures read so far." : "No picture's notes match the search.";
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
        var at = IndexOf(picture.Path) - page * laidOutPageSize;
        if (at >= 0 && at < laidOutPageSize)
            thumbnailPictures[at].Texture = thumbnail;
    }
}
