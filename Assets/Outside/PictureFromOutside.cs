using Easel.Assets.ModelScreens;
using Easel.Engine.Core;
using Easel.Engine.Graphics;

namespace Easel.Assets.Outside;

/// <summary>
/// A picture handed to the app from outside (dropped on the window, or named on the command line)
/// opens the screen of its model with the settings its notes give, as the gallery's "Use these
/// settings" does. Its notes are read off the window's thread, without its pixels. A file that is not
/// a PNG, or whose notes give no settings a screen here can use, is said so in plain words.
/// </summary>
public sealed class PictureFromOutside : Behaviour
{
    protected override void OnFrame()
    {
        var handed = World.Input.HandedFiles;
        if (handed.Count == 0)
            return;
        if (handed.Count > 1)
            Log.Info($"{handed.Count} files were handed over at once; only the first, {Path.GetFileName(handed[0])}, is opened.");
        _ = Open(handed[0]);
    }

    private async Task Open(string path)
    {
        var name = Path.GetFileName(path);
        if (!path.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
        {
            Refuse($"{path} is not a PNG picture; only PNG pictures carry the notes Easel reads.", $"{name} is not a PNG picture: Easel opens PNG pictures and the settings in their notes.");
            return;
        }
        IReadOnlyList<KeyValuePair<string, string>> notes;
        var problems = new List<string>();
        try
        {
            notes = await Task.Run(() => PngNotesFile.Read(path, problems.Add));
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            Refuse($"{path} cannot be read: {error.Message}", $"{name} cannot be read: {error.Message}");
            return;
        }
        if (IsDestroyed)
            return;
        foreach (var problem in problems)
            Log.Error(problem);
        if (PictureNotes.Read(notes) is not { } settings)
            Refuse($"{path} has no notes that say how it was made.", $"{name} does not say how it was made, so it has no settings to use.");
        else if (!SettingsScreens.Open(World, settings))
            Refuse($"{path} was made with {(settings.Model.Length > 0 ? $"'{settings.Model}'" : "no model it names")}, which no screen here asks.",
                settings.Model.Length > 0 ? $"{name} was made with {settings.Model}, which is not a model on the hub: no screen here can use its settings." : $"{name} does not name its model, so no screen here can use its settings.");
    }

    private void Refuse(string line, string plain) => Log.Error(line, plain);
}
