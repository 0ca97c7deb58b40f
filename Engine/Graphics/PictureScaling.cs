using SkiaSharp;

namespace Easel.Engine.Graphics;

// Shrinks decoded pixels to a given size with linear filtering.
internal static class PictureScaling
{
    // Skia keeps the mipmaps it builds to scale a picture, keyed by a picture that never comes back:
    // without a limit that cache filled towards its default 32 MB over a long session.
    static PictureScaling() => SKGraphics.SetResourceCacheTotalByteLimit(0);

    public static unsafe DecodedImage Shrink(DecodedImage image, (int Width, int Height) size)
    {
        if (size.Width >= image.Width && size.Height >= image.Height)
            return image;
        fixed (byte* source = image.Pixels)
            return Shrink(new SKImageInfo(image.Width, image.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul), (nint)source, size);
    }

    // From RGBA8 pixels anywhere in memory, as described by info.
    public static unsafe DecodedImage Shrink(SKImageInfo info, nint source, (int Width, int Height) size)
    {
        var (width, height) = size;
        var pixels = new byte[width * height * 4];
        fixed (byte* target = pixels)
        {
            using var from = new SKPixmap(info, source);
            using var to = new SKPixmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul), (nint)target);
            from.ScalePixels(to, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
        }
        return new DecodedImage(width, height, pixels);
    }
}
