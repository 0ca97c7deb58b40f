namespace Easel.Assets.DiffusionScreens;

// Saving the picture a diffusion screen shows to the gallery's album "My Images"; the gallery
// numbers the name rather than replace an earlier picture.
internal static class GalleryPicture
{
    public static void Save(World world, Texture? picture)
    {
        var log = world.Log;
        if (!Behaviour.Exists(picture))
        {
            log.Error("No image available to save.");
            return;
        }
        world.Platform.Gallery.Save(picture.EncodeToPng(), "My Images", "generated_image.png", (success, path) =>
        {
            if (success)
                log.Info("Image saved to photo album: " + path);
            else
                log.Error("Failed to save image to photo album");
        });
    }
}
