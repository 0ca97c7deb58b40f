using System.Buffers.Binary;
using System.Text;
using Easel.Engine.Data;

namespace Easel.Engine.Graphics;

/// <summary>
/// The text notes of a PNG file, read without its pixels: chunk headers are read and the picture's
/// data skipped over, so a note costs a few small reads however large the picture. At most
/// <see cref="MaxNotesBytes"/> of notes are read from one file; reading stops at the first damaged
/// chunk, keeping what came before. Blocks on the file: call it off the window's thread.
/// </summary>
public static class PngNotesFile
{
    /// <summary>The most bytes of text chunks read from one file.</summary>
    public const int MaxNotesBytes = 4 * 1024 * 1024;

    private static readonly byte[] Signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
    private static readonly string[] TextTypes = ["tEXt", "zTXt", "iTXt"];

    /// <summary>The notes in file order; none for a file that is not a PNG or is not there.</summary>
    /// <exception cref="IOException">The file is not a regular file or cannot be read.</exception>
    /// <exception cref="UnauthorizedAccessException">It may not be read.</exception>
    public static IReadOnlyList<KeyValuePair<string, string>> Read(string path, Action<string>? refused = null)
    {
        var notes = new List<KeyValuePair<string, string>>();
        using var stream = RegularFile.OpenRead(path);
        if (stream is null || !Exactly(stream, 8, out var signature) || !signature.AsSpan().SequenceEqual(Signature))
            return notes;
        var read = 0L;
        Span<byte> header = stackalloc byte[8];
        while (stream.ReadAtLeast(header, 8, throwOnEndOfStream: false) == 8)
        {
            var length = BinaryPrimitives.ReadUInt32BigEndian(header);
            var type = Encoding.Latin1.GetString(header[4..]);
            if (length > int.MaxValue || stream.Position + length + 4 > stream.Length || type == "IEND")
                break;
            if (!TextTypes.Contains(type))
            {
                stream.Seek(length + 4, SeekOrigin.Current);
                continue;
            }
            read += length;
            if (read > MaxNotesBytes)
            {
                refused?.Invoke($"{path} holds more than {MaxNotesBytes} bytes of notes; the rest is not read.");
                break;
            }
            if (!Exactly(stream, (int)length + 4, out var body))
                break;
            byte[] typed = [.. header[4..], .. body.AsSpan(0, (int)length)];
            if (PngText.Crc(typed) != BinaryPrimitives.ReadUInt32BigEndian(body.AsSpan((int)length)))
                break;
            if (PngText.ReadNote(type, body.AsSpan(0, (int)length), refused) is { } note)
                notes.Add(note);
        }
        return notes;
    }

    private static bool Exactly(Stream stream, int count, out byte[] bytes)
    {
        bytes = new byte[count];
        return stream.ReadAtLeast(bytes, count, throwOnEndOfStream: false) == count;
    }
}
