using Easel.Engine.Graphics;

namespace Easel.Assets.ModelScreens;

// What a saved picture remembers, in its PNG text notes. "parameters" is where the popular local
// front ends keep the prompt and its settings, so their readers show them (see PictureSettings);
// Easel's own JSON note beside it holds the same settings exactly (see SettingsNote).
public static class PictureNotes
{
    public const string PromptKey = "parameters";
    public const string ModelKey = "Model";
    public const string SoftwareKey = "Software";
    public const string Software = "Easel";

    private static readonly HashSet<string> Utf8Keys = [SettingsNote.Key];

    public static byte[] Add(byte[] png, string prompt, string model) => Add(png, new PictureSettings(prompt, GenerationOptions.None, model));

    public static byte[] Add(byte[] png, PictureSettings settings) =>
        PngText.Insert(png,
        [
            new(PromptKey, settings.Write()),
            new(ModelKey, settings.Model),
            new(SoftwareKey, Software),
            new(SettingsNote.Key, SettingsNote.Write(settings)),
        ], Utf8Keys);

    /// <summary>
    /// The settings a picture's notes give, from the first that can be read of Easel's own note, a
    /// "parameters" note and the node graph note of another tool; null when none says a prompt. The
    /// model is the "Model" note's where there is one.
    /// </summary>
    public static PictureSettings? Read(IReadOnlyList<KeyValuePair<string, string>> notes)
    {
        var fromEasel = PngText.Find(notes, SoftwareKey) == Software;
        var settings = (PngText.Find(notes, SettingsNote.Key) is { } own ? SettingsNote.Read(own) : null)
            ?? (PngText.Find(notes, PromptKey) is { } parameters ? PictureSettings.Read(parameters, fromEasel) : null)
            ?? (PngText.Find(notes, NodeGraphNote.Key) is { } graph ? NodeGraphNote.Read(graph) : null);
        return settings is not null && PngText.Find(notes, ModelKey) is { Length: > 0 } model ? settings with { Model = model } : settings;
    }
}
