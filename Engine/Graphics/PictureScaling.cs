using SkiaSharp;

namespace Easel.Engine.Graphics;

// Shrinks decoded pixels to a given size with linear filtering.
internal static class PictureScaling
{
    public static unsafe DecodedImage Shrink(DecodedImage image, (int Width, int Height) size)
    {
        var (width, height) = size;
        if (width >= image.Width && height >= image.Height)
            return image;
        var pixels = new byte[width * height * 4];
        fixed (byte* source = image.Pixels)
        fixed (byte* target = pixels)
        {
            using var from = new SKPixmap(new SKImageInfo(image.Width, image.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul), (nint)source);
            using var to = new SKPixmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul), (nint)target);
            from.ScalePixels(to, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
        }
        return new DecodedImage(width, height, pixels);
    }
}
