/*
 * Makes PNG and JPEG bytes in memory for the other tests. Png and Jpeg go through Encode, which
 * sets pixels one by one in a Skia bitmap and so suits small sizes. BlankPng bypasses Skia and
 * compresses one repeated row, so that very large pictures need no bitmap; WriteChunk and Crc give
 * it the framing that decoders check.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using SkiaSharp;

namespace Easel.Engine.Tests;

// Small pictures made on the spot, so that no test depends on sample files.
internal static class Pictures
{
    public static byte[] Png(int width, int height) => Encode(width, height, SKEncodedImageFormat.Png);

    public static byte[] Jpeg(int width, int height) => Encode(width, height, SKEncodedImageFormat.Jpeg);

    /// <summary>A black greyscale PNG of any size, written chunk by chunk with valid checksums.</summary>
    public static byte[] BlankPng(int width, int height)
    {
        // The PNG header's fixed 13 bytes: width and height of four bytes each, most significant
        // first, then five single-byte settings.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bits per sample; colour type 0 (grey) and the rest stay 0

        using var rows = new MemoryStream();
        using (var deflate = new ZLibStream(rows, CompressionLevel.Fastest, leaveOpen: true))
        {
            // Each row is its filter byte (none) and one zero byte per pixel.
            var row = new byte[width + 1];
            // The one row buffer is reused, so 8000 by 6000 passes 48,006,000 raw bytes through
            // the compressor without holding them together.
            for (var y = 0; y < height; y++)
                deflate.Write(row);
        }

        using var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        WriteChunk(png, "IHDR", header);
        WriteChunk(png, "IDAT", rows.ToArray());
        WriteChunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>
    /// The length counts the data alone, while the checksum covers the type and the data, which is
    /// why those two are joined first. IEND has no data: its length is 0 and its checksum covers
    /// just the four letters.
    /// </summary>
    private static void WriteChunk(Stream png, string type, byte[] data)
    {
        var word = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        png.Write(word);
        var typed = new byte[4 + data.Length];
        System.Text.Encoding.ASCII.GetBytes(type, typed);
        data.CopyTo(typed, 4);
        png.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc(typed));
        png.Write(word);
    }

    /// <summary>
    /// CRC-32 as PNG requires it, one bit at a time from the low end, starting with all bits set
    /// and inverted at the end.
    /// </summary>
    private static uint Crc(ReadOnlySpan<byte> bytes)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in bytes)
        {
            crc ^= b;
            for (var bit = 0; bit < 8; bit++)
                crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
        }
        return crc ^ 0xFFFFFFFFu;
    }

    private static byte[] Encode(int width, int height, SKEncodedImageFormat format)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        for (var y = 0; y < height; y++)
        {
            // Red steps with x and green with y, so neighbouring pixels differ and a shifted
            // picture would show. The casts wrap: x = 7 gives 280, kept as 24.
            for (var x = 0; x < width; x++)
                bitmap.SetPixel(x, y, new SKColor((byte)(x * 40), (byte)(y * 90), 200, 255));
        }
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(format, 90);
        return data.ToArray();
    }
}
