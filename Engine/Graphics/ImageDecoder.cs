/*
 * Turns PNG or JPEG bytes into unpremultiplied RGBA8 pixels, testing the signature and then the
 * header's size before any pixel buffer is allocated, and answering null on refusal.
 */
using SkiaSharp;

namespace Easel.Engine.Graphics;

/// <summary>RGBA8 pixels, rows top to bottom.</summary>
internal sealed record DecodedImage(int Width, int Height, byte[] Pixels);

/// <summary>PNG and JPEG decoding through SkiaSharp, bounded in size; safe on any thread.</summary>
internal static class ImageDecoder
{
    /// <summary>Largest width or height accepted, in pixels.</summary>
    public const int MaxSide = 8192;

    /// <summary>
    /// Compares only the leading bytes, so true does not promise that the data decodes.
    /// </summary>
    public static bool LooksLikePicture(ReadOnlySpan<byte> data) =>
        data.StartsWith((ReadOnlySpan<byte>)[0x89, (byte)'P', (byte)'N', (byte)'G'])
        || data.StartsWith((ReadOnlySpan<byte>)[0xFF, 0xD8, 0xFF]);

    public static unsafe DecodedImage? TryDecode(ReadOnlySpan<byte> data, byte[]? reuse = null)
    {
        if (!LooksLikePicture(data))
            return null;
        fixed (byte* start = data)
        {
            // Wraps the pinned bytes without copying, so the codec must stay inside this fixed
            // block.
            using var skData = SKData.Create((nint)start, data.Length);
            using var codec = SKCodec.Create(skData);
            if (codec is null)
                return null;
            var (width, height) = (codec.Info.Width, codec.Info.Height);
            // The limit also keeps the byte count within an int: 8192 x 8192 x 4 is 268,435,456.
            if (width <= 0 || height <= 0 || width > MaxSide || height > MaxSide)
                return null;
            var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
            // Only an exact length is reused (100 x 50 needs 20,000 bytes); the result then shares
            // the caller's array.
            var pixels = reuse is not null && reuse.Length == width * height * 4 ? reuse : GC.AllocateUninitializedArray<byte>(width * height * 4);
            fixed (byte* target = pixels)
            {
                // A truncated picture also ends as null, though a reused array may already be
                // partly overwritten.
                if (codec.GetPixels(info, (nint)target) != SKCodecResult.Success)
                    return null;
            }
            return new DecodedImage(width, height, pixels);
        }
    }
}
