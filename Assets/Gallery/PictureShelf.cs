using Easel.Assets.ModelScreens;
using Easel.Assets.Saving;
using Easel.Assets.Shell;

namespace Easel.Assets.Gallery;

/// <summary>
/// The Pictures page: the pictures of "My Images" as thumbnails, newest first, a page of nine at a
/// time, decoded off the main thread; the wheel, Left/Right and Page Up/Down turn the pages. A tap
/// shows one large with its whole prompt (the wheel scrolls a long one), model, file name, date and
/// size; there Left and Right step through the pictures and Escape closes the view. "Use these settings"
/// opens that model's screen with the prompt in the field and the options it was made with, "Copy prompt" puts it on the clipboard and
/// "Move to trash" hands the file to the desktop's trash. The folder is looked at again every second,
/// so pictures added meanwhile appear.
/// </summary>
public sealed class PictureShelf : Behaviour
{
    public const string Album = "My Images";
    public const int PageSize = 9;
    private const int ThumbnailPixels = 192;
    private const int LargePixels = 1024;
    private const float LookSeconds = 1;
    private const int PromptLineLength = 44;
    private const int PromptLinesShown = 5;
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
    private int openedIndex;
    private List<string> promptLines = [];
    private int promptTop;
    private Label? promptLabel;
    private Label? statusLabel;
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

    /// <summary>The settings read from the "parameters" note of the picture shown large, when it has one.</summary>
    public PictureSettings? OpenedSettings { get; private set; }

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
        // A screen's "Show in gallery" hands over the picture it saved.
        if (World.Scenes.HandOff is { } handed)
            OpenPicture(handed);
    }

    protected override void OnFrame()
    {
        sinceLook += World.Clock.UnscaledDeltaSeconds;
        if (sinceLook >= LookSeconds)
            Look();
        if (Opened is null)
            TurnPages();
        else
            BrowseLarge();
    }

    protected override void OnTearDown() => World.Input.Release(Key.Escape, this);

    private void TurnPages()
    {
        var input = World.Input;
        if (input.KeyWentDown(Key.Left) || input.KeyWentDown(Key.PageUp) || input.Wheel > 0)
            ShowPage(page - 1);
        else if (input.KeyWentDown(Key.Right) || input.KeyWentDown(Key.PageDown) || input.Wheel < 0)
            ShowPage(page + 1);
    }

    private void BrowseLarge()
    {
        var input = World.Input;
        if (input.ClaimedKeyWentDown(Key.Escape, this))
            CloseDetail();
        else if (input.KeyWentDown(Key.Left))
            Open(openedIndex - 1);
        else if (input.KeyWentDown(Key.Right))
            Open(openedIndex + 1);
        else if (input.Wheel != 0)
            ScrollPrompt(input.Wheel > 0 ? -1 : 1);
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
        var picture = pictures[index];
        CloseDetail();
        Opened = picture.Path;
        openedIndex = index;
        OpenedNotes = (null, null);
        OpenedSettings = null;
        World.Input.Claim(Key.Escape, this);
        var backdrop = ControlMaker.Button(World, "PictureBackdrop", new LayoutRect(0, 140, 540, 700), "", () => { });
        backdrop.Interactable = false;
        var view = ControlMaker.Image(World, "OpenedPicture", new LayoutRect(100, 146, 340, 340));
        view.Texture = Thumbnail(picture);
        promptLines = [];
        promptTop = 0;
        promptLabel = ControlMaker.Label(World, "OpenedPrompt", new LayoutRect(30, 492, 480, 124), "Reading…", 18);
        var model = ControlMaker.Label(World, "OpenedModel", new LayoutRect(30, 618, 480, 28), "", 18);
        var facts = ControlMaker.Label(World, "OpenedFile", new LayoutRect(30, 648, 480, 28), Facts(picture, null), 16);
        var copy = ControlMaker.Button(World, "CopyPrompt", new LayoutRect(30, 684, 155, 56), "Copy prompt", CopyPrompt);
        copy.Interactable = false;
        var use = ControlMaker.Button(World, "UseTheseSettings", new LayoutRect(193, 684, 154, 56), "Use these settings", UseTheseSettings);
        use.Interactable = false;
        var trash = ControlMaker.Button(World, "MoveToTrash", new LayoutRect(355, 684, 155, 56), "Move to trash", MoveToTrash);
        var before = ControlMaker.Button(World, "PreviousPicture", new LayoutRect(30, 748, 100, 56), "‹", () => Open(openedIndex - 1));
        before.Interactable = index > 0;
        var close = ControlMaker.Button(World, "ClosePicture", new LayoutRect(140, 748, 260, 56), "Close", CloseDetail);
        var after = ControlMaker.Button(World, "NextPicture", new LayoutRect(410, 748, 100, 56), "›", () => Open(openedIndex + 1));
        after.Interactable = index < pictures.Count - 1;
        statusLabel = ControlMaker.Label(World, "PictureStatus", new LayoutRect(30, 808, 480, 28), "", 16);
        detail.AddRange([backdrop.Object, view.Object, promptLabel.Object, model.Object, facts.Object, copy.Object, use.Object,
            trash.Object, before.Object, close.Object, after.Object, statusLabel.Object]);
        _ = ShowLarge(picture, view, model, facts, use, copy);
    }

    /// <summary>Puts the prompt of the picture shown large on the clipboard.</summary>
    public void CopyPrompt()
    {
        if (OpenedNotes.Prompt is not { } prompt)
            return;
        World.Platform.Clipboard.Write(prompt);
        statusLabel?.Text = "The prompt is on the clipboard.";
    }

    /// <summary>Moves the picture shown large to the trash and shows the next one; a refusal says why.</summary>
    public void MoveToTrash()
    {
        if (Opened is not { } path)
            return;
        if (World.Platform.Trash.MoveToTrash(path) is { } problem)
        {
            Log.Error($"{Path.GetFileName(path)} was not moved to the trash: {problem}");
            statusLabel?.Text = problem;
            return;
        }
        Log.Info($"Moved {path} to the trash.");
        var at = openedIndex;
        CloseDetail();
        Look();
        if (pictures.Count > 0)
            Open(Math.Min(at, pictures.Count - 1));
    }

    /// <summary>Shows the picture at <paramref name="path"/> large, on its page; a picture the album does not hold leaves the page as it is.</summary>
    public void OpenPicture(string path)
    {
        if (path.Length == 0 || path.Contains('\0', StringComparison.Ordinal))
            return;
        var at = pictures.FindIndex(p => string.Equals(p.Path, Path.GetFullPath(path), StringComparison.Ordinal));
        if (at < 0)
            return;
        ShowPage(at / PageSize);
        Open(at);
    }

    public void UseTheseSettings()
    {
        if (OpenedSettings is not { } settings || OpenedNotes is not { Prompt: { } prompt, Model: { } model } || ScreenFor(model) is not { } scene)
            return;
        World.Prompts.HandOff(scene, prompt);
        World.Scenes.Load(scene, (settings with { Model = model }).Write(nameModel: true));
    }

    // The numbered screen of the model, else the found-model screen for any hub model's id.
    private static string? ScreenFor(string model) =>
        ModelCatalogue.ByModel(model)?.Scene ?? (HubModelId.IsValid(model) ? FoundModelScreen.Scene : null);

    public void CloseDetail()
    {
        foreach (var sceneObject in detail)
            Destroy(sceneObject);
        detail.Clear();
        Opened = null;
        promptLabel = null;
        statusLabel = null;
        World.Input.Release(Key.Escape, this);
    }

    public void OpenFolder()
    {
        if (folder is not null)
            FileManager.ShowFolder(World, folder);
    }

    private async Task ShowLarge((string Path, DateTime Stamp) picture, RawImageView view, Label model, Label facts, Button use, Button copy)
    {
        var file = await PictureFile.LoadAsync(picture.Path, LargePixels);
        if (IsDestroyed || Opened != picture.Path)
            return;
        if (file is null)
        {
            promptLabel?.Text = "This picture cannot be read.";
            return;
        }
        foreach (var problem in file.Problems)
            Log.Error(problem);
        view.Texture = file.Picture;
        facts.Text = Facts(picture, file.FullSize);
        var givenNote = PngText.Find(file.Notes, PictureNotes.PromptKey);
        OpenedSettings = givenNote is null ? null : PictureSettings.Read(givenNote);
        var givenPrompt = OpenedSettings?.Prompt;
        var givenModel = PngText.Find(file.Notes, PictureNotes.ModelKey) ?? (OpenedSettings is { Model.Length: > 0 } read ? read.Model : null);
        OpenedNotes = (givenPrompt, givenModel);
        promptLines = givenNote is null ? ["This picture does not say its prompt."] : WrappedText.Lines("Prompt: " + givenNote, PromptLineLength);
        ShowPromptLines();
        model.Text = givenModel is null ? "" : "Model: " + givenModel;
        copy.Interactable = givenPrompt is not null;
        use.Interactable = givenPrompt is not null && givenModel is not null && ScreenFor(givenModel) is not null;
    }

    private void ScrollPrompt(int lines)
    {
        var top = Math.Clamp(promptTop + lines, 0, Math.Max(0, promptLines.Count - PromptLinesShown));
        if (top == promptTop)
            return;
        promptTop = top;
        ShowPromptLines();
    }

    // The lines in view; a mark at either end says there is more to scroll to.
    private void ShowPromptLines()
    {
        if (promptLabel is null)
            return;
        var shown = promptLines.Skip(promptTop).Take(PromptLinesShown).ToList();
        if (promptTop > 0)
            shown[0] = "… " + shown[0];
        if (promptTop + PromptLinesShown < promptLines.Count)
            shown[^1] += " …";
        promptLabel.Text = string.Join("\n", shown);
    }

    private static string Facts((string Path, DateTime Stamp) picture, (int Width, int Height)? size)
    {
        var text = Path.GetFileName(picture.Path) + " · " + picture.Stamp.ToLocalTime().ToString("yyyy-MM-dd HH:mm", System.Globalization.CultureInfo.InvariantCulture);
        return size is { } known ? text + $" · {known.Width} × {known.Height}" : text;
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
        var file = await PictureFile.LoadAsync(picture.Path, ThumbnailPixels, PictureFile.MaxThumbnailPixels);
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
}
