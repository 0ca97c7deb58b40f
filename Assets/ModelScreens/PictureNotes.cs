namespace Easel.Assets.ModelScreens;

// What a saved picture remembers, in its PNG text notes. "parameters" is where the popular local
// front ends keep the prompt, so their readers show it.
public static class PictureNotes
{
    public const string PromptKey = "parameters";
    public const string ModelKey = "Model";
    public const string SoftwareKey = "Software";
    public const string Software = "Easel";

    public static byte[] Add(byte[] png, string prompt, string model) =>
        PngText.Insert(png,
        [
            new(PromptKey, prompt),
            new(ModelKey, model),
            new(SoftwareKey, Software),
        ]);
}
