using Easel.Assets.ModelScreens;
using Easel.Assets.Shell;

namespace Easel.Assets.Gallery;

/// <summary>
/// The Pictures page: the pictures of "My Images" as thumbnails, newest first, a page of nine at a
/// time, decoded off the main thread. A tap shows one large with the prompt and model it remembers;
/// "Use this prompt" opens that model's screen with the prompt in the field. The folder is looked
/// at again every second, so pictures added meanwhile appear.
/// </summary>
public sealed class PictureShelf : Behaviour
{
    public const string Album = "My Images";
    public const int PageSize = 9;
    private const int ThumbnailPixels = 192;
    private const int LargePixels = 1024;
    private const float LookSeconds = 1;
    private static readonly string[] Kinds = [".png", ".jpg", ".jpeg"];

    private readonly Dictionary<string, (DateTime Stamp, Texture Picture)> thumbnails = new(StringComparer.Ordinal);
    private readonly HashSet<string> loading = new(StringComparer.Ordinal);
    private readonly List<(Button Frame, RawImageView View)> slots = [];
    private readonly List<SceneObject> detail = [];
    private List<(string Path, DateTime Stamp)> pictures = [];
    private string listing = "";
    private bool looked;
    private float sinceLook;
    private int page;
    private string? folder;
    private Label pageLabel = null!;
    private Label emptyLabel = null!;
    private Button previous = null!;
    private Button next = null!;

    /// <summary>The pictures found, newest first.</summary>
    public IReadOnlyList<string> Pictures => [.. pictures.Select(p => p.Path)];

    /// <summary>The picture shown large, if any.</summary>
    public string? Opened { get; private set; }

    /// <summary>The prompt and model of the picture shown large.</summary>
    public (string? Prompt, string? Model) OpenedNotes { get; private set; }

    protected override void OnCreated()
    {
        folder = World.Platform.Gallery.FolderOf(Album);
        for (var i = 0; i < PageSize; i++)
        {
            var rect = new LayoutRect(30 + i % 3 * 165, 150 + i / 3 * 165, 150, 150);
            var index = i;
            var frame = ControlMaker.Button(World, $"Thumbnail{i}", rect, "", () => Open(page * PageSize + index));
            var view = ControlMaker.Image(World, $"ThumbnailPicture{i}", rect with { X = rect.X + 4, Y = rect.Y + 4, Width = 142, Height = 142 });
            slots.Add((frame, view));
        }
        emptyLabel = ControlMaker.Label(World, "NoPictures", new LayoutRect(30, 150, 480, 80), "", 20, TextAlignment.Centre);
        previous = ControlMaker.Button(World, "PreviousPage", new LayoutRect(30, 650, 100, 56), "‹", () => ShowPage(page - 1));
        pageLabel = ControlMaker.Label(World, "PageNumber", new LayoutRect(140, 650, 260, 56), "", 20, TextAlignment.Centre);
        next = ControlMaker.Button(World, "NextPage", new LayoutRect(410, 650, 100, 56), "›", () => ShowPage(page + 1));
        ControlMaker.Button(World, "OpenFolder", new LayoutRect(30, 720, 480, 56), "Open folder", OpenFolder);
        Look();
    }

    protected override void OnFrame()
    {
        sinceLook += World.Clock.UnscaledDeltaSeconds;
        if (sinceLook >= LookSeconds)
            Look();
    }

    public void ShowPage(int wanted)
    {
        var pages = Math.Max(1, (pictures.Count + PageSize - 1) / PageSize);
        page = Math.Clamp(wanted, 0, pages - 1);
        for (var i = 0; i < slots.Count; i++)
        {
            var at = page * PageSize + i;
            var (frame, view) = slots[i];
            var has = at < pictures.Count;
            frame.Object.SetActive(has);
            view.Object.SetActive(has);
            view.Texture = has ? Thumbnail(pictures[at]) : null;
        }
        pageLabel.Text = pictures.Count == 0 ? "" : $"Page {page + 1} of {pages}";
        previous.Interactable = page > 0;
        next.Interactable = page < pages - 1;
        emptyLabel.Text = pictures.Count > 0 ? "" : folder is null ? "This gallery cannot be browsed here." : "No pictures yet: Save one on a model screen.";
    }

    public void Open(int index)
    {
        if (index < 0 || index >= pictures.Count)
            return;
        var path = pictures[index].Path;
        CloseDetail();
        Opened = path;
        OpenedNotes = (null, null);
        var backdrop = ControlMaker.Button(World, "PictureBackdrop", new LayoutRect(0, 140, 540, 700), "", () => { });
        backdrop.Interactable = false;
        var view = ControlMaker.Image(World, "OpenedPicture", new LayoutRect(70, 146, 400, 400));
        view.Texture = Thumbnail(pictures[index]);
        var prompt = ControlMaker.Label(World, "OpenedPrompt", new LayoutRect(30, 552, 480, 84), "Reading…", 18);
        var model = ControlMaker.Label(World, "OpenedModel", new LayoutRect(30, 638, 480, 30), "", 18);
        var use = ControlMaker.Button(World, "UseThisPrompt", new LayoutRect(30, 676, 235, 60), "Use this prompt", UseThisPrompt);
        use.Interactable = false;
        var close = ControlMaker.Button(World, "ClosePicture", new LayoutRect(275, 676, 235, 60), "Close", CloseDetail);
        detail.AddRange([backdrop.Object, view.Object, prompt.Object, model.Object, use.Object, close.Object]);
        _ = ShowLarge(path, view, prompt, model, use);
    }

    public void UseThisPrompt()
    {
        if (OpenedNotes is not { Prompt: { } prompt, Model: { } model } || ModelCatalogue.ByModel(model) is not { } screen)
            return;
        World.Prompts.HandOff(screen.Scene, prompt);
        World.Scenes.Load(screen.Scene);
    }

    public void CloseDetail()
    {
        foreach (var sceneObject in detail)
            Destroy(sceneObject);
        detail.Clear();
        Opened = null;
    }

    public void OpenFolder()
    {
        if (folder is null)
            return;
        Directory.CreateDirectory(folder);
        World.Platform.Urls.Open(FileAddress.Of(folder));
    }

    private async Task ShowLarge(string path, RawImageView view, Label prompt, Label model, Button use)
    {
        var file = await PictureFile.LoadAsync(path, LargePixels);
        if (IsDestroyed || Opened != path)
            return;
        if (file is null)
        {
            prompt.Text = "This picture cannot be read.";
            return;
        }
        foreach (var problem in file.Problems)
            Log.Error(problem);
        view.Texture = file.Picture;
        var givenPrompt = PngText.Find(file.Notes, PictureNotes.PromptKey);
        var givenModel = PngText.Find(file.Notes, PictureNotes.ModelKey);
        OpenedNotes = (givenPrompt, givenModel);
        prompt.Text = givenPrompt is null ? "This picture does not say its prompt." : "Prompt: " + Wrap(givenPrompt);
        model.Text = givenModel is null ? "" : "Model: " + givenModel;
        use.Interactable = givenPrompt is not null && givenModel is not null && ModelCatalogue.ByModel(givenModel) is not null;
    }

    private Texture? Thumbnail((string Path, DateTime Stamp) picture)
    {
        if (thumbnails.TryGetValue(picture.Path, out var known) && known.Stamp == picture.Stamp)
            return known.Picture;
        if (loading.Add(picture.Path))
            _ = LoadThumbnail(picture);
        return null;
    }

    private async Task LoadThumbnail((string Path, DateTime Stamp) picture)
    {
        var file = await PictureFile.LoadAsync(picture.Path, ThumbnailPixels);
        loading.Remove(picture.Path);
        if (IsDestroyed || file is null)
            return;
        thumbnails[picture.Path] = (picture.Stamp, file.Picture);
        var at = pictures.FindIndex(p => p.Path == picture.Path) - page * PageSize;
        if (at >= 0 && at < slots.Count)
            slots[at].View.Texture = file.Picture;
    }

    // Lists the album; the page is laid out again only when what it holds changed.
    private void Look()
    {
        sinceLook = 0;
        var found = new List<(string Path, DateTime Stamp)>();
        if (folder is not null && Directory.Exists(folder))
        {
            try
            {
                foreach (var info in new DirectoryInfo(folder).EnumerateFiles())
                {
                    if (Kinds.Contains(info.Extension.ToLowerInvariant()))
                        found.Add((info.FullName, info.LastWriteTimeUtc));
                }
            }
            catch (Exception error) when (error is IOException or UnauthorizedAccessException)
            {
                Log.Error($"The album {folder} cannot be listed: {error.Message}");
            }
        }
        found.Sort((a, b) => b.Stamp != a.Stamp ? b.Stamp.CompareTo(a.Stamp) : string.CompareOrdinal(b.Path, a.Path));
        var now = string.Join("\n", found.Select(p => $"{p.Path}|{p.Stamp.Ticks}"));
        if (looked && now == listing)
            return;
        looked = true;
        listing = now;
        pictures = found;
        ShowPage(page);
    }

    private static string Wrap(string text)
    {
        const int lineLength = 44;
        const int maxLines = 3;
        var lines = new List<string>();
        var line = "";
        foreach (var word in text.Split(' '))
        {
            if (line.Length > 0 && line.Length + 1 + word.Length > lineLength)
            {
                lines.Add(line);
                line = "";
            }
            line = line.Length == 0 ? word : line + " " + word;
        }
        lines.Add(line);
        if (lines.Count > maxLines)
            lines = [.. lines.Take(maxLines - 1), lines[maxLines - 1] + "…"];
        return string.Join("\n", lines);
    }
}
