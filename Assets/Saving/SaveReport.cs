namespace Easel.Assets.Saving;

/// <summary>
/// The line under a screen's buttons that says, for <see cref="ShownSeconds"/>, what its last Save
/// did: "Saved as NAME" with "Open folder" (the folder in the file manager) and, for a picture in the
/// gallery, "Show in gallery" (the Pictures page with that picture large); or "Could not save: " and
/// why. The savers call it from their save's callback; scene data places its label and buttons.
/// </summary>
public sealed class SaveReport : Behaviour
{
    public const float ShownSeconds = 8;
    public const string GalleryScene = "Pictures";

    // A reason longer than this (a gallery's message, say) is cut, so the line stays a few lines long.
    private const int MaxReasonLength = 120;

    public Label savedLine = null!;
    public Label problemLine = null!;
    public Button openFolderButton = null!;
    public Button showInGalleryButton = null!;

    private string? savedPath;
    private string? folder;
    private float secondsLeft;

    /// <summary>What the report says now; empty while it shows nothing.</summary>
    public string Text =>
        Exists(savedLine) && savedLine.Object.ActiveSelf ? savedLine.Text
        : Exists(problemLine) && problemLine.Object.ActiveSelf ? problemLine.Text
        : "";

    protected override void OnCreated() => Hide();

    // Unscaled, so that the line goes while the app is paused too.
    protected override void OnFrame()
    {
        if (secondsLeft <= 0)
            return;
        secondsLeft -= World.Clock.UnscaledDeltaSeconds;
        if (secondsLeft <= 0)
            Hide();
    }

    /// <summary>
    /// Says that the picture was saved at <paramref name="path"/>. "Open folder" shows
    /// <paramref name="containingFolder"/> (none when null); "Show in gallery" is there when
    /// <paramref name="inGallery"/>.
    /// </summary>
    public void ShowSaved(string path, string? containingFolder, bool inGallery)
    {
        if (IsDestroyed)
            return;
        Hide();
        savedPath = path;
        folder = containingFolder;
        savedLine.Text = "Saved as " + Path.GetFileName(path);
        savedLine.Object.SetActive(true);
        openFolderButton.Object.SetActive(folder is not null);
        showInGalleryButton.Object.SetActive(inGallery);
        secondsLeft = ShownSeconds;
    }

    /// <summary>Says that the save failed and why (<paramref name="reason"/> may be empty).</summary>
    public void ShowProblem(string reason)
    {
        if (IsDestroyed)
            return;
        Hide();
        if (reason.Length > MaxReasonLength)
            reason = reason[..(char.IsHighSurrogate(reason[MaxReasonLength - 1]) ? MaxReasonLength - 1 : MaxReasonLength)] + "…";
        problemLine.Text = reason.Length > 0 ? "Could not save: " + reason : "Could not save the picture.";
        problemLine.Object.SetActive(true);
        secondsLeft = ShownSeconds;
    }

    public void Hide()
    {
        secondsLeft = 0;
        foreach (var control in new Control[] { savedLine, problemLine, openFolderButton, showInGalleryButton })
        {
            if (Exists(control))
                control.Object.SetActive(false);
        }
    }

    public void OpenFolder()
    {
        if (folder is not null)
            FileManager.ShowFolder(World, folder);
    }

    public void ShowInGallery()
    {
        if (savedPath is not null)
            World.Scenes.Load(GalleryScene, savedPath);
    }
}
