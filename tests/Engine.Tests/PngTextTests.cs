/*
 * Tests writing text notes into PNG bytes and reading them back, from memory with PngText and from
 * disk with PngNotesFile. What PngText writes is also read by ChunkReader, a second reader that
 * checks each chunk's CRC, so that a mistake shared by Insert and Read would still show. Damaged
 * and foreign chunks are made by changing bytes at computed offsets, which rest on the notes
 * standing right after the header chunk.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Easel.Engine.Graphics;
using SkiaSharp;

namespace Easel.Engine.Tests;

public class PngTextNotes
{
    /// <summary>
    /// The order matters, since the lists are compared in sequence, and the lengths of the first
    /// two notes give the offsets of the bytes damaged below.
    /// </summary>
    private static readonly KeyValuePair<string, string>[] Several =
    [
        new("parameters", "a lighthouse at dusk, oil paint"),
        new("Model", "Yntec/AbsoluteReality"),
        new("Software", "Easel"),
    ];

    [Fact]
    public void APngWithoutNotesHasNone()
    {
        // Reading bytes without notes, or that are no PNG at all, gives an empty list, where
        // Insert throws.
        Assert.Empty(PngText.Read(Pictures.Png(3, 2)));
        Assert.Empty(PngText.Read(Pictures.Jpeg(3, 2)));
        Assert.Empty(PngText.Read("not a picture"u8));
    }

    [Fact]
    public void SeveralNotesComeBackInOrderAndThePixelsStayTheSame()
    {
        var plain = Pictures.Png(5, 4);
        var noted = PngText.Insert(plain, Several);

        Assert.Equal(Several, PngText.Read(noted));
        Assert.Equal(Several, ChunkReader.TextNotes(noted));
        // The files differ in their bytes, so the decoded pixels are compared.
        Assert.Equal(Pixels(plain), Pixels(noted));
    }

    [Theory]
    [InlineData("猫が窓辺で眠る、水彩")]
    [InlineData("Котик на подоконнике 🐈")]
    [InlineData("café au lait, ½ cup")]
    public void AnyPromptSurvivesAndOnlyNonLatinTextUsesTheInternationalChunk(string prompt)
    {
        var noted = PngText.Insert(Pictures.Png(2, 2), [new("parameters", prompt)]);

        Assert.Equal(prompt, PngText.Find(PngText.Read(noted), "parameters"));
        Assert.Equal(prompt, PngText.Find(ChunkReader.TextNotes(noted), "parameters"));
        var latin = prompt.All(ch => ch <= '\u00FF');
        // é is U+00E9 and ½ is U+00BD, both within Latin-1, so that prompt must use tEXt. Single
        // also fails if both kinds of chunk were written.
        Assert.Equal(latin ? "tEXt" : "iTXt", ChunkReader.Types(noted).Single(type => type is "tEXt" or "iTXt"));
    }

    [Fact]
    public void CompressedNotesOfOtherWritersAreRead()
    {
        // A zTXt chunk holds the keyword, a zero ending it, a zero for the zlib method, and the
        // compressed text.
        var png = ChunkReader.WithChunk(Pictures.Png(2, 2), "zTXt", [.. "Comment"u8, 0, 0, .. Deflate("made elsewhere"u8.ToArray())]);
        Assert.Equal("made elsewhere", PngText.Find(PngText.Read(png), "Comment"));
    }

    [Fact]
    public void ReadingStopsAtADamagedChunkKeepingWhatCameBefore()
    {
        var noted = PngText.Insert(Pictures.Png(2, 2), Several);
        // The second note's last CRC byte.
        var secondEnd = 33 + (12 + "parameters".Length + 1 + Several[0].Value.Length) + (12 + "Model".Length + 1 + Several[1].Value.Length);
        // The first 33 bytes are the signature (8) and the header chunk (12 + 13). A note's chunk
        // takes 12 bytes plus keyword, a zero and text: 54 for the first note and 39 for the
        // second. So secondEnd is 126 and byte 125 is changed.
        noted[secondEnd - 1] ^= 0xFF;
        Assert.Equal([Several[0]], PngText.Read(noted));
    }

    [Fact]
    public void TheNotesOfAFileReadWithoutItsPixelsAreTheSameAsFromItsBytes()
    {
        using var folder = new Easel.Testing.TempFolder();
        var noted = PngText.Insert(Pictures.Png(300, 200), Several);
        // A note after the pixels counts too: the standard lets it stand anywhere before the end.
        var end = noted.Length - 12;
        // Cuts one finished chunk, CRC included, out of a small picture: 12 + 7 + 1 + 4 = 24 bytes
        // from 33 on. It goes in before the last 12 bytes, which are the empty end chunk.
        var lateChunk = PngText.Insert(Pictures.Png(1, 1), [new("Comment", "late")])[33..(33 + 12 + "Comment".Length + 1 + "late".Length)];
        byte[] late = [.. noted[..end], .. lateChunk, .. noted[end..]];
        File.WriteAllBytes(folder.File("a.png"), late);
        File.WriteAllBytes(folder.File("b.png"), "not a picture"u8.ToArray());
        var damaged = (byte[])noted.Clone();
        // The last CRC byte of the first note, so no note comes before the damage and the file
        // must give none.
        damaged[33 + 12 + "parameters".Length + 1 + Several[0].Value.Length - 1] ^= 0xFF;
        File.WriteAllBytes(folder.File("c.png"), damaged);

        Assert.Equal([.. Several, new("Comment", "late")], PngNotesFile.Read(folder.File("a.png")));
        Assert.Equal(PngText.Read(late), PngNotesFile.Read(folder.File("a.png")));
        Assert.Empty(PngNotesFile.Read(folder.File("b.png")));
        Assert.Empty(PngNotesFile.Read(folder.File("c.png")));
        // A file that does not exist gives no notes rather than an exception.
        Assert.Empty(PngNotesFile.Read(folder.File("none.png")));
    }

    /// <summary>
    /// In turn: empty, one character over the limit of 79, a space in front, two spaces together,
    /// and letters outside Latin-1.
    /// </summary>
    public static TheoryData<string> KeywordsOutsideTheFormat() => ["", new string('k', 80), " parameters", "two  spaces", "ключ"];

    [Theory]
    [MemberData(nameof(KeywordsOutsideTheFormat))]
    public void KeywordsOutsideTheFormatAreRefused(string keyword) =>
        Assert.Throws<ArgumentException>(() => PngText.Insert(Pictures.Png(2, 2), [new(keyword, "x")]));

    [Theory]
    [InlineData(1)]
    [InlineData(79)]
    public void KeywordsOfOneTo79CharactersAreKept(int length)
    {
        var keyword = new string('k', length);
        Assert.Equal("x", PngText.Find(ChunkReader.TextNotes(PngText.Insert(Pictures.Png(2, 2), [new(keyword, "x")])), keyword));
    }

    [Fact]
    public void BytesThatAreNotAPngAreRefused() =>
        Assert.Throws<ArgumentException>(() => PngText.Insert(Pictures.Jpeg(2, 2), Several));

    private static byte[] Pixels(byte[] png)
    {
        using var bitmap = SKBitmap.Decode(png);
        return bitmap.Bytes;
    }

    private static byte[] Deflate(byte[] text)
    {
        using var output = new MemoryStream();
        // The stream must be disposed before the bytes are taken, as only then are the last block
        // and the checksum written.
        using (var zlib = new ZLibStream(output, CompressionLevel.Optimal))
            zlib.Write(text);
        return output.ToArray();
    }
}

// A reader of PNG chunks written for these tests alone, straight from the file format.
internal static class ChunkReader
{
    /// <summary>
    /// Starts after the 8-byte signature; each chunk is length, type, data and CRC, so 12 bytes is
    /// the least one can take. The chunks come lazily, so a wrong CRC fails the test only when the
    /// caller gets that far.
    /// </summary>
    public static IEnumerable<(string Type, byte[] Data)> Chunks(byte[] png)
    {
        for (var at = 8; at + 12 <= png.Length;)
        {
            var length = (int)BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at));
            var type = Encoding.ASCII.GetString(png, at + 4, 4);
            var data = png[(at + 8)..(at + 8 + length)];
            var crc = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at + 8 + length));
            // The CRC covers type and data but not the length.
            Assert.Equal(Crc(png.AsSpan(at + 4, 4 + length)), crc);
            yield return (type, data);
            at += 12 + length;
        }
    }

    public static List<string> Types(byte[] png) => [.. Chunks(png).Select(chunk => chunk.Type)];

    public static List<KeyValuePair<string, string>> TextNotes(byte[] png)
    {
        var notes = new List<KeyValuePair<string, string>>();
        foreach (var (type, data) in Chunks(png))
        {
            var zero = Array.IndexOf(data, (byte)0);
            if (type == "tEXt")
                notes.Add(new(Encoding.Latin1.GetString(data, 0, zero), Encoding.Latin1.GetString(data, zero + 1, data.Length - zero - 1)));
            if (type == "iTXt")
            {
                // The flag must say uncompressed, as the text is decoded directly below.
                Assert.Equal(0, data[zero + 1]);
                // After the keyword's zero come the flag and the method, then language and
                // translated keyword, each ended by a zero. With "parameters" the first zero is at
                // 10 and the language starts at 13; if both are empty, the text starts at 15.
                var language = Array.IndexOf(data, (byte)0, zero + 3);
                var translated = Array.IndexOf(data, (byte)0, language + 1);
                notes.Add(new(Encoding.Latin1.GetString(data, 0, zero), Encoding.UTF8.GetString(data, translated + 1, data.Length - translated - 1)));
            }
        }
        return notes;
    }

    // Places a chunk right after the header chunk.
    public static byte[] WithChunk(byte[] png, string type, byte[] data)
    {
        var chunk = new byte[12 + data.Length];
        BinaryPrimitives.WriteUInt32BigEndian(chunk, (uint)data.Length);
        Encoding.ASCII.GetBytes(type).CopyTo(chunk, 4);
        data.CopyTo(chunk, 8);
        BinaryPrimitives.WriteUInt32BigEndian(chunk.AsSpan(8 + data.Length), Crc(chunk.AsSpan(4, 4 + data.Length)));
        // The header chunk must stay first, so the new one goes in at 33, just behind it.
        return [.. png[..33], .. chunk, .. png[33..]];
    }

    /// <summary>
    /// The CRC-32 that PNG uses, bit by bit: it starts with all bits set and is inverted at the
    /// end. The bytes of "IEND" give AE426082.
    /// </summary>
    private static uint Crc(ReadOnlySpan<byte> bytes)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in bytes)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++)
                crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
        }
        return ~crc;
    }
}
