using System.Runtime.CompilerServices;

namespace Easel.Assets.Gallery.Search;

/// <summary>
/// The search index and the stars of one world, kept for the session so that leaving the gallery
/// and coming back neither reads the index file again nor waits for a build.
/// </summary>
public sealed class GallerySearch
{
    private static readonly ConditionalWeakTable<World, GallerySearch> Worlds = [];

    private GallerySearch(World world)
    {
        Index = new PictureIndex(world.Paths.PersistentDataFile(PictureIndexFile.Name), world.Files, world.Log.Error, world.Log.Info);
        Stars = new Stars(world.Paths.PersistentDataFile(Stars.Name), world.Files, world.Log.Error);
    }

    public PictureIndex Index { get; }

    public Stars Stars { get; }

    public static GallerySearch Of(World world) => Worlds.GetValue(world, static w => new GallerySearch(w));
}
