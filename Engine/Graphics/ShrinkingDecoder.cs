using SkiaSharp;

namespace Easel.Engine.Graphics;

// Decodes a picture straight to a small size, so that memory follows the size wanted, not the file's:
// a JPEG through the codec's own scaled decode, a PNG a band of rows at a time, each band averaged
// into its rows of the result. Only a codec that can do neither is decoded whole, and then only up
// to a stated pixel count. Safe on any thread.
internal static class ShrinkingDecoder
{
    // The most source rows held at once while a picture is read band by band.
    private const int BandRows = 64;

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
            if (InBands(codec, target) is { } banded)
                return banded;
        }
        return (long)width * height <= maxWholePixels && ImageDecoder.TryDecode(data) is { } whole
            ? PictureScaling.Shrink(whole, target)
            : null;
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

    // Each result row is the average of the source rows and columns it covers (a box filter).
    private static unsafe DecodedImage? InBands(SKCodec codec, (int Width, int Height) target)
    {
        var (width, height) = (codec.Info.Width, codec.Info.Height);
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        if (codec.StartScanlineDecode(info) != SKCodecResult.Success || codec.ScanlineOrder != SKCodecScanlineOrder.TopDown)
            return null;
        var rowBytes = width * 4;
        var band = new byte[rowBytes * BandRows];
        var sums = new long[target.Width * 4];
        var counts = new int[target.Width];
        var column = new int[width];
        for (var x = 0; x < width; x++)
            column[x] = (int)((long)x * target.Width / width);
        var result = new byte[target.Width * target.Height * 4];
        var sourceRow = 0;
        for (var ty = 0; ty < target.Height; ty++)
        {
            var end = (int)((long)(ty + 1) * height / target.Height);
            Array.Clear(sums);
            Array.Clear(counts);
            while (sourceRow < end)
            {
                var rows = Math.Min(BandRows, end - sourceRow);
                fixed (byte* at = band)
                {
                    if (codec.GetScanlines((nint)at, rows, rowBytes) != rows)
                        return null;
                }
                for (var r = 0; r < rows; r++)
                {
                    var row = band.AsSpan(r * rowBytes, rowBytes);
                    for (var x = 0; x < width; x++)
                    {
                        var c = column[x];
                        sums[c * 4] += row[x * 4];
                        sums[c * 4 + 1] += row[x * 4 + 1];
                        sums[c * 4 + 2] += row[x * 4 + 2];
                        sums[c * 4 + 3] += row[x * 4 + 3];
                        counts[c]++;
                    }
                }
                sourceRow += rows;
            }
            var into = result.AsSpan(ty * target.Width * 4);
            for (var c = 0; c < target.Width; c++)
            {
                var n = Math.Max(1, counts[c]);
                for (var k = 0; k < 4; k++)
                    into[c * 4 + k] = (byte)((sums[c * 4 + k] + n / 2) / n);
            }
        }
        return new DecodedImage(target.Width, target.Height, result);
    }
}
