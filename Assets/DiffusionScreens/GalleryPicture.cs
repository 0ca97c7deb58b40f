namespace Easel.Assets.DiffusionScreens;

// Saving the picture a diffusion screen shows to the gallery's album "My Images"; the gallery
// numbers the name rather than replace an earlier picture.
internal static class GalleryPicture
{
    public static void Save(World world, Texture? picture)
    {
        if (!Behaviour.Exists(picture))
        {
            world.Log.Error("No image available to save.");
            return;
        }
        Encode(world, picture);
    }

    // Encoded off the main thread, as the model screens do, so that a big picture never holds up a
    // frame; the gallery may say why a save failed.
    private static async void Encode(World world, Texture picture)
    {
        var log = world.Log;
        var png = await picture.EncodeToPngAsync();
        world.Platform.Gallery.Save(png, "My Images", "generated_image.png", (success, pathOrReason) =>
        {
            if (success)
                log.Info("Image saved to photo album: " + pathOrReason);
            else
                log.Error(pathOrReason.Length > 0 ? "Failed to save image to photo album: " + pathOrReason : "Failed to save image to photo album");
        });
    }
}
