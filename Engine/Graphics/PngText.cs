using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Easel.Engine.Graphics;

/// <summary>
/// Text notes in PNG files: keyword and text pairs in the standard text chunks. Latin-1 text goes
/// in "tEXt", anything else in uncompressed "iTXt" (UTF-8); reading also understands "zTXt" and
/// compressed "iTXt". Pure functions, safe on any thread.
/// </summary>
public static class PngText
{
    private static readonly byte[] Signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
    private static readonly Encoding Latin1 = Encoding.Latin1;
    private static readonly uint[] CrcTable = MakeCrcTable();

    /// <summary>True when <paramref name="bytes"/> begin with the PNG signature.</summary>
    public static bool IsPng(ReadOnlySpan<byte> bytes) => bytes.StartsWith(Signature);

    /// <summary>
    /// A copy of <paramref name="png"/> with one text chunk per note placed right after the header
    /// chunk; the picture's own chunks are kept byte for byte. Keywords are 1 to 79 Latin-1
    /// characters without a leading, trailing or double space. A note whose keyword is in
    /// <paramref name="utf8Keywords"/> is written in UTF-8 ("iTXt") even when Latin-1 could hold it.
    /// </summary>
    /// <exception cref="ArgumentException">The bytes are not a PNG, or a keyword is not allowed.</exception>
    public static byte[] Insert(byte[] png, IEnumerable<KeyValuePair<string, string>> notes, IReadOnlySet<string>? utf8Keywords = null)
    {
        ArgumentNullException.ThrowIfNull(png);
        ArgumentNullException.ThrowIfNull(notes);
        var headerEnd = HeaderEnd(png) ?? throw new ArgumentException("The bytes are not a PNG picture.", nameof(png));
        using var output = new MemoryStream(png.Length + 256);
        output.Write(png, 0, headerEnd);
        foreach (var (keyword, text) in notes)
        {
            CheckKeyword(keyword);
            if (IsLatin1(text) && utf8Keywords?.Contains(keyword) != true)
                WriteChunk(output, "tEXt", [.. Latin1.GetBytes(keyword), 0, .. Latin1.GetBytes(text)]);
            else
                WriteChunk(output, "iTXt", [.. Latin1.GetBytes(keyword), 0, 0, 0, 0, 0, .. Encoding.UTF8.GetBytes(text)]);
        }
        output.Write(png, headerEnd, png.Length - headerEnd);
        return output.ToArray();
    }

    /// <summary>The most bytes a compressed note may inflate to; a larger one is refused.</summary>
    public const int MaxNoteBytes = 1024 * 1024;

    /// <summary>
    /// The text notes of a PNG in file order. Bytes that are not a PNG give none; reading stops at
    /// the first damaged chunk, keeping what came before it. A compressed note that inflates to more
    /// than <see cref="MaxNoteBytes"/> is left out, and <paramref name="refused"/> hears of it once.
    /// </summary>
    public static IReadOnlyList<KeyValuePair<string, string>> Read(ReadOnlySpan<byte> png, Action<string>? refused = null)
    {
        var notes = new List<KeyValuePair<string, string>>();
        if (!png.StartsWith(Signature))
            return notes;
        var at = Signature.Length;
        while (at + 12 <= png.Length)
        {
            var length = BinaryPrimitives.ReadUInt32BigEndian(png[at..]);
            if (length > int.MaxValue || at + 12 + (long)length > png.Length)
                break;
            var type = png.Slice(at + 4, 4);
            var data = png.Slice(at + 8, (int)length);
            var stored = BinaryPrimitives.ReadUInt32BigEndian(png[(at + 8 + (int)length)..]);
            if (Crc(png.Slice(at + 4, 4 + (int)length)) != stored)
                break;
            if (ReadNote(Latin1.GetString(type), data, refused) is { } note)
                notes.Add(note);
            if (type.SequenceEqual("IEND"u8))
                break;
            at += 12 + (int)length;
        }
        return notes;
    }

    /// <summary>The text of the first note with <paramref name="keyword"/>, or null.</summary>
    public static string? Find(IReadOnlyList<KeyValuePair<string, string>> notes, string keyword) =>
        notes.FirstOrDefault(note => note.Key == keyword).Value;

    internal static KeyValuePair<string, string>? ReadNote(string type, ReadOnlySpan<byte> data, Action<string>? refused)
    {
        var end = data.IndexOf((byte)0);
        if (end < 1)
            return null;
        var keyword = Latin1.GetString(data[..end]);
        var rest = data[(end + 1)..];
        try
        {
            switch (type)
            {
                case "tEXt":
                    return new(keyword, Latin1.GetString(rest));
                case "zTXt":
                    return rest.Length >= 1 && rest[0] == 0 ? new(keyword, Latin1.GetString(Inflate(rest[1..]))) : null;
                case "iTXt":
                    if (rest.Length < 2)
                        return null;
                    var (compressed, method) = (rest[0], rest[1]);
                    rest = rest[2..];
                    // The language tag and the translated keyword come before the text.
                    for (var skip = 0; skip < 2; skip++)
                    {
                        var zero = rest.IndexOf((byte)0);
                        if (zero < 0)
                            return null;
                        rest = rest[(zero + 1)..];
                    }
                    if (compressed == 0)
                        return new(keyword, Encoding.UTF8.GetString(rest));
                    return method == 0 ? new(keyword, Encoding.UTF8.GetString(Inflate(rest))) : null;
                default:
                    return null;
            }
        }
        catch (InvalidDataException)
        {
            return null;
        }
        catch (NoteTooLargeException)
        {
            refused?.Invoke($"The PNG note '{keyword}' inflates to more than {MaxNoteBytes} bytes; it is not read.");
            return null;
        }
    }

    // Stops one byte past the cap, so that a note built to inflate without end costs at most that much.
    private static byte[] Inflate(ReadOnlySpan<byte> zlib)
    {
        using var input = new MemoryStream(zlib.ToArray());
        using var inflater = new ZLibStream(input, CompressionMode.Decompress);
        var output = new byte[MaxNoteBytes + 1];
        var filled = 0;
        int read;
        while (filled < output.Length && (read = inflater.Read(output, filled, output.Length - filled)) > 0)
            filled += read;
        if (filled > MaxNoteBytes)
            throw new NoteTooLargeException();
        return output[..filled];
    }

    private sealed class NoteTooLargeException : Exception
    {
    }

    // End of the header chunk, which must come first.
    private static int? HeaderEnd(ReadOnlySpan<byte> png)
    {
        if (!png.StartsWith(Signature) || png.Length < Signature.Length + 12)
            return null;
        var length = BinaryPrimitives.ReadUInt32BigEndian(png[Signature.Length..]);
        var end = Signature.Length + 12 + (long)length;
        return png.Slice(Signature.Length + 4, 4).SequenceEqual("IHDR"u8) && end <= png.Length ? (int)end : null;
    }

    private static void CheckKeyword(string keyword)
    {
        if (keyword.Length is < 1 or > 79 || !IsLatin1(keyword) || keyword.Any(char.IsControl)
            || keyword.StartsWith(' ') || keyword.EndsWith(' ') || keyword.Contains("  ", StringComparison.Ordinal))
            throw new ArgumentException($"'{keyword}' cannot be a PNG text keyword.", nameof(keyword));
    }

    private static bool IsLatin1(string text) => text.All(ch => ch <= '\u00FF');

    private static void WriteChunk(Stream output, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(word, (uint)data.Length);
        output.Write(word);
        byte[] typed = [.. Latin1.GetBytes(type), .. data];
        output.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc(typed));
        output.Write(word);
    }

    internal static uint Crc(ReadOnlySpan<byte> bytes)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in bytes)
            crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc ^ 0xFFFFFFFFu;
    }

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++)
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
