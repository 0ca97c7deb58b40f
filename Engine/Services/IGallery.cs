namespace Easel.Engine.Services;

/// <summary>The photo gallery: saves encoded pictures into named albums.</summary>
public interface IGallery
{
    /// <summary>
    /// Saves <paramref name="imageBytes"/> as <paramref name="fileName"/> in <paramref name="album"/>.
    /// <paramref name="onSaved"/> receives success and the path written (on failure: why, or ""), on
    /// the main thread, unless the permission is denied.
    /// </summary>
    GalleryPermission Save(byte[] imageBytes, string album, string fileName, Action<bool, string> onSaved);

    /// <summary>The folder that holds <paramref name="album"/>'s pictures, when the gallery keeps them in one; null otherwise.</summary>
    string? FolderOf(string album) => null;
}
