namespace Easel.Assets.Gallery;

/// <summary>
/// The line that says "Moved to trash" for <see cref="ShownSeconds"/> after the large view trashed a
/// picture, with Undo: the trash puts the picture back where it was and the gallery shows it again;
/// a refusal says why on the same line. Scene data places the line and its button.
/// </summary>
public sealed class TrashUndo : Behaviour
{
    public const float ShownSeconds = 8;

    public PictureShelf shelf = null!;
    public Label line = null!;
    public Button undoButton = null!;

    private string? trashed;
    private float secondsLeft;

    /// <summary>What the line says now; empty while it is hidden.</summary>
    public string Text => line.Object.ActiveSelf ? line.Text : "";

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

    /// <summary>Says that the picture at <paramref name="path"/> went to the trash, with Undo.</summary>
    public void Offer(string path)
    {
        trashed = path;
        Say("Moved to trash", undo: true);
    }

    public void Undo()
    {
        if (trashed is not { } path)
            return;
        if (World.Platform.Trash.PutBack(path) is { } problem)
        {
            Log.Error($"{Path.GetFileName(path)} was not put back: {problem}");
            Say(problem, undo: false);
            return;
        }
        Log.Info($"Put {path} back from the trash.");
        trashed = null;
        shelf.Look();
        Say("Put back", undo: false);
    }

    private void Say(string text, bool undo)
    {
        line.Text = text;
        line.Object.SetActive(true);
        undoButton.Object.SetActive(undo);
        secondsLeft = ShownSeconds;
    }

    private void Hide()
    {
        secondsLeft = 0;
        trashed = null;
        line.Object.SetActive(false);
        undoButton.Object.SetActive(false);
    }
}
