namespace Easel.Assets.Storage;

/// <summary>
/// The storage screen: shows and changes the <see cref="Saver"/>'s two values, saves and loads them,
/// runs the serialization sample and shows its lines, and tells which controller survived.
/// </summary>
public sealed class StorageScreen : Behaviour
{
    public Saver? saver;
    public GameController? controller;
    public Label? numberLabel;
    public Label? visibilityLabel;
    public Label? statusLabel;
    public Label? sampleLabel;
    public Label? controllerLabel;

    // At set-up this scene's own controller is gone when one from an earlier visit was already kept.
    protected override void OnSetUp()
    {
        if (!Exists(controllerLabel))
            return;
        // Exists is asked first because ReferenceEquals is also true for two nulls, which would
        // claim a survivor where there is none.
        controllerLabel.Text = Exists(controller) && ReferenceEquals(controller, GameController.instance)
            ? "Surviving controller: this visit's own, the first one made"
            : Exists(GameController.instance)
                ? "Surviving controller: kept from an earlier visit; this visit's was removed"
                : "No controller survives";
    }

    protected override void OnFrame()
    {
        if (!Exists(saver))
            return;
        if (Exists(numberLabel))
            numberLabel.Text = "Int = " + saver.Int;
        if (Exists(visibilityLabel))
            visibilityLabel.Text = "visibility = " + (saver.visibility ? "true" : "false");
    }

    public void Decrease() => Change(-1);

    public void Increase() => Change(+1);

    public void ToggleVisibility()
    {
        if (Exists(saver))
            saver.visibility = !saver.visibility;
    }

    public void Save() => _ = SaveAsync();

    // Told once the file is written, on the main thread; what escapes is raised there again.
    private async Task SaveAsync()
    {
        try
        {
            if (Exists(saver))
                Status(await saver.TrySave() ? "Saved to playerInfo.dat" : "Saving failed: see the log");
        }
        catch (Exception error)
        {
            World.MainThread.Raise(error);
        }
    }

    public void Load() => _ = LoadAsync();

    // After any save still being written, so that Load reads what Save said it saved.
    private async Task LoadAsync()
    {
        try
        {
            if (!Exists(saver))
                return;
            await World.Files.Settled(saver.FilePath);
            if (!Exists(saver))
                return;
            Status(saver.TryLoad() switch
            {
                null => "Nothing saved yet",
                true => "Loaded from playerInfo.dat",
                false => "Loading failed: see the log",
            });
            OnFrame();
        }
        catch (Exception error)
        {
            World.MainThread.Raise(error);
        }
    }

    public void RunSample()
    {
        // Collected first, so the same lines can go to both the console and the label; after a
        // caught failure, the lines written before it still appear in both.
        var lines = new StringWriter();
        try
        {
            if (Exists(saver))
                Savestate.Main(lines, AppPaths.CurrentDirectory, saver.LibraryName);
            else
                Savestate.Main(lines, AppPaths.CurrentDirectory);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException or FormatException)
        {
            Log.Error($"The serialization sample stopped: {error.Message}");
        }
        finally
        {
            // In the finally block, so the console gets the lines even when an exception not
            // caught above leaves the method before the label is set.
            Console.Out.Write(lines.ToString());
            Console.Out.Flush();
        }
        if (Exists(sampleLabel))
            sampleLabel.Text = lines.ToString().TrimEnd('\n').Replace("\r", "", StringComparison.Ordinal);
    }

    private void Change(int step)
    {
        // Wraps round at the ends of the range instead of throwing.
        if (Exists(saver))
            saver.Int = unchecked(saver.Int + step);
    }

    private void Status(string text)
    {
        if (Exists(statusLabel))
            statusLabel.Text = text;
    }
}
