/*
 * Writes pictures to a temporary folder, loads them through PictureFile.LoadAsync and checks the
 * size, the colours and the tile flag of the result. Quarters makes pictures whose four parts can
 * be told apart after shrinking, while Pictures.BlankPng supplies one too large for a thumbnail.
 * The second argument of LoadAsync bounds the longer side of the result; the third is the pixel
 * count above which a tile is given instead. One test also reads Skia's own cache counter after
 * several shrinks.
 */
using Easel.Engine.Graphics;
using SkiaSharp;

namespace Easel.Engine.Tests;

// Pictures read from files for thumbnails and the large view: shrunk straight to the size wanted,
// and a plain tile for a picture too large for a thumbnail.
public class PictureFileTests
{
    // Four quarters of clear colours, so that a shrunk picture shows whether each part landed in its place.
    private static byte[] Quarters(int width, int height, SKEncodedImageFormat format)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(new SKColor(220, 30, 30));
            using var paint = new SKPaint();
            paint.Color = new SKColor(30, 30, 220);
            // Taking the remainder rather than the half again covers odd sizes: a width of 333
            // splits into 166 and 167, with no red column left at the edge.
            canvas.DrawRect(width / 2, 0, width - (width / 2), height / 2, paint);
            paint.Color = new SKColor(30, 220, 30);
            canvas.DrawRect(0, height / 2, width / 2, height - (height / 2), paint);
            paint.Color = new SKColor(240, 240, 240);
            canvas.DrawRect(width / 2, height / 2, width - (width / 2), height - (height / 2), paint);
        }
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(format, 95);
        return data.ToArray();
    }

    // The fault: every shrink left its mipmaps in Skia's cache, for pictures never shrunk again, and
    // a long session's memory grew towards the cache's default limit.
    [Fact]
    public async Task ShrinkingPicturesKeepsNothingInSkiasCache()
    {
        using var folder = new TempFolder();
        for (var n = 0; n < 4; n++)
        {
            var path = folder.File($"p{n}.png");
            // Each picture has its own width, 900 to 903, so no two files are alike.
            await File.WriteAllBytesAsync(path, Quarters(900 + n, 700, SKEncodedImageFormat.Png));
            // Without a picture actually loaded and shrunk, an empty cache would prove nothing.
            Assert.NotNull(await PictureFile.LoadAsync(path, 96, PictureFile.MaxThumbnailPixels));
        }

        // Skia keeps this figure for the whole process, not for one picture or one test.
        Assert.Equal(0, SKGraphics.GetResourceCacheTotalBytesUsed());
    }

    /// <summary>
    /// The shrunk sizes keep the shape: 1600 by 1000 bounded by 160 is a tenth, and 333 by 999
    /// bounded by 192 gives 64 by 192. The last row asks for the size the picture already has and
    /// must get it unchanged.
    /// </summary>
    [Theory]
    [InlineData(SKEncodedImageFormat.Png, 1600, 1000, 160, 100)]
    [InlineData(SKEncodedImageFormat.Jpeg, 1600, 1000, 160, 100)]
    [InlineData(SKEncodedImageFormat.Png, 333, 999, 64, 192)]
    [InlineData(SKEncodedImageFormat.Png, 120, 80, 120, 80)]
    public async Task APictureIsShrunkToTheSizeWantedWithEachPartInItsPlace(SKEncodedImageFormat format, int width, int height, int shrunkWidth, int shrunkHeight)
    {
        using var folder = new TempFolder();
        var path = folder.File("p." + format.ToString().ToLowerInvariant());
        await File.WriteAllBytesAsync(path, Quarters(width, height, format));

        // The wanted size is passed as the longer side, so the tall picture is bounded by its
        // height.
        var file = await PictureFile.LoadAsync(path, Math.Max(shrunkWidth, shrunkHeight), PictureFile.MaxThumbnailPixels);

        Assert.NotNull(file);
        Assert.False(file.IsTile);
        Assert.Equal((width, height), file.FullSize);
        var picture = file.Picture;
        Assert.Equal((shrunkWidth, shrunkHeight), (picture.Width, picture.Height));
        (int X, int Y, byte R, byte G, byte B)[] expected =
        [
            (picture.Width / 4, picture.Height / 4, 220, 30, 30),
            (picture.Width * 3 / 4, picture.Height / 4, 30, 30, 220),
            (picture.Width / 4, picture.Height * 3 / 4, 30, 220, 30),
            (picture.Width * 3 / 4, picture.Height * 3 / 4, 240, 240, 240),
        ];
        // The points are the middles of the quarters, away from the borders where shrinking and
        // JPEG blend neighbouring colours.
        foreach (var (x, y, r, g, b) in expected)
        {
            // Four bytes a pixel, with the top row first: in a 160 by 100 picture the point (40,
            // 25) starts at byte 16,160.
            var at = (y * picture.Width + x) * 4;
            var got = picture.Pixels.AsSpan(at, 3).ToArray();
            // The tolerance of 12 allows for JPEG loss and resampling, and is far smaller than the
            // differences between the quarters' colours.
            Assert.True(Math.Abs(got[0] - r) <= 12 && Math.Abs(got[1] - g) <= 12 && Math.Abs(got[2] - b) <= 12, $"({x}, {y}) is {got[0]},{got[1]},{got[2]}");
        }
    }

    [Fact]
    public async Task APictureOverTheThumbnailCountIsAPlainTileAndIsStillReadShrunkWhenOpened()
    {
        using var folder = new TempFolder();
        var path = folder.File("big.png");
        await File.WriteAllBytesAsync(path, Pictures.BlankPng(8000, 6000));

        // 8000 by 6000 is 48 million pixels. The same file is loaded twice, once with the
        // thumbnail limit and once without that argument, so the different outcome comes from the
        // call and not from the picture.
        var tile = await PictureFile.LoadAsync(path, 192, PictureFile.MaxThumbnailPixels);
        var large = await PictureFile.LoadAsync(path, 1024);

        Assert.NotNull(tile);
        Assert.True(tile.IsTile);
        // A tile still reports the real size of the file, though its own picture is at most 8
        // pixels wide.
        Assert.Equal((8000, 6000), tile.FullSize);
        Assert.True(tile.Picture.Width <= 8);
        Assert.NotNull(large);
        Assert.False(large.IsTile);
        // The shape is kept: 6000 * 1024 / 8000 = 768.
        Assert.Equal((1024, 768), (large.Picture.Width, large.Picture.Height));
        // Every fourth byte is alpha and is left out; the colour bytes of a black picture must be
        // 0.
        Assert.All(large.Picture.Pixels.Where((_, i) => i % 4 != 3), value => Assert.Equal(0, value));
    }
}
