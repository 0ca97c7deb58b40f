using Easel.Assets.ModelScreens;
using Easel.Engine.Services;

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

    /// <summary>
    /// Puts a PNG that already carries its notes into the album under the album's name, numbered
    /// where taken; the gallery writes it off the main thread. The log says how it went, and so does
    /// <paramref name="done"/> (success, and the path written or why not), on the main thread,
    /// unless the person refused the gallery's permission.
    /// </summary>
    public static GalleryPermission Store(World world, byte[] png, Action<bool, string> done)
    {
        var log = world.Log;
        return world.Platform.Gallery.Save(png, Album, FileName, (success, pathOrReason) =>
        {
            if (success)
                log.Info("Image saved to photo album: " + pathOrReason);
            else
                log.Error(pathOrReason.Length > 0 ? "Failed to save image to photo album: " + pathOrReason : "Failed to save image to photo album");
            done(success, pathOrReason);
        });
    }

    // Encoded off the main thread, so that a big picture never holds up a frame; an error that
    // escapes is raised again on the main thread, for the log. The gallery may say why a save failed.
    private static async Task Encode(World world, Texture picture, PictureSettings settings, SaveReport? report)
    {
        try
        {
            byte[] png;
            // Until the gallery has the bytes; from then on the gallery's own writes are waited for at quit.
            using (world.Saves.Begin($"{FileName} for the album {Album}"))
                png = PictureNotes.Add(await picture.EncodeToPngAsync(), settings);
            Store(world, png, (success, pathOrReason) =>
            {
                if (success)
                    report?.ShowSaved(pathOrReason, world.Platform.Gallery.FolderOf(Album), inGallery: true);
                else
                    report?.ShowProblem(pathOrReason);
            });
        }
        catch (Exception error)
        {
            world.MainThread.Raise(error);
        }
    }
}
