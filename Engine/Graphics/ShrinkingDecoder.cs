using SkiaSharp;

namespace Easel.Engine.Graphics;

// Decodes a picture straight to a small size: a JPEG through the codec's own scaled decode, so that
// memory follows the size wanted; a codec that cannot scale (PNG) decodes whole, only up to a stated
// pixel count, into native memory that is freed as soon as it is shrunk, not left to the collector.
// Safe on any thread.
internal static class ShrinkingDecoder
{
    /// <summary>Width and height from the file's header alone; null when it is not a PNG or JPEG picture.</summary>
    public static unsafe (int Width, int Height)? SizeOf(ReadOnlySpan<byte> data)
    {
        if (!ImageDecoder.LooksLikePicture(data))
            return null;
        fixed (byte* start = data)
        {
            using var skData = SKData.Create((nint)start, data.Length);
            using var codec = SKCodec.Create(skData);
            return codec is null || codec.Info.Width <= 0 || codec.Info.Height <= 0 ? null : (codec.Info.Width, codec.Info.Height);
        }
    }

    public static unsafe DecodedImage? Decode(ReadOnlySpan<byte> data, int maxSide, long maxWholePixels)
    {
        if (SizeOf(data) is not var (width, height))
            return null;
        if (width > ImageDecoder.MaxSide || height > ImageDecoder.MaxSide)
            return null;
        var scale = Math.Min(1.0, (double)maxSide / Math.Max(width, height));
        if (scale >= 1.0)
            return ImageDecoder.TryDecode(data);
        var target = (Math.Max(1, (int)Math.Round(width * scale)), Math.Max(1, (int)Math.Round(height * scale)));
        fixed (byte* start = data)
        {
            using var skData = SKData.Create((nint)start, data.Length);
            using var codec = SKCodec.Create(skData);
            if (codec is null)
                return null;
            var scaled = codec.GetScaledDimensions((float)scale);
            if (scaled.Width < width && scaled.Width > 0 && scaled.Height > 0)
                return DecodeScaled(codec, scaled, target);
            return (long)width * height <= maxWholePixels ? WholeThenShrink(codec, target) : null;
        }
    }

    private static unsafe DecodedImage? WholeThenShrink(SKCodec codec, (int Width, int Height) target)
    {
        var info = new SKImageInfo(codec.Info.Width, codec.Info.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var whole = System.Runtime.InteropServices.NativeMemory.Alloc((nuint)info.BytesSize64);
        try
        {
            if (codec.GetPixels(info, (nint)whole) != SKCodecResult.Success)
                return null;
            return PictureScaling.Shrink(info, (nint)whole, target);
        }
        finally
        {
            System.Runtime.InteropServices.NativeMemory.Free(whole);
        }
    }

    private static unsafe DecodedImage? DecodeScaled(SKCodec codec, SKSizeI scaled, (int Width, int Height) target)
    {
        var info = new SKImageInfo(scaled.Width, scaled.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var pixels = GC.AllocateUninitializedArray<byte>(scaled.Width * scaled.Height * 4);
        fixed (byte* at = pixels)
        {
            if (codec.GetPixels(info, (nint)at) != SKCodecResult.Success)
                return null;
        }
        return PictureScaling.Shrink(new DecodedImage(scaled.Width, scaled.Height, pixels), target);
    }
}
