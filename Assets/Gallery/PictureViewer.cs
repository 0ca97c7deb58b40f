using Easel.Assets.ModelScreens;
using Easel.Assets.Saving;
using Easel.Engine.Data;
using Easel.Engine.Services;

namespace Easel.Assets.Gallery;

/// <summary>
/// One picture of the <see cref="PictureShelf"/> shown large, with its whole prompt (the wheel
/// scrolls a long one), model, file name, date and size; Left and Right step through the pictures
/// and Escape closes the view. "Use these settings" opens that model's screen with the prompt in the
/// field and the options it was made with, "Copy prompt" puts it on the clipboard and "Move to trash"
/// hands the file to the desktop's trash, with a while to undo it (<see cref="TrashUndo"/>). A recent
/// result also offers "Save to album", which copies its file, notes and all, into the album as Save
/// does. Scene data lays the view out under this component's object, which is shown while a picture is open.
/// </summary>
public sealed class PictureViewer : Behaviour
{
    private const int LargePixels = 1024;

    // The app's own pictures are far smaller; a larger file is not copied.
    private const long MaxCopyBytes = 64L * 1024 * 1024;

    public PictureShelf shelf = null!;
    public RawImageView picture = null!;
    public Label prompt = null!;
    public Label model = null!;
    public Label facts = null!;
    public Label status = null!;
    public Button copyButton = null!;
    public Button useButton = null!;
    public Button previousButton = null!;
    public Button nextButton = null!;
    public Button saveButton = null!;
    public Button? starButton;
    public TrashUndo trashUndo = null!;

    // The thumbnails and their controls, put away while a picture is shown large.
    public SceneObject grid = null!;

    private int openedIndex;
    // Counts the pictures opened, so that a picture read after another was opened is not shown.
    private int opening;

    /// <summary>The picture shown large, if any.</summary>
    public string? Opened { get; private set; }

    /// <summary>The prompt and model of the picture shown large.</summary>
    public (string? Prompt, string? Model) OpenedNotes { get; private set; }

    /// <summary>The settings read from the "parameters" note of the picture shown large, when it has one.</summary>
    public PictureSettings? OpenedSettings { get; private set; }

    protected override void OnFrame()
    {
        var input = World.Input;
        if (input.ClaimedKeyWentDown(Key.Escape, this))
            Close();
        else if (input.KeyWentDown(Key.Left))
            Open(openedIndex - 1);
        else if (input.KeyWentDown(Key.Right))
            Open(openedIndex + 1);
        else if (input.Wheel != 0)
            prompt.Scroll(input.Wheel > 0 ? -1 : 1);
    }

    protected override void OnTearDown() => World.Input.Release(Key.Escape, this);

    /// <summary>Shows the picture at <paramref name="index"/> of the shelf's list; an index outside it does nothing.</summary>
    public void Open(int index)
    {
        var pictures = shelf.Listed;
        if (index < 0 || index >= pictures.Count)
            return;
        var shown = pictures[index];
        Opened = shown.Path;
        openedIndex = index;
        OpenedNotes = (null, null);
        OpenedSettings = null;
        World.Input.Claim(Key.Escape, this);
        picture.Clear();
        picture.Texture = shelf.Thumbnail(shown);
        prompt.Text = "Reading…";
        prompt.FirstLine = 0;
        model.Text = "";
        facts.Text = Facts(shown, null);
        status.Text = "";
        copyButton.Interactable = false;
        useButton.Interactable = false;
        previousButton.Interactable = index > 0;
        nextButton.Interactable = index < pictures.Count - 1;
        saveButton.Object.SetActive(shelf.IsRecent(shown.Path));
        saveButton.Interactable = true;
        ShowStar();
        grid.SetActive(false);
        Object.SetActive(true);
        _ = ShowLarge(shown, ++opening);
    }

    public void Step(int by) => Open(openedIndex + by);

    public void Close()
    {
        Object.SetActive(false);
        grid.SetActive(true);
        Opened = null;
        World.Input.Release(Key.Escape, this);
    }

    /// <summary>Puts the prompt of the picture shown large on the clipboard.</summary>
    public void CopyPrompt()
    {
        if (OpenedNotes.Prompt is not { } text)
            return;
        World.Platform.Clipboard.Write(text);
        status.Text = "The prompt is on the clipboard.";
    }

    /// <summary>Moves the picture shown large to the trash and shows the next one; a refusal says why.</summary>
    public void MoveToTrash()
    {
        if (Opened is not { } path)
            return;
        if (World.Platform.Trash.MoveToTrash(path) is { } problem)
        {
            Log.Error($"{Path.GetFileName(path)} was not moved to the trash: {problem}");
            status.Text = problem;
            return;
        }
        Log.Info($"Moved {path} to the trash.");
        trashUndo.Offer(path);
        var at = openedIndex;
        Close();
        shelf.Look();
        if (shelf.Listed.Count > 0)
            Open(Math.Min(at, shelf.Listed.Count - 1));
    }

    /// <summary>Copies the recent result shown large into the album, its notes with it; the line under the buttons says how it went.</summary>
    public void SaveToAlbum()
    {
        if (Opened is not { } path || !shelf.IsRecent(path) || !saveButton.Interactable)
            return;
        saveButton.Interactable = false;
        status.Text = "Saving to the album…";
        _ = CopyToAlbum(path, opening);
    }

    /// <summary>Stars the picture shown large, or takes its star away; the star is kept beside the pictures, not in them.</summary>
    public void ToggleStar()
    {
        if (Opened is { } path)
            shelf.Stars.Toggle(path);
        ShowStar();
    }

    private void ShowStar()
    {
        if (starButton is not null)
            starButton.Text = Opened is { } path && shelf.Stars.Has(path) ? "★ Starred" : "☆ Star";
    }

    public void UseTheseSettings()
    {
        if (OpenedSettings is { } settings && OpenedNotes is { Prompt: { } text, Model: { } made })
            SettingsScreens.Open(World, settings with { Prompt = text, Model = made });
    }

    private async Task ShowLarge(AlbumPicture shown, int opened)
    {
        var file = await PictureFile.LoadAsync(shown.Path, LargePixels);
        if (IsDestroyed || opened != opening || Opened != shown.Path)
            return;
        if (file is null)
        {
            prompt.Text = "This picture cannot be read.";
            return;
        }
        foreach (var problem in file.Problems)
            Log.Error(problem);
        picture.Texture = file.Picture;
        facts.Text = Facts(shown, file.FullSize);
        OpenedSettings = PictureNotes.Read(file.Notes);
        var givenNote = PngText.Find(file.Notes, PictureNotes.PromptKey) ?? OpenedSettings?.Prompt;
        var givenPrompt = OpenedSettings?.Prompt;
        var givenModel = OpenedSettings is { Model.Length: > 0 } read ? read.Model : null;
        OpenedNotes = (givenPrompt, givenModel);
        prompt.Text = givenNote is null ? "This picture does not say its prompt." : "Prompt: " + givenNote;
        model.Text = givenModel is null ? "" : "Model: " + givenModel + (OpenedSettings is { Provider.Length: > 0 } through ? $" (from {through.Provider})" : "");
        copyButton.Interactable = givenPrompt is not null;
        useButton.Interactable = givenPrompt is not null && givenModel is not null && SettingsScreens.ScreenFor(givenModel, OpenedSettings?.Provider ?? "") is not null;
    }

    private async Task CopyToAlbum(string path, int opened)
    {
        byte[]? png;
        // Until the gallery has the bytes; from then on its own writes are waited for at quit.
        using (World.Saves.Begin($"{Path.GetFileName(path)} for the album {PictureShelf.Album}"))
            png = await Task.Run(() => ReadPng(path));
        if (IsDestroyed)
            return;
        if (png is null)
        {
            Log.Error($"{path} was not saved to the album: it cannot be read as a PNG picture.");
            Said(opened, "Could not save: this picture can no longer be read as a PNG file.");
            return;
        }
        var permission = GalleryPicture.Store(World, png, (success, pathOrReason) =>
            Said(opened, success ? "Saved to album as " + Path.GetFileName(pathOrReason)
                : "Could not save: " + (pathOrReason.Length > 0 ? pathOrReason : "the album cannot be written.")));
        if (permission == GalleryPermission.Denied)
            Said(opened, "Could not save: the gallery's permission was refused.");
    }

    // What the copy reports shows under the picture it was made from; once another is shown it is in the log only.
    private void Said(int opened, string text)
    {
        if (IsDestroyed || opened != opening)
            return;
        status.Text = text;
        saveButton.Interactable = true;
    }

    private static byte[]? ReadPng(string path)
    {
        try
        {
            return RegularFile.ReadAll(path, MaxCopyBytes) is { } bytes && PngText.IsPng(bytes) ? bytes : null;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static string Facts(AlbumPicture shown, (int Width, int Height)? size)
    {
        var text = Path.GetFileName(shown.Path) + " · " + shown.Stamp.ToLocalTime().ToString("yyyy-MM-dd HH:mm", System.Globalization.CultureInfo.InvariantCulture);
        return size is { } known ? text + $" · {known.Width} × {known.Height}" : text;
    }
}
