using Easel.Assets.ModelScreens;

namespace Easel.Assets.Saving;

// Saving a shown picture to the gallery's album "My Images" as "generated_image.png" (the gallery
// numbers the name rather than replace an earlier picture), with its prompt, settings and model in PNG notes.
// One log line says how it went, and so does the screen's report when it has one.
internal static class GalleryPicture
{
    public const string Album = "My Images";
    public const string FileName = "generated_image.png";

    public static void Save(World world, Texture? picture, string prompt, string model, SaveReport? report) =>
        Save(world, picture, new PictureSettings(prompt, GenerationOptions.None, model), report);

    public static void Save(World world, Texture? picture, PictureSettings settings, SaveReport? report)
    {
        if (!Behaviour.Exists(picture))
        {
            world.Log.Error("No image available to save.");
            return;
        }
        _ = Encode(world, picture, settings, report);
    }

    // Encoded off the main thread, so that a big picture never holds up a frame; an error that
    // escapes is raised again on the main thread, for the log. The gallery may say why a save failed.
    private static async Task Encode(World world, Texture picture, PictureSettings settings, SaveReport? report)
    {
        try
        {
            var log = world.Log;
            byte[] png;
            // Until the gallery has the bytes; from then on the gallery's own writes are waited for at quit.
            using (world.Saves.Begin($"{FileName} for the album {Album}"))
                png = PictureNotes.Add(await picture.EncodeToPngAsync(), settings);
            world.Platform.Gallery.Save(png, Album, FileName, (success, pathOrReason) =>
            {
                if (success)
                {
                    log.Info("Image saved to photo album: " + pathOrReason);
                    report?.ShowSaved(pathOrReason, world.Platform.Gallery.FolderOf(Album), inGallery: true);
                    return;
                }
                log.Error(pathOrReason.Length > 0 ? "Failed to save image to photo album: " + pathOrReason : "Failed to save image to photo album");
                report?.ShowProblem(pathOrReason);
            });
        }
        catch (Exception error)
        {
            world.MainThread.Raise(error);
        }
    }
}
