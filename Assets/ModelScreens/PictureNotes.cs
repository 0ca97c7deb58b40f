namespace Easel.Assets.ModelScreens;

// What a saved picture remembers, in its PNG text notes. "parameters" is where the popular local
// front ends keep the prompt and its settings, so their readers show them (see PictureSettings).
public static class PictureNotes
{
    public const string PromptKey = "parameters";
    public const string ModelKey = "Model";
    public const string SoftwareKey = "Software";
    public const string Software = "Easel";

    public static byte[] Add(byte[] png, string prompt, string model) => Add(png, new PictureSettings(prompt, GenerationOptions.None, model));

    public static byte[] Add(byte[] png, PictureSettings settings) =>
        PngText.Insert(png,
        [
            new(PromptKey, settings.Write()),
            new(ModelKey, settings.Model),
            new(SoftwareKey, Software),
        ]);
}
