/*
 * Tests the engine's texture and colour code: decoding PNG and JPEG, the placeholder shown for a
 * bad picture, the size limit, PNG encoding with its cache, and HSV conversion. Pictures are made
 * in memory by the Pictures helper and passed to LoadImage, whose result is read back through the
 * size, GetPixel and Version.
 */
using System.Buffers.Binary;
using Easel.Engine.Graphics;

namespace Easel.Engine.Tests;

public class TextureTests
{
    [Fact]
    public void PngAndJpegBytesDecodeIntoTheTextureWhichTakesThePicturesSize()
    {
        var fromPng = new Texture(2, 2);
        var fromJpeg = new Texture(2, 2);

        Assert.True(fromPng.LoadImage(Pictures.Png(5, 3)));
        Assert.True(fromJpeg.LoadImage(Pictures.Jpeg(64, 32)));

        Assert.Equal((5, 3), (fromPng.Width, fromPng.Height));
        Assert.Equal((64, 32), (fromJpeg.Width, fromJpeg.Height));
        // Pixel (4, 0) of the PNG's top row is the texture's top row: y counted from the bottom is 2.
        Assert.Equal(160 / 255f, fromPng.GetPixel(4, 2).R, 3);
        // Row 0 is the picture's bottom row, so a decoder that did not flip the rows would fail
        // here.
        Assert.Equal(180 / 255f, fromPng.GetPixel(4, 0).G, 3);
    }

    public static TheoryData<string, byte[]> BadPictures => new()
    {
        { "text", "<html>hello</html>"u8.ToArray() },
        { "empty", [] },
        { "truncated png", Pictures.Png(64, 64)[..60] },
        { "png header claiming 100000 x 100000", PngClaiming(100_000, 100_000) },
    };

    [Theory]
    [MemberData(nameof(BadPictures))]
    public void ABadPictureFailsAndLeavesThePlaceholder(string what, byte[] data)
    {
        var texture = new Texture(2, 2);
        var versionBefore = texture.Version;

        Assert.False(texture.LoadImage(data), what);
        Assert.Equal((Texture.PlaceholderSide, Texture.PlaceholderSide), (texture.Width, texture.Height));
        // The version rises on failure too, because the placeholder has replaced the former
        // pixels.
        Assert.True(texture.Version > versionBefore);
    }

    /// <summary>
    /// The limit holds for each side and not for the area: 8193 x 1 fails although it has far fewer
    /// pixels than 8192 x 8192.
    /// </summary>
    [Theory]
    [InlineData(8192, 8192, true)]
    [InlineData(8193, 8193, false)]
    [InlineData(8193, 1, false)]
    [InlineData(1, 8193, false)]
    public void ASoundPictureLoadsUpTo8192PixelsASideAndNoFurther(int width, int height, bool loads)
    {
        var texture = new Texture(2, 2);

        Assert.Equal(loads, texture.LoadImage(Pictures.BlankPng(width, height)));
        Assert.Equal(loads ? (width, height) : (Texture.PlaceholderSide, Texture.PlaceholderSide), (texture.Width, texture.Height));
    }

    [Fact]
    public void SetPixelsCountsFromTheBottomLeftAndEncodesToPngThatDecodesBack()
    {
        var texture = new Texture(2, 2);
        texture.SetPixels([new Colour(1, 0, 0, 1), new Colour(0, 1, 0, 1), new Colour(0, 0, 1, 1), new Colour(1, 1, 1, 1)]);
        texture.Apply();

        var png = texture.EncodeToPng();
        var copy = new Texture(2, 2);
        Assert.True(copy.LoadImage(png));

        Assert.Equal(new Colour(1, 0, 0, 1), copy.GetPixel(0, 0));
        Assert.Equal(new Colour(0, 0, 1, 1), copy.GetPixel(0, 1));
        // The raw bytes start with the top row, unlike SetPixels: the first four are the blue
        // pixel, which was third in the list and so top left.
        Assert.Equal([0, 0, 255, 255], texture.Pixels[..4]);
    }

    [Fact]
    public void AnUnchangedTextureIsNotEncodedTwiceButAChangedOneIs()
    {
        var texture = new Texture(4, 4);
        var first = texture.EncodeToPng();
        // The cached array itself is handed out, so a caller that wrote to it would change what
        // later calls return.
        Assert.Same(first, texture.EncodeToPng());

        // SetPixels alone must drop the cached PNG, as Apply is not called before encoding.
        texture.SetPixels(Enumerable.Repeat(new Colour(1, 1, 1, 1), 16).ToArray());
        Assert.NotSame(first, texture.EncodeToPng());
    }

    /// <summary>
    /// In the last row 0.9 * 6 = 5.4 means sector 5 with fraction 0.4: red is 0.7, green 0.7 * (1 -
    /// 0.25) = 0.525 and blue 0.7 * (1 - 0.25 * 0.4) = 0.63.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0.8f, 0.8f, 0.8f, 0.8f)]
    [InlineData(0f, 1f, 1f, 1f, 0f, 0f)]
    [InlineData(1 / 3f, 1f, 1f, 0f, 1f, 0f)]
    [InlineData(2 / 3f, 1f, 1f, 0f, 0f, 1f)]
    [InlineData(0.5f, 0.5f, 0.9f, 0.45f, 0.9f, 0.9f)]
    [InlineData(0.9f, 0.25f, 0.7f, 0.7f, 0.525f, 0.63f)]
    public void HsvConvertsByTheStandardSixSectors(float h, float s, float v, float r, float g, float b)
    {
        var colour = Colour.FromHsv(h, s, v);

        Assert.Equal(r, colour.R, 4);
        Assert.Equal(g, colour.G, 4);
        Assert.Equal(b, colour.B, 4);
        Assert.Equal(1, colour.A);
    }

    /// <summary>
    /// Gives a file only as long as a one-pixel picture whose header claims far more.
    /// </summary>
    private static byte[] PngClaiming(int width, int height)
    {
        var png = Pictures.Png(1, 1);
        // IHDR's width and height follow the 8-byte signature, the chunk length and the type.
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(16), width);
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(20), height);
        return png;
    }
}
