/*
 * Saves a picture synchronously on the calling thread, so the callback has already run when Save
 * returns.
 */
using Easel.Engine.Core;
using Easel.Engine.Services;
using Easel.Engine.Settings;

namespace Easel.Desktop.Platform;

// PHASE 2 SEAM: replaced by Engine/Services' FolderGallery. Until then pictures go to
// $XDG_PICTURES_DIR (else ~/Pictures)/ALBUM/FILE, with album and file names reduced to plain names.
internal sealed class PlaceholderGallery(EnvironmentVariables environment, Log log) : IGallery
{
    public GalleryPermission Save(byte[] imageBytes, string album, string fileName, Action<bool, string> onSaved)
    {
        var folder = Path.Combine(environment.XdgFolder("XDG_PICTURES_DIR", "Pictures"), PlainName(album, "album"));
        var path = Path.Combine(folder, PlainName(fileName, "picture.png"));
        try
        {
            Directory.CreateDirectory(folder);
            // Replaces a file already at this path.
            File.WriteAllBytes(path, imageBytes);
            onSaved(true, path);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            log.Error($"The gallery cannot write {path}: {error.Message}");
            onSaved(false, "");
        }
        // Granted is returned after a failed write too; only the callback's flag tells the
        // outcome.
        return GalleryPermission.Granted;
    }

    private static string PlainName(string name, string fallback)
    {
        // On Linux GetFileName splits only at slashes, so backslashes are turned into them first:
        // "a\b.png" gives "b.png", while "trips/" leaves an empty name and takes the fallback.
        var plain = Path.GetFileName(name.Replace('\\', '/'));
        return plain is "" or "." or ".." ? fallback : plain;
    }
}
