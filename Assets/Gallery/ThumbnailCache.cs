namespace Easel.Assets.Gallery;

/// <summary>
/// The album's thumbnails, each decoded off the main thread the first time it is asked for and kept
/// while its file's time and length stay the same.
/// </summary>
public sealed class ThumbnailCache(Action<AlbumPicture, Texture> arrived)
{
    private const int ThumbnailPixels = 192;

    private readonly Dictionary<string, (AlbumPicture File, Texture Picture)> thumbnails = new(StringComparer.Ordinal);
    private readonly HashSet<string> loading = new(StringComparer.Ordinal);

    /// <summary>The thumbnail of <paramref name="picture"/>, or null while it is decoded (it then arrives through the callback).</summary>
    public Texture? Get(AlbumPicture picture)
    {
        if (thumbnails.TryGetValue(picture.Path, out var known) && known.File == picture)
            return known.Picture;
        if (loading.Add(picture.Path))
            _ = Load(picture);
        return null;
    }

    private async Task Load(AlbumPicture picture)
    {
        var file = await PictureFile.LoadAsync(picture.Path, ThumbnailPixels, PictureFile.MaxThumbnailPixels);
        loading.Remove(picture.Path);
        if (file is null)
            return;
        thumbnails[picture.Path] = (picture, file.Picture);
        arrived(picture, file.Picture);
    }
}
