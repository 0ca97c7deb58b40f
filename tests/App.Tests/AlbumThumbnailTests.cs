/*
 * Checks that ThumbnailCache does not hand out an old thumbnail once the file behind it has
 * changed. The test looks at the album, fetches a red thumbnail, overwrites the file in blue,
 * looks again and expects blue. A thumbnail comes either straight from the cache or later through
 * the callback, which stores it in a variable that the helper polls; that variable must be emptied
 * between the two rounds.
 */
using Easel.Assets.Gallery;
using Easel.Engine.Graphics;

namespace Easel.App.Tests;

// A picture replaced at the same path gets a fresh thumbnail, whether the new file differs in its
// time or only in its length (a copy that keeps the time, or a write within the clock's step).
public sealed class AlbumThumbnailTests : IDisposable
{
    private static readonly Colour Red = new(1, 0, 0, 1);
    private static readonly Colour Blue = new(0, 0, 1, 1);

    private readonly TempFolder folder = new();

    [Theory]
    [InlineData("a later time, the same length")]
    [InlineData("the same time, another length")]
    public async Task APictureReplacedAtItsPathGetsAFreshThumbnail(string replacedWith)
    {
        var path = folder.File("picture.png");
        File.WriteAllBytes(path, Png(8, 8, Red));
        var written = File.GetLastWriteTimeUtc(path);
        var album = new AlbumListing(folder.Path);
        var log = new Log();
        Texture? arrived = null;
        var cache = new ThumbnailCache((_, thumbnail) => Volatile.Write(ref arrived, thumbnail));

        Assert.True(album.Look(log));
        var first = await Thumbnail(cache, album, () => Volatile.Read(ref arrived));
        Assert.Equal(Red, first.GetPixel(0, 0));

        var replacement = replacedWith.StartsWith("a later", StringComparison.Ordinal) ? Png(8, 8, Blue) : Png(16, 8, Blue);
        // Guards the premise of both cases: the two 8 x 8 pictures must encode to equal lengths
        // and the 16 x 8 one to another, or a case would not test time or length alone.
        Assert.Equal(replacedWith.StartsWith("a later", StringComparison.Ordinal), replacement.Length == new FileInfo(path).Length);
        File.WriteAllBytes(path, replacement);
        // Set after the write, which itself changes the time.
        File.SetLastWriteTimeUtc(path, replacedWith.StartsWith("a later", StringComparison.Ordinal) ? written.AddMinutes(1) : written);
        // Without this the helper would find the red thumbnail still there and return it at once.
        Volatile.Write(ref arrived, null);

        Assert.True(album.Look(log));
        var second = await Thumbnail(cache, album, () => Volatile.Read(ref arrived));
        Assert.Equal(Blue, second.GetPixel(0, 0));
        Assert.Empty(log.Lines);
    }

    // The cached thumbnail, or the one decoded for this look once it arrives.
    private static async Task<Texture> Thumbnail(ThumbnailCache cache, AlbumListing album, Func<Texture?> arrived)
    {
        var picture = Assert.Single(album.Pictures);
        // A stale cache entry would be returned here and then fail the caller's colour check.
        if (cache.Get(picture) is { } known)
            return known;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (arrived() is null)
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(30), "the thumbnail did not arrive");
            await Task.Delay(10);
        }
        return arrived()!;
    }

    private static byte[] Png(int width, int height, Colour colour)
    {
        var texture = new Texture(width, height);
        texture.SetPixels(Enumerable.Repeat(colour, width * height).ToArray());
        return texture.EncodeToPng();
    }

    public void Dispose() => folder.Dispose();
}
