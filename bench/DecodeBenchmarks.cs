/*
 * Times two decodes, a 512-pixel JPEG and a 1024-pixel PNG, each through the engine's Texture and
 * through SKBitmap as the baseline of its category. SetUp encodes the pictures and makes the
 * textures once, outside the timing, so a measured call starts from bytes in memory. PhotoLike
 * makes the pictures from code, so no picture file is needed.
 */
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Easel.Engine.Graphics;
using SkiaSharp;

namespace Easel.Bench;

/// <summary>Decoding into a texture against SkiaSharp's own decode of the same bytes.</summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class DecodeBenchmarks
{
    private byte[] jpeg512 = [];
    private byte[] png1024 = [];
    // Decoded into again and again, as a screen's texture is: no new pixel array per decode.
    private Texture texture512 = null!;
    private Texture texture1024 = null!;

    [GlobalSetup]
    public void SetUp()
    {
        jpeg512 = PhotoLike(512, SKEncodedImageFormat.Jpeg);
        png1024 = PhotoLike(1024, SKEncodedImageFormat.Png);
        texture512 = new Texture(512, 512);
        texture1024 = new Texture(1024, 1024);
    }

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("jpeg 512")]
    public int SkiaJpeg512()
    {
        // Unlike the texture, the bitmap is made and freed on each call. Its pixels are native
        // memory, which the memory diagnoser's managed figures leave out.
        using var bitmap = SKBitmap.Decode(jpeg512, new SKImageInfo(512, 512, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        return bitmap.Width;
    }

    [Benchmark]
    [BenchmarkCategory("jpeg 512")]
    public int TextureJpeg512()
    {
        texture512.LoadImage(jpeg512);
        return texture512.Width;
    }

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("png 1024")]
    public int SkiaPng1024()
    {
        using var bitmap = SKBitmap.Decode(png1024, new SKImageInfo(1024, 1024, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        return bitmap.Width;
    }

    [Benchmark]
    [BenchmarkCategory("png 1024")]
    public int TexturePng1024()
    {
        texture1024.LoadImage(png1024);
        return texture1024.Width;
    }

    // Smooth gradients with noise, so that the codecs work as hard as on a generated picture.
    internal static byte[] PhotoLike(int side, SKEncodedImageFormat format)
    {
        // The fixed seed repeats the same noise, so every run decodes the same picture and results
        // stay comparable.
        var random = new Random(7);
        using var bitmap = new SKBitmap(new SKImageInfo(side, side, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        for (var y = 0; y < side; y++)
        {
            for (var x = 0; x < side; x++)
            {
                var noise = random.Next(24);
                // One noise value, 0 to 23, goes to both red and blue; green has none. With side
                // 512, red at x = 256 is 127 plus noise, and at x = 511 it is 254 plus noise,
                // where a sum above 255 wraps in the byte cast.
                bitmap.SetPixel(x, y, new SKColor((byte)(x * 255 / side + noise), (byte)(y * 255 / side), (byte)((x + y) * 127 / side + noise), 255));
            }
        }
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(format, 90);
        return data.ToArray();
    }
}
